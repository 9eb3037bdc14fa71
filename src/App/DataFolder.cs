namespace App;

/// <summary>Where the game keeps its files in the user's data folder.</summary>
internal static class DataFolder
{
    public const string GameFolderName = "StreetRunner";

    /// <summary>
    /// The preference file in the user's data folder (made if missing), or null with one line saying why there is
    /// no folder the game can use: then it plays without saving.
    /// </summary>
    public static string? PrefsPath(out string? problem)
    {
        string? folder = Platform.UserDataFolder.Locate(GameFolderName, out string? why);
        if (folder is null)
        {
            problem = "The game has no data folder to keep its files in (" + why + "); this copy plays without saving progress, settings or runs.";
            return null;
        }
        if (!Platform.UserDataFolder.TryMake(folder, out why))
        {
            problem = "The game's data folder " + Platform.TextExcerpt.Of(folder, 200) + " cannot be made (" + why + "); this copy plays without saving progress, settings or runs.";
            return null;
        }
        problem = null;
        return Path.Combine(folder, "prefs.json");
    }

    /// <summary>The folder of the preference file, where the log and the run recordings sit.</summary>
    public static string Of(string prefsPath) => Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".";

    /// <summary>The log file sits beside the preference file.</summary>
    public static string LogPath(string prefsPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".", "game.log");
}
