using Platform;

namespace Game;

/// <summary>The look-ahead trigger carried ahead of the runner: coins start spinning and moving obstacles start moving.</summary>
public class CoinRotation : Component
{
    protected override void OnTriggerContact(Collider other)
    {
        if (other.tag != "Item") return;
        var item = other.GetComponent<Item>();
        if (item is null) return;
        item.itemRotate?.PlayCoin();
        if (item.typeItem == Item.TypeItem.Moving_Obstacle) item.StartMoving();
    }
}
