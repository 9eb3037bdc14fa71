namespace Game;

/// <summary>
/// Whether the game's window has the input focus, as the window host reports it (headless runs never do, so the
/// game counts as focused). <see cref="ScreenKeys"/> pauses a run when the focus is lost.
/// </summary>
public static class FocusEvents
{
    /// <summary>Pause a run in play when the window loses the focus.</summary>
    public static bool pauseOnFocusLoss = true;

    public static bool focused { get; private set; } = true;

    /// <summary>How many times the focus has been lost so far; a reader compares it with the count it saw last.</summary>
    public static int lostCount { get; private set; }

    /// <summary>Called by the window host whenever the window gains or loses the focus.</summary>
    public static void SetFocused(bool value)
    {
        if (focused && !value) lostCount++;
        focused = value;
    }
}
