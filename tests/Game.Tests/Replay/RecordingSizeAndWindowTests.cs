using Platform;
using Xunit.Abstractions;

namespace Game.Tests;

public class RecordingSizeAndWindowTests
{
    private readonly ITestOutputHelper _out;

    public RecordingSizeAndWindowTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void TenMinutesOfPlayWithAWindowsUnevenStepsRecordInUnder64Kilobytes()
    {
        var dir = Directory.CreateTempSubdirectory("runner-size-");
        try
        {
            var o = global::App.CommandLine.Parse(new[] { "--headless", "--start", "game", "--seed", "6", "--prefs", Path.Combine(dir.FullName, "prefs.json") }, out _)!;
            using var world = global::App.GameSession.Start(o, out _, echoLog: false)!.world;
            world.inputSource = new RunnerAutopilot(new ScreensAutopilot());
            // Steps as a window measures them: whole tenths of a millisecond around 1/60 s, never twice the same for long.
            for (int f = 0; f < 36_300; f++) world.RunFrame(WindowStep(f));
            var recorder = world.Get<RunRecorder>()!;
            Assert.True(recorder.recording);
            recorder.EndRun();
            var run = recorder.lastRun!;
            Assert.True(run.frames > 36_000);
            int bytes = run.Encode().Length;
            _out.WriteLine($"{run.frames} frames, distance {run.figures.distance}: {bytes} bytes (steps {run.steps.Length}, input {run.input.Length}, ghost {run.ghost.Length}, checks {run.checks.Length}, store {run.store.Length} before packing)");
            Assert.True(bytes < 64 * 1024, bytes + " bytes");
        }
        finally
        {
            GameStatics.Reset();
            dir.Delete(recursive: true);
        }
    }

    private static float WindowStep(int f) => (float)((167 + (f * 7919 % 9) - 4) * 1e-4);

}

/// <summary>A run in the real window, recorded with the steps the window measured, replayed headless.</summary>
[Collection(nameof(WindowRecordingTests))]
public class WindowRecordingTests
{
    private readonly ITestOutputHelper _out;

    public WindowRecordingTests(ITestOutputHelper output) => _out = output;

    [WindowFact]
    public void AWindowRunRecordedWithItsMeasuredStepsReplaysHeadlessToTheSameFigures()
    {
        var dir = Directory.CreateTempSubdirectory("runner-window-replay-");
        try
        {
            // Nobody steers: the runner meets the street's first obstacle, the save-me runs out, the result shows.
            // 2700 frames are 45 s at 60 fps; a loaded machine drawing in software may manage a fraction of that.
            var (code, stdout, stderr) = WindowProcess.RunDll(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"),
                new[] { "--start", "game", "--seed", "4", "--frames", "2700", "--no-audio", "--prefs", Path.Combine(dir.FullName, "prefs.json") }, TimeSpan.FromMinutes(10));
            _out.WriteLine(stdout + stderr);
            Assert.True(code == 0, stderr);
            string path = Path.Combine(dir.FullName, RunRecorder.LastRunFile);
            Assert.True(File.Exists(path), "the window run was recorded");
            Assert.True(RunRecording.TryLoad(path, out var run, out var problem), problem);
            var steps = new StepTrack.Reader(run.steps);
            var seen = new HashSet<float>();
            while (steps.TryNext(out float s)) seen.Add(s);
            _out.WriteLine($"{run.frames} frames, {seen.Count} different steps, {run.figures}");
            // A capped window on a quiet machine measures nearly the same step every frame (three values in
            // tenths of a millisecond were seen); a fixed step would give exactly one.
            Assert.True(seen.Count > 1, "the window's steps vary: " + seen.Count);

            int replayCode;
            string output, errors;
            using (StaticsGate.Hold()) (replayCode, output, errors) = ReplaySessions.ReplayFile(path);
            Assert.True(replayCode == 0, errors);
            Assert.Contains("as recorded", output);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
