using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Where the shop's buttons, icons and texts stand on the current screen, from places in a 2048 × 1024 design. One
/// factor scales every size, so a control keeps its proportions and its distance from its neighbours on any window:
/// the screen's height on a landscape one, its width where that holds less than <see cref="NeededWidth"/> units
/// across. A place in the left third of the design is kept that far from the screen's left edge, one in the right
/// third from its right edge and one in between from its centre; likewise from the top, the middle and the bottom,
/// the top third measured from under the strip an advert banner may take (<see cref="BannerStrip"/>). So a narrow
/// window keeps the arrows and the back button on screen beside the buy button instead of cutting them off.
/// </summary>
public static class ShopLayout
{
    public const float DesignWidth = 2048f, DesignHeight = 1024f;

    /// <summary>Design units the screen must hold across: the back button, the buy button and the arrows with room between.</summary>
    public const float NeededWidth = 1100f;

    /// <summary>The part of the screen's height an advert banner may take at the top (its height is at most 50/720 of it).</summary>
    public const float BannerStrip = 0.07f;

    /// <summary>Pixels per design unit on the current screen.</summary>
    public static float Factor() => MathF.Min(GameScreen.width / NeededWidth, GameScreen.height / DesignHeight);

    /// <summary>A place in design units as pixels from the screen's top left.</summary>
    public static Vector2 Point(float x, float y)
    {
        float w = GameScreen.width, h = GameScreen.height, u = Factor();
        float px = x < DesignWidth / 3f ? x * u
            : x > DesignWidth * 2f / 3f ? w - (DesignWidth - x) * u
            : w / 2f + (x - DesignWidth / 2f) * u;
        float py = y < DesignHeight / 3f ? BannerStrip * h + y * u
            : y > DesignHeight * 2f / 3f ? h - (DesignHeight - y) * u
            : h / 2f + (y - DesignHeight / 2f) * u;
        return new Vector2(px, py);
    }

    /// <summary>A control given by its centre and size in design units, as a pixel rectangle from the top left.</summary>
    public static Rect Place(Rect centreAndSize)
    {
        var c = Point(centreAndSize.x, centreAndSize.y);
        float u = Factor(), w = centreAndSize.width * u, h = centreAndSize.height * u;
        return new Rect(c.X - w / 2f, c.Y - h / 2f, w, h);
    }

    /// <summary>A font size in design pixels as screen pixels, at least 1.</summary>
    public static int FontSize(int designPixels) => Math.Max(1, (int)MathF.Round(designPixels * Factor()));
}
