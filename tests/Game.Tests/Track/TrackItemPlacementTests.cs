/*
 * Exercises how item copies move between the per-template free pools and the slots of a floor.
 * Most tests build a street whose pools are filled but whose floors are still bare, then call the
 * stocking or return method once and compare the floor's items, its slot flags and the pool with
 * snapshots taken beforehand. The snapshots matter because those calls change the pool lists in
 * place. Two tests load the whole street instead, to follow the counters over four stocked floors
 * and the reuse of copies across a recycle.
 */
using System.Numerics;
using Xunit;

namespace Game.Tests;

public class TrackItemPlacementTests
{
    // Pools sized by `sizing` (never drawn for a starting floor); stocking is then driven by hand with `test`.
    private static Street PoolsFor(PatternSystem.SetItem test, PatternSystem.SetItem? sizing = null)
    {
        // The pattern list is blank, then `test`, then `sizing`, and a template's pool follows the
        // largest count in any one of them. Passing a separate `sizing` therefore gives a test
        // plenty of copies without changing what it stocks.
        var s = new Street(Patterns.Config(items: new[] { new PatternSystem.SetItem(), test, sizing ?? test })).LoadPoolsOnly();
        // Index 1 selects `test`; with index 0 the stocking call would use the blank pattern and
        // place nothing.
        s.ps.randomItem = 1;
        return s;
    }

    /// <summary>
    /// Slots run from z 15 towards the rear in steps of one, so slot 10 lies at 15 - 10 = 5 and
    /// slot 29 at -14. An entry's first number is the one-based template and its second the height.
    /// </summary>
    [Theory]
    [InlineData("Left", 0, -1.8f, 15f)]
    [InlineData("SubLeft", 3, -0.9f, 12f)]
    [InlineData("Middle", 10, 0f, 5f)]
    [InlineData("SubRight", 29, 0.9f, -14f)]
    [InlineData("Right", 30, 1.8f, -15f)]
    public void AnEntryPlacesTheFrontFreeCopyOfItsTemplateAtTheSlotRaisedByItsHeight(string column, int slot, float x, float z)
    {
        // Sub-columns do not count towards pool size, so the sizing pattern names template 2 in
        // Left. That gives 1 * 4 + 1 = 5 copies whichever column the row tests.
        using var s = PoolsFor(Patterns.Items((column, slot, 2f, 1.5f)), sizing: Patterns.Items(("Left", 0, 2f, 0f)));
        var ps = s.ps;
        var floor = ps.queneFloor[0];
        var free = ps.item_Type_Script[1].itemList;
        // Taken before stocking, because the call removes this copy from the list.
        var front = free[0];
        int before = free.Count;

        ps.CheckTypeItemFormAdd(floor, 0);

        var placed = Assert.Single(floor.getItem);
        Assert.Same(front, placed);
        Assert.Equal(new Vector3(x, 1.5f, z), placed.transform.localPosition);
        Assert.Same(floor.floorObj.transform, placed.transform.parent);
        Assert.True(placed.itemActive);
        // Collects every raised flag in the column, so a second slot marked by mistake fails as
        // well as a missing one.
        Assert.Equal(new[] { slot }, Enumerable.Range(0, 31).Where(i => Patterns.Flags(floor, column)[i]));
        Assert.Equal(before - 1, free.Count);
        Assert.DoesNotContain(placed, free);
    }

    /// <summary>
    /// With two templates only 1 and 2 name one: zero, a fraction, a number past the last template
    /// and a negative must all leave the slot empty.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(3f)]
    [InlineData(-1f)]
    public void AnEntryThatNamesNoTemplatePlacesNothing(float template)
    {
        // The sizing pattern names each template once, giving both pools five copies, so the final
        // count of 5 and 5 shows that neither lost one.
        using var s = PoolsFor(Patterns.Items(("Left", 0, template, 0f), ("Middle", 4, template, 1f)),
            sizing: Patterns.Items(("Left", 0, 1f, 0f), ("Left", 1, 2f, 0f)));
        var ps = s.ps;
        var floor = ps.queneFloor[0];

        ps.CheckTypeItemFormAdd(floor, 0);

        StreetAssert.Bare(floor);
        Assert.Equal(new[] { 5, 5 }, ps.item_Type_Script.Select(t => t.itemList.Count));
    }

