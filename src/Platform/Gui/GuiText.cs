namespace Platform;

/// <summary>
/// How wide the interface's text is drawn, without a window: the advance widths of the GUI's typeface (DejaVu Sans
/// Bold, which the window draws every label with), so a layout can be checked, and a text wrapped or fitted, the
/// same way headless as on screen. A width here is never less than the window's own measure of the same text (it
/// rounds each glyph's advance down at the size it rasterised), so a text that fits here fits there too.
/// Lines are broken at '\n'; a line's height is the font size, and lines stand <see cref="LineSpacing"/> sizes apart.
/// </summary>
public static class GuiText
{
    /// <summary>Distance from one line's top to the next one's, in font sizes.</summary>
    public const float LineSpacing = 1.2f;

    private const float UnitsPerEm = 2048f;

    // Advances in font units (2048 to the em): printable ASCII from the space, then Latin-1 from the no-break space.
    private static readonly short[] Ascii =
    {
        713, 934, 1067, 1716, 1425, 2052, 1786, 627, 936, 936, 1071, 1716, 778, 850, 778, 748, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425,
        1425, 1425, 819, 819, 1716, 1716, 1716, 1188, 2048, 1585, 1561, 1503, 1700, 1399, 1399, 1681, 1714, 762, 762, 1587, 1305, 2038, 1714, 1741,
        1501, 1741, 1577, 1475, 1397, 1663, 1585, 2259, 1579, 1483, 1485, 936, 748, 936, 1716, 1024, 1024, 1382, 1466, 1214, 1466, 1389, 891, 1466,
        1458, 702, 702, 1362, 702, 2134, 1458, 1407, 1466, 1466, 1010, 1219, 979, 1458, 1335, 1892, 1321, 1335, 1192, 1458, 748, 1458, 1716,
    };

    private static readonly short[] Latin1 =
    {
        713, 934, 1425, 1425, 1303, 1425, 748, 1024, 1024, 2048, 1155, 1323, 1716, 850, 2048, 1024, 1024, 1716, 897, 897, 1024, 1507, 1303, 778,
        1024, 897, 1155, 1323, 2120, 2120, 2120, 1188, 1585, 1585, 1585, 1585, 1585, 1585, 2222, 1503, 1399, 1399, 1399, 1399, 762, 762, 762, 762,
        1716, 1714, 1741, 1741, 1741, 1741, 1741, 1716, 1741, 1663, 1663, 1663, 1663, 1483, 1511, 1473, 1382, 1382, 1382, 1382, 1382, 1382, 2146, 1214,
        1389, 1389, 1389, 1389, 702, 702, 702, 702, 1407, 1458, 1407, 1407, 1407, 1407, 1407, 1716, 1407, 1458, 1458, 1458, 1458, 1335, 1466, 1335,
    };

    /// <summary>The advance of one character in font units; characters outside the tables count as the widest letter.</summary>
    public static int Advance(char c)
    {
        if (c >= 32 && c < 127) return Ascii[c - 32];
        if (c >= 160 && c <= 255) return Latin1[c - 160];
        return c switch
        {
            '\u2022' => 1309,
            '\u2026' => 2048,
            '\u2039' or '\u203A' => 844,
            '\u20AC' => 1425,
            '\u2605' => 1836,
            '\u2190' or '\u2191' or '\u2192' or '\u2193' or '\u2713' => 1716,
            _ => 2259,
        };
    }

    /// <summary>Width in pixels of the widest line of <paramref name="text"/> at <paramref name="fontSize"/> pixels.</summary>
    public static float Width(ReadOnlySpan<char> text, float fontSize)
    {
        int widest = 0, line = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                widest = Math.Max(widest, line);
                line = 0;
                continue;
            }
            line += Advance(c);
        }
        return Math.Max(widest, line) * fontSize / UnitsPerEm;
    }

    /// <summary>Lines in <paramref name="text"/>: one more than its line breaks.</summary>
    public static int Lines(ReadOnlySpan<char> text) => text.Count('\n') + 1;

    /// <summary>Height in pixels of <paramref name="text"/> at <paramref name="fontSize"/> pixels, all of its lines.</summary>
    public static float Height(ReadOnlySpan<char> text, float fontSize) => fontSize * (1 + (Lines(text) - 1) * LineSpacing);

    /// <summary>
    /// <paramref name="text"/> broken into lines at its spaces so that each line is at most <paramref name="maxWidth"/>
    /// pixels wide at <paramref name="fontSize"/> pixels (its own line breaks kept); a single word wider than that
    /// stands on a line of its own. The same string when nothing needs breaking.
    /// </summary>
    public static string Wrap(string text, float fontSize, float maxWidth)
    {
        if (fontSize <= 0 || Width(text, fontSize) <= maxWidth) return text;
        float limit = maxWidth * UnitsPerEm / fontSize;
        var sb = new System.Text.StringBuilder(text.Length + 8);
        int lineStart = 0;
        while (lineStart <= text.Length)
        {
            int end = text.IndexOf('\n', lineStart);
            if (end < 0) end = text.Length;
            WrapLine(text.AsSpan(lineStart, end - lineStart), limit, sb);
            if (end < text.Length) sb.Append('\n');
            lineStart = end + 1;
        }
        return sb.ToString();
    }

    // Greedy: as many words on each line as fit within the limit (font units).
    private static void WrapLine(ReadOnlySpan<char> line, float limit, System.Text.StringBuilder sb)
    {
        float width = 0;
        bool empty = true;
        int i = 0;
        while (i < line.Length)
        {
            int wordStart = i;
            while (wordStart < line.Length && line[wordStart] == ' ') wordStart++;
            int wordEnd = wordStart;
            while (wordEnd < line.Length && line[wordEnd] != ' ') wordEnd++;
            var gap = line[i..wordStart];
            var word = line[wordStart..wordEnd];
            float g = Units(gap), w = Units(word);
            if (!empty && word.Length > 0 && width + g + w > limit)
            {
                // The blanks at the break are dropped: a line neither ends nor starts with them.
                sb.Append('\n').Append(word);
                width = w;
            }
            else
            {
                sb.Append(gap).Append(word);
                width += g + w;
            }
            if (word.Length > 0) empty = false;
            i = wordEnd;
        }
    }

    private static float Units(ReadOnlySpan<char> s)
    {
        int u = 0;
        foreach (char c in s) u += Advance(c);
        return u;
    }
}

/// <summary>
/// A text fitted to a box: at its own size when it fits, else broken into lines at its spaces and, if those are
/// still too many, made smaller step by step, never below the least size given. Kept until the text, the box or
/// the sizes change, so drawing the same text in the same box every frame makes no new string.
/// </summary>
public sealed class FittedText
{
    private string? _source;
    private float _width, _height, _size;
    private int _least;

    /// <summary>The text as it is to be drawn, with its line breaks.</summary>
    public string text { get; private set; } = "";

    /// <summary>The font size it is to be drawn at, in pixels.</summary>
    public int pixels { get; private set; }

    public FittedText Fit(string source, float size, float width, float height, int least)
    {
        if (ReferenceEquals(source, _source) && width == _width && height == _height && size == _size && least == _least) return this;
        _source = source;
        (_width, _height, _size, _least) = (width, height, size, least);
        for (float s = size; ; s *= 0.92f)
        {
            int px = Math.Max(least, (int)MathF.Round(s));
            string lines = GuiText.Wrap(source, px, width);
            if (px <= least || (GuiText.Width(lines, px) <= width && GuiText.Height(lines, px) <= height))
            {
                text = lines;
                pixels = px;
                return this;
            }
        }
    }
}

