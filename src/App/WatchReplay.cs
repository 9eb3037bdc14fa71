using Game;
using Platform;

namespace App;

/// <summary>
/// "Watch replay" in the window: when the result screen asks, the window carries on with a world that plays the
/// run just ended from its recording (on a store of its own, so nothing of the player's is touched); a few seconds
/// after that run's result, it carries on with a fresh world on the title. The player's progress was saved as it
/// went, so nothing is lost on the way.
/// </summary>
internal sealed class WatchReplay
{
    /// <summary>Frames the replayed run's result stays up before the title comes back.</summary>
    public const int ResultFrames = 180;

    private readonly GameOptions options;
    private readonly Func<IInputSource, IInputSource>? playerInput;
    private ReplayPlayer? watching;
    private int framesSinceEnd;

    /// <param name="playerInput">What the player's own worlds wrap the window's input in (the autopilot), if anything.</param>
    public WatchReplay(GameOptions options, Func<IInputSource, IInputSource>? playerInput)
    {
        this.options = options;
        this.playerInput = playerInput;
    }

    /// <summary>The input the next world is to be given: the recording while watching, else the player's.</summary>
    public Func<IInputSource, IInputSource>? inputWrapper { get; private set; }

    /// <summary>A run being watched now, if any.</summary>
    public ReplayPlayer? replay => watching;

    /// <summary>Makes a world able to take the request: the window can show replays.</summary>
    public static void Offer(World world)
    {
        if (world.Get<RunRecorder>() is { } recorder && recorder.replay is null) recorder.canWatch = true;
    }

    /// <summary>After each frame of <paramref name="current"/>: the world to carry on with, or null to stay.</summary>
    public World? Next(World current)
    {
        if (watching is null)
            return current.Get<RunRecorder>()?.TakeWatchRequest() is { } recording ? StartWatching(current, recording) : null;
        if (!watching.finished || ++framesSinceEnd < ResultFrames) return null;
        var back = Boot.CreateWorld(options with { start = "title", replayPath = null }, out var problem);
        if (back is null)
        {
            current.log.Write("The game could not come back from the replay: " + problem);
            return null;
        }
        watching = null;
        inputWrapper = playerInput;
        Offer(back);
        return back;
    }

    // Apart from Next, which runs every frame: the closure the input wrapper keeps would otherwise be made on
    // every call, watching or not.
    private World? StartWatching(World current, RunRecording recording)
    {
        var player = new ReplayPlayer(recording);
        var next = Boot.CreateWorld(options with { replayPath = null }, out var error, replay: player);
        if (next is null)
        {
            current.log.Write("The replay could not start: " + error);
            return null;
        }
        next.stepSource = player;
        watching = player;
        framesSinceEnd = 0;
        inputWrapper = _ => player;
        return next;
    }
}
