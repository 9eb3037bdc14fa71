using System.Globalization;
using Platform;

namespace Game;

/// <summary>
/// The player's settings: music and effects volumes (percent), fullscreen, pausing when the window loses the
/// focus, the frame counter, and the keys of the world's input. They live in the preference store under keys
/// of their own, all starting "Settings.", so the run's, the shop's and the coins' keys are never touched. A
/// stored value that is out of range or of the wrong kind reads as its default, with one log line for it; a
/// missing one reads as its default quietly (that is every value on a fresh install).
/// </summary>
public sealed class PlayerSettings
{
    public const string Prefix = "Settings.";
    public const string MusicVolumeKey = Prefix + "MusicVolume";
    public const string EffectsVolumeKey = Prefix + "EffectsVolume";
    public const string FullscreenKey = Prefix + "Fullscreen";
    public const string PauseOnFocusLossKey = Prefix + "PauseOnFocusLoss";
    public const string ShowFrameCounterKey = Prefix + "ShowFrameCounter";
    public const string GhostKey = Prefix + "Ghost";

    public const int DefaultVolume = 100;

    public int musicVolume = DefaultVolume;
    public int effectsVolume = DefaultVolume;
    public bool fullscreen;
    public bool pauseOnFocusLoss = true;
    public bool showFrameCounter;

    /// <summary>The best run's ghost runs beside the player.</summary>
    public bool ghost = true;

    /// <summary>The keys, shared with the world's input: changing them changes what the game reads.</summary>
    public readonly KeyBindings keys;

    private readonly PreferenceStore prefs;

    private PlayerSettings(PreferenceStore prefs, KeyBindings keys)
    {
        this.prefs = prefs;
        this.keys = keys;
    }

    /// <summary>The store key of one key slot: "Settings.Key.Jump.1" for jump's first key.</summary>
    public static string KeySlotKey(InputAction action, int slot) => Prefix + "Key." + action + "." + (slot + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads the settings of <paramref name="world"/>'s store into a new record over the world's key bindings.</summary>
    public static PlayerSettings Load(World world)
    {
        var s = new PlayerSettings(world.prefs, world.input.bindings);
        var log = world.log;
        s.musicVolume = ReadInt(world.prefs, log, MusicVolumeKey, 0, 100, DefaultVolume);
        s.effectsVolume = ReadInt(world.prefs, log, EffectsVolumeKey, 0, 100, DefaultVolume);
        s.fullscreen = ReadInt(world.prefs, log, FullscreenKey, 0, 1, 0) == 1;
        s.pauseOnFocusLoss = ReadInt(world.prefs, log, PauseOnFocusLossKey, 0, 1, 1) == 1;
        s.showFrameCounter = ReadInt(world.prefs, log, ShowFrameCounterKey, 0, 1, 0) == 1;
        s.ghost = ReadGhost(world.prefs, log);
        ReadKeys(world.prefs, log, s.keys);
        return s;
    }

    /// <summary>
    /// Whether the best run's ghost runs beside the player, read from the store as <see cref="Load"/> reads it but
    /// without its log line: the ghost asks every frame, and the settings screen has said it once already.
    /// </summary>
    public static bool GhostOn(PreferenceStore prefs) => ReadGhost(prefs, null);

    private static bool ReadGhost(PreferenceStore prefs, GameLog? log) => ReadInt(prefs, log, GhostKey, 0, 1, 1) == 1;

    /// <summary>Writes every setting to the store (written to disk at the end of the frame).</summary>
    public void Save()
    {
        prefs.SetInt(MusicVolumeKey, musicVolume);
        prefs.SetInt(EffectsVolumeKey, effectsVolume);
        prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        prefs.SetInt(PauseOnFocusLossKey, pauseOnFocusLoss ? 1 : 0);
        prefs.SetInt(ShowFrameCounterKey, showFrameCounter ? 1 : 0);
        prefs.SetInt(GhostKey, ghost ? 1 : 0);
        for (int a = 0; a < KeyBindings.ActionCount; a++)
            for (int slot = 0; slot < KeyBindings.SlotsPerAction; slot++)
                prefs.SetString(KeySlotKey((InputAction)a, slot), keys[(InputAction)a, slot].ToString());
    }

    /// <summary>Makes the volumes and the focus rule take effect in <paramref name="world"/>.</summary>
    public void Apply(World world)
    {
        var levels = world.Get<AudioLevels>()!;
        levels.music = musicVolume / 100f;
        levels.effects = effectsVolume / 100f;
        if (world.FindObjectOfType<ScreenKeys>() is { } screenKeys) screenKeys.pauseOnFocusLoss = pauseOnFocusLoss;
    }

    internal static int ReadInt(PreferenceStore prefs, GameLog? log, string key, int min, int max, int fallback)
    {
        if (!prefs.HasKey(key)) return fallback;
        int v = prefs.GetInt(key, int.MinValue);
        // Text under the key: the store has set it aside and said so in its one line.
        if (v == int.MinValue && !prefs.HasKey(key)) return fallback;
        if (v < min || v > max)
        {
            log?.Write($"Setting \"{key}\" holds {v}, outside {min} to {max}; the default {fallback} is used.");
            return fallback;
        }
        return v;
    }

    private static void ReadKeys(PreferenceStore prefs, GameLog log, KeyBindings keys)
    {
        keys.ResetToDefaults();
        var chosen = new Key[KeyBindings.ActionCount * KeyBindings.SlotsPerAction];
        for (int a = 0; a < KeyBindings.ActionCount; a++)
            for (int slot = 0; slot < KeyBindings.SlotsPerAction; slot++)
            {
                var action = (InputAction)a;
                string name = KeySlotKey(action, slot);
                var fallback = KeyBindings.HomeKey(action, slot);
                var key = fallback;
                if (prefs.HasKey(name))
                {
                    string stored = prefs.GetString(name, "\0");
                    // A number under the key: the store has set it aside and said so in its one line.
                    if (stored == "\0" && !prefs.HasKey(name)) key = fallback;
                    else if (stored == "None") key = Key.None;
                    else if (stored.Length > 0 && char.IsAsciiLetter(stored[0]) && Enum.TryParse(stored, ignoreCase: false, out Key k) && Enum.IsDefined(k) && KeyBindings.CanHold(k)) key = k;
                    else log.Write($"Setting \"{name}\" holds \"{stored}\", not a key that can be chosen; the default {fallback} is used.");
                }
                chosen[a * KeyBindings.SlotsPerAction + slot] = key;
            }

        // A hand-edited file may give one key to two slots: the first keeps it, the other is left empty.
        for (int i = 0; i < chosen.Length; i++)
        {
            if (chosen[i] != Key.None && Array.IndexOf(chosen, chosen[i]) < i)
            {
                var action = (InputAction)(i / KeyBindings.SlotsPerAction);
                log.Write($"Setting \"{KeySlotKey(action, i % KeyBindings.SlotsPerAction)}\" repeats the key {chosen[i]}, which an earlier slot holds; this slot is left empty.");
                chosen[i] = Key.None;
            }
        }
        for (int i = 0; i < chosen.Length; i++)
            keys.Set((InputAction)(i / KeyBindings.SlotsPerAction), i % KeyBindings.SlotsPerAction, chosen[i]);
    }
}
