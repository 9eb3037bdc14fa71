namespace Game.Tests;

/// <summary>Hostile or mistaken input from outside: each case gives one clear line and its exit code, never a stack trace.</summary>
public class RefusedInputTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("runner-refused-");

    public void Dispose()
    {
        GameStatics.Reset();
        _dir.Delete(recursive: true);
    }

    private string In(string name) => Path.Combine(_dir.FullName, name);

    /// <summary>Runs the program in this process; returns its exit code and what it wrote to stderr.</summary>
    internal static (int code, string[] errLines) RunProgram(params string[] args)
    {
        var err = new StringWriter();
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        Console.SetError(err);
        Console.SetOut(TextWriter.Null);
        int code;
        try
        {
            code = global::App.Program.Run(args);
        }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
            GameStatics.Reset();
        }
        return (code, err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    internal static void AssertOneCleanLine(string[] lines, string fragment)
    {
        Assert.True(lines.Length == 1, "expected one line, got: " + string.Join(" | ", lines));
        Assert.Contains(fragment, lines[0]);
        Assert.DoesNotContain("   at ", lines[0]);
        Assert.DoesNotContain("Exception", lines[0]);
    }

    [Theory]
    [InlineData("--fps 1,5", "not a number")]
    [InlineData("--fps 2", "--fps must be between 3 and 1000")]
    [InlineData("--fps 2.999", "--fps must be between 3 and 1000")]
    [InlineData("--fps NaN", "--fps must be between 3 and 1000")]
    [InlineData("--prefs |", "--prefs must name a file")]
    [InlineData("--report |", "--report must name a file")]
    [InlineData("--track |", "--track must name a file")]
    [InlineData("--tour |", "--tour must name a folder")]
    [InlineData("@args.txt", "args.txt")]
    public void ABadOptionIsRefusedWithExitTwo(string commandLine, string fragment)
    {
        // Arguments are split on spaces; "|" stands for an empty argument.
        string[] args = commandLine.Split(' ').Select(a => a == "|" ? "" : a).ToArray();
        for (int i = 0; i < args.Length; i++)
            if (args[i].StartsWith('@')) args[i] = "@" + In(args[i][1..]);
        File.WriteAllText(In("args.txt"), "--headless\n--frames\n1\n");
        string[] prefs = args.Contains("--prefs") ? [] : ["--prefs", In("p.json")];
        var (code, lines) = RunProgram(["--headless", "--frames", "1", .. prefs, .. args]);
        Assert.Equal(2, code);
        AssertOneCleanLine(lines, fragment);
    }

    [Fact]
    public void AMessageQuotesOnlyAShortEscapedExcerptOfAnArgument()
    {
        string digits = new('9', 1_000_000);
        var (code, lines) = RunProgram("--headless", "--frames", digits);
        Assert.Equal(2, code);
        AssertOneCleanLine(lines, "--frames");
        Assert.True(lines[0].Length < 300, "message of " + lines[0].Length + " characters");

        (code, lines) = RunProgram("--headless", "--start", "ga\u001b[2Jme\nx");
        Assert.Equal(2, code);
        Assert.Single(lines);
        Assert.DoesNotContain('\u001b', lines[0]);
    }

    [Theory]
    [InlineData("29.97", 29.97f)]
    [InlineData("3", 3f)]
    [InlineData("1e3", 1000f)]
    public void FpsIsReadWithAPointWhateverTheMachine(string text, float expected)
    {
        var o = global::App.CommandLine.Parse(["--fps", text], out int code);
        Assert.Equal(0, code);
        Assert.Equal(expected, o!.fps);
    }

    [Fact]
    public void VerboseIsAnOption()
    {
        Assert.False(global::App.CommandLine.Parse([], out _)!.verbose);
        Assert.True(global::App.CommandLine.Parse(["--verbose"], out _)!.verbose);
    }
}
