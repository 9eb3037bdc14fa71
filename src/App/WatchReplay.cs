using Game;
using Platform;

namespace App;

/// <summary>
/// "Watch replay" in the window: when the result screen asks, the loop carries on with a session that plays the
/// run just ended from its recording (on a store of its own, so nothing of the player's is touched); a few seconds
/// after that run's result, it carries on with a fresh session on the title. The player's progress was saved as it
/// went, so nothing is lost on the way.
/// </summary>
internal sealed class WatchReplay : IFrameObserver
{
    /// <summary>Frames the replayed run's result stays up before the title comes back.</summary>
    public const int ResultFrames = 180;

    /// <summary>Frames played at once, undrawn, while nothing of the run moves (its loading, a pause, an advert): skipped rather than watched.</summary>
    public const int SkipFrames = 12;

    private readonly GameOptions options;
    private ReplayPlayer? watching;
    private int framesSinceEnd;

    /// <param name="played">The session the player started with: its world is offered the button.</param>
    public WatchReplay(GameOptions options, GameSession played)
    {
        this.options = options;
        Offer(played.world);
    }

    /// <summary>A run being watched now, if any.</summary>
    public ReplayPlayer? replay => watching;

    /// <summary>Makes a world able to take the request: the window can show replays.</summary>
    public static void Offer(World world)
    {
        if (world.Get<RunRecorder>() is { } recorder && recorder.replay is null) recorder.canWatch = true;
    }

    public void AfterFrame(HostLoop loop)
    {
        var current = loop.world!;
        if (watching is null)
        {
            if (current.Get<RunRecorder>()?.TakeWatchRequest() is { } recording) StartWatching(loop, current, recording);
            return;
        }
        bool leave = ReplayRun.LeftWithEscape(current);
        // A replay that has left the recorded run shows nothing worth watching: the title comes back at once, saying why.
        bool left = watching.finished && watching.difference is not null;
        if (!leave && !watching.finished) SkipWhatIsNotPlay(current, watching);
        if (!leave && (!watching.finished || (!left && ++framesSinceEnd < ResultFrames))) return;
        var back = GameSession.Start(options with { start = "title", replayPath = null }, out var problem);
        if (back is null)
        {
            current.log.Write("The game could not come back from the replay: " + problem);
            return;
        }
        if (leave) back.world.log.Write("The replay was left with Escape");
        else if (left)
        {
            string why = watching.otherStreet ? "it is of another street" : watching.difference!;
            back.world.log.Warn("The replay ended early: it no longer matched the run played (" + why + ").");
            back.world.Get<SaveNotice>()?.Tell("The replay ended early: it no longer matched the run played.");
        }
        watching = null;
        Offer(back.world);
        loop.HandOver(back.world, back.input);
    }

    // While the replayed run does not move, the next frames are played at once and not drawn: the window's devices
    // are left out of them (their edges were this frame's), and the recording gives each its step.
    private static void SkipWhatIsNotPlay(World world, ReplayPlayer replay)
    {
        if (!NotPlay(world, replay)) return;
        var renderer = world.renderer;
        var devices = world.hostInput;
        var input = world.inputSource;
        world.renderer = null;
        world.hostInput = null;
        world.inputSource = replay;
        try
        {
            for (int i = 0; i < SkipFrames && !replay.finished && NotPlay(world, replay); i++) world.RunFrame(1f / 60f);
        }
        finally
        {
            world.renderer = renderer;
            world.hostInput = devices;
            world.inputSource = input;
        }
    }

    private static bool NotPlay(World world, ReplayPlayer replay) =>
        !replay.started || world.gameHeld || GameAttribute.gameAttribute is { pause: true };

    private void StartWatching(HostLoop loop, World current, RunRecording recording)
    {
        var player = new ReplayPlayer(recording);
        var next = GameSession.Start(options with { replayPath = null }, out var error, replay: player);
        if (next is null)
        {
            current.log.Write("The replay could not start: " + error);
            return;
        }
        watching = player;
        framesSinceEnd = 0;
        loop.HandOver(next.world, next.input);
    }
}
