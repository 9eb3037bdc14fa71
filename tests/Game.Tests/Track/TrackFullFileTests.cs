using System.Globalization;
using System.Text;
using Xunit;

namespace Game.Tests;

/// <summary>
/// Pattern files as full as the loader's limits allow: the street must keep ahead of the runner with them, as it does
/// with the shipped file, since the loader accepts them.
/// </summary>
public class TrackFullFileTests
{
    private static readonly string[] AllColumns = { "Left", "SubLeft", "Middle", "SubRight", "Right" };

    /// <summary>
    /// A pattern file whose item position lists have <paramref name="itemSlots"/> slots spread over the floor's length,
    /// with every slot of <paramref name="filledColumns"/> holding a coin, and <paramref name="buildingSlots"/> building
    /// slots a side, every one holding a building.
    /// </summary>
    internal static string FullFile(int itemSlots, string[] filledColumns, int buildingSlots)
    {
        var inv = CultureInfo.InvariantCulture;
        string Positions(float x) => "[" + string.Join(", ", Enumerable.Range(0, itemSlots)
            .Select(i => "[" + x.ToString(inv) + ", 0, " + (15f - 30f * i / Math.Max(1, itemSlots - 1)).ToString("0.###", inv) + "]")) + "]";
        string BuildingPositions(float x) => "[" + string.Join(", ", Enumerable.Range(0, buildingSlots)
            .Select(i => "[" + x.ToString(inv) + ", 0, " + (15f - 30f * i / Math.Max(1, buildingSlots - 1)).ToString("0.###", inv) + "]")) + "]";
        string Ones(int n) => "[" + string.Join(", ", Enumerable.Repeat("1", n)) + "]";

        var json = new StringBuilder("{\n");
        var xs = new[] { -1.8f, -0.9f, 0f, 0.9f, 1.8f };
        for (int c = 0; c < AllColumns.Length; c++) json.Append($"\"defaultPosItem_{AllColumns[c]}\": {Positions(xs[c])},\n");
        json.Append($"\"defaultPosBuilding_Left\": {BuildingPositions(-3f)},\n\"defaultPosBuilding_Right\": {BuildingPositions(3f)},\n");
        json.Append($"\"patternBuilding\": [{{\"stateBuilding_Left\": {Ones(buildingSlots)}, \"stateBuilding_Right\": {Ones(buildingSlots)}}}],\n");
        json.Append("\"patternItem\": [{" + string.Join(", ", filledColumns.Select(c => $"\"itemType_{c}\": {Ones(itemSlots)}")) + "}]\n}");
        return json.ToString();
    }

    private static PatternConfig Loaded(string json)
    {
        var result = PatternFile.Parse(json, "full.json");
        Assert.True(result.ok, result.error);
        return result.config!;
    }

    public static TheoryData<string, int, string[], int> FullFloors => new()
    {
        { "31 slots, every column full", 31, AllColumns, 8 },
        { "96 slots down the middle", 96, new[] { "Middle" }, 8 },
        { "128 slots, every column full, 128 buildings a side", 128, AllColumns, 128 },
    };

    [Theory]
    [MemberData(nameof(FullFloors))]
    public void AFloorWithMoreToClearThanTheRecycleStepsIsEmptiedWithinThemAndEveryCopyStaysInOnePlace(
        string name, int itemSlots, string[] columns, int buildingSlots)
    {
        using var s = new Street(Loaded(FullFile(itemSlots, columns, buildingSlots))).Load();
        s.AddPlayer(z: 0f);
        s.tw.Frame();
        var ps = s.ps;
        var rear = ps.queneFloor[0];
        int placedItems = rear.getItem.Count, placedBuildings = rear.getBuilding.Count;
        int units = buildingSlots + itemSlots + placedItems + placedBuildings;
        Assert.True(units > PatternSystem.RecycleSteps, name + ": the floor is not fuller than the budget (" + units + ")");

        s.MovePlayerTo(64f);
        int frames = s.tw.FramesUntil(() => ps.recycleCount == 1, limit: 5000);

        // Emptying within the budget, then the three refill steps: taken out, stocked, moved to the front.
        Assert.InRange(frames, 1, PatternSystem.RecycleSteps + 3);
        Assert.Same(rear, ps.queneFloor[3]);
        Assert.Equal(160f, rear.floorObj.transform.position.Z);
        Assert.Equal(placedItems, rear.getItem.Count);
        Assert.Equal(placedBuildings, rear.getBuilding.Count);
        StreetAssert.Consistent(ps);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(30f)]
    [InlineData(10f)]
    public void AStreetAtTheFileLimitsStaysAheadOfARunnerAtTopSpeed(float fps)
    {
        // 20 units a second is the run's top speed; just after a sprint it is half a unit more.
        const float topSpeed = 20.5f;
        using var s = new Street(Loaded(FullFile(PatternFile.MaxSlots, AllColumns, PatternFile.MaxSlots))).Load();
        var ps = s.ps;
        s.AddPlayer(z: 0f, unitsPerFrame: topSpeed / fps);
        float aheadMin = float.PositiveInfinity;
        int frames = 0;
        while (ps.recycleCount < 30)
        {
            s.tw.Frame(1f / fps);
            Assert.True(++frames < 100_000, "the street stopped recycling");
            // To the far end of the frontmost floor, which posFloorLast lies a floor beyond.
            aheadMin = Math.Min(aheadMin, ps.posFloorLast.Z - ps.nextPosFloor * 0.5f - s.player!.transform.position.Z);
        }
        // The runner reaches each trigger with two floors laid ahead of it; it may eat into the first during a recycle.
        Assert.True(aheadMin > ps.nextPosFloor, "street ahead fell to " + aheadMin + " at " + fps + " fps");
        StreetAssert.Consistent(ps);
    }

    [Fact]
    public void TheGameWithA128SlotFileKeepsItsStreetAheadInTheReport()
    {
        var dir = Directory.CreateTempSubdirectory("runner-fullfile-");
        try
        {
            string track = Path.Combine(dir.FullName, "full.json");
            File.WriteAllText(track, FullFile(PatternFile.MaxSlots, new[] { "Left", "Middle", "Right" }, 8));
            string report = Path.Combine(dir.FullName, "report.json");
            var o = global::App.CommandLine.Parse(new[]
            {
                "--headless", "--autoplay", "--start", "game", "--frames", "9000", "--seed", "3", "--track", track,
                "--report", report, "--prefs", Path.Combine(dir.FullName, "prefs.json"),
            }, out _)!;
            Assert.Equal(0, global::App.GameRun.Run(o));
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            var street = doc.RootElement.GetProperty("track");
            Assert.True(street.GetProperty("recycles").GetInt32() >= 10, street.ToString());
            Assert.True(street.GetProperty("aheadMin").GetDouble() > 0, street.ToString());
        }
        finally
        {
            GameStatics.Reset();
            dir.Delete(recursive: true);
        }
    }
}
