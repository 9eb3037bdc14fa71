namespace Platform;

/// <summary>
/// A clickable rectangle: a press and release of the primary pointer button over it, or Enter while it has the
/// keyboard focus, runs every action of <see cref="handlers"/> in order. A <see cref="UiImage"/> on the same
/// object is tinted by the state colour (disabled, pressed, focused, normal, in that priority); a focused button
/// also gets a ring of <see cref="focusOutlineColor"/> around it.
/// </summary>
public sealed class UiButton : Component
{
    public bool interactable = true;
    public readonly List<Action> handlers = new();
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color focusedColor = new(0.9f, 0.9f, 1f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>The ring drawn around the button while it has the keyboard focus, so the focus shows at a glance.</summary>
    public Color focusOutlineColor = new(1f, 0.9f, 0.3f);

    /// <summary>
    /// For a control that changes a value (a volume, say): called with -1 or +1 for Left and Right while the button
    /// has the focus, in place of moving the focus. Null for a plain button.
    /// </summary>
    public Action<int>? adjust;

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>Has the keyboard focus.</summary>
    public bool isFocused { get; internal set; }

    public UiButton AddHandler(Action handler)
    {
        handlers.Add(handler);
        return this;
    }

    /// <summary>Runs the handlers as a click would; a throwing handler is reported and the rest still run.</summary>
    public void Click()
    {
        int n = handlers.Count;
        for (int i = 0; i < n && i < handlers.Count; i++)
        {
            try { handlers[i](); }
            catch (Exception e) when (e is not ComponentFaultException)
            {
                sceneObject.world.ReportFault(this, "click handler", e);
            }
        }
    }
}
