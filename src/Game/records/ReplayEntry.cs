using Platform;

namespace Game;

/// <summary>
/// Watching and racing a kept run, for any screen that lists runs (the best runs, a score board's downloads): Watch
/// plays the recording in the window, Race starts a run on its street with its runner as the ghost.
/// </summary>
public static class ReplayEntry
{
    /// <summary>Plays <paramref name="recording"/> in the window from this screen; false, with the reason in a few words, where it cannot.</summary>
    public static bool Watch(World world, RunRecording recording, out string? problem)
    {
        problem = null;
        var recorder = world.Get<RunRecorder>();
        if (recorder is not null && recorder.Watch(recording)) return true;
        problem = "Replays play in the game's window only";
        return false;
    }

    /// <summary>Starts a run on <paramref name="recording"/>'s street against its runner's ghost; false, with the reason, for a run of another street.</summary>
    public static bool Race(World world, RunRecording recording, out string? problem)
    {
        problem = null;
        var recorder = world.Get<RunRecorder>();
        if (recorder is null || !recorder.RaceNext(recording))
        {
            problem = "That run was played on another street";
            return false;
        }
        recorder.RaceStreet(recording);
        ScenesManager.instance?.Load(SceneEnum.Game);
        return true;
    }
}
