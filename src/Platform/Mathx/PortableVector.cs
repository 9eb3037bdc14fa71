using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// The simulation's vector, quaternion and matrix arithmetic, in plain scalar float code in a fixed order, so the
/// same inputs give the same bits on every machine.
/// <para>
/// Since .NET 9, <see cref="System.Numerics"/> computes dot products, lengths, lerps, quaternion and matrix products
/// and transforms with fused multiply-add where the CPU has it and with hardware horizontal sums whose order depends
/// on the instruction set, so their last bits differ between machines. The formulas here are the textbook ones
/// System.Numerics documents (same conventions: row vectors, v * M; quaternion products as
/// <see cref="Quaternion"/>'s operator), each sum evaluated left to right; RyuJIT and NativeAOT never fuse a * b + c
/// on their own, so scalar float code is IEEE 754 deterministic. The element-wise operators of the System.Numerics
/// types (+, -, a vector times a float...) are exact and remain fine to use.
/// </para>
/// </summary>
public static class PortableVector
{
    // ---- vectors ----

    public static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;

    /// <summary>a.X b.X + a.Y b.Y + a.Z b.Z, summed left to right.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    public static float LengthSquared(Vector2 v) => v.X * v.X + v.Y * v.Y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float LengthSquared(Vector3 v) => v.X * v.X + v.Y * v.Y + v.Z * v.Z;

    public static float Length(Vector2 v) => MathF.Sqrt(LengthSquared(v));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Length(Vector3 v) => MathF.Sqrt(LengthSquared(v));

    public static float Distance(Vector2 a, Vector2 b) => Length(a - b);

    public static float Distance(Vector3 a, Vector3 b) => Length(a - b);

    public static float DistanceSquared(Vector3 a, Vector3 b) => LengthSquared(a - b);

