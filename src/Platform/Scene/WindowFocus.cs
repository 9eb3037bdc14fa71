namespace Platform;

/// <summary>
/// Whether the window has the keyboard focus, set by the host before each frame as it sets the screen size. A
/// headless host never sets it, so a world starts, and stays, focused.
/// </summary>
public sealed class WindowFocus
{
    public bool focused { get; private set; } = true;

    /// <summary>How many times the focus has been lost so far; a reader compares it with the count it saw last, so no loss is missed between two reads.</summary>
    public int lostCount { get; private set; }

    public void Set(bool value)
    {
        if (focused && !value) lostCount++;
        focused = value;
    }
}
