using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Xunit;

namespace TestSupport;

/// <summary>
/// Runs only where a window can open (Xvfb to make a screen, or an X display) and every tool named is on the PATH.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] tools) => Skip = WindowProcess.SkipReason(tools);
}

/// <summary>A table of cases that runs only where a window can open and every tool named is on the PATH.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(params string[] tools) => Skip = WindowProcess.SkipReason(tools);
}

/// <summary>
/// Runs a program that opens a window: on a virtual X server of its own with software GL, or on the display already
/// there where Xvfb is not installed. The exit code it gives back is always the program's own.
/// </summary>
public static class WindowProcess
{
    /// <summary>Whether each window gets a virtual screen of its own (Xvfb is installed).</summary>
    public static readonly bool virtualScreens = OnPath("Xvfb") is not null;

    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    public static string? SkipReason(IEnumerable<string> tools)
    {
        if (!virtualScreens && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "No DISPLAY and no Xvfb: the window tests need an X server.";
        foreach (var tool in tools)
            if (OnPath(tool) is null) return tool + " is not installed (.ci/run installs it).";
        return null;
    }

    /// <summary>Runs <c>dotnet <paramref name="dll"/> args</c> in a window and returns its exit code and output.</summary>
    public static (int code, string stdout, string stderr) RunDll(string dll, IEnumerable<string> args, TimeSpan timeout)
    {
        using var screen = virtualScreens ? VirtualScreen.Start() : null;
        return Exec(Dotnet(dll, args, screen), timeout);
    }

    /// <summary>The start of <c>dotnet <paramref name="dll"/> args</c> with software GL, on <paramref name="screen"/> if given.</summary>
    public static ProcessStartInfo Dotnet(string dll, IEnumerable<string> args, VirtualScreen? screen)
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        screen?.Use(psi);
        return psi;
    }

    public static (int code, string stdout, string stderr) Exec(ProcessStartInfo psi, TimeSpan timeout)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            // What it wrote before it was stopped says where it stood.
            Assert.Fail(psi.FileName + " " + string.Join(' ', psi.ArgumentList) + " did not finish within " + timeout + ":\n"
                        + Tail(stdout.Result) + Tail(stderr.Result));
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string Tail(string text) => text.Length <= 4000 ? text : "..." + text[^4000..];

    /// <summary>The full path of <paramref name="tool"/> in a folder of the PATH, or null.</summary>
    public static string? OnPath(string tool)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (d.Length > 0 && File.Exists(Path.Combine(d, tool))) return Path.Combine(d, tool);
        return null;
    }
}

/// <summary>
/// A virtual X server (Xvfb) for one test's window, 1280 × 720 by default with 24-bit colour. The server picks a
/// free display number itself and names it once it accepts connections, so copies of the tests running at once
/// never share or wait for one; it keeps its screen in a file (<see cref="Grab"/>). Disposing stops it.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private static readonly TimeSpan StartDeadline = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Screens a test process keeps open at once. Software GL draws on every processor, and the game's steps follow
    /// the frames it manages, so window tests running side by side wait for a screen rather than slow each other's
    /// frames down to where a run plays differently (a runner that no longer dodges in time).
    /// </summary>
    public static readonly int MaxOpen = Math.Max(2, Environment.ProcessorCount / 4);

    private static readonly SemaphoreSlim s_open = new(MaxOpen, MaxOpen);
    private int _released;

    private readonly Process _server;
    private readonly DirectoryInfo _dir;

    private VirtualScreen(Process server, DirectoryInfo dir, string display)
    {
        _server = server;
        _dir = dir;
        this.display = display;
    }

    /// <summary>The X display, as DISPLAY takes it (":3").</summary>
    public string display { get; }

    public static VirtualScreen Start(int width = 1280, int height = 720)
    {
        Assert.True(WindowProcess.virtualScreens, "Xvfb is not installed (.ci/run installs it).");
        s_open.Wait();
        try
        {
            return StartServer(width, height);
        }
        catch
        {
            s_open.Release();
            throw;
        }
    }

    private static VirtualScreen StartServer(int width, int height)
    {
        var dir = Directory.CreateTempSubdirectory("runner-screen-");
        var psi = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // -displayfd 1: the server finds a free display and writes its number on standard output once it listens.
        // -noreset: a client that leaves (a test's xdotool looking for the window before the game has connected)
        // must not reset the server just as the game connects, which refuses the game's connection.
        foreach (var a in new[] { "-displayfd", "1", "-noreset", "-screen", "0", width + "x" + height + "x24", "-nolisten", "tcp", "-fbdir", dir.FullName })
            psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        var messages = new StringBuilder();
        server.ErrorDataReceived += (_, e) =>
        {
            lock (messages)
                if (e.Data is not null && messages.Length < 16_000) messages.AppendLine(e.Data);
        };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        string? line = number.Wait(StartDeadline) ? number.Result : null;
        if (string.IsNullOrWhiteSpace(line))
        {
            Stop(server);
            dir.Delete(recursive: true);
            lock (messages) Assert.Fail("Xvfb did not start within " + StartDeadline + ":\n" + messages);
        }
        // Nothing more is expected there; read it anyway so the server can never block on a full pipe.
        _ = server.StandardOutput.ReadToEndAsync();
        return new VirtualScreen(server, dir, ":" + line!.Trim());
    }

    /// <summary>Points a program about to start at this screen.</summary>
    public void Use(ProcessStartInfo psi)
    {
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("XAUTHORITY");
    }

    /// <summary>What the screen shows now.</summary>
    public Picture Grab() => Picture.LoadScreen(Path.Combine(_dir.FullName, "Xvfb_screen0"));

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _released, 1) != 0) return;
        Stop(_server);
        _server.Dispose();
        try { _dir.Delete(recursive: true); }
        catch (IOException) { } // the server's file may linger a moment after it stops; the folder is a temporary one
        s_open.Release();
    }

    /// <summary>Asks the server to stop (so it removes its lock file and socket), and kills it if it does not.</summary>
    private static void Stop(Process server)
    {
        if (server.HasExited) return;
        kill(server.Id, SigTerm);
        if (!server.WaitForExit(TimeSpan.FromSeconds(10))) server.Kill();
        server.WaitForExit();
    }

    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}

