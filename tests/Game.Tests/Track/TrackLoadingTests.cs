/*
 * Checks how the street is loaded, from the default slot lists and blank patterns through pool
 * sizes and copy numbering to the four laid floors and the armed trigger. Tests of the finished
 * result load the street in one go, those about timing step it frame by frame and record when each
 * stage shows, and those about defaults use a bare `PatternSystem` with no street. Pool sizes
 * follow one rule throughout: the largest count of a template in a single pattern, times the four
 * floors, plus one spare.
 */
using System.Numerics;
using Platform;
using Xunit;

namespace Game.Tests;

public class TrackLoadingTests
{
    /// <summary>
    /// Floors lie 32 apart starting at 32, so the next free position is 128 + 32 = 160. The trigger
    /// sits at the second floor's position, 64.
    /// </summary>
    [Fact]
    public void DefaultsLayFourFloorsWithTheTriggerInTheSecond()
    {
        using var s = new Street().Load();

        Assert.Equal(new[] { 32f, 64f, 96f, 128f }, s.FloorZ());
        Assert.Equal(s.ps.floor_Obj, s.ps.queneFloor.Select(q => q.floorObj));
        Assert.Equal(64f, s.triggerZ);
        Assert.Equal(64f, s.ps.colSpawnCheck!.transform.position.Z);
        Assert.Same(s.ps.spawnObj_Obj, s.ps.colSpawnCheck.headParent);
        Assert.Equal(new Vector3(0f, 0f, 160f), s.ps.posFloorLast);
        Assert.Same(s.ps, PatternSystem.instance);
    }

    [Fact]
    public void LoadingCompletesOneSecondAfterTheTriggerIsArmedTheFrameAfterTheFourthFloor()
    {
        // Left unloaded so that the loop can step the loading itself and note the frame of each
        // stage.
        using var s = new Street();
        int frame = 0, fourthFloor = -1, armed = -1, complete = -1;
        while (complete < 0 && frame < 500)
        {
            s.tw.Frame();
            frame++;
            // The queue already holds four floors while they are still parked, so the count alone
            // would match too early; the position shows that the last one has been laid.
            if (fourthFloor < 0 && s.ps.queneFloor.Count == 4 && s.ps.queneFloor[3].floorObj.transform.position.Z == 128f) fourthFloor = frame;
            if (armed < 0 && s.ps.posFloorLast.Z == 160f) armed = frame;
            if (s.ps.loadingComplete) complete = frame;
        }

        Assert.Equal(fourthFloor + 1, armed);
        Assert.Equal(64f, s.triggerZ);
        // One second is 60 frames at the default frame step.
        Assert.Equal(armed + 60, complete);
        // The routine that watches for the next recycle has to be running once loading is
        // complete.
        Assert.True(s.Running(nameof(PatternSystem.WaitCheckFloor)));
    }

    /// <summary>
    /// After 3 and 9, the value stays at 10 for one frame per building template, at 30 for one per
    /// item template and at 70 for one per floor, then reaches 100. Two of each give 2 + 2 + 2 + 4
    /// + 1 = 11 frames, and a kind without templates drops out of the sequence.
    /// </summary>
    public static TheoryData<int, int, float[]> PercentCases => new()
    {
        // building templates, item templates, loadingPercent at the end of each frame
        { 2, 2, new[] { 3f, 9f, 10f, 10f, 30f, 30f, 70f, 70f, 70f, 70f, 100f } },
        { 0, 2, new[] { 3f, 9f, 30f, 30f, 70f, 70f, 70f, 70f, 100f } },
        { 2, 0, new[] { 3f, 9f, 10f, 10f, 70f, 70f, 70f, 70f, 100f } },
        { 0, 0, new[] { 3f, 9f, 70f, 70f, 70f, 70f, 100f } },
    };

    [Theory]
    [MemberData(nameof(PercentCases))]
    public void LoadingPercentRisesOneTemplateOrFloorPerFrame(int buildingTemplates, int itemTemplates, float[] expected)
    {
        using var s = new Street();
        // The template lists must be cut before the first frame, since loading makes its copies
        // from them.
        s.ps.building_Pref = s.ps.building_Pref.Take(buildingTemplates).ToList();
        s.ps.item_Pref = s.ps.item_Pref.Take(itemTemplates).ToList();

        var seen = new List<float>();
        // Three frames more than expected, to show that the value stays at 100 once loading has
        // ended.
        for (int i = 0; i < expected.Length + 3; i++)
        {
            s.tw.Frame();
            seen.Add(s.ps.loadingPercent);
        }

        Assert.Equal(expected.Concat(new[] { 100f, 100f, 100f }), seen);
        Assert.Equal(itemTemplates, s.ps.amountItemSpawn.Length);
        Assert.Equal(buildingTemplates, s.ps.amountBuildingSpawn.Length);
        Assert.Equal(4, s.ps.floor_Obj.Count);
        Assert.NotNull(s.ps.spawnObj_Obj);
    }

