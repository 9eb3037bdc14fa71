using System.Numerics;

namespace Platform;

/// <summary>Which point of the parent a rectangle hangs from; the same point of the rectangle is placed there.</summary>
public enum UiAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight, Fill }

/// <summary>Where a rectangle hangs in its parent: the anchor, the offset from it and the size, in reference units.</summary>
public readonly record struct UiPlacement(UiAnchor anchor, Vector2 offset, Vector2 size);

/// <summary>
/// Placement of an interface object inside its parent, in reference units: the point named by <see cref="anchor"/>
/// on the parent, moved by <see cref="offset"/> (x to the right, y downwards), carries the same point of a
/// rectangle of <see cref="size"/>. <see cref="UiAnchor.Fill"/> takes the parent's rectangle and ignores both.
/// While its canvas is narrow (<see cref="UiCanvas.IsNarrow"/>) a <see cref="narrow"/> placement, when given,
/// stands instead. An object without one fills its parent.
/// </summary>
public sealed class UiRect : Component
{
    public UiAnchor anchor = UiAnchor.Center;
    public Vector2 offset;
    public Vector2 size = new(100f, 100f);

    /// <summary>The placement on a narrow screen (a portrait window); null keeps the one above.</summary>
    public UiPlacement? narrow;

    /// <summary>Where the interface last laid this object out, in pixels from the top left.</summary>
    public Rect screenRect { get; internal set; }

    /// <summary>The pixel rectangle inside <paramref name="parent"/> (pixels) at <paramref name="scale"/> pixels per unit.</summary>
    public Rect Place(Rect parent, float scale, bool narrowScreen = false)
    {
        var (a, o, s) = narrowScreen && narrow is { } n ? (n.anchor, n.offset, n.size) : (anchor, offset, size);
        if (a == UiAnchor.Fill) return parent;
        var (fx, fy) = Fractions(a);
        float w = s.X * scale, h = s.Y * scale;
        float px = parent.x + fx * parent.width + o.X * scale;
        float py = parent.y + fy * parent.height + o.Y * scale;
        return new Rect(px - fx * w, py - fy * h, w, h);
    }

    private static (float, float) Fractions(UiAnchor a) => a switch
    {
        UiAnchor.TopLeft => (0f, 0f),
        UiAnchor.Top => (0.5f, 0f),
        UiAnchor.TopRight => (1f, 0f),
        UiAnchor.Left => (0f, 0.5f),
        UiAnchor.Right => (1f, 0.5f),
        UiAnchor.BottomLeft => (0f, 1f),
        UiAnchor.Bottom => (0.5f, 1f),
        UiAnchor.BottomRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };
}
