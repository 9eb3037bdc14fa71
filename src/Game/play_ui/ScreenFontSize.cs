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

    /// <summary>The height of the picture the texts sit on, in the same units as <see cref="referenceSize"/>: the text size setting makes them no taller (0: no limit).</summary>
    public float boxReferenceHeight;

    protected override void OnTick()
    {
        var world = sceneObject.world;
        float scale = world.Get<UiSystem>()?.textScale ?? 1f;
        float wanted = referenceSize * scale;
        if (boxReferenceHeight > 0f) wanted = MathF.Max(referenceSize, MathF.Min(wanted, boxReferenceHeight));
        int size = Math.Max(minPixels, (int)(wanted * world.screen.width / ReferenceWidth));
        foreach (var t in texts) t.fontSize = size;
    }
}
