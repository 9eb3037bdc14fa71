namespace Platform;

/// <summary>A screen rectangle in pixels: left, top, width, height (top-left origin unless a caller says otherwise).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;

    public bool Contains(float px, float py) => px >= x && px < x + width && py >= y && py < y + height;

    public static Rect Intersect(Rect a, Rect b)
    {
        float l = MathF.Max(a.x, b.x), t = MathF.Max(a.y, b.y);
        float r = MathF.Min(a.xMax, b.xMax), bo = MathF.Min(a.yMax, b.yMax);
        return new Rect(l, t, MathF.Max(0, r - l), MathF.Max(0, bo - t));
    }
}
