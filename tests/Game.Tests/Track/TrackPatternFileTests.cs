/*
 * Exercises PatternFile.Load and PatternFile.Apply with JSON text written to a temporary
 * directory, then runs the game's own pattern file through a Street. Load hands back a result with
 * ok, config and error: a bad file must give a null config and one exact message, a good one a
 * null error and a config that Apply copies into a PatternSystem. The string helpers build JSON
 * fragments, so that a bad file can differ from a valid one in a single place. xUnit makes a new
 * instance of the class for each test case, so cases share no directory, and Dispose removes it
 * afterwards.
 */
using System.Numerics;
using Xunit;

namespace Game.Tests;

public sealed class TrackPatternFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("patterns").FullName;

    /// <summary>
    /// Nothing exists at this path until a test writes it, which the missing-file test relies on.
    /// </summary>
    private string path => Path.Combine(_dir, "patterns.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The two required lists with one empty pattern in each, without the outer braces, so a case
    /// can put its own field in front and have only that field be wrong.
    /// </summary>
    private const string Minimal = "\"patternBuilding\": [{}], \"patternItem\": [{}]";

    /// <summary>
    /// JSON text for a list of n zeros: Zeros(3) gives "[0, 0, 0]".
    /// </summary>
    private static string Zeros(int n) => "[" + string.Join(", ", Enumerable.Repeat("0", n)) + "]";

    private static string Positions(int n) => "[" + string.Join(", ", Enumerable.Repeat("[0, 0, 0]", n)) + "]";

    /// <summary>
    /// Sets the five item lanes to the same number of slots. They must agree, because lanes of
    /// unequal length are an error of their own, as the defaultPosItem_SubRight case shows, and
    /// would hide the error a case is after.
    /// </summary>
    private static string FiveItemLists(int n) => string.Join(", ",
        new[] { "Left", "SubLeft", "Middle", "SubRight", "Right" }.Select(c => $"\"defaultPosItem_{c}\": {Positions(n)}"));

    public static TheoryData<string, string> BadFiles => new()
    {
        { "{\"patternBuilding\": [{}], \"patternItem\": [{}, {\"itemType_Left\": " + Zeros(32) + "}]}",
            "patternItem[1].itemType_Left has 32 entries but defaultPosItem_Left has 31" },
        { "{\"patternBuilding\": [{\"stateBuilding_Right\": " + Zeros(9) + "}], \"patternItem\": [{}]}",
            "patternBuilding[0].stateBuilding_Right has 9 entries but defaultPosBuilding_Right has 8" },
        { "{" + FiveItemLists(2) + ", \"patternBuilding\": [{}], \"patternItem\": [{\"itemType_Middle\": [1, 1, 1]}]}",
            "patternItem[0].itemType_Middle has 3 entries but defaultPosItem_Middle has 2" },
        { "{\"defaultPosBuilding_Right\": " + Positions(7) + ", " + Minimal + "}",
            "defaultPosBuilding_Right has 7 entries but defaultPosBuilding_Left has 8" },
        { "{\"defaultPosItem_SubRight\": " + Positions(30) + ", " + Minimal + "}",
            "defaultPosItem_SubRight has 30 entries but defaultPosItem_Left has 31" },
        { "{\"defaultPosItem_Left\": [], " + Minimal + "}",
            "defaultPosItem_Left is empty; leave it out to use the default slots" },
        { "{\"defaulPattern\": 2, \"patternBuilding\": [{}], \"patternItem\": [{}, {}]}",
            "defaulPattern is 2 but patternItem has 2 entries (valid: 0 to 1)" },
        { "{\"defaulPattern\": -1, " + Minimal + "}",
            "defaulPattern is -1 but patternItem has 1 entry (valid: 0 to 0)" },
        { "{\"patternBuilding\": [{}], \"patternItem\": []}", "patternItem is empty; at least one item pattern is needed" },
        { "{\"patternBuilding\": [], \"patternItem\": [{}]}", "patternBuilding is empty; at least one building pattern is needed" },
        { "{\"patternItem\": [{}]}", "patternBuilding is missing; at least one building pattern is needed" },
        { "{\"patternBuilding\": [{}],\n \"patternItem\": [{]}", "not valid JSON (line 2, column 19)" },
        { "", "not valid JSON (line 1, column 1)" },
        { "[]", "the top level must be an object, not a list of 0" },
        { "{\"defaulPattern\": \"two\", " + Minimal + "}", "defaulPattern must be a whole number, not text \"two\"" },
        { "{\"isRandomPattern\": 1, " + Minimal + "}", "isRandomPattern must be true or false, not 1" },
        { "{\"patternBuilding\": [{\"stateBuilding_Left\": [1, 1.5]}], \"patternItem\": [{}]}",
            "patternBuilding[0].stateBuilding_Left[1] must be a whole number, not 1.5" },
        { "{\"patternBuilding\": [{}], \"patternItem\": [{\"itemType_Left\": [1, \"coin\"]}]}",
            "patternItem[0].itemType_Left[1] must be a template number or [template number, height], not text \"coin\"" },
        { "{\"patternBuilding\": [{}], \"patternItem\": [{\"itemType_Right\": [[1, 2, 3]]}]}",
            "patternItem[0].itemType_Right[0] must be a template number or [template number, height], not a list of 3" },
        { "{\"defaultPosItem_Left\": [[1, 2]], " + Minimal + "}", "defaultPosItem_Left[0] must be [x, y, z], not a list of 2" },
        { "{\"defaultPosItem_Left\": [[1, 2, 1e60]], " + Minimal + "}", "defaultPosItem_Left[0][2] is out of range (1e60)" },
        { "{\"patternItems\": [], " + Minimal + "}", "the top level has unknown field \"patternItems\"" },
        { "{\"patternBuilding\": [{}], \"patternItem\": [{\"itemType_Center\": []}]}", "patternItem[0] has unknown field \"itemType_Center\"" },
        { "{\"patternBuilding\": [{}], \"patternItem\": [7]}", "patternItem[0] must be an object, not 7" },
        { "{\"defaulPattern\": 0, \"defaulPattern\": 0, " + Minimal + "}", "the top level gives \"defaulPattern\" twice" },
    };

    /// <summary>
    /// Compares the whole error string, not a part of it, so a second message or any change of
    /// wording in PatternFile fails the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileGivesOneMessageNamingTheFileAndTheField(string content, string message)
    {
        File.WriteAllText(path, content);

        var result = PatternFile.Load(path);

        Assert.False(result.ok);
        Assert.Null(result.config);
        Assert.Equal(path + ": " + message, result.error);
    }

    [Fact]
    public void AMissingFileIsNamed()
    {
        var result = PatternFile.Load(path);

        Assert.Null(result.config);
        Assert.Equal(path + ": file not found", result.error);
        // A missing directory must read the same as a missing file, though .NET reports the two
        // with different exceptions.
        Assert.Equal(Path.Combine(_dir, "none", "p.json") + ": file not found", PatternFile.Load(Path.Combine(_dir, "none", "p.json")).error);
    }

    /// <summary>
    /// Loads one file that uses the optional features together, applies it, and checks the
    /// PatternSystem field by field, including that it shares no lists with the configuration.
    /// </summary>
    [Fact]
    public void AGoodFileIsAppliedWholeAndLeftOutFieldsKeepTheirDefaults()
    {
        // The five item lanes are replaced together with three slots each, while both building
        // position lists are left out to show that they keep their defaults.
        File.WriteAllText(path, """
            {
              // comments and trailing commas are allowed
              "comment": "test street",
              "defaulPattern": 1,
              "isRandomPattern": true,
              "defaultPosItem_Left":     [[-2, 0, 2], [-2, 0, 1], [-2, 0, 0]],
              "defaultPosItem_SubLeft":  [[-1, 0, 2], [-1, 0, 1], [-1, 0, 0]],
              "defaultPosItem_Middle":   [[0, 0, 2], [0, 0, 1], [0, 0, 0]],
              "defaultPosItem_SubRight": [[1, 0, 2], [1, 0, 1], [1, 0, 0]],
              "defaultPosItem_Right":    [[2, 0, 2], [2, 0, 1], [2, 0, 0.5]],
              "patternBuilding": [
                { "stateBuilding_Left": [1, 0, 2], "stateBuilding_Right": [2] },
              ],
              "patternItem": [
                { "comment": "empty" },
                { "itemType_Left": [1, [2, 1.5]], "itemType_Right": [0, 0, [1, -0.25]] },
              ],
            }
            """);

        var result = PatternFile.Load(path);
        // Checked before Apply, since the config is only there to apply when there is no error.
        Assert.Null(result.error);
        var ps = new PatternSystem();
        PatternFile.Apply(result.config!, ps);

        Assert.Equal((1, true), (ps.defaulPattern, ps.isRandomPattern));
        Assert.Equal(new Vector3(2f, 0f, 0.5f), ps.defaultPosItem_Right[2]);
        Assert.Equal(3, ps.defaultPosItem_SubLeft.Count);
        // A fresh PatternConfig supplies the expected defaults, so this keeps holding if the
        // default positions change.
        Assert.Equal(new PatternConfig().defaultPosBuilding_Left, ps.defaultPosBuilding_Left);
        Assert.Equal(new PatternConfig().defaultPosBuilding_Right, ps.defaultPosBuilding_Right);

        var building = Assert.Single(ps.patternBuilding);
        Assert.Equal(new[] { 1, 0, 2 }, building.stateBuilding_Left);
        // One state for eight default positions: a list shorter than its slots is accepted and
        // keeps its own length, whereas a longer one is an error.
        Assert.Equal(new[] { 2 }, building.stateBuilding_Right);

        Assert.Equal(2, ps.patternItem.Count);
        // Pattern 0 names no lane, so its lanes are filled with zero entries to the slot count of
        // this file, 3, and not to the default 31.
        Assert.Equal(new Vector2[3], ps.patternItem[0].itemType_Middle);
        var items = ps.patternItem[1];
        // A plain number n becomes (n, 0) and a pair [n, h] becomes (n, h), so [1, [2, 1.5]] is
        // read as (1, 0) and (2, 1.5). The list stays at two entries although the lane has three
        // slots.
        Assert.Equal(new[] { new Vector2(1f, 0f), new Vector2(2f, 1.5f) }, items.itemType_Left);
        Assert.Equal(new[] { Vector2.Zero, Vector2.Zero, new Vector2(1f, -0.25f) }, items.itemType_Right);
        Assert.Equal(new Vector2[3], items.itemType_SubLeft);

        // The component holds its own copies: a later change to the configuration does not reach it.
        result.config!.patternItem[1].itemType_Left[0] = new Vector2(9f, 9f);
        // The write above tests the entries inside a pattern; clearing this list tests that the
        // position list itself is separate too.
        result.config.defaultPosItem_Right.Clear();
        Assert.Equal(new Vector2(1f, 0f), ps.patternItem[1].itemType_Left[0]);
        Assert.Equal(3, ps.defaultPosItem_Right.Count);
    }

    /// <summary>
    /// Guards the file the game ships with: an edit to patterns.json that breaks loading, or
    /// changes what the default pattern lays, fails here.
    /// </summary>
    [Fact]
    public void TheShippedPatternFileLoadsAndStocksTheStandInStreet()
    {
        string shipped = Path.Combine(RepoRoot(), "src", "Game", "home", "patterns.json");
        var result = PatternFile.Load(shipped);
        Assert.Null(result.error);

        // Street receives the loaded configuration and must be loaded before its floors can be
        // inspected; the using declaration disposes it at the end of the test.
        using var s = new Street(result.config).Load();

        // The starting floors use the default pattern: ten coins down the middle, and buildings on both sides.
        foreach (var q in s.ps.queneFloor)
        {
            // Exactly ten items, and the next line requires each to be a coin, so an obstacle in
            // the default pattern fails as surely as a missing coin.
            Assert.Equal(10, q.getItem.Count);
            Assert.All(q.getItem, i => Assert.Equal(Item.TypeItem.Coin, i.typeItem));
            Assert.NotEmpty(q.getBuilding);
        }
        StreetAssert.Consistent(s.ps);
    }

    /// <summary>
    /// Finds the source tree from wherever the test binaries run, so the shipped file is read from
    /// src and not from a copy in the build output.
    /// </summary>
    private static string RepoRoot()
    {
        // Climbs from the output directory until a directory holds the solution file. Parent is
        // null at the top of the drive, which ends the loop and leads to the throw below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "StreetRunner.sln"))) return dir.FullName;
        throw new InvalidOperationException("StreetRunner.sln not found above " + AppContext.BaseDirectory);
    }
}
