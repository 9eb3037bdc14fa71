using Platform;

namespace Game;

/// <summary>Interface images made in code: the loading bar's frame and fill.</summary>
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
}
