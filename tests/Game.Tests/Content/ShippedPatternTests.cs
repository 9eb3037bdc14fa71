/*
 * Checks the shipped pattern file against the game's real templates, mostly by reading its numbers
 * and not by playing them. Kinds turns template numbers into item kinds, Columns lines up a
 * pattern's five columns, and At joins the two, so a layout rule can ask what stands at a column
 * and slot. The layout rules run once per item pattern, fed by ItemPatterns. The last test instead
 * builds a street from the file and inspects its floors.
 */
using System.Numerics;
using Platform;

namespace Game.Tests;

/// <summary>The shipped pattern file read against the real content: numbers that exist, and layouts a player can pass.</summary>
public class ShippedPatternTests
{
    private static readonly PatternConfig Shipped = ContentFiles.Shipped();

    /// <summary>Item kinds by template number, read from copies of the templates.</summary>
    private static Item.TypeItem[] Kinds()
    {
        using var t = new TestWorld();
        // Template numbers start at 1 and the list at 0, so the array has one extra place: number
        // 3 is read from Items[2] and kept in kinds[3]. Index 0 names no template and is not
        // filled.
        var kinds = new Item.TypeItem[HomeContent.Items.Count + 1];
        for (int k = 1; k <= HomeContent.Items.Count; k++)
            kinds[k] = t.world.Copy(HomeContent.Items[k - 1], Vector3.Zero).GetComponent<Item>()!.typeItem;
        return kinds;
    }

    /// <summary>
    /// Obstacle_Roll is not counted here, so one standing in a lane does not shut it in
    /// NoPatternWallsOffTheStreet; IsObstacle adds it for the spacing rules.
    /// </summary>
    private static bool Blocks(Item.TypeItem kind) => kind is Item.TypeItem.Obstacle or Item.TypeItem.Moving_Obstacle;

    private static bool IsObstacle(Item.TypeItem kind) => Blocks(kind) || kind == Item.TypeItem.Obstacle_Roll;

    /// <summary>
    /// The order matters: indices 0, 2 and 4 are the three lanes and 1 and 3 the columns between
    /// them, which the tests below rely on.
    /// </summary>
    private static Vector2[][] Columns(PatternSystem.SetItem p) =>
        new[] { p.itemType_Left, p.itemType_SubLeft, p.itemType_Middle, p.itemType_SubRight, p.itemType_Right };

    /// <summary>The kind in column <paramref name="c"/>, slot <paramref name="s"/> of a pattern (Null for none).</summary>
    private static Item.TypeItem At(Item.TypeItem[] kinds, PatternSystem.SetItem p, int c, int s)
    {
        var col = Columns(p)[c];
        // Slots past either end read as empty, so a caller may ask for s - 1 and s + 1 without
        // checking, and a column may be shorter than the others.
        if (s < 0 || s >= col.Length) return Item.TypeItem.Null;
        int k = (int)col[s].X;
        // Zero and numbers beyond the templates also read as Null, so a bad number looks like an
        // empty slot here; EveryNumberNamesATemplateTheContentHas is what catches it.
        return k >= 1 && k < kinds.Length ? kinds[k] : Item.TypeItem.Null;
    }

    public static TheoryData<int> ItemPatterns()
    {
        var d = new TheoryData<int>();
        for (int p = 0; p < Shipped.patternItem.Count; p++) d.Add(p);
        return d;
    }

    [Fact]
    public void TheFileOffersEnoughVarietyAndStartsEasy()
    {
        Assert.True(Shipped.patternBuilding.Count >= 6);
        Assert.True(Shipped.patternItem.Count >= 10);
        Assert.False(Shipped.isRandomPattern);
        var kinds = Kinds();
        var start = Shipped.patternItem[Shipped.defaulPattern];
        foreach (var col in Columns(start))
            foreach (var slot in col)
                Assert.True(slot.X == 0 || kinds[(int)slot.X] == Item.TypeItem.Coin, "the start pattern holds only coins");
        Assert.Contains(Columns(start), col => col.Any(slot => slot.X != 0));
    }

    [Fact]
    public void EveryNumberNamesATemplateTheContentHas()
    {
        foreach (var (b, i) in Shipped.patternBuilding.Select((b, i) => (b, i)))
            foreach (int n in b.stateBuilding_Left.Concat(b.stateBuilding_Right))
                Assert.InRange(n, 0, HomeContent.Buildings.Count);
        foreach (var p in Shipped.patternItem)
            foreach (var col in Columns(p))
                foreach (var slot in col)
                {
                    // X is a float that the other checks cut to an int, so 2.5 would pass for
                    // template 2 unless whole numbers are demanded.
                    Assert.Equal(MathF.Round(slot.X), slot.X);
                    Assert.InRange((int)slot.X, 0, HomeContent.Items.Count);
                    // A jump's reach: raised coins up to two units can still be taken.
                    Assert.InRange(slot.Y, 0f, 2f);
                }
    }