    /// <summary>
    /// Each row ends with the expected item pool sizes and then the building pool sizes, one number
    /// per template. A template that no pattern names still gets 0 * 4 + 1 = 1 copy.
    /// </summary>
    public static TheoryData<string, PatternConfig, int[], int[]> PoolCases
    {
        get
        {
            var data = new TheoryData<string, PatternConfig, int[], int[]>();
            data.Add("all-zero patterns: one copy each", Patterns.Config(), new[] { 1, 1 }, new[] { 1, 1 });

            // Template 2 in 5 slots of one pattern and 9 of another, spread over Left, Middle and Right;
            // the 20 sub-column slots naming it do not count.
            var five = Patterns.Items(("Left", 0, 2, 0), ("Left", 1, 2, 0), ("Middle", 0, 2, 0), ("Right", 0, 2, 0), ("Right", 9, 2, 0));
            var nine = Patterns.Items(("Left", 0, 2, 0), ("Left", 5, 2, 0), ("Left", 6, 2, 0), ("Middle", 1, 2, 0),
                ("Middle", 2, 2, 0), ("Middle", 30, 2, 0), ("Right", 3, 2, 0), ("Right", 4, 2, 0), ("Right", 5, 2, 0));
            // If these counted, the pattern would hold 9 + 20 = 29 and the pool 117 copies; the
            // expected 37 is 9 * 4 + 1. Adding the two patterns together would give 14 and 57.
            for (int i = 0; i < 10; i++)
            {
                nine.itemType_SubLeft[i] = new Vector2(2, 0);
                nine.itemType_SubRight[i] = new Vector2(2, 0);
            }
            data.Add("largest count over patterns, sub-columns left out", Patterns.Config(items: new[] { five, nine }), new[] { 1, 37 }, new[] { 1, 1 });

            var six = Patterns.Items(Enumerable.Range(0, 6).Select(i => ("Middle", i, 1f, 0f)).ToArray());
            data.Add("six in one pattern", Patterns.Config(items: new[] { six }), new[] { 25, 1 }, new[] { 1, 1 });

            // Only the last entry names a template, so template 1 gets 1 * 4 + 1 = 5 copies, and
            // the 2.5 is not rounded to template 2 or 3.
            var notWhole = Patterns.Items(("Left", 0, 2.5f, 0), ("Left", 1, 3, 0), ("Middle", 0, -1, 0), ("Right", 0, 0, 0), ("Right", 1, 1, 0));
            data.Add("values naming no template are not counted", Patterns.Config(items: new[] { notWhole }), new[] { 5, 1 }, new[] { 1, 1 });

            // Three on the left and two on the right make five of template 1, hence 5 * 4 + 1 =
            // 21. The 3 lies past the last template and adds nothing.
            var houses = Patterns.Buildings(new[] { 1, 0, 1, 0, 1 }, new[] { 0, 1, 0, 1, 3 });
            data.Add("buildings count both sides", Patterns.Config(buildings: new[] { houses }), new[] { 1, 1 }, new[] { 21, 1 });
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(PoolCases))]
    public void PoolsHoldTheLargestCountPerPatternTimesFourPlusOne(string _, PatternConfig config, int[] items, int[] buildings)
    {
        using var s = new Street(config).Load();

        Assert.Equal(items, s.ps.amountItemSpawn);
        Assert.Equal(buildings, s.ps.amountBuildingSpawn);
        // The object lists are flat over all templates, so their lengths equal the sums of the
        // pool sizes.
        Assert.Equal(items.Sum(), s.ps.item_Obj.Count);
        Assert.Equal(buildings.Sum(), s.ps.building_Obj.Count);
        StreetAssert.Consistent(s.ps);
    }

    [Fact]
    public void AllZeroPatternsLayBareFloors()
    {
        using var s = new Street().Load();

        foreach (var q in s.ps.queneFloor) StreetAssert.Bare(q);
        StreetAssert.Consistent(s.ps);
    }

