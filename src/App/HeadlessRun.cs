/*
 * Plays one game in a world with no window: the world is built, a replay or the autopilot becomes
 * its input, the host steps it frame by frame, and the report is written before the world is
 * disposed. The exit code is 1 when the recording, the world or the report fails, the replay's own
 * outcome when there is one, and otherwise 0.
 */
using Game;
using Platform;

namespace App;

/// <summary>Runs the game with no window on a fixed clock for a number of frames, then writes the report.</summary>
internal static class HeadlessRun
{
    /// <summary>Frames run when --frames is not given: one minute of play.</summary>
    public const int DefaultFrames = 3600;

    public static int Run(GameOptions o)
    {
        ReplayPlayer? replay = null;
        if (o.replayPath is not null && (replay = ReplayRun.Load(o.replayPath)) is null) return 1;
        var world = Boot.CreateWorld(o, out var error, replay: replay);
        if (world is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        using (world)
        {
            if (replay is not null)
            {
                world.inputSource = replay;
                world.stepSource = replay;
            }
            else if (o.autoplay) world.inputSource = new RunnerAutopilot(new ScreensAutopilot());
            var host = new HeadlessHost(world, o.fps);
            int frames = o.frames ?? (replay is not null ? ReplayRun.FrameLimit(replay) : DefaultFrames);
            var shops = ShopMeter.For(world);
            // The frame count is only an upper bound: a replay that has finished asks the host to
            // stop early.
            host.Run(frames, f =>
            {
                shops.AfterFrame(f);
                if (replay is { finished: true }) host.RequestStop();
            });
            // The host may have stopped before the limit, so the report is given the frames really
            // run.
            frames = host.framesRun;
            if (o.reportPath is not null && !RunReport.TryWrite(o.reportPath, world, host, frames, out var problem))
            {
                Console.Error.WriteLine(problem);
                return 1;
            }
            if (replay is not null) return ReplayRun.Outcome(o.replayPath!, replay);
        }
        return 0;
    }
}