    [Fact]
    public void EveryKindOfItemAndEveryBuildingAppearsSomewhere()
    {
        var items = Shipped.patternItem.SelectMany(Columns).SelectMany(c => c).Select(s => (int)s.X).ToHashSet();
        for (int k = 1; k <= HomeContent.Items.Count; k++) Assert.Contains(k, items);
        var buildings = Shipped.patternBuilding.SelectMany(b => b.stateBuilding_Left.Concat(b.stateBuilding_Right)).ToHashSet();
        for (int k = 1; k <= HomeContent.Buildings.Count; k++) Assert.Contains(k, buildings);
    }

    [Theory]
    [MemberData(nameof(ItemPatterns))]
    public void NoPatternWallsOffTheStreet(int pattern)
    {
        var kinds = Kinds();
        var p = Shipped.patternItem[pattern];
        int slots = Shipped.defaultPosItem_Left.Count;
        for (int s = 0; s < slots; s++)
        {
            // A lane counts as shut if a solid obstacle stands in it at this slot or the next one either side:
            // there is no squeezing past diagonally.
            int shut = 0;
            // Solid obstacles in lane 0 at slot 7, lane 2 at slot 8 and lane 4 at slot 9 all count
            // at s = 8, so shut is 3 and the test fails.
            foreach (int lane in new[] { 0, 2, 4 })
                if (Blocks(At(kinds, p, lane, s - 1)) || Blocks(At(kinds, p, lane, s)) || Blocks(At(kinds, p, lane, s + 1))) shut++;
            Assert.True(shut < 3, $"pattern {pattern} shuts all three lanes at slot {s}");
        }
    }

    [Theory]
    [MemberData(nameof(ItemPatterns))]
    public void ObstaclesLeaveRoomBetweenThemAndAtTheFloorsEnds(int pattern)
    {
        var kinds = Kinds();
        var p = Shipped.patternItem[pattern];
        int slots = Shipped.defaultPosItem_Left.Count;
        for (int c = 0; c < 5; c++)
        {
            // Far enough below zero that the first obstacle in a column passes the gap check: at
            // slot 4 the gap is 104.
            int last = -100;
            for (int s = 0; s < slots; s++)
            {
                var kind = At(kinds, p, c, s);
                if (!IsObstacle(kind)) continue;
                Assert.True(c is 0 or 2 or 4, $"pattern {pattern}: an obstacle between lanes at slot {s}");
                // Kept off the first and last four slots, so two floors never bring obstacles closer than eight units.
                Assert.InRange(s, 4, slots - 5);
                // Slots 5 and 11 are just far enough apart, 5 and 10 are not. The gap is measured
                // within one column only.
                Assert.True(s - last >= 6, $"pattern {pattern}: obstacles at slots {last} and {s} of one lane");
                last = s;
            }
        }
    }

    [Theory]
    [MemberData(nameof(ItemPatterns))]
    public void NoCoinLuresTheRunnerIntoARunawayCartsPath(int pattern)
    {
        var kinds = Kinds();
        var p = Shipped.patternItem[pattern];
        int slots = Shipped.defaultPosItem_Left.Count;
        foreach (int lane in new[] { 0, 2, 4 })
            for (int s = 0; s < slots; s++)
            {
                if (At(kinds, p, lane, s) != Item.TypeItem.Moving_Obstacle) continue;
                // The runner meets higher slots first; the cart rolls down the lane toward it.
                for (int before = s + 1; before < slots; before++)
                    Assert.True(At(kinds, p, lane, before) == Item.TypeItem.Null, $"pattern {pattern}: something at slot {before} in a cart's lane");
            }
    }

    [Fact]
    public void TheContentStreetLoadsFromTheFileWithBuildingsAndTheStartCoinsOnEveryFloor()
    {
        using var t = new TestWorld();
        var ps = new PatternSystem();
        // Content and patterns go in before the component joins a scene object, so its loading
        // finds both; the loading then takes frames, which FramesUntil runs.
        HomeContent.Furnish(ps);
        PatternFile.Apply(Shipped, ps);
        new SceneObject("PatternSystem").AddComponent(ps);
        t.FramesUntil(() => ps.loadingComplete, limit: 3000);

        Assert.All(ps.amountItemSpawn, n => Assert.True(n >= 5));
        Assert.All(ps.amountBuildingSpawn, n => Assert.True(n >= 5));
        // Counts the used slots, which equals the coins expected on a floor because the start
        // pattern holds nothing but coins.
        int startCoins = Columns(Shipped.patternItem[Shipped.defaulPattern]).Sum(c => c.Count(s => s.X != 0));
        foreach (var q in ps.queneFloor)
        {
            Assert.Equal(startCoins, q.getItem.Count);
            Assert.Contains(q.getBuilding, b => b.transform.position.X < 0);
            Assert.Contains(q.getBuilding, b => b.transform.position.X > 0);
        }
        StreetAssert.Consistent(ps);
    }
}
