namespace Platform;

/// <summary>What the player can bind keys to.</summary>
public enum InputAction { Left, Right, Jump, Roll, Pause }

/// <summary>How a <see cref="KeyBindings.Rebind"/> ended.</summary>
public enum RebindResult
{
    /// <summary>The key now sits in the slot (it was free, or already there).</summary>
    Bound,
    /// <summary>The key was in another slot, which now holds the key this slot had.</summary>
    Swapped,
    /// <summary>Escape: nothing changed.</summary>
    Cancelled,
    /// <summary>A key that cannot be bound (Enter presses buttons, F11 switches fullscreen): nothing changed.</summary>
    Refused,
}

/// <summary>
/// Two keys for each action. The game reads every action through fixed keys, the ones each slot holds by
/// default (<see cref="HomeKey"/>: A and Left for left, D and Right, W and Up, S and Down, Escape and P for
/// pause); <see cref="BoundInput"/> presents the key the player put in a slot as that slot's default key, so
/// with the defaults the input is exactly what the keyboard gives. A key sits in at most one slot.
/// </summary>
public sealed class KeyBindings
{
    public const int SlotsPerAction = 2;
    public const int ActionCount = 5;

    private static readonly Key[] Defaults =
    {
        Key.A, Key.Left, Key.D, Key.Right, Key.W, Key.Up, Key.S, Key.Down, Key.Escape, Key.P,
    };

    // For each key, the slot whose default it is (-1 for none), so mapping a frame is a table lookup.
    private static readonly int[] HomeSlotOfKey = BuildHomeSlots();

    private readonly Key[] _keys = (Key[])Defaults.Clone();

    /// <summary>Counts changes, so that views showing the keys know when to refresh.</summary>
    public int version { get; private set; }

    public Key this[InputAction action, int slot] => _keys[Index(action, slot)];

    /// <summary>The key the game reads for <paramref name="action"/>'s <paramref name="slot"/>: the slot's default.</summary>
    public static Key HomeKey(InputAction action, int slot) => Defaults[Index(action, slot)];

    /// <summary>Whether <paramref name="key"/> is some slot's default key, and which slot.</summary>
    public static bool IsHomeKey(Key key, out InputAction action, out int slot)
    {
        int i = key > Key.None && key < Key.Count ? HomeSlotOfKey[(int)key] : -1;
        action = (InputAction)(Math.Max(i, 0) / SlotsPerAction);
        slot = Math.Max(i, 0) % SlotsPerAction;
        return i >= 0;
    }

    /// <summary>Keys a slot may hold: any key the game knows but Enter (it presses buttons), F11 (fullscreen) and Escape (it cancels a choice, though pause holds it by default).</summary>
    public static bool CanChoose(Key key) => key > Key.None && key < Key.Count && key != Key.Enter && key != Key.F11 && key != Key.Escape;

    /// <summary>Keys a slot may hold when read back from storage: any key the game knows but Enter and F11.</summary>
    public static bool CanHold(Key key) => key > Key.None && key < Key.Count && key != Key.Enter && key != Key.F11;

    public bool isDefault
    {
        get
        {
            for (int i = 0; i < _keys.Length; i++)
                if (_keys[i] != Defaults[i]) return false;
            return true;
        }
    }

    /// <summary>
    /// Puts <paramref name="key"/> in the slot, as the player chose it: Escape cancels, Enter and F11 are refused, and
    /// a key already in another slot changes places with the key this slot held.
    /// </summary>
    public RebindResult Rebind(InputAction action, int slot, Key key)
    {
        if (key == Key.Escape) return RebindResult.Cancelled;
        if (!CanChoose(key)) return RebindResult.Refused;
        int at = Index(action, slot);
        if (_keys[at] == key) return RebindResult.Bound;
        int other = Array.IndexOf(_keys, key);
        var old = _keys[at];
        _keys[at] = key;
        version++;
        if (other < 0) return RebindResult.Bound;
        _keys[other] = old;
        return RebindResult.Swapped;
    }

    /// <summary>Sets a slot without the player's rules (loading stored keys); <see cref="Key.None"/> leaves it empty.</summary>
    public void Set(InputAction action, int slot, Key key)
    {
        int at = Index(action, slot);
        if (_keys[at] == key) return;
        _keys[at] = key;
        version++;
    }

    /// <summary>The slot holding <paramref name="key"/>, if any.</summary>
    public bool Find(Key key, out InputAction action, out int slot)
    {
        int i = key == Key.None ? -1 : Array.IndexOf(_keys, key);
        action = (InputAction)(Math.Max(i, 0) / SlotsPerAction);
        slot = Math.Max(i, 0) % SlotsPerAction;
        return i >= 0;
    }

    public void ResetToDefaults()
    {
        if (isDefault) return;
        Array.Copy(Defaults, _keys, _keys.Length);
        version++;
    }

    private static int Index(InputAction action, int slot)
    {
        if ((uint)action >= ActionCount || (uint)slot >= SlotsPerAction)
            throw new ArgumentOutOfRangeException(nameof(slot), $"{action} slot {slot}");
        return (int)action * SlotsPerAction + slot;
    }

    private static int[] BuildHomeSlots()
    {
        var map = new int[(int)Key.Count];
        Array.Fill(map, -1);
        for (int i = 0; i < Defaults.Length; i++) map[(int)Defaults[i]] = i;
        return map;
    }
}
