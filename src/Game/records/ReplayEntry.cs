using System.Globalization;
using Platform;

namespace Game;

/// <summary>
/// Watching and racing a kept run, for any screen that lists runs (the best runs, a score board's downloads): Watch
/// plays the recording in the window, Race starts a run on its street with its runner as the ghost.
/// </summary>
public static class ReplayEntry
{
    /// <summary>Why a run cannot be watched here.</summary>
    public const string WindowOnly = "Replays play in the game's window only";

    /// <summary>Plays <paramref name="recording"/> in the window from this screen; false, with the reason in a few words, where it cannot.</summary>
    public static bool Watch(World world, RunRecording recording, out string? problem)
    {
        problem = null;
        var recorder = world.Get<RunRecorder>();
        if (recorder is not null && recorder.Watch(recording)) return true;
        problem = WindowOnly;
        return false;
    }

    /// <summary>
    /// Starts a run on <paramref name="recording"/>'s street against its runner's ghost; false, with the reason, for a
    /// run of another street or of another day's daily street (only today's is played, so a day's best stays that day's).
    /// </summary>
    public static bool Race(World world, RunRecording recording, out string? problem)
    {
        problem = null;
        int today = world.Get<StreetSeed>()?.today ?? 0;
        if (recording.dailyDate != 0 && recording.dailyDate != today)
        {
            problem = "That run is of the street of " + DateText(recording.dailyDate) + ": only today's street can be raced";
            return false;
        }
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

    private static string DateText(int date) =>
        (date / 10000).ToString("D4", CultureInfo.InvariantCulture) + "-" + (date / 100 % 100).ToString("D2", CultureInfo.InvariantCulture) + "-"
        + (date % 100).ToString("D2", CultureInfo.InvariantCulture);
}
