/*
 * Checks for a display, loads the replay if one is given, creates the world and only then the
 * window host. The host's hooks are set before its Run call, which plays until the window is done;
 * a replay run and a played run set different ones. Afterwards the failures are checked in turn,
 * and the first one found prints its message and gives exit code 1. The finally block disposes of
 * the world the host ends with.
 */
using Game;
using Platform.RaylibBackend;

namespace App;

/// <summary>Runs the game in a desktop window until it is closed (or for --frames frames).</summary>
internal static class WindowRun
{
    public static int Run(GameOptions o)
    {
        if (Platform.RaylibBackend.DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay + " Run with --headless to play without a window.");
            return 1;
        }
        ReplayPlayer? replay = null;
        // Without a path the load is skipped and replay stays null; a path that gives no replay
        // ends here, before any world exists.
        if (o.replayPath is not null && (replay = ReplayRun.Load(o.replayPath)) is null) return 1;
        var world = Boot.CreateWorld(o, out var error, replay: replay);
        if (world is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        var host = new WindowHost(new WindowSettings(o.width, o.height, o.fullscreen, "Street Runner", o.frames, o.screenshotPath, uncapped: o.uncapped, noAudio: o.noAudio, verbose: o.verbose));
        try
        {
            // The autopilots wrap the window's own input, the screens one innermost; without
            // autoplay the wrapper is null.
            Func<Platform.IInputSource, Platform.IInputSource>? playerInput = o.autoplay ? own => new Game.RunnerAutopilot(new Game.ScreensAutopilot(own)) : null;
            var watch = new WatchReplay(o, playerInput);
            if (replay is not null)
            {
                // The recording is the game's input; the window's own keys do not reach it.
                host.inputWrapper = _ => replay;
                world.stepSource = replay;
            }
            else
            {
                host.inputWrapper = playerInput;
                // The result's "Watch replay" plays the run just ended in this window, then the title comes back.
                WatchReplay.Offer(world);
                host.nextWorld = w =>
                {
                    var next = watch.Next(w);
                    // The wrapper changes only together with the world, so a null result leaves
                    // the current input in place.
                    if (next is not null) host.inputWrapper = watch.inputWrapper;
                    return next;
                };
                host.worldLeft = left => left.Dispose();
            }
            // Called before each frame, so each call measures the frame before it, drawing included.
            host.beforeFrame = (w, _) =>
            {
                ShopMeter.For(w).AfterFrame(w.time.frameCount);
                if (replay is { finished: true }) host.RequestClose();
            };
            if (!host.Run(world))
            {
                Console.Error.WriteLine("The game window could not be opened (no display?). Try --headless.");
                return 1;
            }
            // The host may have moved on to another world and disposed of the first, so the checks
            // and the report below use its current one.
            world = host.world ?? world;
            if (world.rendererFailed)
            {
                Console.Error.WriteLine("The game window closed after a drawing error (see game.log); progress was saved.");
                return 1;
            }
            if (host.renderer?.failedScreenshot is { } failed)
            {
                Console.Error.WriteLine("Screenshot " + Platform.TextExcerpt.Of(failed, 200) + " could not be written.");
                return 1;
            }
            if (o.reportPath is not null && !RunReport.TryWriteWindow(o.reportPath, world, host, out var problem))
            {
                Console.Error.WriteLine(problem);
                return 1;
            }
            // For a replay the exit code comes from its outcome, once the checks above have
            // passed.
            if (replay is not null) return ReplayRun.Outcome(o.replayPath!, replay);
        }
        finally
        {
            (host.world ?? world).Dispose();
        }
        return 0;
    }
}
