namespace Platform;

/// <summary>
/// Plain coloured rectangles, drawn as one white pixel stretched and tinted. One texture serves every colour, so a
/// fading panel (a new alpha every frame) makes nothing new; colours are rounded to the 8 bits per channel a
/// screen shows, as a texture of that colour would hold them.
/// </summary>
internal static class SolidColor
{
    /// <summary>The one white pixel every plain rectangle is drawn with.</summary>
    public static readonly Texture White = Texture.Solid("Solid white", Color.White);

    /// <summary><paramref name="c"/> rounded to 8 bits per channel.</summary>
    public static Color Rounded(Color c) => new(Byte(c.r) / 255f, Byte(c.g) / 255f, Byte(c.b) / 255f, Byte(c.a) / 255f);

    private static uint Byte(float v) => (uint)MathF.Round(MathUtil.Clamp01(v) * 255f);
}
