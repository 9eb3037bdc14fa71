using System.Numerics;

namespace Platform;

/// <summary>
/// A legacy picture: <see cref="texture"/> stretched over <see cref="pixelInset"/>, a rectangle in pixels whose
/// x, y is its bottom-left corner measured (y upwards) from the object's screen point. The colour follows the
/// legacy convention: mid-grey (0.5, 0.5, 0.5, 0.5) is neutral and the drawn tint is twice the colour, so an
/// alpha of 0.5 is fully opaque and 0 or below shows nothing. It is the element that takes pointer presses.
/// </summary>
public sealed class ScreenTexture : ScreenElement
{
    public static readonly Color Neutral = new(0.5f, 0.5f, 0.5f, 0.5f);

    public Texture? texture;
    public Color color = Neutral;
    public Rect pixelInset;

    /// <summary>The drawn opacity: twice the colour's alpha, kept within 0 to 1.</summary>
    public float drawnAlpha => MathUtil.Clamp01(color.a * 2f);

    /// <summary>The covered rectangle in pixels from the bottom left (x, y is its bottom-left corner).</summary>
    public Rect ScreenRectBottomLeft(float width, float height)
    {
        var a = AnchorPixels(width, height);
        return new Rect(a.X + pixelInset.x, a.Y + pixelInset.y, pixelInset.width, pixelInset.height);
    }

    /// <summary>Whether a point (pixels from the bottom left) lies on the picture; geometry only, shown or not.</summary>
    public bool HitTest(Vector2 screenPointBottomLeft)
    {
        var s = sceneObject.world.screen;
        return ScreenRectBottomLeft(s.width, s.height).Contains(screenPointBottomLeft.X, screenPointBottomLeft.Y);
    }
}
