using Platform;

namespace Game;

/// <summary>
/// A screen drawn over the one it was opened from (the settings, the records, the scores): shown and hidden through
/// its <see cref="group"/>, the button that opened it gets the keyboard focus back on closing, and the frame it
/// closes in still counts as its keys' (<see cref="ownsKeys"/>), so the Escape that closed it does nothing else.
/// </summary>
public abstract class OverlayScreen : Component
{
    public UiCanvasGroup? group;

    public bool isOpen { get; private set; }

    /// <summary>Open, or closed this frame: the keys of this frame were this screen's.</summary>
    public bool ownsKeys => isOpen || closedFrame == GameTime.frameCount;

    /// <summary>The frame it last closed in.</summary>
    protected long closedFrame { get; private set; } = -1;

    private UiButton? openedBy;

    /// <summary>Shows the screen; <paramref name="from"/> gets the focus back on closing.</summary>
    protected void ShowOver(UiButton? from)
    {
        openedBy = from;
        isOpen = true;
        if (group is null) return;
        group.alpha = 1f;
        group.interactable = true;
        group.blocksPointer = true;
    }

    /// <summary>Back to the screen it was opened from.</summary>
    public void Close()
    {
        if (!isOpen) return;
        closedFrame = GameTime.frameCount;
        Hide();
        var ui = sceneObject.world.Get<UiSystem>()!;
        ui.Focus(null);
        if (openedBy is { isAlive: true }) ui.Focus(openedBy);
        openedBy = null;
    }

    /// <summary>Hides the screen without handing the focus back (the screen under it is going too).</summary>
    protected void Hide()
    {
        isOpen = false;
        OnHide();
        if (group is null) return;
        group.alpha = 0f;
        group.interactable = false;
        group.blocksPointer = false;
    }

    /// <summary>What the screen lets go of as it hides (a choice under way, a drag).</summary>
    protected virtual void OnHide() { }
}
