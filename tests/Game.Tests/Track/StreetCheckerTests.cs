/*
 * Checks StreetChecker's verdicts on small hand-made patterns, its list of speeds and its model of
 * the runner. Pattern writes a pattern file as JSON text, CheckAt parses it and checks it at one
 * speed, and StreetCheckTable.Outcome turns the result into the text compared. One test steps the
 * model beside the game's own runner to show that the two agree. Another goes through the command
 * line with ProgramRun and checks exit codes and printed lines. The obstacle shapes are read once
 * and shared by the pattern checks.
 */
using System.Numerics;
using Platform;
using static Game.Tests.RunnerTestKit;

namespace Game.Tests;

public class StreetCheckerTests
{
    /// <summary>
    /// Lazy runs the reading once, on first use, and keeps the result for later tests. The game's
    /// statics are reset first so that nothing an earlier test left there can affect the shapes.
    /// </summary>
    private static readonly Lazy<ObstacleShape?[]> s_shapes = new(() =>
    {
        GameStatics.Reset();
        return ObstacleShape.Read(ItemContent.All);
    });

    /// <summary>
    /// Both ends of the speed range come from the game's own values, so the cases follow when those
    /// are tuned.
    /// </summary>
    private static float Opening => GameAttribute.OpeningSpeed;
    private static float Cap => GameController.SpeedCap;

    /// <summary>One item pattern at slot 15 of each column given ("L", "SL", "M", "SR", "R" to an item entry).</summary>
    private static string Pattern(params (string column, int slot, string item)[] items)
    {
        // Turns the short column names into the file's keys; a name not listed here throws. Item
        // entries are put into the file as raw JSON, so "2" is a template alone and "[2, 0.8]" is
        // a template with a height.
        var names = new Dictionary<string, string>
        {
            ["L"] = "itemType_Left", ["SL"] = "itemType_SubLeft", ["M"] = "itemType_Middle", ["SR"] = "itemType_SubRight", ["R"] = "itemType_Right",
        };
        // Items of the same column are gathered into one array, since each key may be written only
        // once.
        var fields = items.GroupBy(i => i.column).Select(g =>
        {
            // A column is only as long as its highest slot needs: one item at slot 15 gives
            // fifteen zeros and then the item. If two items share a slot, the later one wins.
            var slots = Enumerable.Repeat("0", g.Max(i => i.slot) + 1).ToArray();
            foreach (var i in g) slots[i.slot] = i.item;
            return "\"" + names[g.Key] + "\": [" + string.Join(", ", slots) + "]";
        });
        // One empty building pattern goes with the one item pattern, so the verdict depends on the
        // items alone.
        return "{ \"patternBuilding\": [ {} ], \"patternItem\": [ { " + string.Join(", ", fields) + " } ] }";
    }

    /// <summary>
    /// Fails with the parser's own message if the text is not a valid pattern file. The rules are
    /// copied with their speeds replaced by the one given, so one pattern at one speed must yield
    /// exactly one result, which Assert.Single checks and returns.
    /// </summary>
    private static PatternSpeedResult CheckAt(string json, float speed, CheckRules? rules = null)
    {
        var loaded = PatternFile.Parse(json, "fixture.json");
        Assert.True(loaded.ok, loaded.error);
        rules = (rules ?? new CheckRules()) with { speeds = new[] { speed } };
        return Assert.Single(StreetChecker.Check(loaded.config!, s_shapes.Value, rules));
    }

