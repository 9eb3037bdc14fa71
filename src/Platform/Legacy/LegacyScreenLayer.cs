using System.Numerics;

namespace Platform;

/// <summary>
/// Draws the live legacy screen elements of one world, back to front by depth, and tells
/// <see cref="IScreenPointerHandler"/>s about the pointer (before drawing, so a look changed by a press shows
/// in the same frame). Only the topmost shown picture under the pointer is told. Texts are drawn as labels whose
/// rectangle is a point (the label's alignment places the text around it); pictures as stretched textures,
/// untinted for now, and not at all when their drawn alpha is 0. Made with the world as the first of its interface
/// layers: <c>world.Get&lt;LegacyScreenLayer&gt;()</c>.
/// </summary>
public sealed class LegacyScreenLayer : IGuiLayer
{
    private readonly World _world;
    // Room for every element a game screen shows, so the first showing of one mid-run allocates nothing.
    private readonly List<ScreenElement> _live = new(128);
    private readonly List<ScreenElement> _ordered = new(128);
    private long _nextCreationOrder;
    private ScreenTexture? _hovered;
    private ScreenTexture? _pressed;

    internal LegacyScreenLayer(World world) => _world = world;

    public string layerName => "legacy screen elements";

    /// <summary>Pixel size of texts whose own size is 0.</summary>
    public int defaultFontSize { get; set; } = 16;

    /// <summary>Elements in the order last drawn (back first).</summary>
    public IReadOnlyList<ScreenElement> elements => _ordered;

    internal long NextCreationOrder() => ++_nextCreationOrder;

    internal void Add(ScreenElement e)
    {
        if (IndexOf(e) < 0) _live.Add(e);
    }

    internal void Remove(ScreenElement e)
    {
        int i = IndexOf(e);
        if (i >= 0) _live.RemoveAt(i);
    }

    // By reference: the first look-up of a run makes no comparer.
    private int IndexOf(ScreenElement e)
    {
        for (int i = 0; i < _live.Count; i++)
            if (ReferenceEquals(_live[i], e)) return i;
        return -1;
    }

    /// <summary>The topmost shown picture containing the point (pixels from the bottom left), in the current order.</summary>
    public ScreenTexture? TopmostAt(Vector2 pointBottomLeft)
    {
        Order();
        return Topmost(pointBottomLeft);
    }

    public void DrawLayer(World world, ImmediateGui gui)
    {
        Order();
        RoutePointer(world.input);

        float w = world.screen.width, h = world.screen.height;
        for (int i = 0; i < _ordered.Count; i++)
        {
            var e = _ordered[i];
            if (!e.isActiveAndEnabled) continue;
            if (e is ScreenTexture t) DrawTexture(gui, t, w, h);
            else if (e is ScreenText s) DrawText(gui, s, w, h);
        }
    }

    private void Order()
    {
        _ordered.Clear();
        for (int i = 0; i < _live.Count; i++) _ordered.Add(_live[i]);
        // Insertion sort: stable, allocation-free and close to linear for an order that rarely changes.
        for (int i = 1; i < _ordered.Count; i++)
        {
            var e = _ordered[i];
            int j = i - 1;
            while (j >= 0 && Behind(e, _ordered[j])) { _ordered[j + 1] = _ordered[j]; j--; }
            _ordered[j + 1] = e;
        }
    }

    private static bool Behind(ScreenElement a, ScreenElement b) =>
        a.depth != b.depth ? a.depth < b.depth : a.creationOrder < b.creationOrder;

    private ScreenTexture? Topmost(Vector2 p)
    {
        for (int i = _ordered.Count - 1; i >= 0; i--)
            if (_ordered[i] is ScreenTexture t && t.isActiveAndEnabled && t.HitTest(p)) return t;
        return null;
    }

    private void RoutePointer(InputState input)
    {
        var over = Topmost(input.pointerPosition);
        if (!ReferenceEquals(over, _hovered))
        {
            var left = _hovered;
            _hovered = over;
            if (left is not null && left.isAlive) Notify(left, PointerEvent.Exit);
        }
        if (input.primaryDown)
        {
            _pressed = over;
            if (over is not null) Notify(over, PointerEvent.Pressed);
        }
        if (input.primaryUp)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null && ReferenceEquals(pressed, over)) Notify(pressed, PointerEvent.Released);
        }
        else if (!input.primaryHeld) _pressed = null;
    }

    private enum PointerEvent { Pressed, Released, Exit }

    private void Notify(ScreenTexture element, PointerEvent what)
    {
        var comps = element.sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled || c is not IScreenPointerHandler handler) continue;
            try
            {
                switch (what)
                {
                    case PointerEvent.Pressed: handler.OnPointerPressed(); break;
                    case PointerEvent.Released: handler.OnPointerReleased(); break;
                    default: handler.OnPointerExit(); break;
                }
            }
            catch (Exception e) when (e is not ComponentFaultException)
            {
                _world.ReportFault(c, "pointer " + (what == PointerEvent.Pressed ? "press" : what == PointerEvent.Released ? "release" : "exit"), e);
            }
        }
    }

    private static void DrawTexture(ImmediateGui gui, ScreenTexture t, float w, float h)
    {
        if (t.texture is null || t.drawnAlpha <= 0f) return;
        var r = t.ScreenRectBottomLeft(w, h);
        gui.DrawTexture(new Rect(r.x, h - r.y - r.height, r.width, r.height), t.texture);
    }

    private void DrawText(ImmediateGui gui, ScreenText s, float w, float h)
    {
        if (string.IsNullOrEmpty(s.text) || s.color.a <= 0f) return;
        var p = s.ScreenPoint(w, h);
        var style = s.style;
        style.normal.textColor = s.color;
        style.active.textColor = s.color;
        style.fontSize = s.fontSize > 0 ? s.fontSize : defaultFontSize;
        style.alignment = s.anchor;
        gui.Label(new Rect(p.X, h - p.Y, 0f, 0f), s.text, style);
    }
}