/// <summary>
/// The game started on a virtual screen of its own, for a test that drives it as a player does: clicks and keys
/// through xdotool, and between them waits for what the next step needs (what the screen shows, what the game has
/// saved), each wait with a generous deadline and ended early if the game stops.
/// </summary>
public sealed class WindowSession : IDisposable
{
    /// <summary>How long any one wait may take: far longer than a loaded machine needs.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(90);

    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(50);

    private readonly Process _game;
    private readonly Task<string> _stdout, _stderr;

    private WindowSession(VirtualScreen screen, Process game)
    {
        this.screen = screen;
        _game = game;
        _stdout = game.StandardOutput.ReadToEndAsync();
        _stderr = game.StandardError.ReadToEndAsync();
    }

    public VirtualScreen screen { get; }

    /// <summary>Starts <c>dotnet <paramref name="dll"/> args</c> on a new virtual screen.</summary>
    public static WindowSession StartDll(string dll, IEnumerable<string> args)
    {
        var screen = VirtualScreen.Start();
        var psi = WindowProcess.Dotnet(dll, args, screen);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        return new WindowSession(screen, Process.Start(psi)!);
    }

    /// <summary>Runs xdotool on this screen (a click, a key, a mouse move); fails the test if xdotool does.</summary>
    public void Xdotool(params string[] args)
    {
        var (code, stdout, stderr) = RunXdotool(args);
        Assert.True(code == 0, "xdotool " + string.Join(' ', args) + " exited with " + code + ": " + stdout + stderr);
    }

    /// <summary>Runs xdotool on this screen and returns what it printed (a search's window ids); fails the test if xdotool does.</summary>
    public string Output(params string[] args)
    {
        var (code, stdout, stderr) = RunXdotool(args);
        Assert.True(code == 0, "xdotool " + string.Join(' ', args) + " exited with " + code + ": " + stdout + stderr);
        return stdout;
    }

    /// <summary>Waits until a window named <paramref name="title"/> is shown on the screen.</summary>
    public void WaitForWindow(string title) =>
        WaitUntil("the window \"" + title + "\"", () => RunXdotool("search", "--onlyvisible", "--name", title).code == 0);

    /// <summary>Waits until the screen shows what <paramref name="seen"/> looks for, and returns that picture.</summary>
    public Picture WaitFor(string what, Func<Picture, bool> seen)
    {
        Picture? shown = null;
        WaitUntil(what, () => seen(shown = screen.Grab()));
        return shown!;
    }

    /// <summary>
    /// Waits until <paramref name="measure"/> of the screen gives the same figure twice in a row a tenth of a
    /// second apart, and returns it: whatever the last step changed (a pointer's hover, a fade) has settled.
    /// </summary>
    public int Settled(string what, Func<Picture, int> measure)
    {
        int last = measure(screen.Grab());
        int now = last;
        WaitUntil(what + " to settle", () =>
        {
            Thread.Sleep(100);
            (last, now) = (now, measure(screen.Grab()));
            return now == last;
        });
        return now;
    }

    /// <summary>
    /// Waits until <paramref name="done"/> holds, polling (every <paramref name="poll"/>, 50 ms unless given); fails
    /// when the game stops first or the deadline passes, with the game's output.
    /// </summary>
    public void WaitUntil(string what, Func<bool> done, TimeSpan? poll = null)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (_game.HasExited)
                Assert.Fail("the game stopped (exit " + _game.ExitCode + ") while waiting for " + what + ":\n" + _stdout.Result + _stderr.Result);
            if (clock.Elapsed > Deadline)
                Assert.Fail("waited " + Deadline + " for " + what);
            Thread.Sleep(poll ?? Poll);
        }
    }

    /// <summary>Waits for the game to end by itself and returns its own exit code and output.</summary>
    public (int code, string stdout, string stderr) WaitForExit(TimeSpan timeout)
    {
        if (!_game.WaitForExit(timeout))
        {
            _game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish within " + timeout);
        }
        return (_game.ExitCode, _stdout.Result, _stderr.Result);
    }

    private (int code, string stdout, string stderr) RunXdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool");
        foreach (var a in args) psi.ArgumentList.Add(a);
        screen.Use(psi);
        return WindowProcess.Exec(psi, TimeSpan.FromSeconds(30));
    }

    public void Dispose()
    {
        if (!_game.HasExited)
        {
            _game.Kill(entireProcessTree: true);
            _game.WaitForExit();
        }
        _game.Dispose();
        screen.Dispose();
    }
}
