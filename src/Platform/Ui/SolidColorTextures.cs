namespace Platform;

/// <summary>
/// One-pixel textures by colour, kept once made, so that plain coloured rectangles can be drawn as stretched
/// textures without making garbage every frame. Colours are rounded to 8 bits per channel.
/// </summary>
internal sealed class SolidColorTextures
{
    private readonly Dictionary<uint, Texture> _byColor = new();

    public int count => _byColor.Count;

    public Texture Get(Color c)
    {
        uint key = (Byte(c.r) << 24) | (Byte(c.g) << 16) | (Byte(c.b) << 8) | Byte(c.a);
        if (_byColor.TryGetValue(key, out var t)) return t;
        var rounded = new Color((key >> 24) / 255f, ((key >> 16) & 0xFF) / 255f, ((key >> 8) & 0xFF) / 255f, (key & 0xFF) / 255f);
        t = Texture.Solid("Solid" + key.ToString("X8"), rounded);
        _byColor.Add(key, t);
        return t;
    }

    private static uint Byte(float v) => (uint)MathF.Round(MathUtil.Clamp01(v) * 255f);
}
