namespace Platform;

/// <summary>
/// An image made in code: a size and RGBA pixels (row 0 at the top). Backends upload it on first use. One made with
/// a painter paints its pixels only when they are first read, so a picture nothing shows yet costs the start nothing.
/// </summary>
public sealed class Texture
{
    private Color[]? _pixels;
    private Func<Color[]>? _paint;

    public Texture(string name, int width, int height, Color[]? pixels = null)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        _pixels = pixels ?? new Color[width * height];
    }

    /// <summary>A picture painted on first use by <paramref name="paint"/>, which gives width × height pixels.</summary>
    public Texture(string name, int width, int height, Func<Color[]> paint)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        _paint = paint;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }

    public Color[] pixels => _pixels ?? Paint();

    /// <summary>Whether the pixels exist yet (a painted picture before its first use has none).</summary>
    public bool painted => _pixels is not null;

    private Color[] Paint()
    {
        var made = _paint!();
        if (made.Length != width * height)
            throw new InvalidOperationException("the painter of " + name + " gave " + made.Length + " pixels for " + width + " × " + height);
        _paint = null;
        return _pixels = made;
    }

    /// <summary>Whatever the drawing backend keeps for this image.</summary>
    public object? backendHandle { get; set; }

    public static Texture Solid(string name, Color color)
    {
        var t = new Texture(name, 1, 1);
        t.pixels[0] = color;
        return t;
    }
}
