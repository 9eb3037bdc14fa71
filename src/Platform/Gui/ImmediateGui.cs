using System.Numerics;

namespace Platform;

/// <summary>
/// The immediate-mode GUI of one world. Each frame's GUI pass calls into it; it records what was drawn
/// (kept until the next pass) and answers button clicks from the pointer: a button is clicked when the
/// primary button is released over it after being pressed over it.
/// </summary>
public sealed class ImmediateGui
{
    private readonly World _world;
    private readonly List<GuiCommand> _commands = new(256);
    private readonly Stack<(Vector2 offset, Rect clip)> _groups = new();
    private Vector2 _offset;
    private Rect _clip;
    private Rect? _pressedRect;
    private string _owner = "";

    internal ImmediateGui(World world) => _world = world;

    public IReadOnlyList<GuiCommand> commands => _commands;

    public GuiStyle box { get; } = GuiStyle.DefaultBox();
    public GuiStyle label { get; } = GuiStyle.DefaultLabel();
    public GuiStyle button { get; } = GuiStyle.DefaultButton();

    internal void BeginPass()
    {
        _commands.Clear();
        _groups.Clear();
        _offset = Vector2.Zero;
        _clip = new Rect(0, 0, _world.screen.width, _world.screen.height);
        if (_world.input.primaryDown) _pressedRect = null;
    }

    internal void SetOwner(string owner) => _owner = owner;

    internal void EndPass()
    {
        if (_world.input.primaryUp || !_world.input.primaryHeld) _pressedRect = null;
    }

    /// <summary>Starts a clipping group: later rectangles are relative to its corner and cut at its edges.</summary>
    public void BeginGroup(Rect r)
    {
        _groups.Push((_offset, _clip));
        var abs = Offset(r);
        _clip = Rect.Intersect(_clip, abs);
        _offset = new Vector2(abs.x, abs.y);
    }

    public void EndGroup()
    {
        if (_groups.Count == 0) return;
        (_offset, _clip) = _groups.Pop();
    }

    public void Box(Rect r, string? text = null, GuiStyle? style = null)
    {
        style ??= box;
        Add(GuiCommandKind.Box, Offset(r), text, style.normal.background, style);
    }

    /// <summary>Draws <paramref name="texture"/> stretched over the rectangle.</summary>
    public void DrawTexture(Rect r, Texture texture) => Add(GuiCommandKind.Texture, Offset(r), null, texture, null);

    /// <summary>Draws <paramref name="texture"/> stretched over the rectangle, its colours multiplied by <paramref name="tint"/>.</summary>
    public void DrawTexture(Rect r, Texture texture, Color tint) => Add(GuiCommandKind.Texture, Offset(r), null, texture, null, tint);

    public void Label(Rect r, string text, GuiStyle? style = null) =>
        Add(GuiCommandKind.Label, Offset(r), text, null, style ?? label);

    /// <summary>Draws a button and returns true in the frame it is clicked.</summary>
    public bool Button(Rect r, string? text, GuiStyle? style = null)
    {
        style ??= button;
        var abs = Offset(r);
        var p = PointerTopLeft();
        bool over = abs.Contains(p.X, p.Y) && _clip.Contains(p.X, p.Y);
        var input = _world.input;
        if (input.primaryDown && over) _pressedRect = abs;
        bool pressedHere = _pressedRect == abs;
        bool clicked = input.primaryUp && over && pressedHere;
        bool showActive = input.primaryHeld && over && pressedHere;
        Add(GuiCommandKind.Button, abs, text, showActive ? style.active.background : style.normal.background, style);
        return clicked;
    }

    private Vector2 PointerTopLeft()
    {
        var p = _world.input.pointerPosition;
        return new Vector2(p.X, _world.screen.height - p.Y);
    }

    private Rect Offset(Rect r) => new(r.x + _offset.X, r.y + _offset.Y, r.width, r.height);

    private void Add(GuiCommandKind kind, Rect r, string? text, Texture? tex, GuiStyle? style) =>
        _commands.Add(new GuiCommand(kind, r, _clip, text, tex, style, _owner, Color.White));

    private void Add(GuiCommandKind kind, Rect r, string? text, Texture? tex, GuiStyle? style, Color tint) =>
        _commands.Add(new GuiCommand(kind, r, _clip, text, tex, style, _owner, tint));
}
