using System.Numerics;

namespace Platform;

/// <summary>Interpolation and angle helpers shared by the game; every lerp clamps t to [0, 1].</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The world's up axis, +y.</summary>
    public static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>The runner's right, +x (the axes are left-handed: -x is the left).</summary>
    public static readonly Vector3 Right = new(1f, 0f, 0f);

    /// <summary>Along the street, +z.</summary>
    public static readonly Vector3 Forward = new(0f, 0f, 1f);

    public static float Clamp01(float t) => t < 0 ? 0 : t > 1 ? 1 : t;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Rotation from Euler angles in degrees, applied z, then x, then y (roll, pitch, yaw).</summary>
    public static Quaternion FromEuler(Vector3 eulerDegrees)
    {
        var e = eulerDegrees * Deg2Rad;
        return PortableVector.FromYawPitchRoll(e.Y, e.X, e.Z);
    }

    /// <summary>Euler angles in degrees (each in [0, 360)) of a rotation made by <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = PortableVector.Normalize(q);
        // Matrix terms of the rotation; pitch comes from the forward vector's y.
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = PortableMath.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            pitch = PortableMath.Asin(sinPitch);
            yaw = PortableMath.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = PortableMath.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        if (d >= 359.9995f) d = 0f;
        return MathF.Abs(d) < 0.0005f ? 0f : d;
    }
}
