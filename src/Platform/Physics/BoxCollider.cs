using System.Numerics;

namespace Platform;

/// <summary>
/// A box (centre and size in the object's local space). It is treated as axis-aligned in the world: exact when the
/// object and its parents are turned only by quarter turns, otherwise the world box around the turned box.
/// </summary>
public sealed class BoxCollider : ShapeCollider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            SettingsChanged();
        }
    }

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            SettingsChanged();
        }
    }

    private protected override ShapeValues Values() => new(center, size, 0f, 0f);

    private protected override RoundedBox PlaceShape()
    {
        var half = size * 0.5f;
        var c = ShapeMath.Place(placed, center, ref half, out _);
        return new RoundedBox(c - half, c + half, 0f);
    }
}
