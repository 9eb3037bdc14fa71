using Platform;

namespace Game.Tests;

/// <summary>
/// Headless sessions of the whole game for the replay tests: the autopilots play (a tiring one that stops steering
/// after a stretch, so runs end), every run that reaches its result is collected from the recorder, and a
/// recording is replayed through the command line's own --replay path.
/// </summary>
internal static class ReplaySessions
{
    /// <summary>Plays until <paramref name="runs"/> runs have reached their result; the step of each frame comes from <paramref name="step"/>.</summary>
    public static List<RunRecording> Record(string dir, int seed, int runs, Func<long, float> step, float steerFor = 120f, params string[] extraArgs)
    {
        var args = new List<string> { "--headless", "--start", "game", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--prefs", Path.Combine(dir, "prefs.json") };
        args.AddRange(extraArgs);
        var o = global::App.CommandLine.Parse(args.ToArray(), out _)!;
        var world = global::App.GameSession.Start(o, out var error, echoLog: false)!.world;
        Assert.Null(error);
        var found = new List<RunRecording>();
        using (world)
        {
            // Coins for second chances, so runs go through the save-me screen both ways.
            world.prefs.SetInt(GameData.CoinKey, 500);
            world.inputSource = new TiringPlayer(new RunnerAutopilot(new ScreensAutopilot()), steerFor);
            var recorder = world.Get<RunRecorder>()!;
            RunRecording? last = null;
            for (long f = 1; found.Count < runs; f++)
            {
                Assert.True(f < 400_000, "the session's runs did not end");
                world.RunFrame(step(f));
                if (recorder.lastRun is { } r && !ReferenceEquals(r, last)) found.Add(last = r);
            }
        }
        GameStatics.Reset();
        return found;
    }

    /// <summary>Replays <paramref name="recording"/> headless through --replay; the exit code and what it printed.</summary>
    public static (int code, string output, string errors) Replay(RunRecording recording, string dir, string name = "run.srr", params string[] extra)
    {
        string path = Path.Combine(dir, name);
        Assert.True(recording.TrySave(path, out var problem), problem);
        return ReplayFile(path, extra);
    }

    // The replay's own log lines go to the console too; only the verdict lines matter to the callers.
    public static (int code, string output, string errors) ReplayFile(string path, params string[] extra) =>
        ProgramRun.Run(new[] { "--headless", "--replay", path }.Concat(extra).ToArray());
}

/// <summary>A player who steers well for a stretch of each run, then stops pressing the runner's keys until the next run.</summary>
internal sealed class TiringPlayer : IInputSource
{
    private static readonly Key[] RunnerKeys = { Key.A, Key.D, Key.W, Key.S, Key.Left, Key.Right, Key.Up, Key.Down };
    private readonly IInputSource inner;
    private readonly float steerFor;

    public TiringPlayer(IInputSource inner, float steerFor)
    {
        this.inner = inner;
        this.steerFor = steerFor;
    }

    public void Poll(InputState state, long frame)
    {
        inner.Poll(state, frame);
        if (GameAttribute.gameAttribute is not { } ga || ga.distance < steerFor) return;
        foreach (var k in RunnerKeys) state.SetKey(k, false);
    }
}
