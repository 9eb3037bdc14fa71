using Platform;

namespace Game;

/// <summary>
/// The shop's images, made in code: the buy, select, selected-mark and back buttons with their captions lettered in,
/// the two arrows, and the coin icon. Every button has a pressed look that is darker and sunk a few pixels, so a press
/// shows at once. Made once and shared.
/// </summary>
public static class ShopContent
{
    /// <summary>Button images are this many pixels; the shop's rectangles keep their proportions.</summary>
    public const int WideWidth = 512, WideHeight = 160, BackWidth = 320, BackHeight = 128, ArrowSize = 128, CoinSize = 64;

    private static readonly Color BuyColour = new(0.95f, 0.68f, 0.12f);
    private static readonly Color SelectColour = new(0.2f, 0.5f, 0.9f);
    private static readonly Color SelectedColour = new(0.2f, 0.62f, 0.3f);
    private static readonly Color BackColour = new(0.62f, 0.25f, 0.24f);
    private static readonly Color ArrowColour = new(0.15f, 0.17f, 0.26f);
    private static readonly Color TooDearColour = new(0.42f, 0.42f, 0.45f);
    private static readonly Color TooDearInk = new(0.7f, 0.7f, 0.72f);

    /// <summary>A button's looks: at rest and while pressed.</summary>
    public sealed record Looks(Texture normal, Texture active);

    private static readonly Lazy<Looks> s_buy = new(() => Wide("Buy", "BUY", BuyColour));
    // The buy button when the coins do not pay: the same face in grey, its caption faint, with no pressed look of its own.
    private static readonly Lazy<Looks> s_buyTooDear = new(() =>
    {
        var t = Paint("BuyTooDear", WideWidth, WideHeight, "BUY", TooDearColour, 0, false, pressed: false, ink: TooDearInk);
        return new Looks(t, t);
    });
    private static readonly Lazy<Looks> s_select = new(() => Wide("Select", "SELECT", SelectColour));
    private static readonly Lazy<Looks> s_selected = new(() => Wide("Selected", "SELECTED", SelectedColour, tick: true));
    private static readonly Lazy<Looks> s_back = new(() => Face("Back", BackWidth, BackHeight, "BACK", BackColour, 0));
    private static readonly Lazy<Looks> s_left = new(() => Face("ArrowLeft", ArrowSize, ArrowSize, "", ArrowColour, -1));
    private static readonly Lazy<Looks> s_right = new(() => Face("ArrowRight", ArrowSize, ArrowSize, "", ArrowColour, 1));
    private static readonly Lazy<Texture> s_coin = new(Coin);

    public static Looks Buy => s_buy.Value;
    public static Looks BuyTooDear => s_buyTooDear.Value;
    public static Looks Select => s_select.Value;
    public static Looks Selected => s_selected.Value;
    public static Looks Back => s_back.Value;
    public static Looks ArrowLeft => s_left.Value;
    public static Looks ArrowRight => s_right.Value;
    public static Texture CoinIcon => s_coin.Value;

    private static Looks Wide(string name, string caption, Color colour, bool tick = false) =>
        Face(name, WideWidth, WideHeight, caption, colour, 0, tick);

    /// <summary>A rounded, lit face with a dark rim and a caption or an arrow head; the pressed look is darker and sunk.</summary>
    private static Looks Face(string name, int w, int h, string caption, Color colour, int arrow, bool tick = false) =>
        new(Paint(name + "Normal", w, h, caption, colour, arrow, tick, pressed: false),
            Paint(name + "Active", w, h, caption, colour, arrow, tick, pressed: true));

    // Painted when first drawn: the shop is not on the first screen, and painting every face was a tenth of the start.
    private static Texture Paint(string name, int w, int h, string caption, Color colour, int arrow, bool tick, bool pressed, Color? ink = null) =>
        new(name, w, h, () => PaintNow(name, w, h, caption, colour, arrow, tick, pressed, ink).pixels);

