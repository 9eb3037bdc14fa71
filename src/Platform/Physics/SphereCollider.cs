using System.Numerics;

namespace Platform;

/// <summary>A sphere (centre in local space, radius scaled by the largest scale of the object and its parents).</summary>
public sealed class SphereCollider : ShapeCollider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override RoundedBox WorldShape()
    {
        var half = Vector3.Zero;
        var c = ShapeMath.Place(placed, center, ref half, out var s);
        return new RoundedBox(c, c, radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
