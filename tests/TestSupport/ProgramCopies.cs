namespace TestSupport;

/// <summary>
/// Programs the tests start as another user (through setpriv) must be readable by that user, and a test run's own
/// folder may not be (a checkout under a private temporary folder). Such a program is run from a copy of its
/// folder that everyone can read, made once per folder and test run.
/// </summary>
public static class ProgramCopies
{
    private static readonly Dictionary<string, string> s_copies = new();

    /// <summary><paramref name="dll"/> itself when every user can reach it, else the same file in a readable copy of its folder.</summary>
    public static string ReachableByAnyone(string dll)
    {
        if (OperatingSystem.IsWindows()) return dll;
        string folder = Path.GetDirectoryName(Path.GetFullPath(dll))!;
        if (ReachableByOthers(folder)) return dll;
        lock (s_copies)
        {
            if (!s_copies.TryGetValue(folder, out var copy))
            {
                copy = Path.Combine("/tmp", "street-runner-program-" + Guid.NewGuid().ToString("N"));
                CopyReadable(folder, copy);
                s_copies[folder] = copy;
            }
            return Path.Combine(copy, Path.GetFileName(dll));
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool ReachableByOthers(string folder)
    {
        for (var d = new DirectoryInfo(folder); d is not null; d = d.Parent)
            if ((File.GetUnixFileMode(d.FullName) & UnixFileMode.OtherExecute) == 0) return false;
        return Directory.EnumerateFiles(folder).All(f => (File.GetUnixFileMode(f) & UnixFileMode.OtherRead) != 0);
    }

    private const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void CopyReadable(string from, string to)
    {
        Directory.CreateDirectory(to, Folder);
        File.SetUnixFileMode(to, Folder);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            string target = Path.Combine(to, Path.GetFileName(file));
            File.Copy(file, target);
            File.SetUnixFileMode(target, File.GetUnixFileMode(file) | UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        foreach (var dir in Directory.EnumerateDirectories(from)) CopyReadable(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
