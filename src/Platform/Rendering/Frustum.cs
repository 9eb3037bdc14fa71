using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>The six planes of a camera's view volume (normals pointing inwards), for testing boxes against it.</summary>
public struct Frustum
{
    [InlineArray(6)]
    private struct Planes
    {
        private Plane _first;
    }

    private Planes _planes;

    /// <summary>From a world-to-clip matrix (row vectors) whose depth runs from -w to +w.</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var f = new Frustum();
        // Clip coordinates are v · column; inside means -w ≤ x, y, z ≤ w.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        f._planes[0] = Make(cw + cx); // left
        f._planes[1] = Make(cw - cx); // right
        f._planes[2] = Make(cw + cy); // bottom
        f._planes[3] = Make(cw - cy); // top
        f._planes[4] = Make(cw + cz); // near
        f._planes[5] = Make(cw - cz); // far
        return f;
    }

    public Plane this[int index] => _planes[index];

    /// <summary>False only when the box lies wholly outside one of the planes (a box near a corner may pass).</summary>
    public readonly bool Intersects(in Bounds b)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float reach = MathF.Abs(p.Normal.X) * b.extents.X + MathF.Abs(p.Normal.Y) * b.extents.Y + MathF.Abs(p.Normal.Z) * b.extents.Z;
            if (Vector3.Dot(p.Normal, b.center) + p.D + reach < 0) return false;
        }
        return true;
    }

    public readonly bool Contains(Vector3 point)
    {
        for (int i = 0; i < 6; i++)
            if (Plane.DotCoordinate(_planes[i], point) < 0) return false;
        return true;
    }

    private static Plane Make(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        float len = n.Length();
        return len > 1e-12f ? new Plane(n / len, v.W / len) : new Plane(n, v.W);
    }
}
