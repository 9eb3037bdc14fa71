using App.Scores;
using Game;
using Platform;
using Platform.RaylibBackend;

namespace App;

/// <summary>
/// The one run path, headless or in the window: the session is built, the host loop steps it on the backend the
/// command line chose with the observers every run has (the shop's meter, a replay's end, and in the window the
/// result's "Watch replay"), then the report is written and a replay's outcome given.
/// </summary>
internal static class GameRun
{
    /// <summary>Frames run headless when --frames is not given: one minute of play.</summary>
    public const int DefaultHeadlessFrames = 3600;

    public static int Run(GameOptions o)
    {
        // Made first: it starts rasterising the interface's typeface on the thread pool while the world is built.
        WindowBackend? window = o.headless ? null : new WindowBackend(new WindowOptions(o.width, o.height, o.fullscreen, "Street Runner",
            o.screenshotPath, uncapped: o.uncapped, noAudio: o.noAudio, verbose: o.verbose, openingColour: Screens.SplashGround,
            checkHeldScene: o.checkHeld));
        // The window's launch asks the display first, which can take a while: the content the world's build takes
        // is made meanwhile, on the thread pool.
        if (window is not null) ContentWarmup.Start();
        if (!o.headless && DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay + " Run with --headless to play without a window.");
            return 1;
        }
        ReplayPlayer? replay = null;
        if (o.replayPath is not null && (replay = ReplayRun.Load(o.replayPath)) is null) return 1;
        var session = GameSession.Start(o, out var error, replay: replay);
        if (session is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        StartupTimeline.Mark(StartupTimeline.WorldBuilt);

        var loop = new HostLoop(window ?? (IHostBackend)new HeadlessBackend(o.fps, unseen: true)) { input = session.input, fillCastCache = true };
        // What the launch has allocated so far (the world, its content, the meters' tables) would bring on the
        // first collection in the window's first frame; made on the thread pool while the window opens, it costs
        // the launch nothing (this thread waits in native code meanwhile, where a collection does not stop it).
        if (window is not null) window.whileOpening = () => ThreadPool.UnsafeQueueUserWorkItem(_ => GC.Collect(), null);
        var shop = new ShopMeter();
        loop.Observe(shop);
        if (window is not null) loop.Observe(new CHeapTrim(logEach: o.memoryLog));
        if (o.memoryLog) loop.Observe(new MemoryLog(window));
        var screens = window is null ? null : new ScreenMeter(window);
        if (screens is not null) loop.Observe(screens);
        if (ScreenAtStart.Opens(o.start)) loop.Observe(new ScreenAtStart(o.start!));
        var replayEnd = replay is null ? null : new ReplayEnd(replay);
        if (replayEnd is not null) loop.Observe(replayEnd);
        else if (window is not null)
        {
            // The result's "Watch replay" plays the run just ended in this window, then the title comes back.
            loop.Observe(new WatchReplay(o, session));
            loop.worldLeft = left => left.Dispose();
        }
        // Runs are sent only by the copy of the game that keeps the files: the recorder has a folder only then.
        var scores = replay is null ? ScoreLink.Start(o.server, session.world, session.world.Get<RunRecorder>()?.folder) : null;
        if (scores is not null) loop.Observe(scores);
        if (o.start == "scores")
        {
            if (scores is null)
            {
                Console.Error.WriteLine("--start scores needs a score service: give --server URL (or set \"" + ScoreLink.ServerKey + "\").");
                session.world.Dispose();
                return 2;
            }
            loop.Observe(new OpenScoresAtStart());
        }
        int? frames = o.frames ?? (!o.headless ? null : replay is not null ? ReplayRun.FrameLimit(replay) : DefaultHeadlessFrames);
        var world = session.world;
        try
        {
            if (!loop.Run(world, frames))
            {
                Console.Error.WriteLine("The game window could not be opened (no display?). Try --headless.");
                return 1;
            }
            world = loop.world ?? world;
            if (world.rendererFailed)
            {
                Console.Error.WriteLine("The game window closed after a drawing error (see game.log); progress was saved.");
                return 1;
            }
            if (window?.renderer?.failedScreenshot is { } failed)
            {
                Console.Error.WriteLine("Screenshot " + TextExcerpt.Of(failed, 200) + " could not be written.");
                return 1;
            }
            // A run that ended in the last frames is given its moment to reach the service before the report tells of it.
            scores?.sender.WaitSettled(ScoreLink.ClosingGrace);
            if (o.reportPath is not null && !RunReport.TryWrite(o.reportPath, loop, shop, out var problem, scores, screens))
            {
                Console.Error.WriteLine(problem);
                return 1;
            }
            if (replay is not null) return ReplayRun.Outcome(o.replayPath!, replay, leftEarly: replayEnd!.left);
        }
        finally
        {
            scores?.Stop((loop.world ?? world).log);
            (loop.world ?? world).Dispose();
        }
        return 0;
    }

    /// <summary>--start scores: the Scores screen opens over the title as soon as the title is up.</summary>
    private sealed class OpenScoresAtStart : IFrameObserver
    {
        private bool opened;

        public void AfterFrame(HostLoop loop)
        {
            if (opened || loop.world is not { } world || ScenesManager.instance is not { shown: SceneEnum.Title }) return;
            opened = true;
            world.Get<ScoresScreen>()?.Open(world.FindObjectOfType<ScreenButtons>()?.scores);
        }
    }

    /// <summary>Stops the loop once the recorded run has played to its end, or (in the window) when Escape leaves it while no card is up.</summary>
    private sealed class ReplayEnd(ReplayPlayer replay) : IFrameObserver
    {
        /// <summary>The person at the window left the replay before its end.</summary>
        public bool left { get; private set; }

        public void AfterFrame(HostLoop loop)
        {
            bool leave = loop.world is { } world && ReplayRun.LeftWithEscape(world);
            if (leave && !replay.finished) left = true;
            if (replay.finished || leave) loop.RequestStop();
        }
    }
}
