namespace Platform;

/// <summary>
/// Settings for an object and everything below it: <see cref="alpha"/> multiplies the drawn opacity (nested
/// groups multiply); with <see cref="interactable"/> off its buttons still catch the pointer but do nothing;
/// with <see cref="blocksPointer"/> off the subtree is invisible to the pointer, which reaches whatever lies
/// beneath. A disabled group has no effect.
/// </summary>
public sealed class UiCanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksPointer = true;
}
