namespace Platform;

/// <summary>
/// A rectangle filled with <see cref="color"/> (alpha included), or <see cref="texture"/> stretched over it.
/// With <see cref="catchesPointer"/> it stops the pointer from reaching buttons beneath it, even when transparent.
/// </summary>
public sealed class UiImage : Component
{
    public Color color = Color.White;
    public Texture? texture;
    public bool catchesPointer = true;
}
