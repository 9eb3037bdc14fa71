namespace Platform;

/// <summary>
/// Told about the pointer by <see cref="LegacyScreenLayer"/> when implemented by a live component on the same
/// object as a shown <see cref="ScreenTexture"/> that is the topmost one under the pointer.
/// </summary>
public interface IScreenPointerHandler
{
    /// <summary>The primary button went down over the picture.</summary>
    void OnPointerPressed();

    /// <summary>The primary button went up over the picture after going down over it.</summary>
    void OnPointerReleased();

    /// <summary>The pointer, which was over the picture, is over it no longer (or the picture was hidden).</summary>
    void OnPointerExit();
}