    /// <summary>
    /// A blocked outcome names the slot, the columns standing in it and, in brackets, the start
    /// lanes from which the runner cannot get through.
    /// </summary>
    public static TheoryData<string, string, string, string> Streets => new()
    {
        // name, pattern, outcome at the opening speed, outcome at the cap
        { "nothing in the way", Pattern(("M", 15, "1")), "passable", "passable" },
        { "roadblocks across: jumped", Pattern(("L", 15, "2"), ("M", 15, "2"), ("R", 15, "2")), "passable", "passable" },
        { "low bars across: rolled under", Pattern(("L", 15, "3"), ("M", 15, "3"), ("R", 15, "3")), "passable", "passable" },
        { "carts in two lanes: the third is free", Pattern(("L", 12, "8"), ("M", 12, "8")), "passable", "passable" },
        {
            "raised roadblocks across: too high to jump, too low to pass under",
            Pattern(("L", 15, "[2, 0.8]"), ("M", 15, "[2, 0.8]"), ("R", 15, "[2, 0.8]")),
            "blocked at slot 15, columns Left, Middle, Right (from Left, Middle, Right)",
            "blocked at slot 15, columns Left, Middle, Right (from Left, Middle, Right)"
        },
        {
            "low bars across with roadblocks between: no roll jumps and no jump rolls",
            Pattern(("L", 15, "3"), ("SL", 15, "2"), ("M", 15, "3"), ("SR", 15, "2"), ("R", 15, "3")),
            "blocked at slot 15, columns Left, SubLeft, Middle, SubRight, Right (from Left, Middle, Right)",
            "blocked at slot 15, columns Left, SubLeft, Middle, SubRight, Right (from Left, Middle, Right)"
        },
    };

    [Theory]
    [MemberData(nameof(Streets))]
    public void EachStreetPassesOrNamesTheSlotThatBlocksIt(string name, string pattern, string atOpening, string atCap)
    {
        // The name only labels the case in the test report; this line gives the parameter a use.
        Assert.True(name.Length > 0);
        Assert.Equal(atOpening, StreetCheckTable.Outcome(CheckAt(pattern, Opening)));
        Assert.Equal(atCap, StreetCheckTable.Outcome(CheckAt(pattern, Cap)));
    }

    // The side lanes are walled off two units before a low bar in the middle: slow, there is time to step
    // aside after the walls; at the cap the runner is past the walls too late to leave the middle, so only a
    // roll gets it under the bar.
    private static readonly string RollAtTheCap = Pattern(("L", 17, "[2, 0.8]"), ("R", 17, "[2, 0.8]"), ("M", 15, "3"));

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    public void APatternCanNeedARollOnlyAtTheCap(bool rolls, bool passesAtOpening, bool passesAtCap)
    {
        // Slot 17 is met before slot 15, as slot numbers fall in the running direction. With rolls
        // off the opening speed still passes and the cap does not, so the roll is what makes the
        // difference at the cap.
        var rules = new CheckRules { rolls = rolls };
        Assert.Equal(passesAtOpening, CheckAt(RollAtTheCap, Opening, rules).passable);
        Assert.Equal(passesAtCap, CheckAt(RollAtTheCap, Cap, rules).passable);
    }

    [Fact]
    public void AStartLaneThatCannotPassIsNamedApartFromTheOthers()
    {
        // The left lane is walled in front of the runner from the very start: no time to leave it at the cap.
        var r = CheckAt(Pattern(("L", 28, "[2, 0.8]")), Cap);
        // Lanes are indexed 0 for left, 1 for middle and 2 for right. One failing start lane is
        // enough for the whole pattern to count as blocked.
        Assert.False(r.lanes[0].passable);
        Assert.Equal(28, r.lanes[0].slot);
        Assert.True(r.lanes[1].passable && r.lanes[2].passable);
        Assert.Equal("blocked at slot 28, column Left (from Left)", StreetCheckTable.Outcome(r));
    }

    [Fact]
    public void TheRunSpeedsGoFromTheOpeningSpeedToTheCapInTheGamesSteps()
    {
        var speeds = StreetChecker.RunSpeeds();
        Assert.Equal(Opening, speeds[0]);
        Assert.Equal(Cap, speeds[^1]);
        // Pairs each speed with the next one. Four decimals are compared because the differences
        // carry float rounding.
        Assert.All(speeds.Zip(speeds.Skip(1)), p => Assert.Equal(GameController.SpeedStep, p.Second - p.First, 4));
    }

