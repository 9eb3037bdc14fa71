using System.Numerics;

namespace Platform;

/// <summary>A sphere (centre in local space, radius scaled by the largest scale of the object and its parents).</summary>
public sealed class SphereCollider : ShapeCollider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            SettingsChanged();
        }
    }

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            SettingsChanged();
        }
    }

    private protected override ShapeValues Values() => new(center, default, radius, 0f);

    private protected override RoundedBox PlaceShape()
    {
        var half = Vector3.Zero;
        var c = ShapeMath.Place(placed, center, ref half, out var s);
        return new RoundedBox(c, c, radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
