using System.Numerics;

namespace Platform;

/// <summary>
/// The retained-interface layer of one world. Each frame, after the components' GUI passes, it lays out every
/// live <see cref="UiCanvas"/> (in draw order), routes the pointer, optionally moves the keyboard focus, and then
/// draws the active elements into the frame's GUI command list. Made with the world, drawn right after the legacy
/// element layer: <c>world.Get&lt;UiSystem&gt;()</c>.
/// <para>Pointer: a press and a release of the primary button both over the same button click it. The pointer
/// goes to the topmost object under it that catches the pointer (a button, or an image with
/// <see cref="UiImage.catchesPointer"/>); if that is not a usable button (interactable itself and under
/// interactable groups) nothing happens. Subtrees under a group that does not block the pointer, and inactive
/// objects, are passed over; alpha plays no part.</para>
/// <para>Keys (when <see cref="keyNavigation"/> is on): Tab, Right and Down move the focus forwards, Shift+Tab,
/// Left and Up backwards, among the usable buttons of the topmost canvas that has any, in tree order, wrapping
/// round; Enter clicks the focused button. A focused button with <see cref="UiButton.adjust"/> takes Left and Right
/// itself. The keys are read before the player's bindings (<see cref="InputState.device"/>); the gamepad's D-pad
/// or stick pushes count as the arrows and its A button as Enter.</para>
/// <para>Drawing: images and sliders as stretched textures (plain colours as cached one-pixel textures with the
/// colour and the groups' alpha baked in), texts as labels. Anything whose alpha comes to 0 is not drawn.</para>
/// </summary>
public sealed class UiSystem : IGuiLayer
{
    private readonly World _world;
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<Target> _targets = new(64);
    private readonly List<UiButton> _focusOrder = new(16);
    private long _nextCreationOrder;
    private UiButton? _pressed;
    private UiButton? _focused;

    private readonly record struct Target(UiButton? button, Rect rect, bool usable, int canvasRank);

    internal UiSystem(World world) => _world = world;

    public string layerName => "retained interface";

    /// <summary>Let Tab, the arrow keys and Enter drive the focus each frame.</summary>
    public bool keyNavigation { get; set; }

    /// <summary>
    /// How much larger than its own size each text is drawn (1 to 2), as far as its rectangle allows: a text that
    /// would no longer fit is drawn at the largest size that does, and never under its own size.
    /// </summary>
    public float textScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    private float _textScale = 1f;

    /// <summary>Live canvases in draw order (bottom first).</summary>
    public IReadOnlyList<UiCanvas> canvases => _canvases;

    public UiButton? focused => _focused;

    /// <summary>Solid textures made so far; steady frames should not add any.</summary>

    internal long NextCreationOrder() => ++_nextCreationOrder;

    internal void Add(UiCanvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        int i = _canvases.Count;
        while (i > 0 && Before(canvas, _canvases[i - 1])) i--;
        _canvases.Insert(i, canvas);
    }

    internal void Remove(UiCanvas canvas) => _canvases.Remove(canvas);

    private static bool Before(UiCanvas a, UiCanvas b) =>
        a.sortOrder != b.sortOrder ? a.sortOrder < b.sortOrder : a.creationOrder < b.creationOrder;

