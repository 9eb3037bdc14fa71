using System.Numerics;

namespace Platform;

/// <summary>
/// A box (centre and size in the object's local space). It is treated as axis-aligned in the world: exact when the
/// object and its parents are turned only by quarter turns, otherwise the world box around the turned box.
/// </summary>
public sealed class BoxCollider : ShapeCollider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override RoundedBox WorldShape()
    {
        var half = size * 0.5f;
        var c = ShapeMath.Place(placed, center, ref half, out _);
        return new RoundedBox(c - half, c + half, 0f);
    }
}