    /// <summary>
    /// The named slots are listed out of order on purpose, since stocking goes column by column and
    /// by rising slot within a column. In the first case three copies go to Left 1, Left 5 and
    /// Middle 2, which leaves Middle 9 empty.
    /// </summary>
    public static TheoryData<string, (string column, int slot)[], int, (string column, int slot)[]> DryPoolCases => new()
    {
        // case, slots naming template 1, free copies, slots that receive one (in stocking order)
        { "three copies for two Left and two Middle slots", new[] { ("Middle", 2), ("Left", 5), ("Middle", 9), ("Left", 1) }, 3,
            new[] { ("Left", 1), ("Left", 5), ("Middle", 2) } },
        { "an empty pool fills nothing", new[] { ("Left", 0), ("Right", 0) }, 0, Array.Empty<(string, int)>() },
        { "columns go Left, SubLeft, Middle, SubRight, Right", new[] { ("Right", 0), ("SubRight", 0), ("Middle", 0), ("SubLeft", 0), ("Left", 9) }, 2,
            new[] { ("Left", 9), ("SubLeft", 0) } },
        { "enough copies fill every slot", new[] { ("Left", 0), ("Middle", 30) }, 2, new[] { ("Left", 0), ("Middle", 30) } },
    };

    [Theory]
    [MemberData(nameof(DryPoolCases))]
    public void WhenAPoolRunsDryTheLaterSlotsInStockingOrderStayEmpty(
        string _, (string column, int slot)[] named, int free, (string column, int slot)[] filled)
    {
        var test = Patterns.Items(named.Select(n => (n.column, n.slot, 1f, 0f)).ToArray());
        // Ten Left slots size the pool at 10 * 4 + 1 = 41 copies, more than any case needs, so it
        // can be cut down to exactly `free`.
        using var s = PoolsFor(test, sizing: Patterns.Items(Enumerable.Range(0, 10).Select(i => ("Left", i, 1f, 0f)).ToArray()));
        var ps = s.ps;
        var pool = ps.item_Type_Script[0].itemList;
        // Copies past the first `free` stand on other floors.
        pool.RemoveRange(free, pool.Count - free);
        var freeCopies = pool.ToList();
        var floor = ps.queneFloor[0];

        ps.CheckTypeItemFormAdd(floor, 0);

        // The floor lists its items in the order they were placed, so this checks the stocking
        // order as well as the chosen slots.
        Assert.Equal(filled, floor.getItem.Select(item => SlotOf(ps, item.transform.localPosition)));
        Assert.Equal(freeCopies.Take(filled.Length), floor.getItem);
        foreach (var n in named.Where(n => !filled.Contains(n)))
            Assert.False(Patterns.Flags(floor, n.column)[n.slot], n.column + " " + n.slot + " should stay empty");
        // The leftover copies must keep their order, as the next floor draws from the front.
        Assert.Equal(freeCopies.Skip(filled.Length), pool);
    }

    private static readonly string[] s_columns = { "Left", "SubLeft", "Middle", "SubRight", "Right" };

    /// <summary>
    /// Finds the slot by exact position, so it only works for entries of height 0; a raised item
    /// matches no default position and throws.
    /// </summary>
    private static (string column, int slot) SlotOf(PatternSystem ps, Vector3 local)
    {
        var columns = new[] { ps.defaultPosItem_Left, ps.defaultPosItem_SubLeft, ps.defaultPosItem_Middle, ps.defaultPosItem_SubRight, ps.defaultPosItem_Right };
        for (int c = 0; c < 5; c++)
        {
            int i = columns[c].IndexOf(local);
            if (i >= 0) return (s_columns[c], i);
        }
        throw new Xunit.Sdk.XunitException("no slot at " + local);
    }

