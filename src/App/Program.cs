namespace App;

/// <summary>Entry point: the window by default, the fixed-clock host with --headless.</summary>
internal static class Program
{
    /// <summary>Exit code of a run that stopped on a fault nothing else caught.</summary>
    public const int Faulted = 1;

    private static int Main(string[] args)
    {
        Platform.StartupTimeline.Mark(Platform.StartupTimeline.Main);
        try
        {
            return Run(args);
        }
        catch (Exception e)
        {
            // The last line of defence: one line, never a stack trace on the player's terminal.
            Console.Error.WriteLine("The game stopped after an error: " + e.GetType().Name + ": " + Platform.TextExcerpt.Escaped(e.Message.ReplaceLineEndings(" ")));
            return Faulted;
        }
    }

    /// <summary>Runs the game as the command line asks; returns the process's exit code.</summary>
    public static int Run(string[] args)
    {
        var options = CommandLine.Parse(args, out int exitCode);
        if (options is null) return exitCode;
        if (OutputPaths.Refusal(options) is { } refused)
        {
            Console.Error.WriteLine(refused);
            return 1;
        }
        if (options.checkTrackPath is not null) return TrackCheck.Run(options.checkTrackPath);
        if (options.seeds is not null) return HumanSurvey.Run(options);
        if (options.tourFolder is not null) return ScreenTour.Run(options, options.tourFolder);
        if (options.approachFolder is not null) return ApproachPictures.Run(options, options.approachFolder);
        return GameRun.Run(options);
    }
}
