namespace Platform;

/// <summary>
/// The screen (or window) size in pixels, set by the host; 1280×720 unless told otherwise. Also whether the
/// window fills the screen: the game asks with <see cref="RequestFullscreen"/>, the window host carries it out and
/// reports the state, including switches the player makes with the window's own key.
/// </summary>
public sealed class ScreenSize
{
    public int width { get; private set; } = 1280;
    public int height { get; private set; } = 720;

    /// <summary>The window fills the screen, as the host last reported.</summary>
    public bool fullscreen { get; private set; }

    /// <summary>How many times the player has switched fullscreen with the window's own key; readers compare counts.</summary>
    public int fullscreenKeySwitches { get; private set; }

    /// <summary>The state the game asked for and the host has not yet carried out, if any.</summary>
    public bool? fullscreenRequest { get; private set; }

    public void Set(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    public void RequestFullscreen(bool on) => fullscreenRequest = on == fullscreen && fullscreenRequest is null ? null : on;

    /// <summary>The host takes the pending request to carry it out.</summary>
    public bool? TakeFullscreenRequest()
    {
        var r = fullscreenRequest;
        fullscreenRequest = null;
        return r;
    }

    /// <summary>The host reports the window's state; <paramref name="byKey"/> when the player switched it with the key.</summary>
    public void ReportFullscreen(bool on, bool byKey = false)
    {
        fullscreen = on;
        if (byKey) fullscreenKeySwitches++;
    }
}
