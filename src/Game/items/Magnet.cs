using Platform;

namespace Game;

/// <summary>The magnet zone around the runner, active during the magnet power-up: coins that enter it are pulled in.</summary>
public class Magnet : Component
{
    protected override void OnTriggerContact(Collider other)
    {
        if (other.tag != "Item") return;
        var item = other.GetComponent<Item>();
        if (item is { typeItem: Item.TypeItem.Coin }) item.StartAbsorb(transform);
    }
}
