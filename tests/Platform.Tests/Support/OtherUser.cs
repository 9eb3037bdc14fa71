using System.Diagnostics;
using System.Reflection;

namespace Platform.Tests;

/// <summary>
/// Runs the crash-test writer (tests/PrefsWriter) as a user the file permissions really apply to: root reads and
/// writes whatever the modes say, so when the tests run as root the writer runs as "nobody" through setpriv;
/// otherwise it runs as the tests' own user, whom a mode of 000 shuts out just the same.
/// </summary>
internal static class OtherUser
{
    private const string Nobody = "65534";

    /// <summary>Why no such user can be had here (root without setpriv), or null.</summary>
    public static readonly string? unavailable =
        !OperatingSystem.IsLinux() ? "the permission tests use Linux file modes"
        : Environment.IsPrivilegedProcess && WindowProcess.OnPath("setpriv") is null ? "running as root without setpriv, so no user the file modes shut out"
        : null;

    /// <summary>Runs the writer on <paramref name="prefsPath"/> for <paramref name="count"/> saves; its exit code, stdout and stderr.</summary>
    public static (int code, string stdout, string stderr) RunWriter(string prefsPath, int count, bool shared = false)
    {
        string dll = typeof(OtherUser).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsWriterDll").Value!;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Environment.IsPrivilegedProcess)
        {
            info.FileName = "setpriv";
            foreach (var a in new[] { "--reuid=" + Nobody, "--regid=" + Nobody, "--clear-groups", dotnet }) info.ArgumentList.Add(a);
            dll = TestSupport.ProgramCopies.ReachableByAnyone(dll);
        }
        else
        {
            info.FileName = dotnet;
        }
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(prefsPath);
        info.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (shared) info.ArgumentList.Add("shared");
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the writer did not finish");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A theory that needs <see cref="OtherUser"/>; skipped where there is none.</summary>
public sealed class OtherUserTheoryAttribute : TheoryAttribute
{
    public OtherUserTheoryAttribute()
    {
        if (OtherUser.unavailable is { } why) Skip = why;
    }
}
