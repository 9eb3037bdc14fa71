using Game;
using Platform;

namespace App;

/// <summary>
/// --replay FILE: plays a recorded run through the game's own input and clock, headless or in the window, and
/// compares what it came to with the recorded figures: equal is exit 0, a difference names the figure and is
/// exit 3, a file that is not a good recording is one line and exit 1 before anything starts.
/// </summary>
internal static class ReplayRun
{
    /// <summary>Exit code of a replay whose figures differ from the recorded ones.</summary>
    public const int Differs = 3;


    /// <summary>The player for the recording at <paramref name="path"/>, or null with one line on stderr.</summary>
    public static ReplayPlayer? Load(string path)
    {
        if (!RunRecording.TryLoad(path, out var recording, out var problem))
        {
            Console.Error.WriteLine(problem + ".");
            return null;
        }
        if (RunVerifier.VersionProblem(recording) is { } wrong)
        {
            Console.Error.WriteLine("Recording " + TextExcerpt.Of(path, 200) + " " + wrong + ".");
            return null;
        }
        return new ReplayPlayer(recording);
    }

    /// <summary>
    /// The person at the window pressed Escape to leave the replay: in a frame no card held (an Escape that closes a
    /// card is the card's, even in the frame it closes) and with no card up.
    /// </summary>
    public static bool LeftWithEscape(World world) =>
        world.hostInput?.GetKeyDown(Key.Escape) == true && !world.gameHeld && world.Get<IAdService>()?.showingFullScreen != true;

    /// <summary>Exit code of a recording this game cannot play: a street it does not have.</summary>
    public const int CannotPlay = 1;

    /// <summary>Frames to step at most: the recording's, the loading allowance, and a little to see the run end.</summary>
    public static int FrameLimit(ReplayPlayer replay) => RunVerifier.FrameLimit(replay.recording);

    /// <summary>One line on what the replay came to and the exit code: 0 when it matches, 3 when it does not.</summary>
    public static int Outcome(string path, ReplayPlayer replay, bool leftEarly = false)
    {
        string shown = TextExcerpt.Of(path, 200);
        if (leftEarly)
        {
            // Not compared: what was watched says nothing of the figures at the end.
            Console.Error.WriteLine("Replay " + shown + " was left with Escape before its end (" + replay.framesPlayed + " of " + replay.recording.frames + " frames).");
            return Differs;
        }
        if (replay.otherStreet)
        {
            var rec = replay.recording;
            string name = rec.streetName.Length == 0 ? "the built-in patterns" : "\"" + TextExcerpt.Of(rec.streetName, 120) + "\"";
            Console.Error.WriteLine("Recording " + shown + " is of a street this game does not have (" + name + ", patterns "
                                    + StreetHash.Text(rec.streetHash) + "); give its pattern file with --track.");
            return CannotPlay;
        }
        if (!replay.finished)
        {
            Console.Error.WriteLine("Replay " + shown + ": the run did not " + (replay.started ? "end" : "start") + " within " + FrameLimit(replay) + " frames.");
            return Differs;
        }
        if (replay.difference is { } diff)
        {
            Console.Error.WriteLine("Replay " + shown + " differs from the recording: " + diff + ".");
            return Differs;
        }
        Console.WriteLine("Replay " + shown + ": " + replay.figures + ", as recorded.");
        return 0;
    }
}