    /// <summary>
    /// The checker's runner and the game's, given the same commands on the same frames, are in the same place with
    /// the same roll window every frame: a lane change there and back, a jump, a roll on the ground, a jump ended
    /// by a quick fall into a roll.
    /// </summary>
    [Fact]
    public void TheCheckersRunnerMovesAsTheGamesDoes()
    {
        // The keys are frame numbers. The gaps give each move time to end before the next, except
        // at 182: that press comes 12 frames after the jump at 170, while the runner is still in
        // the air.
        var script = new Dictionary<int, (Key key, Controller.DirectionInput command)>
        {
            [0] = (Key.A, Controller.DirectionInput.Left),
            [30] = (Key.W, Controller.DirectionInput.Up),
            [80] = (Key.D, Controller.DirectionInput.Right),
            [120] = (Key.S, Controller.DirectionInput.Down),
            [170] = (Key.W, Controller.DirectionInput.Up),
            [182] = (Key.S, Controller.DirectionInput.Down),
        };
        using var t = new TestWorld();
        var s = Running(t);
        var runner = s.runner;
        var model = new RunnerRules(GameAttribute.gameAttribute!.speed, TestWorld.Step);
        // The field has no obstacles, so nothing can stop the model and Step must return true on
        // every frame.
        var field = new ObstacleField(Array.Empty<PlacedObstacle>(), 0f, model.speed, TestWorld.Step);
        var state = RunnerState.Settled(1);
        for (int f = 0; f < 230; f++)
        {
            var command = Controller.DirectionInput.Null;
            if (script.TryGetValue(f, out var press))
            {
                // The key goes down before the frame is stepped so that the game reads it in that
                // same frame, the one for which the model gets the command.
                Press(t, press.key);
                command = press.command;
            }
            t.Frame();
            // The model's roll is read before its step and compared with the game's flag after the
            // frame. Reading it after the step would shift the comparison by one frame.
            bool modelRolls = state.rollTicks > 0;
            // The model is given the game's own z, so only x, y and the roll are compared between
            // the two.
            Assert.True(model.Step(ref state, command, runner.transform.position.Z, field, out _));
            var p = runner.transform.position;
            Assert.True(MathF.Abs(p.X - state.x) < 1e-3f && MathF.Abs(p.Y - state.y) < 1e-3f,
                $"frame {f}: game at ({p.X}, {p.Y}), checker at ({state.x}, {state.y})");
            Assert.True(runner.isRoll == modelRolls, $"frame {f}: game roll {runner.isRoll}, checker {modelRolls}");
        }
    }

    [Fact]
    public void TheCommandLineChecksTheShippedPatternsAndAWallAndRefusesABrokenFile()
    {
        var dir = Directory.CreateTempSubdirectory("check-track");
        try
        {
            var shipped = Launch("--check-track", Path.Combine(AppContext.BaseDirectory, HomeScene.DefaultPatternFileName));
            Assert.Equal(0, shipped.code);
            Assert.Contains("every pattern passes", shipped.output);
            Assert.DoesNotContain("blocked", shipped.output);

            string wall = Path.Combine(dir.FullName, "wall.json");
            File.WriteAllText(wall, Pattern(("L", 15, "[2, 0.8]"), ("M", 15, "[2, 0.8]"), ("R", 15, "[2, 0.8]")));
            var walled = Launch("--check-track", wall);
            Assert.Equal(1, walled.code);
            // The spaces between the cells are part of the match, so a change to the table's
            // column widths fails here too.
            Assert.Contains("0        5.0-20.0     blocked at slot 15, columns Left, Middle, Right (from Left, Middle, Right)", walled.output);

            string broken = Path.Combine(dir.FullName, "broken.json");
            // The second entry of the array is a word where a number or pair belongs, so the
            // message must point at index 1.
            File.WriteAllText(broken, "{ \"patternBuilding\": [ {} ], \"patternItem\": [ { \"itemType_Left\": [1, \"coin\"] } ] }");
            var refused = Launch("--check-track", broken);
            Assert.Equal(1, refused.code);
            Assert.Equal("", refused.output);
            // TrimEnd drops the final line break, which would otherwise count as a second, empty
            // line.
            var line = Assert.Single(refused.errors.TrimEnd().Split('\n'));
            Assert.Contains("broken.json: patternItem[0].itemType_Left[1]", line);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static (int code, string output, string errors) Launch(params string[] args) => ProgramRun.Run(args);
}
