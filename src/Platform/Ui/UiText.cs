namespace Platform;

/// <summary>A line of text drawn in its object's rectangle; the font size is in reference units and scales with the canvas.</summary>
public sealed class UiText : Component
{
    public string text = "";
    public int fontSize = 40;
    public Color color = Color.White;
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    // One style per text, rewritten before each draw, so drawing allocates nothing.
    internal readonly GuiStyle style = new();
}