    /// <summary>
    /// Only the pools are loaded, so the copies can be checked in creation order before any is
    /// placed. Item template 1 and building template 2 are each named once and get five copies; the
    /// other templates get one.
    /// </summary>
    [Fact]
    public void CopiesAreNamedAndNumberedByTemplateAndCopyIndex()
    {
        var items = Patterns.Items(("Left", 0, 1, 0));
        var buildings = Patterns.Buildings(new[] { 0, 2 }, Array.Empty<int>());
        using var s = new Street(Patterns.Config(new[] { buildings }, new[] { items })).LoadPoolsOnly();
        var ps = s.ps;

        Assert.Equal(new[] { "Floor[0]", "Floor[1]", "Floor[2]", "Floor[3]" }, ps.floor_Obj.Select(o => o.name));
        Assert.Equal(new[] { "Item[0][0]", "Item[0][1]", "Item[0][2]", "Item[0][3]", "Item[0][4]", "Item[1][0]" },
            ps.item_Obj.Select(o => o.name));
        Assert.Equal(new[] { "Building[0][0]", "Building[1][0]", "Building[1][1]", "Building[1][2]", "Building[1][3]", "Building[1][4]" },
            ps.building_Obj.Select(o => o.name));

        // Items carry a one-based template number, while buildings carry a zero-based index, so
        // the two cannot be compared directly.
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 2 }, ps.item_Obj.Select(o => o.GetComponent<Item>()!.itemID));
        Assert.Equal(new[] { 0, 1, 1, 1, 1, 1 }, ps.building_Script.Select(b => b.buildIndex));
        Assert.Equal(ps.building_Obj, ps.building_Script.Select(b => b.sceneObject));
        // Copies are made template by template, so the first five objects form the first
        // template's pool and the rest the second's.
        Assert.Equal(ps.item_Obj.Take(5), ps.item_Type_Script[0].itemList.Select(i => i.sceneObject));
        Assert.Equal(ps.item_Obj.Skip(5), ps.item_Type_Script[1].itemList.Select(i => i.sceneObject));
        // Until a floor is laid or a copy placed, it waits at the shared parking position.
        foreach (var copy in ps.item_Obj.Concat(ps.building_Obj).Concat(ps.floor_Obj))
            Assert.Equal(Parking.position, copy.transform.position);

        Assert.All(ps.floor_Slot, f => Assert.Equal((8, 8), (f.floor_Slot_Left.Length, f.floor_Slot_Right.Length)));
        Assert.All(ps.floor_item_Slot, f => Assert.Equal(31, f.floor_Slot_SubRight.Length));
        // The slot records must stand in the same order as the queue, because each queued floor
        // refers to its own record.
        Assert.Equal(ps.floor_Slot, ps.queneFloor.Select(q => q.floorClass));
        Assert.Equal(ps.floor_item_Slot, ps.queneFloor.Select(q => q.floorItemSlotClass));
    }

    /// <summary>
    /// The last slot follows from the step: left buildings end at 12 - 4 * 7 = -16, right ones at
    /// 16 - 28 = -12, and items at 15 - 30 = -15.
    /// </summary>
    [Theory]
    [InlineData("defaultPosBuilding_Left", -3f, 12f, -4f, 8)]
    [InlineData("defaultPosBuilding_Right", 3f, 16f, -4f, 8)]
    [InlineData("defaultPosItem_Left", -1.8f, 15f, -1f, 31)]
    [InlineData("defaultPosItem_SubLeft", -0.9f, 15f, -1f, 31)]
    [InlineData("defaultPosItem_Middle", 0f, 15f, -1f, 31)]
    [InlineData("defaultPosItem_SubRight", 0.9f, 15f, -1f, 31)]
    [InlineData("defaultPosItem_Right", 1.8f, 15f, -1f, 31)]
    public void EmptyPositionListsGetTheirDefaultSlotsAndGivenOnesAreKept(string list, float x, float firstZ, float stepZ, int count)
    {
        var ps = new PatternSystem();
        var expected = Enumerable.Range(0, count).Select(k => new Vector3(x, 0f, firstZ + stepZ * k)).ToList();
        // The constructor alone already fills the list; the clearing below checks that
        // `SettingVariableFirst` fills it again.
        Assert.Equal(expected, PositionList(ps, list));

        PositionList(ps, list).Clear();
        ps.SettingVariableFirst();
        Assert.Equal(expected, PositionList(ps, list));

        // A single position is far fewer than the default count, which shows that only an empty
        // list is replaced and a short one is not topped up.
        var given = new List<Vector3> { new(5f, 6f, 7f) };
        SetPositionList(ps, list, given);
        ps.SettingVariableFirst();
        Assert.Same(given, PositionList(ps, list));
        Assert.Equal(new[] { new Vector3(5f, 6f, 7f) }, given);
    }

    /// <summary>
    /// A blank pattern still has full-length arrays, 8 building states a side and 31 item entries a
    /// column, all zero.
    /// </summary>
    [Fact]
    public void EmptyPatternListsGetOneBlankPatternAndGivenOnesAreKept()
    {
        var ps = new PatternSystem();
        Assert.Equal(new int[8], Assert.Single(ps.patternBuilding).stateBuilding_Right);
        Assert.Equal(new Vector2[31], Assert.Single(ps.patternItem).itemType_SubLeft);
        Assert.Equal((0, false), (ps.defaulPattern, ps.isRandomPattern));

        var given = new PatternSystem.SetItem();
        ps.patternItem = new List<PatternSystem.SetItem> { given };
        // Emptying one list while the other is given shows that each is filled on its own.
        ps.patternBuilding.Clear();
        ps.SettingVariableFirst();
        Assert.Same(given, Assert.Single(ps.patternItem));
        Assert.Single(ps.patternBuilding);
    }

    /// <summary>
    /// Looks the list up by its public field name so that one theory can cover all seven; a name
    /// that matches no field ends in a null reference exception.
    /// </summary>
    private static List<Vector3> PositionList(PatternSystem ps, string name) =>
        (List<Vector3>)typeof(PatternSystem).GetField(name)!.GetValue(ps)!;

    private static void SetPositionList(PatternSystem ps, string name, List<Vector3> value) =>
        typeof(PatternSystem).GetField(name)!.SetValue(ps, value);
}
