using System.Numerics;

namespace Platform;

/// <summary>
/// A world-space shape as every collider here reduces to: an axis-aligned core box grown by a radius. A box has
/// radius 0, a sphere a point core, the mover's capsule a vertical segment core.
/// </summary>
internal struct RoundedBox
{
    public Vector3 min;
    public Vector3 max;
    public float radius;

    public RoundedBox(Vector3 min, Vector3 max, float radius)
    {
        this.min = min;
        this.max = max;
        this.radius = radius;
    }

    public readonly Vector3 boundsMin => min - new Vector3(radius);

    public readonly Vector3 boundsMax => max + new Vector3(radius);

    public readonly RoundedBox Moved(Vector3 by) => new(min + by, max + by, radius);

    public readonly bool SameAs(in RoundedBox o) => min == o.min && max == o.max && radius == o.radius;
}

/// <summary>Placement of collider shapes in the world and the overlap tests between them.</summary>
internal static class ShapeMath
{
    /// <summary>Ternary-search steps; the separation along a straight sweep is convex, so this finds its minimum.</summary>
    private const int SearchSteps = 40;

    /// <summary>
    /// Carries a local point and box half-extents up the transform chain (scale, then rotation, then position at
    /// every level, as the transform's matrices do), without building matrices. <paramref name="absScale"/> is the
    /// product of the absolute scales, ignoring rotation, for radii.
    /// </summary>
    public static Vector3 Place(Transform t, Vector3 point, ref Vector3 half, out Vector3 absScale)
    {
        absScale = Vector3.One;
        for (Transform? x = t; x is not null; x = x.parent)
        {
            var s = x.localScale;
            if (s != Vector3.One)
            {
                var abs = Vector3.Abs(s);
                point *= s;
                half *= abs;
                absScale *= abs;
            }
            var q = x.localRotation;
            if (!q.IsIdentity)
            {
                point = PortableVector.Rotate(point, q);
                half = AbsRotate(half, q);
            }
            point += x.localPosition;
        }
        return point;
    }

    /// <summary>Half-extents of the axis-aligned box around a rotated box; exact for quarter turns.</summary>
    private static Vector3 AbsRotate(Vector3 h, Quaternion q)
    {
        var m = PortableVector.RotationMatrix(q);
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }

    public static bool BoundsOverlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.Z <= bMax.Z && aMax.Z >= bMin.Z
        && aMin.X <= bMax.X && aMax.X >= bMin.X
        && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y;

    /// <summary>
    /// Whether <paramref name="a"/>, swept in a straight line by <paramref name="motion"/> to where it is now,
    /// touched <paramref name="b"/> (held still) at any moment of the sweep. Touching counts.
    /// </summary>
    public static bool SweptTouch(in RoundedBox a, Vector3 motion, in RoundedBox b)
    {
        // Relative to a's core at the sweep's start, a point moving by t * motion must come within the sum of
        // the radii of the box of differences between the cores.
        var kMin = b.min - (a.max - motion);
        var kMax = b.max - (a.min - motion);
        float r = a.radius + b.radius;

        float t0 = 0f, t1 = 1f;
        for (int i = 0; i < 3; i++)
        {
            float lo = kMin[i] - r, hi = kMax[i] + r, m = motion[i];
            if (MathF.Abs(m) < 1e-12f)
            {
                if (lo > 0f || hi < 0f) return false;
                continue;
            }
            float a0 = lo / m, a1 = hi / m;
            if (a0 > a1) (a0, a1) = (a1, a0);
            if (a0 > t0) t0 = a0;
            if (a1 < t1) t1 = a1;
            if (t0 > t1) return false;
        }
        if (r <= 0f) return true;

        // Inside the grown box the corners are still round: find the closest approach.
        float r2 = r * r;
        if (DistanceSq(kMin, kMax, motion * t0) <= r2 || DistanceSq(kMin, kMax, motion * t1) <= r2) return true;
        for (int step = 0; step < SearchSteps; step++)
        {
            float m1 = t0 + (t1 - t0) / 3f, m2 = t1 - (t1 - t0) / 3f;
            float d1 = DistanceSq(kMin, kMax, motion * m1);
            float d2 = DistanceSq(kMin, kMax, motion * m2);
            if (d1 <= r2 || d2 <= r2) return true;
            if (d1 < d2) t1 = m2; else t0 = m1;
        }
        return false;
    }

    private static float DistanceSq(Vector3 kMin, Vector3 kMax, Vector3 p)
    {
        var below = Vector3.Max(kMin - p, Vector3.Zero);
        var above = Vector3.Max(p - kMax, Vector3.Zero);
        return PortableVector.LengthSquared(below + above);
    }
}