    /// <summary>The vector divided by its length; a zero vector gives NaNs, as <see cref="Vector3.Normalize"/> does.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float length = Length(v);
        return new Vector3(v.X / length, v.Y / length, v.Z / length);
    }

    /// <summary>a + (b - a) t, not clamped (<see cref="MathUtil.Lerp(Vector3, Vector3, float)"/> clamps).</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>a + (b - a) t, not clamped (<see cref="MathUtil.Lerp(Vector3, Vector3, float)"/> clamps).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    // ---- quaternions ----

    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>The product a b, as <see cref="Quaternion"/>'s operator *: the rotation b, then a.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Multiply(Quaternion a, Quaternion b)
    {
        float cx = a.Y * b.Z - a.Z * b.Y;
        float cy = a.Z * b.X - a.X * b.Z;
        float cz = a.X * b.Y - a.Y * b.X;
        float dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z;
        return new Quaternion(
            a.X * b.W + b.X * a.W + cx,
            a.Y * b.W + b.Y * a.W + cy,
            a.Z * b.W + b.Z * a.W + cz,
            a.W * b.W - dot);
    }

    /// <summary>The quaternion divided by its length; a zero quaternion gives NaNs, as <see cref="Quaternion.Normalize"/> does.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Normalize(Quaternion q)
    {
        float length = MathF.Sqrt(Dot(q, q));
        return new Quaternion(q.X / length, q.Y / length, q.Z / length, q.W / length);
    }

    /// <summary>The inverse rotation: the conjugate divided by the squared length.</summary>
    public static Quaternion Inverse(Quaternion q)
    {
        float lengthSquared = Dot(q, q);
        return new Quaternion(-q.X / lengthSquared, -q.Y / lengthSquared, -q.Z / lengthSquared, q.W / lengthSquared);
    }

    /// <summary>
    /// Rotation by <paramref name="yaw"/> about y, <paramref name="pitch"/> about x and <paramref name="roll"/> about z
    /// (radians), applied roll, then pitch, then yaw, as <see cref="Quaternion.CreateFromYawPitchRoll"/>.
    /// </summary>
    public static Quaternion FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        var (sr, cr) = PortableMath.SinCos(roll * 0.5f);
        var (sp, cp) = PortableMath.SinCos(pitch * 0.5f);
        var (sy, cy) = PortableMath.SinCos(yaw * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>Rotation by <paramref name="angle"/> radians about the unit vector <paramref name="axis"/>.</summary>
    public static Quaternion FromAxisAngle(Vector3 axis, float angle)
    {
        var (s, c) = PortableMath.SinCos(angle * 0.5f);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    /// <summary><paramref name="v"/> rotated by the unit quaternion <paramref name="q"/>, as <see cref="Vector3.Transform(Vector3, Quaternion)"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        float x2 = q.X + q.X, y2 = q.Y + q.Y, z2 = q.Z + q.Z;
        float wx2 = q.W * x2, wy2 = q.W * y2, wz2 = q.W * z2;
        float xx2 = q.X * x2, xy2 = q.X * y2, xz2 = q.X * z2;
        float yy2 = q.Y * y2, yz2 = q.Y * z2, zz2 = q.Z * z2;
        return new Vector3(
            v.X * (1f - yy2 - zz2) + v.Y * (xy2 - wz2) + v.Z * (xz2 + wy2),
            v.X * (xy2 + wz2) + v.Y * (1f - xx2 - zz2) + v.Z * (yz2 - wx2),
            v.X * (xz2 - wy2) + v.Y * (yz2 + wx2) + v.Z * (1f - xx2 - yy2));
    }

    // ---- matrices (row vectors: a point p goes to p * M) ----

    /// <summary>The rotation matrix of the unit quaternion <paramref name="q"/>, as <see cref="Matrix4x4.CreateFromQuaternion"/>.</summary>
    public static Matrix4x4 RotationMatrix(Quaternion q) => Compose(Vector3.One, q, Vector3.Zero);

    /// <summary>
    /// Scale, then rotation, then translation: the matrix CreateScale(s) * CreateFromQuaternion(q) *
    /// CreateTranslation(t), built directly (each rotation row times its scale).
    /// </summary>
    public static Matrix4x4 Compose(Vector3 scale, Quaternion q, Vector3 translation)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, wz = q.Z * q.W, xz = q.Z * q.X;
        float wy = q.Y * q.W, yz = q.Y * q.Z, wx = q.X * q.W;
        return new Matrix4x4(
            scale.X * (1f - 2f * (yy + zz)), scale.X * (2f * (xy + wz)), scale.X * (2f * (xz - wy)), 0f,
            scale.Y * (2f * (xy - wz)), scale.Y * (1f - 2f * (zz + xx)), scale.Y * (2f * (yz + wx)), 0f,
            scale.Z * (2f * (xz + wy)), scale.Z * (2f * (yz - wx)), scale.Z * (1f - 2f * (yy + xx)), 0f,
            translation.X, translation.Y, translation.Z, 1f);
    }

    /// <summary>The product a b (a first, then b, for row vectors), each entry summed left to right.</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31 + a.M14 * b.M41,
        a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32 + a.M14 * b.M42,
        a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33 + a.M14 * b.M43,
        a.M11 * b.M14 + a.M12 * b.M24 + a.M13 * b.M34 + a.M14 * b.M44,
        a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31 + a.M24 * b.M41,
        a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32 + a.M24 * b.M42,
        a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33 + a.M24 * b.M43,
        a.M21 * b.M14 + a.M22 * b.M24 + a.M23 * b.M34 + a.M24 * b.M44,
        a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31 + a.M34 * b.M41,
        a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32 + a.M34 * b.M42,
        a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33 + a.M34 * b.M43,
        a.M31 * b.M14 + a.M32 * b.M24 + a.M33 * b.M34 + a.M34 * b.M44,
        a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + a.M44 * b.M41,
        a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + a.M44 * b.M42,
        a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + a.M44 * b.M43,
        a.M41 * b.M14 + a.M42 * b.M24 + a.M43 * b.M34 + a.M44 * b.M44);

    /// <summary>The point <paramref name="p"/> times <paramref name="m"/> (w = 1), as <see cref="Vector3.Transform(Vector3, Matrix4x4)"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 TransformPoint(Vector3 p, in Matrix4x4 m) => new(
        p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41,
        p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42,
        p.X * m.M13 + p.Y * m.M23 + p.Z * m.M33 + m.M43);

    /// <summary>The direction <paramref name="d"/> times <paramref name="m"/> (w = 0), as <see cref="Vector3.TransformNormal"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 TransformDirection(Vector3 d, in Matrix4x4 m) => new(
        d.X * m.M11 + d.Y * m.M21 + d.Z * m.M31,
        d.X * m.M12 + d.Y * m.M22 + d.Z * m.M32,
        d.X * m.M13 + d.Y * m.M23 + d.Z * m.M33);

    /// <summary>
    /// Inverts an affine matrix (last column 0, 0, 0, 1, as every transform's is): the 3×3 part by its adjugate
    /// over the determinant, the translation carried back through it. False for a singular matrix, and the
    /// result is then all NaN, as <see cref="Matrix4x4.Invert"/> leaves it.
    /// </summary>
    public static bool InvertAffine(in Matrix4x4 m, out Matrix4x4 inverse)
    {
        // Cofactors of the 3x3 part.
        float c11 = m.M22 * m.M33 - m.M23 * m.M32;
        float c12 = m.M23 * m.M31 - m.M21 * m.M33;
        float c13 = m.M21 * m.M32 - m.M22 * m.M31;
        float det = m.M11 * c11 + m.M12 * c12 + m.M13 * c13;
        if (det == 0f || !float.IsFinite(det))
        {
            inverse = new Matrix4x4(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }
        float inv = 1f / det;
        float i11 = c11 * inv;
        float i12 = (m.M13 * m.M32 - m.M12 * m.M33) * inv;
        float i13 = (m.M12 * m.M23 - m.M13 * m.M22) * inv;
        float i21 = c12 * inv;
        float i22 = (m.M11 * m.M33 - m.M13 * m.M31) * inv;
        float i23 = (m.M13 * m.M21 - m.M11 * m.M23) * inv;
        float i31 = c13 * inv;
        float i32 = (m.M12 * m.M31 - m.M11 * m.M32) * inv;
        float i33 = (m.M11 * m.M22 - m.M12 * m.M21) * inv;
        // The inverse takes p * M back to p: p = (q - t) * A^-1, so its translation row is -t * A^-1.
        float tx = -(m.M41 * i11 + m.M42 * i21 + m.M43 * i31);
        float ty = -(m.M41 * i12 + m.M42 * i22 + m.M43 * i32);
        float tz = -(m.M41 * i13 + m.M42 * i23 + m.M43 * i33);
        inverse = new Matrix4x4(
            i11, i12, i13, 0f,
            i21, i22, i23, 0f,
            i31, i32, i33, 0f,
            tx, ty, tz, 1f);
        return true;
    }
}
