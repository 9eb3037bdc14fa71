using Platform;

namespace Game;

/// <summary>Interface images made in code: the loading bar's frame and fill, and the one disc painter every round icon starts from.</summary>
public static class UiTextures
{
    /// <summary>A rounded-looking frame: a light border around a transparent middle.</summary>
    public static Texture BarFrame()
    {
        const int w = 64, h = 16;
        var t = new Texture("BarFrame", w, h);
        var border = new Color(1f, 1f, 1f, 0.95f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool edge = x < 2 || y < 2 || x >= w - 2 || y >= h - 2;
                t.pixels[y * w + x] = edge ? border : Color.Clear;
            }
        return t;
    }

    /// <summary>A warm vertical gradient for the fill.</summary>
    public static Texture BarFill()
    {
        const int w = 4, h = 16;
        var t = new Texture("BarFill", w, h);
        for (int y = 0; y < h; y++)
        {
            float k = y / (float)(h - 1);
            var c = new Color(1f, 0.85f - 0.35f * k, 0.2f, 1f);
            for (int x = 0; x < w; x++) t.pixels[y * w + x] = c;
        }
        return t;
    }

    /// <summary>
    /// Paints a round disc filling the top-left square of side <paramref name="size"/> of <paramref name="t"/>: its
    /// face, with a rim <paramref name="rimWidth"/> pixels wide; the pixels outside the disc are left as they are.
    /// </summary>
    public static void Disc(Texture t, int size, Color face, Color rim, float rimWidth)
    {
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                if (d > c) continue;
                // A soft edge of one pixel keeps the disc round when it is drawn small.
                var px = d > c - rimWidth ? rim : face;
                t.pixels[y * t.width + x] = px with { a = MathF.Min(1f, c - d + 0.5f) };
            }
    }
}
