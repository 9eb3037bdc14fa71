using Platform;

namespace Game;

/// <summary>
/// A thing on the street the runner can touch (coin, obstacle, power-up). Holds the item's values from its
/// template and the flags that track placement reads; taking it off the street parks it.
/// </summary>
public partial class Item : Component
{
    /// <summary>The kinds of track item.</summary>
    public enum TypeItem
    {
        Null = 0,
        Coin = 1,
        Obstacle = 2,
        Obstacle_Roll = 3,
        ItemJump = 4,
        ItemSprint = 5,
        ItemMagnet = 6,
        ItemMultiply = 7,
        Moving_Obstacle = 8,
    }

    public float scoreAdd;
    public int decreaseLife;
    public int itemID;
    public float speedMove;
    public float duration;
    public float itemEffectValue;
    public ItemRotate? itemRotate;
    public Template? effectHit;
    public bool itemActive;
    public TypeItem typeItem;
    public bool useAbsorb;

    /// <summary>The outline or shape plate high contrast shows on this item (none on a coin: round is the coin's own shape).</summary>
    public SceneObject? contrastMark;

    /// <summary>The item that started most recently.</summary>
    public static Item? instance;

    protected override void OnStart() => instance = this;

    /// <summary>Takes the item out of sight unless the magnet is pulling it; it stays listed on its floor.</summary>
    public void HideObj()
    {
        if (useAbsorb) return;
        Parking.Park(transform);
    }

    /// <summary>Frees the item: not placed, out of sight, not pulled.</summary>
    public void Reset()
    {
        itemActive = false;
        Parking.Park(transform);
        useAbsorb = false;
    }
}
