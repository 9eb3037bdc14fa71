using System.Globalization;
using System.Text;

namespace Server;

/// <summary>The display names a player may choose: what a board can show without surprising anyone who reads it.</summary>
public static class PlayerNames
{
    public const int MinLength = 3, MaxLength = 16;

    /// <summary>Null when <paramref name="name"/> may be shown on the boards; otherwise why not, in a few words.</summary>
    public static string? Problem(string? name)
    {
        if (name is null) return "a name is needed";
        if (name.Length > MaxLength * 2) return "the name is longer than " + MaxLength + " characters";
        int count = 0;
        foreach (var r in name.EnumerateRunes())
        {
            count++;
            if (Rune.IsControl(r)) return "the name holds a control character";
            if (IsDirection(r.Value)) return "the name holds a text direction character";
            if (!(Rune.IsLetter(r) || Rune.IsDigit(r) || r.Value is ' ' or '-' or '_'))
                return "the name may hold only letters, digits, spaces, '-' and '_'";
        }
        if (count < MinLength) return "the name is shorter than " + MinLength + " characters";
        if (count > MaxLength) return "the name is longer than " + MaxLength + " characters";
        if (name[0] == ' ' || name[^1] == ' ') return "the name begins or ends with a space";
        if (name.Contains("  ", StringComparison.Ordinal)) return "the name holds two spaces together";
        return null;
    }

    // The marks, embeddings, overrides and isolates that reorder text: a name with them shows as another.
    private static bool IsDirection(int c) =>
        c is 0x061C or 0x200E or 0x200F or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069)
        || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format;
}
