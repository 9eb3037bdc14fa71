namespace Platform;

/// <summary>How text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>The look of one state of a control: a background image (optional) and a text colour.</summary>
public sealed class GuiStyleState
{
    public Texture? background;
    public Color textColor = Color.White;
}

/// <summary>A control style for the immediate-mode GUI; the active state is used while the control is held.</summary>
public sealed class GuiStyle
{
    public GuiStyleState normal = new();
    public GuiStyleState active = new();
    public int fontSize = 20;
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public GuiStyle() { }

    public GuiStyle(GuiStyle other)
    {
        normal = new GuiStyleState { background = other.normal.background, textColor = other.normal.textColor };
        active = new GuiStyleState { background = other.active.background, textColor = other.active.textColor };
        fontSize = other.fontSize;
        alignment = other.alignment;
    }

    /// <summary>The default box: a translucent dark panel.</summary>
    public static GuiStyle DefaultBox() => new()
    {
        normal = { background = BoxTexture, textColor = Color.White },
        active = { background = BoxTexture, textColor = Color.White },
    };

    public static GuiStyle DefaultLabel() => new() { alignment = TextAnchor.UpperLeft };

    public static GuiStyle DefaultButton() => new()
    {
        normal = { background = Texture.Solid("ButtonNormal", new Color(0.25f, 0.25f, 0.3f, 0.9f)) },
        active = { background = Texture.Solid("ButtonActive", new Color(0.45f, 0.45f, 0.55f, 0.95f)) },
    };

    private static readonly Texture BoxTexture = Texture.Solid("Box", new Color(0.1f, 0.1f, 0.12f, 0.6f));
}