    private static Texture PaintNow(string name, int w, int h, string caption, Color colour, int arrow, bool tick, bool pressed, Color? ink)
    {
        var t = new Texture(name, w, h);
        int sink = pressed ? h / 20 : 0;
        float radius = h * 0.3f;
        var face = pressed ? ContentKit.Shade(colour, 0.62f) : colour;
        var rim = ContentKit.Shade(colour, 0.35f);
        var letters = ink ?? (pressed ? new Color(0.85f, 0.85f, 0.85f) : Color.White);
        var shadow = new Color(0f, 0f, 0f, 0.45f);
        int margin = h / 16;
        int border = Math.Max(3, h / 24);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The face's own rounded box, moved down by the sink; a soft drop shadow below it at rest.
                float d = RoundedBoxDistance(x + 0.5f, y + 0.5f - sink, margin, margin, w - margin, h - margin - h / 20, radius);
                Color c = Color.Clear;
                if (!pressed)
                {
                    float ds = RoundedBoxDistance(x + 0.5f, y + 0.5f - h / 20f, margin, margin, w - margin, h - margin - h / 20, radius);
                    if (ds < 0) c = shadow;
                }
                if (d < 0)
                {
                    float light = 1.15f - 0.35f * (y - sink) / h;
                    c = d > -border ? rim : ContentKit.Shade(face, light);
                }
                t.pixels[y * w + x] = c;
            }

        int cy = (h - h / 20) / 2 + sink;
        if (arrow != 0) Chevron(t, w / 2, cy, h * 0.22f, arrow, letters);
        int glyphs = caption.Length + (tick ? 2 : 0);
        if (glyphs > 0)
        {
            int scale = Math.Max(1, Math.Min((int)(h * 0.42f / PixelFont.Height), (int)(w * 0.8f / (glyphs * (PixelFont.Width + 1)))));
            int textWidth = glyphs * (PixelFont.Width + 1) * scale - scale;
            int x0 = (w - textWidth) / 2;
            int y0 = cy - PixelFont.Height * scale / 2;
            if (tick)
            {
                Tick(t, x0, y0, PixelFont.Height * scale, letters);
                x0 += 2 * (PixelFont.Width + 1) * scale;
            }
            PixelFont.Draw(t, caption, x0 + scale / 2, y0 + scale / 2, scale, new Color(0f, 0f, 0f, 0.5f));
            PixelFont.Draw(t, caption, x0, y0, scale, letters);
        }
        return t;
    }

    /// <summary>Signed distance to a box with rounded corners (negative inside).</summary>
    private static float RoundedBoxDistance(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
        float hx = (x1 - x0) / 2 - r, hy = (y1 - y0) / 2 - r;
        float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>A thick arrow head pointing left (-1) or right (+1), centred on (cx, cy).</summary>
    private static void Chevron(Texture t, int cx, int cy, float size, int direction, Color ink)
    {
        float thickness = size * 0.45f;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                float u = (x + 0.5f - cx) * direction + size * 0.35f; // along the point
                float v = MathF.Abs(y + 0.5f - cy);
                // Two strokes meeting at the tip: distance from the line u = size - v.
                float off = (u + v - size * 0.7f) / MathF.Sqrt(2f);
                if (v <= size && MathF.Abs(off) <= thickness / 2 && u <= size * 0.7f + 1) t.pixels[y * t.width + x] = ink;
            }
    }

    /// <summary>A check mark filling a square of side <paramref name="size"/> at (x0, y0).</summary>
    private static void Tick(Texture t, int x0, int y0, int size, Color ink)
    {
        float thick = size * 0.16f;
        for (int y = y0; y < y0 + size && y < t.height; y++)
            for (int x = x0; x < x0 + size && x < t.width; x++)
            {
                float u = (x - x0) / (float)size, v = (y - y0) / (float)size;
                // Short stroke down to the corner at (0.38, 0.85), long stroke up to (1, 0.15).
                bool shortStroke = u <= 0.38f && MathF.Abs(v - (0.5f + (u - 0.05f) * 1.06f)) * size < thick;
                bool longStroke = u >= 0.34f && MathF.Abs(v - (0.85f - (u - 0.38f) * 1.13f)) * size < thick;
                if (shortStroke || longStroke) t.pixels[y * t.width + x] = ink;
            }
    }

    /// <summary>A gold coin: a disc with a darker rim and a raised inner ring.</summary>
    private static Texture Coin()
    {
        const int n = CoinSize;
        var t = new Texture("ShopCoin", n, n);
        var gold = new Color(0.98f, 0.78f, 0.18f);
        var rim = new Color(0.7f, 0.45f, 0.05f);
        var shine = new Color(1f, 0.93f, 0.6f);
        UiTextures.Disc(t, n, gold, rim, 4f);
        float c = (n - 1) / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                if (d > c - 4) continue;
                if (MathF.Abs(d - c * 0.62f) < 2f) t.pixels[y * n + x] = rim;
                else if (x < c && y < c && MathF.Abs(d - c * 0.8f) < 1.5f) t.pixels[y * n + x] = shine;
            }
        return t;
    }
}
