using Platform;

namespace Game;

/// <summary>
/// The assists a player can choose in the settings, kept in the preference store under "Settings.Assist.": game
/// speed (50 to 100 % in steps of 10: the whole run slows, input and physics alike), no fail (an obstacle makes
/// the runner stumble and ends nothing), reduced motion (no camera shake, slower spinning items), high contrast
/// (obstacles outlined, power-ups on plates of their own shape) and text size (100 to 200 % in steps of 25). Only
/// the first two change what a run can do, so only they mark a run as assisted; the others are drawing only. A
/// stored value out of range reads as its default. The run reads them when it starts, from the store the recording
/// keeps, so a replay plays with the same assists.
/// </summary>
public readonly record struct Assists(int gameSpeedPercent, bool noFail, bool reducedMotion)
{
    public const string Prefix = PlayerSettings.Prefix + "Assist.";
    public const string GameSpeedKey = Prefix + "GameSpeed";
    public const string NoFailKey = Prefix + "NoFail";
    public const string ReducedMotionKey = Prefix + "ReducedMotion";
    public const string HighContrastKey = Prefix + "HighContrast";
    public const string TextSizeKey = Prefix + "TextSize";

    public const int MinGameSpeed = 50, MaxGameSpeed = 100, GameSpeedStep = 10;
    public const int MinTextSize = 100, MaxTextSize = 200, TextSizeStep = 25;

    /// <summary>Obstacles outlined and power-ups on plates of their own shape: how things look, never what they do.</summary>
    public bool highContrast { get; init; }

    /// <summary>Every screen's text and the HUD at this share of their size, as far as each text's box allows.</summary>
    public int textSizePercent { get; init; } = MinTextSize;

    /// <summary>The text size as a factor (1 to 2).</summary>
    public float textScale => textSizePercent / 100f;

    /// <summary>Everything off: the game as it plays without assists.</summary>
    public static readonly Assists None = new(MaxGameSpeed, false, false);

    /// <summary>Whether a run played with these can do what an unassisted one cannot: slower, or without failing.</summary>
    public bool assisted => gameSpeedPercent < MaxGameSpeed || noFail;

    /// <summary>The clock's time scale for a run.</summary>
    public float timeScale => gameSpeedPercent / 100f;

    /// <summary>Motion for spinning items, as a share of the full speed.</summary>
    public float spinShare => reducedMotion ? 0.35f : 1f;

    /// <summary>The assists in <paramref name="prefs"/>; a value out of range is its default, with one line in <paramref name="log"/> if given.</summary>
    public static Assists Read(PreferenceStore prefs, GameLog? log = null)
    {
        int speed = PlayerSettings.ReadInt(prefs, log, GameSpeedKey, MinGameSpeed, MaxGameSpeed, MaxGameSpeed);
        // Between the steps is not a choice the screen offers: round down to one.
        speed -= (speed - MinGameSpeed) % GameSpeedStep;
        int text = PlayerSettings.ReadInt(prefs, log, TextSizeKey, MinTextSize, MaxTextSize, MinTextSize);
        text -= (text - MinTextSize) % TextSizeStep;
        return new Assists(
            speed,
            PlayerSettings.ReadInt(prefs, log, NoFailKey, 0, 1, 0) == 1,
            PlayerSettings.ReadInt(prefs, log, ReducedMotionKey, 0, 1, 0) == 1)
        {
            highContrast = PlayerSettings.ReadInt(prefs, log, HighContrastKey, 0, 1, 0) == 1,
            textSizePercent = text,
        };
    }

    /// <summary>Writes these into <paramref name="prefs"/>.</summary>
    public void Save(PreferenceStore prefs)
    {
        prefs.SetInt(GameSpeedKey, gameSpeedPercent);
        prefs.SetInt(NoFailKey, noFail ? 1 : 0);
        prefs.SetInt(ReducedMotionKey, reducedMotion ? 1 : 0);
        prefs.SetInt(HighContrastKey, highContrast ? 1 : 0);
        prefs.SetInt(TextSizeKey, textSizePercent);
    }
}
