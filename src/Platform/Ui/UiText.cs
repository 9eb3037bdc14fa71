namespace Platform;

/// <summary>
/// A line of text drawn in its object's rectangle; the font size is in reference units and scales with the canvas.
/// With <see cref="wrap"/> a text wider than its rectangle is broken into lines at its spaces (see <see cref="GuiText"/>).
/// </summary>
public sealed class UiText : Component
{
    public string text = "";
    public int fontSize = 40;
    public Color color = Color.White;
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Break the text into lines that fit the rectangle's width instead of letting it run over.</summary>
    public bool wrap;

    // One style per text, rewritten before each draw, so drawing allocates nothing.
    internal readonly GuiStyle style = new();

    // The last wrapping, kept until the text, the width or the size changes, so a steady frame makes no new string.
    private string? _wrapSource;
    private float _wrapWidth;
    private int _wrapSize;
    private string _wrapped = "";

    /// <summary>The text as drawn in a rectangle <paramref name="width"/> pixels wide at <paramref name="pixels"/> pixels a line.</summary>
    public string Drawn(float width, int pixels)
    {
        if (!wrap) return text;
        if (!ReferenceEquals(_wrapSource, text) || _wrapWidth != width || _wrapSize != pixels)
        {
            _wrapSource = text;
            _wrapWidth = width;
            _wrapSize = pixels;
            _wrapped = GuiText.Wrap(text, pixels, width);
        }
        return _wrapped;
    }
}