    /// <summary>The usable button the pointer would reach at <paramref name="pointerBottomLeft"/>, by the last layout.</summary>
    public UiButton? ButtonAt(Vector2 pointerBottomLeft)
    {
        var p = new Vector2(pointerBottomLeft.X, _world.screen.height - pointerBottomLeft.Y);
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (!t.rect.Contains(p.X, p.Y)) continue;
            return t.usable ? t.button : null;
        }
        return null;
    }

    /// <summary>Whether any shown button of the last layout (usable or not) overlaps <paramref name="r"/>, in pixels from the top left.</summary>
    public bool AnyButtonOverlaps(Rect r)
    {
        for (int i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            if (t.button is not null && Overlap(t.rect, r)) return true;
        }
        return false;
    }

    /// <summary>The buttons of the last layout that the pointer could reach (usable or not), with their rectangles in pixels from the top left.</summary>
    public IEnumerable<(UiButton button, Rect rect)> shownButtons
    {
        get
        {
            for (int i = 0; i < _targets.Count; i++)
                if (_targets[i].button is { } b) yield return (b, _targets[i].rect);
        }
    }

    internal static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>Gives the focus to <paramref name="button"/> (null clears it).</summary>
    public void Focus(UiButton? button)
    {
        if (_focused is not null) _focused.isFocused = false;
        _focused = button;
        if (button is not null) button.isFocused = true;
    }

    /// <summary>Moves the focus <paramref name="steps"/> places among the focusable buttons of the last layout, wrapping.</summary>
    public void MoveFocus(int steps)
    {
        int n = _focusOrder.Count;
        if (n == 0 || steps == 0) return;
        int at = _focused is null ? -1 : FocusIndex(_focused);
        int next = at < 0 ? (steps > 0 ? steps - 1 : n + steps) : at + steps;
        next = ((next % n) + n) % n;
        Focus(_focusOrder[next]);
    }

    /// <summary>Clicks the focused button if it is still focusable.</summary>
    public void PressFocused()
    {
        if (_focused is not null && InFocusOrder(_focused)) _focused.Click();
    }

    public void DrawLayer(World world, ImmediateGui gui)
    {
        var screen = new Rect(0, 0, world.screen.width, world.screen.height);

        _targets.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            Walk(canvas.sceneObject, screen, canvas.ScaleFor(screen.width, screen.height), canvas.IsNarrow(screen.width, screen.height), 1f, true, true, i, null, root: true);
        }
        RefreshFocusOrder();

        RoutePointer(world.input);
        if (keyNavigation) Navigate(world.input);
        if (world.unseen) return;

        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            Walk(canvas.sceneObject, screen, canvas.ScaleFor(screen.width, screen.height), canvas.IsNarrow(screen.width, screen.height), 1f, true, true, i, gui, root: true);
        }
    }

    // Lays out one object and its subtree; with a GUI it draws, without one it records pointer targets.
    private void Walk(SceneObject obj, Rect parent, float scale, bool narrow, float alpha, bool interactable, bool blocks,
        int rank, ImmediateGui? gui, bool root)
    {
        var comps = obj.components;
        var rect = parent;
        UiButton? button = null;
        UiImage? catcher = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiRect r when !root && r.isAlive:
                    rect = r.Place(parent, scale, narrow);
                    r.screenRect = rect;
                    break;
                case UiCanvasGroup g when g.isActiveAndEnabled:
                    alpha *= MathUtil.Clamp01(g.alpha);
                    interactable &= g.interactable;
                    blocks &= g.blocksPointer;
                    break;
                case UiButton b when b.isActiveAndEnabled:
                    button ??= b;
                    break;
                case UiImage im when im.isActiveAndEnabled && im.catchesPointer:
                    catcher ??= im;
                    break;
            }
        }

        bool usable = button is not null && interactable && button.interactable;
        if (gui is null)
        {
            if (blocks && (button is not null || catcher is not null))
                _targets.Add(new Target(button, rect, usable, rank));
            // Nothing below a group that lets the pointer through can take it either.
            if (!blocks) return;
        }
        else
        {
            // Alpha only multiplies down the tree: a fully transparent subtree draws nothing.
            if (alpha <= 0f) return;
            var tint = Color.White;
            if (button is not null)
                tint = !usable ? button.disabledColor
                    : button.isPressed ? button.pressedColor
                    : button.isFocused ? button.focusedColor
                    : button.normalColor;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.isActiveAndEnabled) continue;
                switch (c)
                {
                    case UiImage im: DrawImage(gui, im, rect, alpha, tint); break;
                    case UiSlider s: DrawSlider(gui, s, rect, alpha); break;
                    case UiText t: DrawText(gui, t, rect, alpha, scale, _textScale); break;
                }
            }
            if (button is not null && usable && button.isFocused) DrawFocusRing(gui, button.focusOutlineColor, rect, alpha);
        }

        var tr = obj.transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            var child = tr.GetChild(i).sceneObject;
            if (!child.activeSelf || child.isDestroyed) continue;
            var nested = child.GetComponent<UiCanvas>();
            if (nested is not null && nested.isActiveAndEnabled) continue; // drawn in its own place in the order
            Walk(child, rect, scale, narrow, alpha, interactable, blocks, rank, gui, root: false);
        }
    }

    private void DrawImage(ImmediateGui gui, UiImage im, Rect rect, float alpha, Color tint)
    {
        var c = Multiply(im.color, tint, alpha);
        if (c.a <= 0f) return;
        // Textures are drawn untinted: the GUI command list carries no colour for them yet.
        if (im.texture is { } texture) gui.DrawTexture(rect, texture);
        else gui.DrawTexture(rect, SolidColor.White, SolidColor.Rounded(c));
    }

    // A ring just outside the button, thick enough to see at any size: a shade alone is easily missed.
    private void DrawFocusRing(ImmediateGui gui, Color colour, Rect r, float alpha)
    {
        var c = Multiply(colour, Color.White, alpha);
        if (c.a <= 0f) return;
        float t = MathF.Max(3f, MathF.Round(MathF.Min(r.width, r.height) * 0.07f));
        var solid = SolidColor.White;
        var tint = SolidColor.Rounded(c);
        gui.DrawTexture(new Rect(r.x - t, r.y - t, r.width + 2 * t, t), solid, tint);
        gui.DrawTexture(new Rect(r.x - t, r.y + r.height, r.width + 2 * t, t), solid, tint);
        gui.DrawTexture(new Rect(r.x - t, r.y, t, r.height), solid, tint);
        gui.DrawTexture(new Rect(r.x + r.width, r.y, t, r.height), solid, tint);
    }

    private void DrawSlider(ImmediateGui gui, UiSlider s, Rect rect, float alpha)
    {
        var back = Multiply(s.backgroundColor, Color.White, alpha);
        if (back.a > 0f) gui.DrawTexture(rect, SolidColor.White, SolidColor.Rounded(back));
        float f = s.fraction;
        if (f <= 0f) return;
        var fill = Multiply(s.fillColor, Color.White, alpha);
        if (fill.a <= 0f) return;
        var filled = new Rect(rect.x, rect.y, rect.width * f, rect.height);
        if (s.fillTexture is { } texture) gui.DrawTexture(filled, texture);
        else gui.DrawTexture(filled, SolidColor.White, SolidColor.Rounded(fill));
    }

    private static void DrawText(ImmediateGui gui, UiText t, Rect rect, float alpha, float scale, float textScale)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        var c = new Color(t.color.r, t.color.g, t.color.b, t.color.a * alpha);
        if (c.a <= 0f) return;
        var style = t.style;
        style.normal.textColor = c;
        style.active.textColor = c;
        style.fontSize = t.DrawnSize(rect, Math.Max(1, (int)MathF.Round(t.fontSize * scale)), textScale);
        style.alignment = t.alignment;
        gui.Label(rect, t.Drawn(rect.width, style.fontSize), style);
    }

    private static Color Multiply(Color a, Color b, float alpha) =>
        new(a.r * b.r, a.g * b.g, a.b * b.b, MathUtil.Clamp01(a.a * b.a * alpha));

    private void RoutePointer(InputState input)
    {
        var hit = ButtonAt(input.pointerPosition);
        if (input.primaryDown) _pressed = hit;
        if (input.primaryUp)
        {
            var pressed = _pressed;
            _pressed = null;
            SetPressed(null);
            if (pressed is not null && ReferenceEquals(hit, pressed)) pressed.Click();
            return;
        }
        if (!input.primaryHeld) _pressed = null;
        SetPressed(_pressed is not null && ReferenceEquals(hit, _pressed) ? _pressed : null);
    }

    private UiButton? _shownPressed;

    private void SetPressed(UiButton? b)
    {
        if (ReferenceEquals(b, _shownPressed)) return;
        if (_shownPressed is not null) _shownPressed.isPressed = false;
        _shownPressed = b;
        if (b is not null) b.isPressed = true;
    }

    private void RefreshFocusOrder()
    {
        _focusOrder.Clear();
        int top = -1;
        for (int i = 0; i < _targets.Count; i++)
            if (_targets[i].usable && _targets[i].canvasRank > top) top = _targets[i].canvasRank;
        for (int i = 0; i < _targets.Count; i++)
            if (_targets[i].usable && _targets[i].canvasRank == top) _focusOrder.Add(_targets[i].button!);
        if (_focused is not null && !InFocusOrder(_focused)) Focus(null);
    }

    // By reference, as the list's IndexOf and Contains would compare, without the equality comparer they make at
    // their first use (a first move of the focus by the keys, minutes into the game).
    private int FocusIndex(UiButton button)
    {
        for (int i = 0; i < _focusOrder.Count; i++)
            if (ReferenceEquals(_focusOrder[i], button)) return i;
        return -1;
    }

    private bool InFocusOrder(UiButton button) => FocusIndex(button) >= 0;

    private void Navigate(InputState input)
    {
        // Menus keep their own keys whatever the player bound to the actions.
        var keys = input.device;
        var pad = input.gamepad.pushed;
        bool shift = keys.GetKey(Key.LeftShift);
        if (keys.GetKeyDown(Key.Tab)) MoveFocus(shift ? -1 : 1);
        if (keys.GetKeyDown(Key.Right) || pad == PadDirection.Right) Sideways(1);
        if (keys.GetKeyDown(Key.Left) || pad == PadDirection.Left) Sideways(-1);
        if (keys.GetKeyDown(Key.Down) || pad == PadDirection.Down) MoveFocus(1);
        if (keys.GetKeyDown(Key.Up) || pad == PadDirection.Up) MoveFocus(-1);
        if (keys.GetKeyDown(Key.Enter) || input.gamepad.GetButtonDown(PadButton.A)) PressFocused();
    }

    /// <summary>Left or right: changes a focused button that adjusts a value, else moves the focus.</summary>
    private void Sideways(int step)
    {
        if (_focused?.adjust is { } adjust && InFocusOrder(_focused)) adjust(step);
        else MoveFocus(step);
    }
}
