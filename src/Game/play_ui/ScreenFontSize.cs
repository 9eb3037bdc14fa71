using Platform;

namespace Game;

/// <summary>
/// Keeps legacy screen texts in step with the pictures they sit on: their font size follows the screen's width
/// as those pictures do (given for a 2048-pixel-wide screen), and never drops below a pixel minimum, so a
/// narrow window still shows readable digits.
/// </summary>
public sealed class ScreenFontSize : Component
{
    public const float ReferenceWidth = 2048f;

    public ScreenText[] texts = Array.Empty<ScreenText>();
    public float referenceSize = 48f;
    public int minPixels = 24;

    protected override void OnTick()
    {
        int size = Math.Max(minPixels, (int)(referenceSize * sceneObject.world.screen.width / ReferenceWidth));
        foreach (var t in texts) t.fontSize = size;
    }
}
