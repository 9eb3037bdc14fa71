namespace Game.Tests;

/// <summary>The game's command line run in this process, its console caught: the exit code and what it printed.</summary>
internal static class ProgramRun
{
    public static (int code, string output, string errors) Run(params string[] args)
    {
        var outw = new StringWriter();
        var errw = new StringWriter();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(outw);
        Console.SetError(errw);
        try
        {
            return (global::App.Program.Run(args), outw.ToString(), errw.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            GameStatics.Reset();
        }
    }
}
