using Platform;

namespace Game;

/// <summary>
/// The in-run display's pictures, drawn in code: the coin, and one badge per power-up with the power-up's own
/// sign (spring, bolt, magnet, ×2) on a disc of its colour at the left and a dark plate at the right that
/// carries its seconds.
/// </summary>
public static class HudIcons
{
    public static readonly Color CoinGold = new(0.95f, 0.75f, 0.2f);
    public static readonly Color JumpGreen = new(0.25f, 0.72f, 0.3f);
    public static readonly Color MagnetRed = new(0.85f, 0.22f, 0.22f);
    public static readonly Color MultiplyPurple = new(0.58f, 0.3f, 0.88f);
    public static readonly Color SprintOrange = new(0.98f, 0.5f, 0.12f);

    private const int Size = 64;
    private static readonly Color Mark = new(1f, 1f, 1f);
    private static readonly Color Plate = PanelColours.Plate(0.72f);

    private static readonly Lazy<Texture> s_coin = new(Coin);

    /// <summary>The coin the run's counter shows, and the title beside the stored total: made once and shared, so both show the same coin.</summary>
    public static Texture CoinIcon => s_coin.Value;

    /// <summary>A gold coin with a lighter face and a darker rim.</summary>
    private static Texture Coin()
    {
        var t = new Texture("CoinIcon", Size, Size);
        Disc(t, CoinGold);
        float c = (Size - 1) / 2f;
        Fill(t, 0, (x, y) => Dist(x, y, c, c) < c * 0.62f, new Color(1f, 0.9f, 0.45f));
        Fill(t, 0, (x, y) => MathF.Abs(x - c) < 4f && MathF.Abs(y - c) < c * 0.4f, CoinGold);
        return t;
    }

    private static readonly Item.TypeItem[] BadgeKinds = { Item.TypeItem.ItemJump, Item.TypeItem.ItemMagnet, Item.TypeItem.ItemMultiply, Item.TypeItem.ItemSprint };

    // The in-run display's badges, painted once and shared by every world's display, as the coin is.
    private static readonly Lazy<Texture>[] s_badges = Array.ConvertAll(BadgeKinds, kind => new Lazy<Texture>(() => PowerUpBadge(kind)));

    /// <summary>The shared badge of <paramref name="kind"/> (a power-up with a badge), painted on first use.</summary>
    public static Texture Badge(Item.TypeItem kind) => s_badges[Array.IndexOf(BadgeKinds, kind)].Value;

    /// <summary>Paints the coin and every badge now, if they are not painted yet (any thread).</summary>
    internal static void PaintShared()
    {
        _ = s_coin.Value;
        foreach (var badge in s_badges) _ = badge.Value;
    }

    /// <summary>The badge of one power-up: its sign at the left, a plate for the seconds at the right (twice as wide as high).</summary>
    public static Texture PowerUpBadge(Item.TypeItem kind)
    {
        var t = new Texture(kind + "Badge", Size * 2, Size);
        // The plate: a rounded dark bar behind the seconds.
        float r = Size * 0.42f, cy = (Size - 1) / 2f;
        Fill(t, 0, (x, y) => x >= Size / 2 && (x < Size * 2 - r ? MathF.Abs(y - cy) <= r : Dist(x, y, Size * 2 - r - 1, cy) <= r), Plate);
        var (colour, sign) = kind switch
        {
            Item.TypeItem.ItemJump => (JumpGreen, (Func<float, float, bool>)Spring),
            Item.TypeItem.ItemMagnet => (MagnetRed, Magnet),
            Item.TypeItem.ItemMultiply => (MultiplyPurple, Times2),
            _ => (SprintOrange, Bolt),
        };
        Disc(t, colour);
        // Signs are drawn in unit coordinates of the disc: (0, 0) top left, (1, 1) bottom right.
        Fill(t, 0, (x, y) => sign(x / (Size - 1f), y / (Size - 1f)), Mark);
        return t;
    }

    // A coil of three zigzags over a base.
    private static bool Spring(float u, float v)
    {
        if (v > 0.72f && v < 0.8f && u > 0.28f && u < 0.72f) return true;
        if (v < 0.22f || v > 0.72f) return false;
        float phase = (v - 0.22f) / 0.5f * 3f;           // three strokes from top to bottom
        float along = phase - MathF.Floor(phase);
        float x = (int)phase % 2 == 0 ? 0.3f + 0.4f * along : 0.7f - 0.4f * along;
        return MathF.Abs(u - x) < 0.07f;
    }

    // A horseshoe magnet: a thick U with white tips.
    private static bool Magnet(float u, float v)
    {
        float d = Dist(u, v, 0.5f, 0.46f);
        bool bow = v >= 0.46f && d > 0.13f && d < 0.3f;
        bool legs = v > 0.2f && v < 0.46f && ((u > 0.2f && u < 0.37f) || (u > 0.63f && u < 0.8f));
        return bow || legs;
    }

    // A lightning bolt: two slanted strokes meeting in the middle.
    private static bool Bolt(float u, float v)
    {
        if (v < 0.16f || v > 0.84f) return false;
        float upper = 0.6f - (v - 0.16f) * 0.5f, lower = 0.62f - (v - 0.5f) * 0.55f;
        return v < 0.54f ? u > upper - 0.1f && u < upper + 0.06f : u > lower - 0.06f && u < lower + 0.1f;
    }

    // "×2": a small cross and a two.
    private static bool Times2(float u, float v)
    {
        if (u < 0.45f)
        {
            float x = (u - 0.16f) / 0.26f, y = (v - 0.38f) / 0.26f;
            return x >= 0 && x <= 1 && y >= 0 && y <= 1 && (MathF.Abs(x - y) < 0.2f || MathF.Abs(x + y - 1) < 0.2f);
        }
        float a = (u - 0.5f) / 0.32f, b = (v - 0.24f) / 0.52f;    // the two's own box
        if (a < 0 || a > 1 || b < 0 || b > 1) return false;
        const float s = 0.2f;
        bool top = b < s && a > 0.1f;
        bool right = a > 1 - s && b < 0.5f;
        bool slant = b >= 0.4f && b < 1 - s && MathF.Abs(a - (1 - (b - 0.4f) / 0.5f)) < s * 0.9f;
        bool bottom = b > 1 - s;
        return top || right || slant || bottom;
    }

    private static void Disc(Texture t, Color colour) =>
        UiTextures.Disc(t, Size, colour, new Color(colour.r * 0.6f, colour.g * 0.6f, colour.b * 0.6f, 1f), 3f);

    private static void Fill(Texture t, int left, Func<float, float, bool> inside, Color colour)
    {
        for (int y = 0; y < t.height; y++)
            for (int x = left; x < t.width; x++)
                if (inside(x - left, y)) t.pixels[y * t.width + x] = colour;
    }

    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
}
