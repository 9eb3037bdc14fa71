namespace Platform;

/// <summary>
/// Finds, in a frame's GUI commands, the see-through plain shades that cover their whole clip (the darkening behind
/// a screen's panel) and the plain panels drawn over them, and folds the two into one layer: under a panel the shade
/// is left out and the panel is drawn in the colour the two made together, so each of those pixels is blended once
/// instead of twice. Software GL pays for every pixel of every layer, and a shade covers the whole window. A panel
/// is folded only when nothing drawn between the shade and it overlaps it, so the picture stays the same (to the
/// rounding of one 8-bit blend). Plain means a 1 × 1 texture (one colour, stretched) with no text.
/// </summary>
public sealed class ShadeFolding
{
    private const int NotFolded = -1;

    // Per command: the shade it is folded into, or NotFolded; for a shade, the first of its cut-outs in _cuts.
    private int[] _foldedInto = new int[256];
    private readonly List<Rect> _cuts = new(16);
    private readonly List<int> _cutOwner = new(16);
    private readonly List<Rect> _between = new(64);
    private readonly List<float> _edges = new(34);
    private readonly List<(float x0, float x1)> _covered = new(16);

    /// <summary>Works out the folds of <paramref name="commands"/>; read them with <see cref="FoldedInto"/> and <see cref="Pieces"/>.</summary>
    public void Plan(IReadOnlyList<GuiCommand> commands)
    {
        int n = commands.Count;
        if (_foldedInto.Length < n) _foldedInto = new int[Math.Max(n, _foldedInto.Length * 2)];
        _cuts.Clear();
        _cutOwner.Clear();
        for (int i = 0; i < n; i++) _foldedInto[i] = NotFolded;
        for (int i = 0; i < n; i++)
        {
            var shade = commands[i];
            if (!IsShade(shade) || _foldedInto[i] != NotFolded) continue;
            _between.Clear();
            for (int j = i + 1; j < n; j++)
            {
                var c = commands[j];
                var drawn = Rect.Intersect(c.rect, c.clip);
                if (drawn.width <= 0 || drawn.height <= 0) continue;
                if (IsPlain(c) && c.clip == shade.clip && _foldedInto[j] == NotFolded && !OverlapsAny(drawn))
                {
                    _foldedInto[j] = i;
                    _cuts.Add(drawn);
                    _cutOwner.Add(i);
                }
                _between.Add(drawn);
            }
        }
    }

    /// <summary>Whether command <paramref name="shade"/> is a shade with panels folded into it.</summary>
    public bool HasCuts(int shade) => _cutOwner.Contains(shade);

    /// <summary>The shade command <paramref name="command"/> is folded into, or -1.</summary>
    public int FoldedInto(int command) => _foldedInto[command];

    /// <summary>
    /// The parts of shade <paramref name="shade"/>'s clip that none of its panels covers, as rectangles in bands from
    /// the top, into <paramref name="pieces"/> (cleared first).
    /// </summary>
    public void Pieces(int shade, Rect clip, List<Rect> pieces)
    {
        pieces.Clear();
        _edges.Clear();
        _edges.Add(clip.y);
        _edges.Add(clip.yMax);
        for (int k = 0; k < _cuts.Count; k++)
        {
            if (_cutOwner[k] != shade) continue;
            _edges.Add(_cuts[k].y);
            _edges.Add(_cuts[k].yMax);
        }
        _edges.Sort();
        for (int e = 0; e + 1 < _edges.Count; e++)
        {
            float y0 = _edges[e], y1 = _edges[e + 1];
            if (y1 <= y0 || y0 < clip.y || y1 > clip.yMax) continue;
            _covered.Clear();
            for (int k = 0; k < _cuts.Count; k++)
            {
                var cut = _cuts[k];
                if (_cutOwner[k] == shade && cut.y <= y0 && cut.yMax >= y1) _covered.Add((cut.x, cut.xMax));
            }
            _covered.Sort();
            float x = clip.x;
            for (int k = 0; k < _covered.Count; k++)
            {
                if (_covered[k].x0 > x) pieces.Add(new Rect(x, y0, _covered[k].x0 - x, y1 - y0));
                x = Math.Max(x, _covered[k].x1);
            }
            if (x < clip.xMax) pieces.Add(new Rect(x, y0, clip.xMax - x, y1 - y0));
        }
    }

    /// <summary>The colour a plain command's pixels get: its texture's one colour times its tint.</summary>
    public static Color ColourOf(in GuiCommand c)
    {
        var p = c.texture!.pixels[0];
        return new Color(p.r * c.tint.r, p.g * c.tint.g, p.b * c.tint.b, p.a * c.tint.a);
    }

    /// <summary>
    /// One layer that looks as <paramref name="top"/> blended over <paramref name="under"/> does, over whatever lies
    /// beneath both: its alpha lets through what both let through, its colour is what both add.
    /// </summary>
    public static Color Over(Color top, Color under)
    {
        float ta = Math.Clamp(top.a, 0f, 1f), ua = Math.Clamp(under.a, 0f, 1f);
        float a = 1f - (1f - ta) * (1f - ua);
        if (a <= 0f) return new Color(0f, 0f, 0f, 0f);
        float k = (1f - ta) * ua;
        return new Color((ta * top.r + k * under.r) / a, (ta * top.g + k * under.g) / a, (ta * top.b + k * under.b) / a, a);
    }

    private bool OverlapsAny(Rect r)
    {
        for (int k = 0; k < _between.Count; k++)
        {
            var b = _between[k];
            if (r.x < b.xMax && b.x < r.xMax && r.y < b.yMax && b.y < r.yMax) return true;
        }
        return false;
    }

    private static bool IsPlain(in GuiCommand c) =>
        c.texture is { width: 1, height: 1 } && string.IsNullOrEmpty(c.text) && c.clip.width > 0 && c.clip.height > 0;

    // A see-through plain rectangle over all of its clip: what lies beneath shows through it everywhere.
    private static bool IsShade(in GuiCommand c)
    {
        if (!IsPlain(c)) return false;
        float a = ColourOf(c).a;
        return a > 0f && a < 1f && c.rect.x <= c.clip.x && c.rect.y <= c.clip.y && c.rect.xMax >= c.clip.xMax && c.rect.yMax >= c.clip.yMax;
    }
}
