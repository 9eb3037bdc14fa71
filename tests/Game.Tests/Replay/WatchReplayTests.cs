/*
 * Tests watching a replay inside the game's own loop. The usual path is to run a player's world in
 * a HostLoop until its recorder has a finished run, press the watch button's handlers, then run a
 * second loop observed by App.WatchReplay, which moves from the player's world to a replay world
 * and on to a new title world. A StopWhen predicate notes those worlds as they pass and ends the
 * loop on the title. One test instead steps a stored recording's world by hand. The scene and
 * screen managers are reached through statics, so GameStatics.Reset must run after each test.
 */
using Platform;

namespace Game.Tests;

public class WatchReplayTests
{
    /// <summary>Stops the loop at the first frame after which <paramref name="done"/> holds.</summary>
    private sealed class StopWhen(Func<HostLoop, bool> done) : IFrameObserver
    {
        /// <summary>
        /// The predicate is evaluated after every frame, and the tests rely on that: theirs also
        /// capture worlds and count frames, so they must tolerate being called repeatedly.
        /// </summary>
        public void AfterFrame(HostLoop loop)
        {
            if (done(loop)) loop.RequestStop();
        }
    }

    [Fact]
    public void WatchReplayPlaysTheRunJustEndedThenTheTitleComesBackWithNothingOfThePlayersTouched()
    {
        var dir = Directory.CreateTempSubdirectory("runner-watch-");
        try
        {
            string prefsPath = Path.Combine(dir.FullName, "prefs.json");
            var o = global::App.CommandLine.Parse(new[] { "--start", "game", "--seed", "8", "--prefs", prefsPath }, out _)!;
            var session = global::App.GameSession.Start(o, out _, echoLog: false)!;
            var player = session.world;
            // Steering stops at 120 m, so the run ends. The result screen must still be up when
            // the button is pressed below, and waitFrames is larger than the frame numbers given
            // to both loops.
            player.inputSource = new TiringPlayer(new RunnerAutopilot(new ScreensAutopilot { waitFrames = 100_000 }), 120f);
            var recorder = player.Get<RunRecorder>()!;
            var buttons = player.FindObjectOfType<ScreenButtons>()!;

            // Headless with no watcher there is nothing to show it in: the button has no effect.
            new HostLoop(new HeadlessBackend()).Observe(new StopWhen(_ => recorder.lastRun is not null)).Run(player, 20_000);
            // Kept for the score comparison at the end, when the player's world has already been
            // disposed.
            var ended = recorder.lastRun!;
            Assert.True(PlayGuiManager.IsShown(PlayGuiManager.instace!.resultGroup));
            foreach (var h in buttons.watchReplay!.handlers) h();
            // The handlers ran, yet no request was left behind that a later loop could pick up.
            Assert.Null(recorder.watchRequest);

            var left = new List<World>();
            // The run's result has saved what the player has; watching it must change none of it.
            int coins = GameData.LoadCoin();
            string stored = File.ReadAllText(prefsPath);
            var watch = new global::App.WatchReplay(o, session);
            ReplayPlayer? watched = null;
            World? replayWorld = null;
            // The loop hands over each world it leaves, and the callback has to dispose it. The
            // list keeps their order for the check below; the last world is not left, so the test
            // disposes that one itself.
            var loop = new HostLoop(new HeadlessBackend()) { worldLeft = w => { left.Add(w); w.Dispose(); } };
            loop.Observe(watch).Observe(new StopWhen(l =>
            {
                // Taken at first sight, because watch.replay is null again once the replay is
                // over.
                watched ??= watch.replay;
                if (watched is not null && replayWorld is null && !ReferenceEquals(l.world, player)) replayWorld = l.world;
                // The title alone is not enough to stop on: the replay world must have been seen,
                // the replay must be over and the loop must have moved on to yet another world.
                return replayWorld is not null && watch.replay is null && !ReferenceEquals(l.world, replayWorld)
                       && ScenesManager.instance!.shown == SceneEnum.Title;
            }));
            // The same handlers as before, now with a WatchReplay made for the session. They are
            // pressed before the loop starts, which then acts on the request.
            foreach (var h in buttons.watchReplay.handlers) h();
            loop.Run(player, 60_000);

            Assert.NotNull(watched);
            // The replay world takes its frame steps from the ReplayPlayer, so the recording sets
            // the pace.
            Assert.Same(watched, replayWorld!.stepSource);
            Assert.Equal(new[] { player, replayWorld }, left);
            Assert.True(watched!.finished);
            Assert.Null(watched.difference);
            // Compares the whole file text, so a changed setting or statistic would show as well
            // as changed coins.
            Assert.Equal(stored, File.ReadAllText(prefsPath));
            using var back = loop.world!;
            Assert.Equal(SceneEnum.Title, ScenesManager.instance!.shown);
            Assert.Equal(coins, GameData.LoadCoin());
            // This is a new world with a new recorder; the preferences began empty, so the run
            // just ended must be its best.
            Assert.Equal(ended.figures.score, back.Get<RunRecorder>()!.bestRun!.figures.score);
        }
        finally
        {
            // Runs after the title world is disposed, since a using declaration inside the try
            // ends before the finally block.
            GameStatics.Reset();
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void AWatchedReplayThatLeavesTheRecordedRunEndsOnTheTitleWithALineAndANotice()
    {
        var dir = Directory.CreateTempSubdirectory("runner-watchleft-");
        try
        {
            var o = global::App.CommandLine.Parse(new[] { "--start", "game", "--seed", "9", "--prefs", Path.Combine(dir.FullName, "prefs.json") }, out _)!;
            var session = global::App.GameSession.Start(o, out _, echoLog: false)!;
            var player = session.world;
            player.inputSource = new TiringPlayer(new RunnerAutopilot(new ScreensAutopilot { waitFrames = 100_000 }), 120f);
            var recorder = player.Get<RunRecorder>()!;
            new HostLoop(new HeadlessBackend()).Observe(new StopWhen(_ => recorder.lastRun is not null)).Run(player, 20_000);
            // Another street seed: the watched run leaves the recorded one in its first second.
            recorder.lastRun!.streetSeed ^= 0x5A5A;

            var watch = new global::App.WatchReplay(o, session);
            ReplayPlayer? watched = null;
            World? replayWorld = null;
            int framesWatched = 0;
            var loop = new HostLoop(new HeadlessBackend()) { worldLeft = w => w.Dispose() };
            loop.Observe(watch).Observe(new StopWhen(l =>
            {
                watched ??= watch.replay;
                if (watched is not null && replayWorld is null && !ReferenceEquals(l.world, player)) replayWorld = l.world;
                // Counts the frames after which the loop was in the replay world, to compare with
                // the recording's length below.
                if (replayWorld is not null && ReferenceEquals(l.world, replayWorld)) framesWatched++;
                return replayWorld is not null && !ReferenceEquals(l.world, replayWorld) && ScenesManager.instance!.shown == SceneEnum.Title;
            }));
            foreach (var h in player.FindObjectOfType<ScreenButtons>()!.watchReplay!.handlers) h();
            loop.Run(player, 60_000);

            using var back = loop.world!;
            Assert.Equal(SceneEnum.Title, ScenesManager.instance!.shown);
            // The replay player itself must have noticed the departure; the log line and the
            // notice are checked separately.
            Assert.NotNull(watched!.divergence);
            Assert.Contains(back.log.lines, l => l.StartsWith("The replay ended early: it no longer matched the run played (in second ", StringComparison.Ordinal));
            // It is told on the title, not only in the log, and the title came back without waiting out a result.
            back.RunFrame(1f / 60f);
            Assert.Equal("The replay ended early: it no longer matched the run played.", back.Get<SaveNotice>()!.shown);
            // Fewer frames than the recording holds shows that the replay was cut short instead of
            // playing to its end.
            Assert.True(framesWatched < watched.recording.frames, framesWatched + " frames of the replay were watched");
        }
        finally
        {
            GameStatics.Reset();
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheDevicesOfAWindowShowingAReplayAreReadBesideItAndChangeNothingOfTheRun()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Replay", "Recordings", "seed7-60fps.srr");
        Assert.True(RunRecording.TryLoad(path, out var recording, out var problem), problem);
        // The recording drives this world through the replay argument to Start, with no
        // WatchReplay and no HostLoop involved.
        var player = new ReplayPlayer(recording);
        var o = global::App.CommandLine.Parse(new[] { "--headless" }, out _)!;
        var session = global::App.GameSession.Start(o, out var error, echoLog: false, replay: player)!;
        Assert.Null(error);
        try
        {
            using var world = session.world;
            // Someone at the window presses what would pause, steer and click a run all the way through the replay.
            var hand = new ScriptedInput();
            for (long f = 30; f < 20_000; f += 45)
                hand.Tap(f, Key.Escape).Tap(f + 9, Key.A).Tap(f + 18, Key.P).PointerDown(f + 27, 640, 360).PointerUp(f + 28, 640, 360);
            // session.input wraps the devices' source, so the recorded input and the live one are
            // both read in the same frame.
            world.inputSource = session.input!(hand);
            bool escapeBeside = false;
            // The limit keeps a replay that doesn't end from hanging the test; the check on
            // finished then fails.
            for (int f = 0; f < 60_000 && !player.finished; f++)
            {
                world.RunFrame(1f / 60f);
                // A key-down lasts a single frame, so it is accumulated over the loop. A null
                // hostInput counts as not pressed.
                escapeBeside |= world.hostInput?.GetKeyDown(Key.Escape) == true;
            }
            // Without this the test could pass merely because the presses never arrived.
            Assert.True(escapeBeside, "the devices are read beside the recording");
            Assert.True(player.finished);
            Assert.Null(player.difference);
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    [Fact]
    public void AWatchedReplayIsLabelledSkipsItsLoadingAndIsLeftWithEscapeFromTheWindow()
    {
        var dir = Directory.CreateTempSubdirectory("runner-watchescape-");
        try
        {
            var o = global::App.CommandLine.Parse(new[] { "--start", "game", "--seed", "10", "--prefs", Path.Combine(dir.FullName, "prefs.json") }, out _)!;
            var session = global::App.GameSession.Start(o, out _, echoLog: false)!;
            var player = session.world;
            // Steering for 300 m makes a longer run, leaving room for Escape to land well before
            // its end.
            player.inputSource = new TiringPlayer(new RunnerAutopilot(new ScreensAutopilot { waitFrames = 100_000 }), 300f);
            var recorder = player.Get<RunRecorder>()!;
            new HostLoop(new HeadlessBackend()).Observe(new StopWhen(_ => recorder.lastRun is not null)).Run(player, 40_000);

            // The person at the window presses Escape once the replayed run has been under way for a while.
            var hand = new ScriptedInput();
            var watch = new global::App.WatchReplay(o, session);
            World? replayWorld = null;
            ReplayPlayer? watched = null;
            int observedBeforeStart = 0;
            long replayFramesAtStart = 0;
            string? label = null;
            // The scripted hand is given to the backend as its devices, so Escape arrives from the
            // window and not from the recording.
            var loop = new HostLoop(new HeadlessBackend(devices: hand)) { worldLeft = w => w.Dispose() };
            loop.Observe(watch).Observe(new StopWhen(l =>
            {
                // Both are captured together, once, in the first frame seen in the replay world.
                if (watch.replay is { } r && replayWorld is null && !ReferenceEquals(l.world, player)) (replayWorld, watched) = (l.world, r);
                if (replayWorld is not null && ReferenceEquals(l.world, replayWorld))
                {
                    // Keeps the first text found; the null checks allow for frames in which the
                    // label isn't there yet.
                    label ??= l.world!.FindByName("ReplayLabel")?.GetComponentInChildren<UiText>()?.text;
                    // Until the recorded run starts, this counts the frames the loop showed of the
                    // loading.
                    if (!watched!.started) observedBeforeStart++;
                    else if (replayFramesAtStart == 0)
                    {
                        // The world's own count includes frames played without being shown. Zero
                        // doubles as "not yet noted", so this block runs once and Escape is
                        // scheduled once.
                        replayFramesAtStart = l.world!.time.frameCount;
                        // Scheduled in the loop's frame numbers, 120 after the start, because the
                        // world's count has run ahead of them.
                        hand.Tap(l.framesRun + 120, Key.Escape);
                    }
                }
                return replayWorld is not null && !ReferenceEquals(l.world, replayWorld) && ScenesManager.instance!.shown == SceneEnum.Title;
            }));
            foreach (var h in player.FindObjectOfType<ScreenButtons>()!.watchReplay!.handlers) h();
            loop.Run(player, 60_000);

            using var back = loop.world!;
            Assert.Equal(SceneEnum.Title, ScenesManager.instance!.shown);
            Assert.Contains(back.log.lines, l => l == "The replay was left with Escape");
            Assert.Equal(Screens.ReplayLabelText, label);
            // Separates leaving by Escape from a replay that simply reached its end and returned
            // to the title too.
            Assert.False(watched!.finished, "left before its end");
            Assert.Null(back.FindByName("ReplayLabel"));
            // The loading before the replayed run was played at once, several frames to each one shown.
            Assert.True(replayFramesAtStart > 2 * observedBeforeStart, replayFramesAtStart + " frames of loading in " + observedBeforeStart + " shown");
        }
        finally
        {
            GameStatics.Reset();
            dir.Delete(recursive: true);
        }
    }
}
