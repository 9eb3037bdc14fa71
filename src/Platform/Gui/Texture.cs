namespace Platform;

/// <summary>An image made in code: a size and RGBA pixels (row 0 at the top). Backends upload it on first use.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, Color[]? pixels = null)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels ?? new Color[width * height];
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    public Color[] pixels { get; }

    /// <summary>Whatever the drawing backend keeps for this image.</summary>
    public object? backendHandle { get; set; }

    public static Texture Solid(string name, Color color)
    {
        var t = new Texture(name, 1, 1);
        t.pixels[0] = color;
        return t;
    }
}
