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

    // The last fitting, kept until the text, the rectangle or either size changes: the search measures the text a
    // few times, which a steady frame need not repeat.
    private string? _fitSource;
    private float _fitWidth, _fitHeight, _fitScale;
    private int _fitBase, _fitted;

    /// <summary>The list this text keeps one size with under a larger text size (none: it grows on its own).</summary>
    public UiTextSizeGroup? sizeGroup { get; internal set; }

    // How much this text could grow when it was last drawn, for its group (0: not drawn yet).
    internal float lastGrowth;

    /// <summary>The size to draw at: its own fit (<see cref="FittedSize"/>), kept in step with its group's.</summary>
    internal int DrawnSize(Rect rect, int basePixels, float textScale)
    {
        int fitted = FittedSize(rect, basePixels, textScale);
        lastGrowth = fitted / (float)basePixels;
        return sizeGroup is { } g && textScale > 1f ? g.Shared(this, basePixels, fitted) : fitted;
    }

    /// <summary>
    /// The size in pixels to draw at: <paramref name="basePixels"/> × <paramref name="textScale"/> if the text fits
    /// <paramref name="rect"/> at that size (wrapped, if it wraps), else the largest size between that and
    /// <paramref name="basePixels"/> at which it does; never under <paramref name="basePixels"/>.
    /// </summary>
    public int FittedSize(Rect rect, int basePixels, float textScale)
    {
        if (textScale <= 1f) return basePixels;
        if (ReferenceEquals(_fitSource, text) && _fitWidth == rect.width && _fitHeight == rect.height && _fitBase == basePixels && _fitScale == textScale)
            return _fitted;
        _fitSource = text;
        _fitWidth = rect.width;
        _fitHeight = rect.height;
        _fitBase = basePixels;
        _fitScale = textScale;
        int lo = basePixels, hi = Math.Max(basePixels, (int)MathF.Round(basePixels * textScale));
        // The largest size that fits, by halving: fitting only gets harder as the size grows.
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(rect, mid)) lo = mid;
            else hi = mid - 1;
        }
        _fitted = lo;
        return lo;
    }

    private bool Fits(Rect rect, int pixels)
    {
        string shown = wrap ? GuiText.Wrap(text, pixels, rect.width) : text;
        return GuiText.Width(shown, pixels) <= rect.width && GuiText.Height(shown, pixels) <= rect.height;
    }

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
