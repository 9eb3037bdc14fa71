/*
 * Pins down how an Item leaves play. PlacedItem puts an active item on a floor, then a test calls
 * HideObj or Reset and reads the item's position, parent and flags: HideObj leaves it in place
 * while useAbsorb is on, whereas Reset parks it even then and clears both flags. The last test
 * covers Item.instance, which moves to a new item when that item starts.
 */
using System.Numerics;
using Platform;

namespace Game.Tests;

public class ItemRecordTests
{
    private static Item PlacedItem(TestWorld t)
    {
        var floor = new SceneObject("floor");
        floor.transform.position = new Vector3(0, 0, 64);
        var o = new SceneObject("coin") { tag = "Item" };
        var item = o.AddComponent<Item>();
        o.transform.SetParent(floor.transform);
        // Set after SetParent, so the 3 is measured from the floor: the item stands at z 67 in the
        // world.
        o.transform.localPosition = new Vector3(0, 0, 3);
        item.itemActive = true;
        return item;
    }

    [Fact]
    public void HideObjParksATakenItemButLeavesItActive()
    {
        using var t = new TestWorld();
        var item = PlacedItem(t);
        item.HideObj();
        Assert.Equal(Parking.position, item.transform.position);
        Assert.Null(item.transform.parent);
        Assert.True(item.itemActive);
    }

    [Fact]
    public void HideObjLeavesAnItemTheMagnetIsPullingWhereItIs()
    {
        using var t = new TestWorld();
        var item = PlacedItem(t);
        item.useAbsorb = true;
        var before = item.transform.position;
        item.HideObj();
        Assert.Equal(before, item.transform.position);
        Assert.NotNull(item.transform.parent);
    }

    [Fact]
    public void ResetFreesTheItem()
    {
        using var t = new TestWorld();
        var item = PlacedItem(t);
        item.useAbsorb = true;
        item.Reset();
        Assert.False(item.itemActive);
        Assert.False(item.useAbsorb);
        Assert.Equal(Parking.position, item.transform.position);
        Assert.Null(item.transform.parent);
    }

    [Fact]
    public void TheLastItemToStartIsTheInstance()
    {
        using var t = new TestWorld();
        var a = new SceneObject("a").AddComponent<Item>();
        t.Frame();
        var b = new SceneObject("b").AddComponent<Item>();
        // No frame has run since b was added, so b has not started and a still holds the instance.
        Assert.Same(a, Item.instance);
        t.Frame();
        Assert.Same(b, Item.instance);
    }
}
