namespace Platform;

/// <summary>
/// The user's own folder for a game's files, by the platform's rules: on Linux $XDG_DATA_HOME, else
/// $HOME/.local/share (the account's home folder when HOME is not set); elsewhere the local application data
/// folder the system names. A path that is not absolute counts as not set. There is no fallback to a shared
/// folder such as /tmp: where no folder can be used the game is told why, and plays without saving.
/// </summary>
public static class UserDataFolder
{
    /// <summary>The folder for <paramref name="gameFolderName"/>, or null with one line saying why there is none.</summary>
    public static string? Locate(string gameFolderName, out string? problem) =>
        Locate(gameFolderName, OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, Environment.GetFolderPath, out problem);

    /// <summary>The rules themselves, on the environment and system folders given (what the runtime reports).</summary>
    internal static string? Locate(string gameFolderName, bool xdgRules, Func<string, string?> environment,
        Func<Environment.SpecialFolder, string> systemFolder, out string? problem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(gameFolderName);
        problem = null;
        if (!xdgRules)
        {
            string local = systemFolder(Environment.SpecialFolder.LocalApplicationData);
            if (Path.IsPathFullyQualified(local)) return Path.Combine(local, gameFolderName);
            problem = "the system names no local application data folder";
            return null;
        }

        string? data = environment("XDG_DATA_HOME");
        if (data is not null && Path.IsPathFullyQualified(data)) return Path.Combine(data, gameFolderName);

        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            // The runtime looks the account up when HOME is not set; a user it cannot find comes back as "/",
            // which is nobody's home and no place for a user's files.
            home = systemFolder(Environment.SpecialFolder.UserProfile);
            if (home == "/") home = "";
        }

        if (Path.IsPathFullyQualified(home)) return Path.Combine(home, ".local", "share", gameFolderName);
        problem = string.IsNullOrEmpty(home)
            ? "neither XDG_DATA_HOME nor HOME is set, and the account has no home folder"
            : "HOME (" + TextExcerpt.Of(home, 80) + ") is not an absolute path and XDG_DATA_HOME is not set";
        return null;
    }

    /// <summary>
    /// Makes <paramref name="folder"/> (and any missing folders above it) if needed, private to the user where the
    /// system has such modes; false with one short line when it cannot be made or something else stands there.
    /// </summary>
    public static bool TryMake(string folder, out string? problem)
    {
        problem = null;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
                return true;
            }
            // The runtime gives the mode to the last folder only; ~/.local/share made here is as private as the rest.
            var missing = new Stack<string>();
            for (string? d = Path.GetFullPath(folder); d is not null && !Directory.Exists(d); d = Path.GetDirectoryName(d)) missing.Push(d);
            while (missing.Count > 0) Directory.CreateDirectory(missing.Pop(), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return true;
        }
        catch (Exception e) when (SafeFile.IsIoFailure(e) || e is ArgumentException)
        {
            problem = e.Message.ReplaceLineEndings(" ").Trim();
            return false;
        }
    }
}
