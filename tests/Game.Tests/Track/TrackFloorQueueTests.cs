/*
 * Tests how the street recycles its floors, which stand 32 units apart, the first at 32. When the
 * player reaches the trigger, the rear floor has its flags cleared and its copies returned one
 * step at a time, leaves the queue, is stocked again and goes to the front. The tests drive a
 * Street frame by frame and read the queue, the pools, the trigger and the running sequences. They
 * cover the frame count, long frames, stocking, pattern draws, resets in mid-recycle and very long
 * runs. StreetAssert.Consistent closes several of them, once the floors are all back in the queue.
 */
using System.Numerics;
using Platform;
using Xunit;

namespace Game.Tests;

public class TrackFloorQueueTests
{
    // n coins down the Left column and m copies of building 1 down the left side, on every floor.
    private static PatternConfig Stocked(int items, int buildings) => Patterns.Config(
        new[] { Patterns.Buildings(Enumerable.Repeat(1, buildings).ToArray(), Array.Empty<int>()) },
        new[] { Patterns.Items(Enumerable.Range(0, items).Select(i => ("Left", i, 1f, 0f)).ToArray()) });

    [Fact]
    public void ReachingTheTriggerEmptiesTheRearFloorAndMovesItToTheFront()
    {
        using var s = new Street(Stocked(items: 5, buildings: 3)).Load();
        s.AddPlayer(z: 0f);
        s.tw.Frame();
        var ps = s.ps;
        var rear = ps.queneFloor[0];
        // Copied, because the recycle empties the floor's own lists and the test still needs the
        // old contents afterwards.
        var oldItems = rear.getItem.ToList();
        var oldBuildings = rear.getBuilding.ToList();
        Assert.Equal(32f, rear.floorObj.transform.position.Z);

        // The trigger stands at 64, so five frames at 63.9 must start nothing.
        s.MovePlayerTo(63.9f);
        s.tw.Frames(5);
        Assert.False(s.Running(nameof(PatternSystem.SetPosFloor)));

        // Reaching 64 exactly is enough. Within that one frame the trigger moves on 32 units to 96
        // and its collision flag is down again.
        s.MovePlayerTo(64f);
        s.tw.Frame();
        Assert.Equal(96f, s.triggerZ);
        Assert.False(ps.colSpawnCheck!.isCollision);

        // Emptying is a stage of its own: when the last copy has gone, the floor still stands at
        // 32 and the refill has not begun.
        s.tw.FramesUntil(() => rear.getItem.Count == 0 && rear.getBuilding.Count == 0, limit: 200);
        Assert.False(s.Running(nameof(PatternSystem.AddBuilding)));
        Assert.Equal(32f, rear.floorObj.transform.position.Z);
        StreetAssert.Bare(rear);
        foreach (var item in oldItems) StreetAssert.AssertParked(item.transform, item.itemActive);
        foreach (var b in oldBuildings) StreetAssert.AssertParked(b.transform, b.buildingActive);
        // Returned copies join the end of their template's free list in the order they had on the
        // floor.
        Assert.Equal(oldItems, ps.item_Type_Script[0].itemList.TakeLast(oldItems.Count));

        s.tw.FramesUntil(() => ps.recycleCount == 1, limit: 10);
        // The rear floor went from 32 to 160, one step beyond the old front at 128, and is now
        // last in the queue.
        Assert.Equal(new[] { 64f, 96f, 128f, 160f }, s.FloorZ());
        Assert.Same(rear, ps.queneFloor[3]);
        Assert.Equal(96f, s.triggerZ);
        // Holds the place for the next floor to be moved, one step past the front: 160 + 32 = 192.
        Assert.Equal(new Vector3(0f, 0f, 192f), ps.posFloorLast);
        Assert.Equal(5, rear.getItem.Count);
        Assert.Equal(3, rear.getBuilding.Count);
        // The wait for the player is running again, so the next recycle can be set off.
        Assert.True(s.Running(nameof(PatternSystem.WaitCheckFloor)));
        StreetAssert.Consistent(ps);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 2)]
    [InlineData(6, 8)]
    public void ARecycleTakesOneFramePerSlotIndexItemAndBuilding(int items, int buildings)
    {
        using var s = new Street(Stocked(items, buildings)).Load();
        s.AddPlayer(z: 0f);
        s.tw.Frame();
        var ps = s.ps;
        var rear = ps.queneFloor[0];

        s.MovePlayerTo(64f);
        var trace = new List<(int items, int buildings, int queued, int recycles, int buildingFlags, int itemFlags)>();
        // Goes three frames past the expected end, so a recycle that is slightly late still
        // appears in the trace and fails with its real frame number.
        for (int frame = 1; frame <= 45 + items + buildings; frame++)
        {
            s.tw.Frame();
            // Entry n holds the state after frame n + 1, so trace[7] below is frame 8 and
            // trace[38] is frame 39.
            trace.Add((rear.getItem.Count, rear.getBuilding.Count, ps.queneFloor.Count, ps.recycleCount,
                rear.floorClass.floor_Slot_Left.Count(f => f), rear.floorItemSlotClass.floor_Slot_Left.Count(f => f)));
        }

        // 8 building flag indices (frames 1-8), 31 item flag indices (9-39), then one item or building per frame.
        Assert.Equal(0, trace[7].buildingFlags);
        // With all 8 building slots filled, one flag is still up after frame 7, which shows that
        // the flags go down one index per frame.
        if (buildings == 8) Assert.Equal(1, trace[6].buildingFlags);
        Assert.Equal(0, trace[38].itemFlags);
        // Clearing the flags leaves the copies alone: after frame 39 all the items are still on
        // the floor.
        Assert.Equal(items, trace[38].items);
        // With 3 items, frame 40 leaves 2, frame 41 leaves 1 and frame 42 leaves none. The
        // buildings follow only after that.
        for (int j = 1; j <= items; j++) Assert.Equal(items - j, trace[38 + j].items);
        for (int j = 1; j <= buildings; j++) Assert.Equal(buildings - j, trace[38 + items + j].buildings);
        // Adding 1 turns the index into a frame number. If no entry matches, FindIndex gives -1
        // and the result is 0, which fails below.
        int takenOut = trace.FindIndex(t => t.queued == 3) + 1;
        int finished = trace.FindIndex(t => t.recycles == 1) + 1;
        // With 3 items and 2 buildings the floor leaves the queue on frame 45 and stands at the
        // front on frame 47.
        Assert.Equal(40 + items + buildings, takenOut);
        Assert.Equal(42 + items + buildings, finished);
    }

    /// <summary>
    /// The number of steps is 60 divided by the frame rate, but never less than one: 20 fps gives
    /// 3, and 144 fps still gives 1.
    /// </summary>
    [Theory]
    [InlineData(144f, 1)]
    [InlineData(60f, 1)]
    [InlineData(30f, 2)]
    [InlineData(20f, 3)]
    [InlineData(10f, 6)]
    public void ALongFrameTakesTheStepsOfTheSixtyHertzFramesInItInTheSameOrder(float fps, int stepsPerFrame)
    {
        // A recycle with 6 items and 8 buildings takes 42 + 14 = 56 frames at 60 fps. At 10 fps,
        // with 6 steps in each, the count rounds up to 10.
        var sixty = RecycleTrace(60f);
        var trace = RecycleTrace(fps);

        // One step per frame at 60 fps and above; below, frame k stands where 60 Hz frame k × steps stood.
        Assert.Equal((sixty.Count + stepsPerFrame - 1) / stepsPerFrame, trace.Count);
        // The last long frame may have steps to spare, so the index is held to the final entry: at
        // 10 fps the tenth frame reaches step 60 and is compared with step 56.
        for (int k = 0; k < trace.Count; k++)
            Assert.Equal(sixty[Math.Min((k + 1) * stepsPerFrame, sixty.Count) - 1], trace[k]);
    }

    // The rear floor's state after each frame of one recycle, until it stands at the front.
    private static List<(int items, int buildings, int queued, int recycles, int buildingFlags, int itemFlags)> RecycleTrace(float fps)
    {
        // Each trace starts from a new street loaded at the default step, so the traces differ
        // only in the frame length used while recycling.
        using var s = new Street(Stocked(6, 8)).Load();
        s.AddPlayer(z: 0f);
        s.tw.Frame();
        var ps = s.ps;
        var rear = ps.queneFloor[0];
        s.MovePlayerTo(64f);
        var trace = new List<(int, int, int, int, int, int)>();
        // The limit ends the loop if the recycle never finishes; the check of the floor's place
        // after the loop then fails.
        while (ps.recycleCount == 0 && trace.Count < 500)
        {
            s.tw.Frame(1f / fps);
            trace.Add((rear.getItem.Count, rear.getBuilding.Count, ps.queneFloor.Count, ps.recycleCount,
                rear.floorClass.floor_Slot_Left.Count(f => f), rear.floorItemSlotClass.floor_Slot_Left.Count(f => f)));
        }
        Assert.Equal(160f, rear.floorObj.transform.position.Z);
        return trace;
    }

    /// <summary>
    /// The left side is served before the right. In the third case three copies fill left 0 and 1
    /// and then right 0, and right 1 stays empty. In the first, two copies fill slots 1 and 3 and
    /// nothing is left for slot 6.
    /// </summary>
    public static TheoryData<int[], int[], int, int[], int[]> BuildingStockCases => new()
    {
        // left pattern, right pattern, free copies of template 1, left slots filled, right slots filled
        { new[] { 0, 1, 0, 1, 0, 0, 1 }, Array.Empty<int>(), 2, new[] { 1, 3 }, Array.Empty<int>() },
        { new[] { 0, 0, 1 }, new[] { 1 }, 2, new[] { 2 }, new[] { 0 } },
        { new[] { 1, 1 }, new[] { 1, 1 }, 3, new[] { 0, 1 }, new[] { 0 } },
        { new[] { 1 }, new[] { 1 }, 0, Array.Empty<int>(), Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(BuildingStockCases))]
    public void FreeBuildingsInPoolOrderTakeTheFirstMatchingSlotsAndTheRestStayEmpty(
        int[] left, int[] right, int free, int[] leftFilled, int[] rightFilled)
    {
        using var s = new Street(Patterns.Config(new[] { Patterns.Buildings(left, right) })).LoadPoolsOnly();
        var ps = s.ps;
        // Pattern numbers count from 1 and buildIndex from 0, so template 1 is index 0.
        var pool = ps.building_Script.Where(b => b.buildIndex == 0).ToList();
        // The first copies stand elsewhere; only the last `free` ones can be placed.
        foreach (var b in pool.Take(pool.Count - free)) b.buildingActive = true;
        var floor = ps.queneFloor[0];

        // Called directly with no frame stepped, so the whole floor must be stocked within this
        // one call.
        ps.AddBuildingToFloor(floor);

        var expected = leftFilled.Select(j => ps.defaultPosBuilding_Left[j])
            .Concat(rightFilled.Select(j => ps.defaultPosBuilding_Right[j])).ToList();
        // Order counts in this comparison: the first free copy of the pool has to stand in the
        // first matching slot, the second in the next.
        Assert.Equal(pool.Skip(pool.Count - free).Take(expected.Count), floor.getBuilding);
        Assert.Equal(expected, floor.getBuilding.Select(b => b.transform.localPosition));
        // Turns the flags back into slot numbers, so a flag up in the wrong slot fails as well as
        // a missing one.
        Assert.Equal(leftFilled, Enumerable.Range(0, 8).Where(j => floor.floorClass.floor_Slot_Left[j]));
        Assert.Equal(rightFilled, Enumerable.Range(0, 8).Where(j => floor.floorClass.floor_Slot_Right[j]));
        Assert.All(floor.getBuilding, b => Assert.True(b.buildingActive));
        Assert.All(floor.getBuilding, b => Assert.Same(floor.floorObj.transform, b.transform.parent));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(10f, 45f, 340f)]
    public void LeftBuildingsFaceBackAndRightOnesForwardWhateverTheFloorsRotation(float x, float y, float z)
    {
        using var s = new Street(Patterns.Config(new[] { Patterns.Buildings(new[] { 1 }, new[] { 2 }) })).LoadPoolsOnly();
        var floor = s.ps.queneFloor[0];
        // The floor is turned before it is stocked, so a building that took its rotation from its
        // parent would fail the checks below.
        floor.floorObj.transform.eulerAngles = new Vector3(x, y, z);

        s.ps.AddBuildingToFloor(floor);

        // The left side is placed first, so index 0 is the left building and index 1 the right
        // one.
        var (leftB, rightB) = (floor.getBuilding[0], floor.getBuilding[1]);
        // This is the rotation in the world, not relative to the floor: half a turn about y on the
        // left and none on the right.
        AssertSameRotation(MathUtil.FromEuler(new Vector3(0f, 180f, 0f)), leftB.transform.rotation);
        AssertSameRotation(Quaternion.Identity, rightB.transform.rotation);
        // The places are relative to the floor, so they are the same for each of the rotations
        // tried.
        AssertNear(new Vector3(-3f, 0f, 12f), leftB.transform.localPosition);
        AssertNear(new Vector3(3f, 0f, 16f), rightB.transform.localPosition);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(false, 6)]
    [InlineData(true, 4)]
    [InlineData(true, 6)]
    public void StartingFloorsUseDefaulPatternUnlessRandomAndRecycledFloorsAlwaysDraw(bool isRandomPattern, int seed)
    {
        // Item pattern k puts one coin in Left slot k, so a floor's coin tells which pattern it drew.
        var items = Enumerable.Range(0, 3).Select(k => Patterns.Items(("Left", k, 1f, 0f))).ToArray();
        // Two building patterns give the building draw a real choice. Both are blank, so the draw
        // shows only in how it advances the random stream.
        var config = Patterns.Config(new[] { new PatternSystem.SetBuilding(), new PatternSystem.SetBuilding() }, items,
            defaulPattern: 2, isRandomPattern: isRandomPattern);
        using var s = new Street(config, seed).Load();

        // Each filled floor draws a building pattern, then an item pattern, from the street's own seeded stream.
        var random = new RandomSource(RandomSource.StreamSeed(seed, World.StreetStream));
        var drawn = new List<int>();
        // Four draws for the starting floors and a fifth for the first recycled one.
        for (int floor = 0; floor < 5; floor++)
        {
            // The result is not needed, but the draw must be made: leaving it out would shift the
            // item draws that follow.
            random.Range(0, 2);
            drawn.Add(random.Range(0, 3));
        }
        Assert.NotEqual(2, drawn[4]); // else the recycled floor could not show that it ignores defaulPattern
        // Without isRandomPattern the starting floors ignore their draws but still make them,
        // since the recycled floor gets the fifth draw in both cases.
        var expectedStart = isRandomPattern ? drawn.Take(4).ToList() : new List<int> { 2, 2, 2, 2 };
        Assert.Equal(expectedStart, s.ps.queneFloor.Select(CoinSlot));

        // The player is put right on the trigger, so the first recycle starts without any further
        // move.
        s.AddPlayer(z: 64f);
        s.tw.FramesUntil(() => s.ps.recycleCount == 1, limit: 200);
        Assert.Equal(drawn[4], s.ps.randomItem);
        Assert.Equal(drawn[4], CoinSlot(s.ps.queneFloor[3]));
    }

    /// <summary>
    /// Gives the first raised slot of the left column, which here equals the item pattern's number,
    /// or -1 if the floor has no coin there.
    /// </summary>
    private static int CoinSlot(PatternSystem.QueueFloor q) =>
        Array.IndexOf(q.floorItemSlotClass.floor_Slot_Left, true);

    [Fact]
    public void ARunnerPastTheMovedTriggerDuringARecycleDoesNotRecycleTheFreshStreet()
    {
        using var s = new Street().Load();
        var ps = s.ps;
        s.AddPlayer(z: 0f);
        s.tw.Frame();
        s.MovePlayerTo(64f);
        s.tw.Frames(3);                     // recycling: the trigger now stands at 96
        // The player is past the moved trigger while the recycle still runs, so the collision flag
        // goes up and stays up with nothing yet acting on it.
        s.MovePlayerTo(100f);
        s.tw.Frames(2);
        Assert.True(ps.colSpawnCheck!.isCollision);
        // The player is taken back before the reset. A collision flag that outlived the reset
        // would start a recycle as soon as the street waits for the player again.
        s.MovePlayerTo(-5f);
        ps.Reseted();
        s.tw.FramesUntil(() => s.Running(nameof(PatternSystem.WaitCheckFloor)), limit: 200);
        // Thirty more frames give such a leftover collision time to show.
        s.tw.Frames(30);
        Assert.Equal(new[] { 32f, 64f, 96f, 128f }, s.FloorZ());
        // The recycle cut short by the reset is not counted either.
        Assert.Equal(0, ps.recycleCount);
    }

    /// <summary>
    /// The test picks its frame count and its checks by these texts. A new stage needs a case in
    /// both switches, or it falls into their default branches.
    /// </summary>
    public static TheoryData<string> ResetStages => new()
    {
        "clearing building flags",
        "clearing item flags",
        "returning items",
        "returning buildings",
        "refilling out of the queue, buildings placed",
        "refilling out of the queue, items placed",
        "armed again",
    };

    [Theory]
    [MemberData(nameof(ResetStages))]
    public void AResetDuringARecycleEmptiesEveryFloorAndLaysTheStreetAfresh(string stage)
    {
        const int items = 6, buildings = 4;
        using var s = new Street(Stocked(items, buildings)).Load();
        var ps = s.ps;
        s.AddPlayer(z: 0f);
        s.tw.Frame();
        var rear = ps.queneFloor[0];

        s.MovePlayerTo(64f);
        // Clearing flags takes 8 + 31 = 39 frames, then one per copy. With 6 items and 4 buildings
        // the stages from "returning items" on are met at frames 42, 47, 50, 51 and 52.
        int frames = stage switch
        {
            "clearing building flags" => 3,
            "clearing item flags" => 20,
            "returning items" => 39 + items / 2,
            "returning buildings" => 39 + items + buildings / 2,
            "refilling out of the queue, buildings placed" => 40 + items + buildings,
            "refilling out of the queue, items placed" => 41 + items + buildings,
            _ => 42 + items + buildings,
        };
        s.tw.Frames(frames);
        switch (stage)
        {
            case "returning items":
                // Half of the 6 items have gone back, so 3 remain on the floor.
                Assert.Equal(items - items / 2, rear.getItem.Count);
                break;
            case "returning buildings":
                Assert.Equal((0, buildings - buildings / 2), (rear.getItem.Count, rear.getBuilding.Count));
                break;
            case "refilling out of the queue, buildings placed":
                // While it is refilled the floor is not in the queue, and recyclingFloor is what
                // still refers to it. A reset has to pick it up from there or the street would
                // lose a floor.
                Assert.Same(rear, ps.recyclingFloor);
                Assert.Equal((3, 0, buildings), (ps.queneFloor.Count, rear.getItem.Count, rear.getBuilding.Count));
                break;
            case "refilling out of the queue, items placed":
                Assert.Same(rear, ps.recyclingFloor);
                Assert.Equal((3, items), (ps.queneFloor.Count, rear.getItem.Count));
                break;
            case "armed again":
                Assert.Equal(1, ps.recycleCount);
                break;
            default:
                // Both flag-clearing stages end here. Nothing has left the floor yet, so the
                // running sequence is the only sign that the recycle is under way.
                Assert.True(s.Running(nameof(PatternSystem.SetPosFloor)));
                break;
        }

        // The player goes back first; left at 64, it would stand on the reset trigger and set off
        // a recycle at once.
        s.MovePlayerTo(0f);
        ps.Reseted();

        // The first floor is laid again at once; the other three wait, emptied, for the following frames.
        Assert.Null(ps.recyclingFloor);
        // No frame has been stepped since the reset, so the call itself must have put the floor
        // back and stopped the sequences.
        Assert.Equal(4, ps.queneFloor.Count);
        Assert.Equal(32f, ps.queneFloor[0].floorObj.transform.position.Z);
        foreach (var q in ps.queneFloor.Skip(1)) StreetAssert.Bare(q);
        Assert.False(s.Running(nameof(PatternSystem.SetPosFloor)));
        Assert.False(s.Running(nameof(PatternSystem.AddBuilding)));
        Assert.False(s.Running(nameof(PatternSystem.WaitCheckFloor)));
        // The pools must agree with the floors even now, with one floor stocked and three bare.
        StreetAssert.Consistent(ps);

        s.tw.FramesUntil(() => s.Running(nameof(PatternSystem.WaitCheckFloor)), limit: 100);
        Assert.Equal(new[] { 32f, 64f, 96f, 128f }, s.FloorZ());
        // A floor caught in mid-recycle goes back to the rear place at 32. In the last stage the
        // recycle was already complete, so another floor had become the rear one.
        if (stage != "armed again") Assert.Same(rear, ps.queneFloor[0]);
        Assert.Equal(64f, s.triggerZ);
        Assert.Equal(new Vector3(0f, 0f, 160f), ps.posFloorLast);
        Assert.True(ps.loadingComplete);
        Assert.All(ps.queneFloor, q => Assert.Equal((items, buildings), (q.getItem.Count, q.getBuilding.Count)));
        StreetAssert.Consistent(ps);

        // Read here and not assumed to be 0, because in the last stage one recycle had been
        // completed before the reset.
        int recycles = ps.recycleCount;
        // Two seconds with the player at 0 show that nothing left over from the broken recycle
        // starts another.
        s.tw.Frames(120);
        Assert.Equal(recycles, ps.recycleCount);
        Assert.False(s.Running(nameof(PatternSystem.SetPosFloor)));

        // The street must also work as usual after the reset, so one ordinary recycle is run to
        // its end.
        s.MovePlayerTo(64f);
        s.tw.FramesUntil(() => ps.recycleCount == recycles + 1, limit: 200);
        Assert.Equal(new[] { 64f, 96f, 128f, 160f }, s.FloorZ());
        StreetAssert.Consistent(ps);
    }

    [Fact]
    public void AnEndlessRunKeepsFourFloorsAndTheSameCopiesWithFloorsThirtyTwoFurtherPerRecycle()
    {
        const int recycles = 10_000;
        var config = Patterns.Config(
            new[] { Patterns.Buildings(new[] { 1 }, new[] { 2 }) },
            new[] { Patterns.Items(("Left", 0, 1f, 0f), ("Middle", 3, 2f, 0f)) });
        using var s = new Street(config).Load();
        var ps = s.ps;
        // These copies of the lists are compared at the end, by content and order, to show that
        // the run created and dropped nothing.
        var floors = ps.floor_Obj.ToList();
        var objects = s.tw.world.objects.ToList();
        var items = ps.item_Obj.ToList();
        var buildings = ps.building_Obj.ToList();
        // Far faster than the street: every recycle is followed at once by the next.
        s.AddPlayer(z: 0f, unitsPerFrame: 100f);
        // The player was made after the world's objects were copied, so it is added by hand at the
        // end, where the world lists it too.
        objects.Add(s.player!);

        int seen = 0;
        var z = new float[4];
        while (ps.recycleCount < recycles)
        {
            s.tw.Frame();
            // The floors are checked only on frames in which a recycle has just been completed.
            if (ps.recycleCount == seen) continue;
            seen = ps.recycleCount;
            Assert.Equal(4, ps.queneFloor.Count);
            for (int i = 0; i < 4; i++) z[i] = ps.queneFloor[i].floorObj.transform.position.Z;
            // After n recycles the rear floor stands at 32 × (n + 1): 64 after the first. Floats
            // hold these multiples of 32 exactly, so no tolerance is needed.
            for (int i = 0; i < 4; i++) Assert.Equal(32f * (seen + 1 + i), z[i]);
        }

        // Let the recycle that has just begun finish with the runner held back, so the street is at rest.
        s.player!.GetComponent<ForwardMover>()!.unitsPerFrame = 0f;
        s.MovePlayerTo(0f);
        s.tw.FramesUntil(() => !s.Running(nameof(PatternSystem.SetPosFloor)) && !s.Running(nameof(PatternSystem.AddBuilding)), limit: 200);
        // The recycle that was under way when the loop ended counts as one more, so the rear floor
        // stands at 32 × (recycles + 2).
        Assert.Equal(recycles + 1, ps.recycleCount);
        Assert.Equal(Enumerable.Range(recycles + 2, 4).Select(k => 32f * k), s.FloorZ());

        Assert.Equal(floors, ps.floor_Obj);
        Assert.Equal(floors.ToHashSet(), ps.queneFloor.Select(q => q.floorObj).ToHashSet());
        Assert.Equal(items, ps.item_Obj);
        Assert.Equal(buildings, ps.building_Obj);
        Assert.Equal(objects, s.tw.world.objects);
        // The front floor is at 32 × (recycles + 5), and the next place is one step further.
        Assert.Equal(32f * (recycles + 6), ps.posFloorLast.Z);
        StreetAssert.Consistent(ps);
    }

    [Fact]
    public void FloorsWithoutSlotsStillRecycleOneAfterAnother()
    {
        // No slot at all: a recycle runs start to end within a few frames, so the next one starts while the
        // previous refill has not yet ended, and each sequence is asked for again before its last wait is over.
        using var s = new Street();
        var ps = s.ps;
        // The slot places and the patterns are emptied before Load, because loading already stocks
        // the first four floors from them.
        foreach (var list in new[] { ps.defaultPosBuilding_Left, ps.defaultPosBuilding_Right, ps.defaultPosItem_Left,
                     ps.defaultPosItem_SubLeft, ps.defaultPosItem_Middle, ps.defaultPosItem_SubRight, ps.defaultPosItem_Right })
            list.Clear();
        ps.patternBuilding = new List<PatternSystem.SetBuilding>
            { new() { stateBuilding_Left = Array.Empty<int>(), stateBuilding_Right = Array.Empty<int>() } };
        ps.patternItem = new List<PatternSystem.SetItem>
        {
            new()
            {
                itemType_Left = Array.Empty<Vector2>(), itemType_SubLeft = Array.Empty<Vector2>(), itemType_Middle = Array.Empty<Vector2>(),
                itemType_SubRight = Array.Empty<Vector2>(), itemType_Right = Array.Empty<Vector2>(),
            },
        };
        s.Load();
        s.AddPlayer(z: 0f, unitsPerFrame: 100f);

        // The first five recycles let the overlapping sequences settle into a steady rhythm before
        // the rate is measured.
        s.tw.FramesUntil(() => ps.recycleCount == 5, limit: 1000);
        // Each recycle still takes its three refill steps: taken out, stocked, moved to the front.
        s.tw.Frames(20);
        // Ten recycles in 20 frames is one every two frames, less than the three steps of a
        // refill, so the refills do overlap.
        Assert.Equal(15, ps.recycleCount);
        // The runner is halted and sent back so that the recycles under way can end and no other
        // begins.
        s.player!.GetComponent<ForwardMover>()!.unitsPerFrame = 0f;
        s.MovePlayerTo(0f);
        s.tw.FramesUntil(() => !s.Running(nameof(PatternSystem.SetPosFloor)) && !s.Running(nameof(PatternSystem.AddBuilding)), limit: 20);

        // The final count depends on what was still running, so the places are worked out from it.
        // With n at 0 they would be the starting layout: floors from 32, the trigger at 64 and the
        // next place at 160.
        int n = ps.recycleCount;
        Assert.Equal(Enumerable.Range(n + 1, 4).Select(k => 32f * k), s.FloorZ());
        Assert.Equal(32f * (n + 5), ps.posFloorLast.Z);
        Assert.Equal(32f * (n + 2), s.triggerZ);
        StreetAssert.Consistent(ps);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit
    /// lets through a difference of about half a degree.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Allows a small distance, since places that have gone through a rotated parent need not come
    /// back exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
