using System.Numerics;

namespace Platform;

/// <summary>
/// A legacy text: <see cref="text"/> drawn with its <see cref="anchor"/> point at the object's screen point plus
/// <see cref="pixelOffset"/> (pixels, y upwards). A font size of 0 uses <see cref="LegacyScreenLayer.defaultFontSize"/>.
/// </summary>
public sealed class ScreenText : ScreenElement
{
    public string text = "";
    public int fontSize;
    public Vector2 pixelOffset;
    public Color color = Color.White;
    public TextAnchor anchor = TextAnchor.UpperLeft;

    internal readonly GuiStyle style = new();

    /// <summary>The text's anchor point in pixels from the bottom left of a screen of this size.</summary>
    public Vector2 ScreenPoint(float width, float height) => AnchorPixels(width, height) + pixelOffset;
}
