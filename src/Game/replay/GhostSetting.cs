using Platform;

namespace Game;

/// <summary>Whether the best run's ghost is drawn: the settings screen's "Settings.Ghost" (1 on, the default; 0 off).</summary>
public static class GhostSetting
{
    public const string Key = GameSettings.GhostKey;

    public static bool on => Prefs.GetInt(Key, 1) != 0;

    public static void Set(bool value) => Prefs.SetInt(Key, value ? 1 : 0);
}