    [Fact]
    public void CountersAccumulateOverStockedFloorsUntilAnItemReturns()
    {
        // Four floors each add two Left entries of template 1, hence 8. Template 2 has only five
        // copies, because its SubLeft entry is not counted for size, yet its counters reach 4 + 4:
        // they count the entries named, not the copies placed.
        var pattern = Patterns.Items(("Left", 0, 1f, 0f), ("Left", 1, 1f, 0f), ("SubLeft", 2, 2f, 0f), ("Right", 7, 2f, 0f));
        using var s = new Street(Patterns.Config(items: new[] { pattern })).Load();
        var ps = s.ps;

        Assert.Equal(new[] { 8, 0 }, ps.amount_Item_Pattern_Left);
        Assert.Equal(new[] { 0, 4 }, ps.amount_Item_Pattern_SubLeft);
        Assert.Equal(new[] { 0, 4 }, ps.amount_Item_Pattern_Right);

        var item = ps.queneFloor[0].getItem[0];
        item.itemActive = false;
        ps.ReturnItemWithType(item);

        // One returned copy of template 1 clears the counters of both templates in all five
        // columns.
        foreach (var counter in new[] { ps.amount_Item_Pattern_Left, ps.amount_Item_Pattern_SubLeft, ps.amount_Item_Pattern_Middle,
                     ps.amount_Item_Pattern_SubRight, ps.amount_Item_Pattern_Right })
            Assert.Equal(new[] { 0, 0 }, counter);
    }

    /// <summary>
    /// `itemID` is one-based, so ID 1 belongs to pool 0 and ID 2 to pool 1. A `pool` of -1 means
    /// that no pool takes the copy, as with IDs 0 and 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(0, -1)]
    [InlineData(3, -1)]
    public void AReturnedCopyGoesToTheBackOfItsTemplatesPoolOnly(int itemID, int pool)
    {
        using var s = PoolsFor(Patterns.Items(("Left", 0, 1f, 0f), ("Left", 1, 2f, 0f)));
        var ps = s.ps;
        // A non-zero counter shows that the reset happens even when the ID matches no pool.
        ps.amount_Item_Pattern_Middle[1] = 5;
        var stray = new Platform.SceneObject("Stray").AddComponent(new Item { itemID = itemID });
        // The inner lists are copied too, because the return appends to the live ones.
        var before = ps.item_Type_Script.Select(t => t.itemList.ToList()).ToList();

        ps.ReturnItemWithType(stray);

        for (int k = 0; k < 2; k++)
        {
            var expected = k == pool ? before[k].Append(stray) : before[k];
            Assert.Equal(expected, ps.item_Type_Script[k].itemList);
        }
        Assert.Equal(new[] { 0, 0 }, ps.amount_Item_Pattern_Middle);
    }

    [Fact]
    public void CopiesFreedByARecycleAreUsedOnlyAfterThoseAlreadyFree()
    {
        // Two coins a floor: 9 copies, 8 on the floors, 1 free before the recycle.
        var config = Patterns.Config(items: new[] { Patterns.Items(("Left", 0, 1f, 0f), ("Left", 1, 1f, 0f)) });
        using var s = new Street(config).Load();
        var ps = s.ps;
        var rear = ps.queneFloor[0];
        var alreadyFree = ps.item_Type_Script[0].itemList.ToList();
        var freedByRecycle = rear.getItem.ToList();
        Assert.Single(alreadyFree);

        // Starts the player at the trigger's position in the second floor, so the rear floor is
        // recycled without a run-up.
        s.AddPlayer(z: 64f);
        s.tw.FramesUntil(() => ps.recycleCount == 1, limit: 200);

        // The pool works as a queue: the restocked floor takes the copy that was already free,
        // then the first of its own two, and the second stays behind in the pool.
        Assert.Equal(new[] { alreadyFree[0], freedByRecycle[0] }, rear.getItem);
        Assert.Equal(new[] { freedByRecycle[1] }, ps.item_Type_Script[0].itemList);
        StreetAssert.Consistent(ps);
    }
}
