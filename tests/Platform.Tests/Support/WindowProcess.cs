using System.Diagnostics;

namespace Platform.Tests;

/// <summary>
/// Runs only where a window can open (an X display, or xvfb-run to make one) and every tool named is on the PATH.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] tools)
    {
        if (WindowProcess.launcher is null)
        {
            Skip = "No DISPLAY and no xvfb-run: the window tests need an X server.";
            return;
        }
        foreach (var tool in tools)
            if (WindowProcess.OnPath(tool) is null)
            {
                Skip = tool + " is not installed (.ci/run installs it).";
                return;
            }
    }
}

/// <summary>Runs a program that opens a window: under xvfb-run with software GL, or on the display already there.</summary>
internal static class WindowProcess
{
    /// <summary>What to start it under: xvfb-run, "" for the display already there, or null when neither.</summary>
    public static readonly string? launcher = FindLauncher();

    /// <summary>Runs <c>dotnet <paramref name="dll"/> args</c> in a window and returns its exit code and output.</summary>
    public static (int code, string stdout, string stderr) RunDll(string dll, IEnumerable<string> args, TimeSpan timeout) =>
        RunInWindow("dotnet", args.Prepend(dll), timeout);

    /// <summary>Runs a bash script (which starts the game and drives it, e.g. with xdotool) in a window.</summary>
    public static (int code, string stdout, string stderr) RunScript(string scriptFile, IEnumerable<string> args, TimeSpan timeout) =>
        RunInWindow("bash", args.Prepend(scriptFile), timeout);

    private static (int code, string stdout, string stderr) RunInWindow(string program, IEnumerable<string> args, TimeSpan timeout)
    {
        var psi = launcher == "" ? new ProcessStartInfo(program) : new ProcessStartInfo(launcher!);
        if (launcher != "")
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", program }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return Exec(psi, timeout);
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
            Assert.Fail(psi.FileName + " did not finish within " + timeout);
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The full path of <paramref name="tool"/> in a folder of the PATH, or null.</summary>
    public static string? OnPath(string tool)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (d.Length > 0 && File.Exists(Path.Combine(d, tool))) return Path.Combine(d, tool);
        return null;
    }

    private static string? FindLauncher() =>
        OnPath("xvfb-run") ?? (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? null : "");
}
