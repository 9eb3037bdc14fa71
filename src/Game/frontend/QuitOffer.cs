using Platform;

namespace Game;

/// <summary>
/// The title's question "Quit the game?", asked when Escape is pressed on the title: a panel over the title with
/// a button that closes the game and one that stays. Hidden, it neither shows nor takes the pointer.
/// </summary>
public sealed class QuitOffer : Component
{
    public UiCanvasGroup? group;

    /// <summary>The button that keeps the game open: it takes the keyboard focus when the question appears, so an
    /// Enter pressed out of habit right after Escape keeps the player in the game.</summary>
    public UiButton? stay;

    public bool isShown => PlayGuiManager.IsShown(group);

    public void Show() => Set(true);

    public void Hide() => Set(false);

    /// <summary>Closes the game: the host ends its loop after this frame.</summary>
    public void Quit() => sceneObject.world.RequestQuit();

    private void Set(bool shown)
    {
        if (group is null) return;
        group.alpha = shown ? 1f : 0f;
        group.interactable = shown;
        group.blocksPointer = shown;
    }
}
