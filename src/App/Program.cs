namespace App;

/// <summary>Entry point: the window by default, the fixed-clock host with --headless.</summary>
internal static class Program
{
    private static int Main(string[] args) => Run(args);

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
        if (options.tourFolder is not null) return ScreenTour.Run(options, options.tourFolder);
        return options.headless ? HeadlessRun.Run(options) : WindowRun.Run(options);
    }
}
