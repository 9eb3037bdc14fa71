/*
 * Plays whole headless runs under different assists and compares what they leave behind, to show
 * which assists change or mark a run and which only change the drawing. PlayOneRun starts a
 * session with its own preferences file, runs frames until the recorder holds a finished run, and
 * returns a RunOutcome. The seed and input stay the same, so differences between outcomes come
 * from the assists or from the forced ending. The remaining tests need no new run: they store
 * settings and read them back, or decode recordings from disk.
 */
using Platform;

namespace Game.Tests;

public class AssistTests
{
    /// <summary>
    /// Gathers what the tests need before the world is disposed. Here stumbles is the highest count
    /// seen during the run, and marksShown counts the contrast marks switched on at its end.
    /// </summary>
    private sealed record RunOutcome(RunRecording recording, float unscaledSeconds, bool resultSaysAssisted, int stumbles, int marksShown);

    /// <summary>
    /// One run of the whole game on seed 3 with no runner input (it runs down the middle until something stops it),
    /// the screens pressed through by their autopilot, with <paramref name="assists"/> stored first. A run that cannot
    /// fail is ended after <paramref name="endAfterFrames"/> frames by taking its life.
    /// </summary>
    private static RunOutcome PlayOneRun(Assists assists, int endAfterFrames = int.MaxValue)
    {
        // Each run gets its own directory, so no stored setting carries over to another. The world
        // is disposed on leaving the try block, before the finally block deletes the directory.
        var dir = Directory.CreateTempSubdirectory("assist");
        try
        {
            var args = new[] { "--headless", "--start", "game", "--seed", "3", "--prefs", Path.Combine(dir.FullName, "prefs.json") };
            var o = global::App.CommandLine.Parse(args, out _)!;
            var session = global::App.GameSession.Start(o, out var error, echoLog: false)!;
            Assert.Null(error);
            using var world = session.world;
            // High contrast as a player turns it on, on the settings screen; then every assist as chosen.
            if (assists.highContrast) world.Get<SettingsScreen>()!.ToggleHighContrast();
            // Saved after the high contrast toggle and before the first frame, so the chosen
            // values are the ones stored when the run begins.
            assists.Save(world.prefs);
            world.inputSource = new ScreensAutopilot { videoForCoins = false, videoForRevival = false };
            var recorder = world.Get<RunRecorder>()!;
            int stumbles = 0;
            for (long f = 1; recorder.lastRun is null; f++)
            {
                Assert.True(f < 200_000, "the run did not end");
                world.RunFrame(1f / 60f);
                var ga = GameAttribute.gameAttribute;
                if (ga is not null) stumbles = Math.Max(stumbles, ga.stumbles);
                // The count f starts with the session's first frame, not with the run. The life is
                // taken on that one frame only, so endAfterFrames must fall while a GameAttribute
                // exists; the default lies beyond the 200,000 frame limit and never applies.
                if (f == endAfterFrames && ga is not null) ga.life = 0;
            }
            var rec = recorder.lastRun!;
            bool shown = PlayGuiManager.instace!.resultAssisted!.activeSelf;
            var items = new List<Item>();
            world.FindObjectsOfType(items, includeInactive: true);
            // Inactive items are searched too, and activeSelf is the mark's own switch, so a mark
            // counts even when its item is hidden. Items without a mark are passed over.
            int marks = items.Count(i => i.contrastMark is { activeSelf: true });
            GameStatics.Reset();
            // Every frame steps 1/60 s whatever the game speed, so 600 recorded frames give 10
            // seconds, however fast the machine runs them.
            return new RunOutcome(rec, rec.frames / 60f, shown, stumbles, marks);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Played once, on first use, and shared by several tests, so its recording must not be
    /// modified.
    /// </summary>
    private static readonly Lazy<RunOutcome> s_plain = new(() => PlayOneRun(Assists.None));

    [Fact]
    public void HalfSpeedTakesTwiceTheWallTimeForTheSameRun()
    {
        var plain = s_plain.Value;
        var half = PlayOneRun(Assists.None with { gameSpeedPercent = 50 });
        // The same street and input: the runner meets the same obstacle, at the same distance, in twice the time.
        Assert.Equal(plain.recording.figures.distance, half.recording.figures.distance, 0);
        Assert.InRange(half.unscaledSeconds / plain.unscaledSeconds, 1.95, 2.05);
    }

    [Fact]
    public void NoFailSurvivesWhatEndsAPlainRun()
    {
        var plain = s_plain.Value;
        int plainFrames = plain.recording.frames;
        // A run that cannot fail needs a forced end: if the plain run took 1,000 frames, this one
        // loses its life at frame 3,000.
        var held = PlayOneRun(Assists.None with { noFail = true }, endAfterFrames: plainFrames * 3);
        Assert.Equal(1, plain.recording.figures.deaths);
        Assert.True(held.stumbles > 0, "no obstacle was stumbled through");
        // It ran on well past where the plain run ended, and died only when its life was taken.
        Assert.True(held.recording.figures.distance > 2 * plain.recording.figures.distance);
        Assert.Equal(1, held.recording.figures.deaths);
    }

    public static TheoryData<string, Assists, bool> Marks => new()
    {
        { "none", Assists.None, false },
        { "game speed 90%", Assists.None with { gameSpeedPercent = 90 }, true },
        { "reduced motion", Assists.None with { reducedMotion = true }, false },
        { "high contrast", Assists.None with { highContrast = true }, false },
        { "text size 200%", Assists.None with { textSizePercent = 200 }, false },
        { "all the drawing assists", Assists.None with { reducedMotion = true, highContrast = true, textSizePercent = 150 }, false },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void TheRecordingAndTheResultSayWhetherTheRunWasAssisted(string name, Assists assists, bool assisted)
    {
        Assert.NotEmpty(name);
        // The row without assists reuses the shared run, so its final comparison is of that
        // recording with itself.
        var run = assists == Assists.None ? s_plain.Value : PlayOneRun(assists);
        Assert.Equal(assisted, run.recording.assisted);
        Assert.Equal(assisted, run.resultSaysAssisted);
        Assert.True(RunRecording.TryDecode(run.recording.Encode(), out var back, out var problem), problem);
        Assert.Equal(assisted, back.assisted);
        Assert.Equal(assisted, back.PlayedAssisted());
        if (!assisted)
            // Reduced motion, high contrast and the text size change nothing of the run.
            AssertSameRun(s_plain.Value.recording, run.recording);
    }

    /// <summary>
    /// Compares results and leaves settings out, so runs under different drawing assists can still
    /// count as the same.
    /// </summary>
    private static void AssertSameRun(RunRecording expected, RunRecording actual)
    {
        Assert.Equal(expected.frames, actual.frames);
        var (a, b) = (expected.figures, actual.figures);
        Assert.Equal((a.distance, a.coin, a.score, a.deaths, a.revivals), (b.distance, b.coin, b.score, b.deaths, b.revivals));
        Assert.Equal(a.itemsTouched, b.itemsTouched);
    }

    [Fact]
    public void HighContrastShowsItsMarksOnThePlacedItemsAndOnlyWithTheSetting()
    {
        Assert.Equal(0, s_plain.Value.marksShown);
        var contrast = PlayOneRun(Assists.None with { highContrast = true });
        Assert.True(contrast.marksShown > 0, "no obstacle or power-up on the street had its mark shown");
        AssertSameRun(s_plain.Value.recording, contrast.recording);
    }

    [Theory]
    [InlineData(Assists.HighContrastKey, 1, "highContrast", 1)]
    [InlineData(Assists.HighContrastKey, 0, "highContrast", 0)]
    [InlineData(Assists.HighContrastKey, 2, "highContrast", 0)] // out of range: off
    [InlineData(Assists.HighContrastKey, -1, "highContrast", 0)]
    [InlineData(Assists.TextSizeKey, 150, "textSize", 150)]
    [InlineData(Assists.TextSizeKey, 200, "textSize", 200)]
    [InlineData(Assists.TextSizeKey, 160, "textSize", 150)] // between two steps: the step below
    [InlineData(Assists.TextSizeKey, 90, "textSize", 100)] // out of range: the default
    [InlineData(Assists.TextSizeKey, 250, "textSize", 100)]
    public void TheDrawingAssistsReadBackAsStoredOrSensibly(string key, int stored, string which, int read)
    {
        using var prefs = new PreferenceStore(null, static _ => { });
        prefs.SetInt(key, stored);
        var a = Assists.Read(prefs);
        // The flag is turned into 1 or 0 so that one table serves both settings: a stored 2 must
        // read as off, not as on.
        Assert.Equal(read, which == "highContrast" ? (a.highContrast ? 1 : 0) : a.textSizePercent);
        // Neither marks a run.
        Assert.False(a.assisted);
    }

    [Fact]
    public void EveryAssistSurvivesASaveAndARead()
    {
        using var prefs = new PreferenceStore(null, static _ => { });
        // These values differ from the defaults, so a setting dropped by Save or Read would come
        // back as its default and break the equality.
        var chosen = new Assists(80, true, true) { highContrast = true, textSizePercent = 175 };
        chosen.Save(prefs);
        Assert.Equal(chosen, Assists.Read(prefs));
        Assert.Equal(Assists.None, Assists.Read(new PreferenceStore(null, static _ => { })));
    }

    [Fact]
    public void AnAssistedRunWithItsMarkTakenOffIsStillKnownByItsStoredSettings()
    {
        var half = PlayOneRun(Assists.None with { gameSpeedPercent = 50 });
        // Clears only the mark; the 50% speed stays in the recording, and PlayedAssisted must
        // still find it. This run is the test's own, so changing it affects no other test.
        half.recording.assisted = false;
        Assert.True(RunRecording.TryDecode(half.recording.Encode(), out var forged, out var problem), problem);
        Assert.False(forged.assisted);
        Assert.True(forged.PlayedAssisted());
    }

    [Fact]
    public void RecordingsFromBeforeTheMarkReadAsUnassisted()
    {
        var files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Replay", "Recordings"), "*.srr");
        // Without this check an empty folder would let the loop pass with nothing tested.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            Assert.True(RunRecording.TryDecode(File.ReadAllBytes(file), out var rec, out var problem), file + ": " + problem);
            Assert.False(rec.PlayedAssisted(), file);
        }
    }

    /// <summary>
    /// A value outside the range falls back to 100 instead of the nearest step, so 40 does not
    /// become 50.
    /// </summary>
    [Theory]
    [InlineData(70, 70)]
    [InlineData(75, 70)] // between two steps: the step below
    [InlineData(40, 100)] // out of range: the default
    [InlineData(120, 100)]
    public void AStoredGameSpeedReadsAsOneOfTheSteps(int stored, int read)
    {
        using var prefs = new PreferenceStore(null, static _ => { });
        prefs.SetInt(Assists.GameSpeedKey, stored);
        Assert.Equal(read, Assists.Read(prefs).gameSpeedPercent);
    }
}
