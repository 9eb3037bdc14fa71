using System.Diagnostics;

namespace Platform.Tests;

/// <summary>Runs a program that opens a window: under xvfb-run with software GL, or on the display already there.</summary>
internal static class WindowProcess
{
    /// <summary>What to start it under: xvfb-run, "" for the display already there, or null when neither.</summary>
    public static readonly string? launcher = FindLauncher();

    /// <summary>Runs <c>dotnet <paramref name="dll"/> args</c> in a window and returns its exit code and output.</summary>
    public static (int code, string stdout, string stderr) RunDll(string dll, IEnumerable<string> args, TimeSpan timeout)
    {
        var psi = launcher == "" ? new ProcessStartInfo("dotnet") : new ProcessStartInfo(launcher!);
        if (launcher != "")
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(dll);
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

    private static string? FindLauncher()
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (d.Length > 0 && File.Exists(Path.Combine(d, "xvfb-run"))) return Path.Combine(d, "xvfb-run");
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? null : "";
    }
}
