/*
 * Runs the program with bad options, special files and oversized patterns, and checks the exit
 * code together with the text it prints. RunProgramWithOutput calls the program inside the test
 * process with both console streams swapped for string writers, and AssertOneCleanLine judges the
 * lines caught. Exit code 2 goes with a refused command line and 1 with a file or path that cannot
 * be used, while a bad preference file only earns a notice and the game goes on. The test of two
 * copies also starts a real second process, since it needs another owner for the preference file.
 */
namespace Game.Tests;

/// <summary>Hostile or mistaken input from outside: each case gives one clear line and its exit code, never a stack trace.</summary>
public class RefusedInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder, deleted in
    /// Dispose.
    /// </summary>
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
        var (code, err, _) = RunProgramWithOutput(args);
        return (code, err);
    }

    /// <summary>Runs the program in this process; returns its exit code and the lines of stderr and stdout.</summary>
    internal static (int code, string[] errLines, string[] outLines) RunProgramWithOutput(params string[] args)
    {
        var err = new StringWriter();
        var output = new StringWriter();
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        // The console streams belong to the whole process, so the finally block puts the old ones
        // back even when the run throws; otherwise later tests would write into these buffers.
        Console.SetError(err);
        Console.SetOut(output);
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
        return (code, Lines(err), Lines(output));
        // Empty pieces are dropped, so the newline that ends a message does not count as a second
        // line.
        static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// The count is checked first, so lines[0] exists for the checks after it. "   at " is how a
    /// .NET stack trace begins each frame.
    /// </summary>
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
        // A case that tests --prefs brings its own, so the option is not given twice; the others
        // get a file in the test's folder and leave the user's preferences alone.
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
        // The argument has a million digits, so a message under 300 characters shows that it was
        // cut.
        Assert.True(lines[0].Length < 300, "message of " + lines[0].Length + " characters");

        (code, lines) = RunProgram("--headless", "--start", "ga\u001b[2Jme\nx");
        Assert.Equal(2, code);
        // The argument holds a raw newline and an escape sequence that clears a terminal. Printed
        // as they are, the newline would make two lines here.
        Assert.Single(lines);
        Assert.DoesNotContain('\u001b', lines[0]);
    }

    [Theory]
    [InlineData("29.97", 29.97f)]
    [InlineData("3", 3f)]
    [InlineData("1e3", 1000f)]
    public void FpsIsReadWithAPointWhateverTheMachine(string text, float expected)
    {
        // 3 and 1000 are the ends of the range named in the refusal message, so these cases also
        // show that both ends are allowed.
        var o = global::App.CommandLine.Parse(["--fps", text], out int code);
        Assert.Equal(0, code);
        Assert.Equal(expected, o!.fps);
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    public void ASpecialPreferenceFileGivesOneLineAndTheGamePlaysOnDefaults(string what, string reason)
    {
        string path = SpecialFiles.Make(_dir.FullName, what);
        string report = In("report.json");
        var (code, err, output) = RunProgramWithOutput("--headless", "--frames", "30", "--prefs", path, "--report", report);
        Assert.Equal(0, code);
        Assert.Empty(err);
        // The notice goes to stdout among the program's other lines, so only those that name the
        // path are counted.
        AssertOneCleanLine(output.Where(l => l.Contains(path)).ToArray(), reason);
        Assert.True(File.Exists(report));
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    public void ASpecialPatternFileStopsTheStartWithOneLineAndExitOne(string what, string reason)
    {
        string path = SpecialFiles.Make(_dir.FullName, what);
        // The same kinds of file that the game plays past as preferences stop it when given as a
        // track, with the line on stderr.
        var (code, lines) = RunProgram("--headless", "--frames", "10", "--prefs", In("p.json"), "--track", path);
        Assert.Equal(1, code);
        AssertOneCleanLine(lines, reason);
        Assert.Contains(path, lines[0]);
    }

    [Theory]
    [InlineData("report to a directory", "--report", "directory", "is a directory")]
    [InlineData("report to a FIFO", "--report", "fifo", "is a FIFO")]
    [InlineData("screenshot to a directory", "--screenshot", "directory", "is a directory")]
    [InlineData("tour onto a file", "--tour", "file", "is a file, not a folder")]
    public void AnOutputPathThatCannotBeWrittenGivesOneLineAndExitOne(string what, string option, string kind, string reason)
    {
        // The text only labels the case in the test results.
        _ = what;
        string path = kind == "file" ? In("a-file") : SpecialFiles.Make(_dir.FullName, kind);
        if (kind == "file") File.WriteAllText(path, "not a folder");
        string[] mode = option == "--report" ? ["--headless", "--frames", "10"] : ["--frames", "10"];
        var (code, lines) = RunProgram([.. mode, "--prefs", In("p.json"), option, path]);
        Assert.Equal(1, code);
        AssertOneCleanLine(lines, reason);
        // The refused tour must leave the file that stood in its way as it was.
        if (kind == "file") Assert.Equal("not a folder", File.ReadAllText(path));
    }

    [Fact]
    public void APatternFileOverTheLimitsIsRefusedWithTheUsualMessage()
    {
        // Each file is one past a single limit, 501 patterns against 500 and 129 slots against
        // 128, and keeps its other lists at one entry so that no other limit can answer first.
        string manyPatterns = "{\"patternBuilding\": [" + string.Join(",", Enumerable.Repeat("{}", 501)) + "], \"patternItem\": [{}]}";
        string manySlots = "{\"patternBuilding\": [{}], \"patternItem\": [{}], \"defaultPosItem_Left\": [" + string.Join(",", Enumerable.Repeat("[0,0,1]", 129)) + "]}";
        foreach (var (json, fragment) in new[] { (manyPatterns, "patternBuilding has 501 patterns, more than the 500 allowed"), (manySlots, "defaultPosItem_Left has 129 slots, more than the 128 allowed") })
        {
            File.WriteAllText(In("big.json"), json);
            var (code, lines) = RunProgram("--headless", "--frames", "10", "--prefs", In("p.json"), "--track", In("big.json"));
            Assert.Equal(1, code);
            AssertOneCleanLine(lines, fragment);
        }
    }

    [Fact]
    public void APatternFilesFieldNamesReachTheTerminalEscaped()
    {
        // The doubled backslashes put JSON escapes in the file, so the parser turns them into a
        // real escape character and newline inside the field name. The 500 letters make the name
        // longer than the 400 characters allowed for the whole message below.
        File.WriteAllText(In("odd.json"), "{\"patternBuilding\": [{}], \"patternItem\": [{}], \"\\u001b[31mred\\n" + new string('x', 500) + "\": 1}");
        var (code, lines) = RunProgram("--headless", "--frames", "10", "--prefs", In("p.json"), "--track", In("odd.json"));
        Assert.Equal(1, code);
        AssertOneCleanLine(lines, "unknown field");
        Assert.DoesNotContain('\u001b', lines[0]);
        Assert.Contains("\\u001b[31mred\\n", lines[0]);
        Assert.True(lines[0].Length < 400, lines[0]);
    }

    [Fact]
    public async Task ASecondCopyOnTheSamePreferenceFileIsToldAndPlaysWithoutSaving()
    {
        string prefs = In("prefs.json");
        // The exact text is compared again after the second copy has played, so any save would
        // show.
        File.WriteAllText(prefs, """{"version":1,"ints":{"Coin":250}}""");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"), "--headless", "--frames", "100000000", "--prefs", prefs })
            psi.ArgumentList.Add(a);
        using var first = System.Diagnostics.Process.Start(psi)!;
        try
        {
            // The first copy holds the file once it has written its first log line.
            string? seedLine = await first.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            // The line is null if the first copy ends without printing, and the test then fails
            // here and not later over a lock nobody holds.
            Assert.StartsWith("Seed", seedLine);

            var (code, err, output) = RunProgramWithOutput("--headless", "--autoplay", "--start", "game", "--frames", "1200", "--prefs", prefs);

            Assert.Equal(0, code);
            Assert.Empty(err);
            AssertOneCleanLine(output.Where(l => l.Contains("another copy")).ToArray(), prefs);
            Assert.Equal("""{"version":1,"ints":{"Coin":250}}""", File.ReadAllText(prefs));
            Assert.Empty(Directory.GetFiles(_dir.FullName, "prefs.json.*.tmp"));
        }
        finally
        {
            // Kill only asks for the end. Without the wait, the next run could still find the file
            // held.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // The killed copy's lock went with it.
        var (again, _, lines) = RunProgramWithOutput("--headless", "--frames", "5", "--prefs", prefs);
        Assert.Equal(0, again);
        Assert.DoesNotContain(lines, l => l.Contains("another copy"));
    }

    [Fact]
    public void VerboseIsAnOption()
    {
        Assert.False(global::App.CommandLine.Parse([], out _)!.verbose);
        Assert.True(global::App.CommandLine.Parse(["--verbose"], out _)!.verbose);
    }
}
