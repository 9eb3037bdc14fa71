using System.Text;

namespace Platform;

/// <summary>
/// Quotes outside text (an option, a file's field name) safely in a message: at most a short excerpt, with
/// control characters written as escapes so they never reach the terminal raw.
/// </summary>
public static class TextExcerpt
{
    /// <summary>Characters kept of a quoted text before it is cut off.</summary>
    public const int MaxChars = 40;

    /// <summary>
    /// The text with control characters escaped; a text longer than <paramref name="maxChars"/> keeps its
    /// beginning and its last few characters (where a path keeps its file name) with "…" between.
    /// </summary>
    public static string Of(string? text, int maxChars = MaxChars)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length <= maxChars && !HasControl(text)) return text;
        var sb = new StringBuilder(maxChars * 2 + 8);
        if (text.Length <= maxChars)
        {
            foreach (char ch in text) Append(sb, ch);
            return sb.ToString();
        }
        int tail = Math.Min(12, maxChars / 3);
        int head = Math.Max(1, maxChars - tail);
        for (int i = 0; i < head; i++) Append(sb, text[i]);
        sb.Append('…');
        for (int i = text.Length - tail; i < text.Length; i++) Append(sb, text[i]);
        return sb.ToString();
    }

    /// <summary>A whole message with its control characters escaped (its length is left alone).</summary>
    public static string Escaped(string message)
    {
        if (!HasControl(message)) return message;
        var sb = new StringBuilder(message.Length + 16);
        foreach (char ch in message) Append(sb, ch);
        return sb.ToString();
    }

    /// <summary>A system message on one line: its line breaks become spaces and the ends are trimmed, so it fits in the one line a problem is reported on.</summary>
    public static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

    private static bool HasControl(string s)
    {
        foreach (char ch in s) if (IsControl(ch)) return true;
        return false;
    }

    // C0, DEL, C1 and the bidirectional overrides, which can reorder what a terminal shows.
    private static bool IsControl(char ch) => char.IsControl(ch) || ch is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';

    private static void Append(StringBuilder sb, char ch)
    {
        if (!IsControl(ch))
        {
            sb.Append(ch);
            return;
        }
        switch (ch)
        {
            case '\n': sb.Append("\\n"); break;
            case '\r': sb.Append("\\r"); break;
            case '\t': sb.Append("\\t"); break;
            default: sb.Append("\\u").Append(((int)ch).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
