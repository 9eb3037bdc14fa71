namespace App;

/// <summary>Where the game keeps its files in the user's data folder.</summary>
internal static class DataFolder
{
    public const string GameFolderName = "StreetRunner";

    public static string PrefsPath() => Platform.PreferenceStore.DefaultPath(GameFolderName);

    /// <summary>The folder of the preference file, where the log and the run recordings sit.</summary>
    public static string Of(string prefsPath) => Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".";

    /// <summary>The log file sits beside the preference file.</summary>
    public static string LogPath(string prefsPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".", "game.log");
}
