/*
 * Support for the street tests: a world with a street in it, builders for patterns, and checks on
 * the state of the street. A test makes a pattern configuration with Patterns, hands it to Street,
 * loads the street fully or only as far as its pools, and then moves a player to set off
 * recycling. StreetAssert compares the floor queue, the slot flags and the pools with each other.
 * Street owns the test world, so a test must dispose of it.
 */
using System.Numerics;
using Platform;
using Xunit;

namespace Game.Tests;

/// <summary>Moves its object along +z by a fixed distance every frame.</summary>
internal sealed class ForwardMover : Component
{
    /// <summary>
    /// Counted per frame and not per second, so the length of a frame does not change the distance.
    /// Tests set it to 0 to halt a runner.
    /// </summary>
    public float unitsPerFrame;

    protected override void OnTick()
    {
        // The position is a struct and is read as a copy, so the changed copy has to be written
        // back.
        var p = transform.position;
        p.Z += unitsPerFrame;
        transform.position = p;
    }
}

/// <summary>A test world holding the stand-in street generator, with helpers to load it and drive the runner.</summary>
internal sealed class Street : IDisposable
{
    /// <summary>
    /// The world is built first because the pattern system is created without being handed one.
    /// </summary>
    public Street(PatternConfig? config = null, int seed = 1)
    {
        tw = new TestWorld(seed);
        ps = TrackStandIns.CreatePatternSystem(config);
    }

    public TestWorld tw { get; }

    public PatternSystem ps { get; }

    public SceneObject? player { get; private set; }

    /// <summary>Steps until the street is laid and loading is complete.</summary>
    public Street Load()
    {
        // Returning the street lets a test build and load it in a single using declaration.
        tw.FramesUntil(() => ps.loadingComplete, limit: 1000);
        return this;
    }

    /// <summary>Steps until the pools and floors exist, then stops: no floor is stocked, every copy is free.</summary>
    public Street LoadPoolsOnly()
    {
        tw.FramesUntil(() => ps.floor_Obj.Count == ps.amountFloorSpawn, limit: 1000);
        // Without this stop the loading sequence would go on to stock the floors, which tests want
        // to do themselves through AddBuildingToFloor.
        ps.StopAllSequences();
        return this;
    }

    /// <summary>An object tagged "Player" at <paramref name="z"/>, moving forward by <paramref name="unitsPerFrame"/>.</summary>
    public SceneObject AddPlayer(float z = 0f, float unitsPerFrame = 0f)
    {
        player = new SceneObject("Runner") { tag = "Player" };
        player.transform.position = new Vector3(0f, 0f, z);
        // A player added with no speed gets no mover at all, so a test that wants to change the
        // speed later must start with one other than 0.
        if (unitsPerFrame != 0f) player.AddComponent(new ForwardMover { unitsPerFrame = unitsPerFrame });
        return player;
    }

    /// <summary>
    /// Needs AddPlayer first. It sets x and y to 0 as well, and a mover carries on from the new
    /// place.
    /// </summary>
    public void MovePlayerTo(float z) => player!.transform.position = new Vector3(0f, 0f, z);

    public float triggerZ => ps.colSpawnCheck!.headParent!.transform.position.Z;

    /// <summary>
    /// In queue order, from the rear floor at index 0 to the front floor at the end.
    /// </summary>
    public float[] FloorZ() => ps.queneFloor.Select(q => q.floorObj.transform.position.Z).ToArray();

    /// <summary>
    /// Sequences go by the name of their method, so callers pass nameof of it.
    /// </summary>
    public bool Running(string sequence) => ps.IsSequenceRunning(sequence);

    public void Dispose() => tw.Dispose();
}

/// <summary>Builds patterns for tests: item entries by column and slot, building slots by side.</summary>
internal static class Patterns
{
    /// <summary>An item pattern of blank 31-slot columns with the given entries set.</summary>
    public static PatternSystem.SetItem Items(params (string column, int slot, float template, float height)[] entries)
    {
        var p = new PatternSystem.SetItem();
        // The vector's X is the template number, counted from 1, with 0 for an empty slot; its Y
        // is the height. A slot beyond the column throws, and a repeated one keeps the last entry.
        foreach (var (column, slot, template, height) in entries) Column(p, column)[slot] = new Vector2(template, height);
        return p;
    }

    /// <summary>
    /// Hands back the pattern's own array, which is why Items can fill a pattern by writing to the
    /// result.
    /// </summary>
    public static Vector2[] Column(PatternSystem.SetItem p, string column) => column switch
    {
        "Left" => p.itemType_Left,
        "SubLeft" => p.itemType_SubLeft,
        "Middle" => p.itemType_Middle,
        "SubRight" => p.itemType_SubRight,
        "Right" => p.itemType_Right,
        _ => throw new ArgumentException(column),
    };

    public static bool[] Flags(PatternSystem.QueueFloor floor, string column) => column switch
    {
        "Left" => floor.floorItemSlotClass.floor_Slot_Left,
        "SubLeft" => floor.floorItemSlotClass.floor_Slot_SubLeft,
        "Middle" => floor.floorItemSlotClass.floor_Slot_Middle,
        "SubRight" => floor.floorItemSlotClass.floor_Slot_SubRight,
        "Right" => floor.floorItemSlotClass.floor_Slot_Right,
        _ => throw new ArgumentException(column),
    };

