/*
 * Numbers the keys from zero without gaps, so a key can index an array directly, and builds one
 * table of display names looked up by that number.
 */
namespace Platform;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace, F11, LeftShift,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    RightShift, LeftControl, RightControl,
    /// <summary>
    /// Not a key: standing last, it equals the length an array needs to have a place for each value
    /// above, None included.
    /// </summary>
    Count,
}

/// <summary>How keys are named to the player: letters as themselves, arrows as arrows.</summary>
public static class KeyNames
{
    private static readonly string[] Names = Build();

    /// <summary>
    /// None, Count and numbers outside the enum give "-" instead of indexing past the table.
    /// </summary>
    public static string Of(Key key) => key > Key.None && key < Key.Count ? Names[(int)key] : "-";

    private static string[] Build()
    {
        var names = new string[(int)Key.Count];
        // Letters, Space and F11 keep this enum name; the lines below overwrite others.
        for (int i = 0; i < names.Length; i++) names[i] = ((Key)i).ToString();
        names[(int)Key.None] = "-";
        names[(int)Key.Up] = "\u2191";
        names[(int)Key.Down] = "\u2193";
        names[(int)Key.Left] = "\u2190";
        names[(int)Key.Right] = "\u2192";
        names[(int)Key.Escape] = "Esc";
        names[(int)Key.LeftShift] = "L Shift";
        names[(int)Key.RightShift] = "R Shift";
        names[(int)Key.LeftControl] = "L Ctrl";
        names[(int)Key.RightControl] = "R Ctrl";
        // Needs Digit0 to Digit9 consecutive: d = 3 turns "Digit3" into "3".
        for (int d = 0; d <= 9; d++) names[(int)Key.Digit0 + d] = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }
}
