using System.Diagnostics;
using Xunit;

namespace TestSupport;

/// <summary>
/// A 256 KB tmpfs mounted for one test: <see cref="Fill"/> takes its last free page, <see cref="Free"/> gives the
/// space back, so a full disk is a real one. Mounting needs root; <see cref="SmallDiskFactAttribute"/> skips elsewhere.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Refusal = new(Probe);

    /// <summary>Why no tmpfs can be mounted here, or null when one can.</summary>
    public static string? unavailable => Refusal.Value;

    public SmallDisk()
    {
        path = Path.Combine(Path.GetTempPath(), "small-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        string? failed = Mount(path);
        Assert.True(failed is null, failed);
    }

    public string path { get; }

    private string filler => Path.Combine(path, "filler");

    /// <summary>Writes a filler file until the disk refuses another page.</summary>
    public void Fill()
    {
        using var f = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        var page = new byte[4096];
        try
        {
            for (int i = 0; i < 1024; i++) f.Write(page);
        }
        catch (IOException)
        {
            return;
        }
        Assert.Fail("a 256 KB disk took 4 MB");
    }

    public void Free() => File.Delete(filler);

    /// <summary>Every entry but the filler, by name.</summary>
    public string[] Entries() =>
        Directory.GetFileSystemEntries(path).Select(p => Path.GetFileName(p)!).Where(n => n != "filler").Order().ToArray();

    public void Dispose()
    {
        Run("umount", "-l", path);
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a tmpfs needs Linux";
        if (!Environment.IsPrivilegedProcess) return "mounting a tmpfs needs root";
        string probe = Path.Combine(Path.GetTempPath(), "small-disk-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            if (Mount(probe) is { } why) return "mounting a tmpfs is not permitted here (" + why + ")";
            Run("umount", probe);
            return null;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }

    private static string? Mount(string dir)
    {
        var (code, err) = Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", dir);
        return code == 0 ? null : "mount exited " + code + ": " + err.Trim();
    }

    private static (int code, string err) Run(string tool, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            string err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, err);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}

/// <summary>A test that needs a <see cref="SmallDisk"/>; skipped where no tmpfs can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.unavailable is { } why) Skip = why;
    }
}