    /// <summary>A building pattern of 8 slots a side; the arrays given fill the first slots.</summary>
    public static PatternSystem.SetBuilding Buildings(int[] left, int[] right)
    {
        var p = new PatternSystem.SetBuilding();
        // Slots that are not given keep 0, which places nothing. An array longer than the side's 8
        // slots makes CopyTo throw.
        left.CopyTo(p.stateBuilding_Left, 0);
        right.CopyTo(p.stateBuilding_Right, 0);
        return p;
    }

    public static PatternConfig Config(PatternSystem.SetBuilding[]? buildings = null, PatternSystem.SetItem[]? items = null,
        int defaulPattern = 0, bool isRandomPattern = false)
    {
        var c = new PatternConfig { defaulPattern = defaulPattern, isRandomPattern = isRandomPattern };
        // A list left out keeps whatever PatternConfig starts with; it is not emptied.
        if (buildings is not null) c.patternBuilding = buildings.ToList();
        if (items is not null) c.patternItem = items.ToList();
        return c;
    }
}

/// <summary>Checks that every pooled copy is in exactly one place and that slot flags match what stands on each floor.</summary>
internal static class StreetAssert
{
    /// <summary>
    /// Call it only while no floor is out of the queue: during a refill the queue is one short and
    /// the first check fails.
    /// </summary>
    public static void Consistent(PatternSystem ps)
    {
        Assert.Equal(ps.amountFloorSpawn, ps.queneFloor.Count);
        // With the counts already equal, equal sets mean that no floor is missing and none is
        // queued twice.
        Assert.Equal(ps.floor_Obj.ToHashSet(), ps.queneFloor.Select(q => q.floorObj).ToHashSet());

        var placedItems = new HashSet<Item>();
        var placedBuildings = new HashSet<Building>();
        foreach (var q in ps.queneFloor)
        {
            foreach (var item in q.getItem)
            {
                // Add returns false for a copy it has already seen, which catches one listed on
                // two floors or twice on the same floor.
                Assert.True(placedItems.Add(item), item.name + " is on two floors");
                Assert.True(item.itemActive, item.name);
                Assert.Same(q.floorObj.transform, item.transform.parent);
            }
            foreach (var b in q.getBuilding)
            {
                Assert.True(placedBuildings.Add(b), b.name + " is on two floors");
                Assert.True(b.buildingActive, b.name);
                Assert.Same(q.floorObj.transform, b.transform.parent);
            }
            var f = q.floorItemSlotClass;
            int itemFlags = new[] { f.floor_Slot_Left, f.floor_Slot_SubLeft, f.floor_Slot_Middle, f.floor_Slot_SubRight, f.floor_Slot_Right }
                .Sum(column => column.Count(x => x));
            // Compares the number of raised flags with the number of copies, not which slot each
            // copy stands in.
            Assert.Equal(q.getItem.Count, itemFlags);
            Assert.Equal(q.getBuilding.Count, q.floorClass.floor_Slot_Left.Count(x => x) + q.floorClass.floor_Slot_Right.Count(x => x));
        }

        var freeItems = new HashSet<Item>();
        for (int k = 0; k < ps.item_Type_Script.Count; k++)
        {
            foreach (var item in ps.item_Type_Script[k].itemList)
            {
                Assert.True(freeItems.Add(item), item.name + " is free twice");
                // The pool at index k holds the copies of template k + 1, so a copy returned to
                // the wrong pool shows up here.
                Assert.Equal(k + 1, item.itemID);
                AssertParked(item.transform, item.itemActive);
            }
        }
        Assert.Empty(freeItems.Intersect(placedItems));
        // Free and placed copies do not overlap, so if they add up to the total none has been
        // lost.
        Assert.Equal(ps.item_Obj.Count, freeItems.Count + placedItems.Count);

        foreach (var b in ps.building_Script)
        {
            // Buildings have no separate free list. The active flag alone tells whether a copy can
            // be used, so it must agree with what stands on the floors.
            Assert.Equal(placedBuildings.Contains(b), b.buildingActive);
            if (!b.buildingActive) AssertParked(b.transform, false);
        }
    }

    /// <summary>
    /// The flag is passed in because items and buildings keep it in members of different names.
    /// </summary>
    public static void AssertParked(Transform t, bool active)
    {
        Assert.False(active, t.sceneObject.name + " is free but marked active");
        Assert.Null(t.parent);
        Assert.Equal(Parking.position, t.position);
    }

    /// <summary>
    /// An emptied floor must have lost its flags as well as its copies, since a flag left up would
    /// mark an empty slot as taken.
    /// </summary>
    public static void Bare(PatternSystem.QueueFloor q)
    {
        Assert.Empty(q.getItem);
        Assert.Empty(q.getBuilding);
        Assert.DoesNotContain(true, q.floorClass.floor_Slot_Left.Concat(q.floorClass.floor_Slot_Right));
        var f = q.floorItemSlotClass;
        Assert.DoesNotContain(true, f.floor_Slot_Left.Concat(f.floor_Slot_SubLeft).Concat(f.floor_Slot_Middle)
            .Concat(f.floor_Slot_SubRight).Concat(f.floor_Slot_Right));
    }
}
