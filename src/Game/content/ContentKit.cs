using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Shared helpers for the models made in code: colour shades, the two shared materials, Euler rotations, a fixed
/// pseudo-random hash (so a model looks the same at every start) and convex solids for shapes boxes cannot make.
/// </summary>
internal static class ContentKit
{
    /// <summary>Lit and white: every model carries its colours in its vertices, so one material serves them all.</summary>
    public static readonly Material Painted = new("Painted");

    /// <summary>Full colour whatever the light: hit effects and glows.</summary>
    public static readonly Material Glow = new("Glow") { unlit = true };

    public static Color Rgb(float r, float g, float b) => new(r, g, b);

    /// <summary><paramref name="c"/> darkened (below 1) or brightened (above 1), clamped to white.</summary>
    public static Color Shade(Color c, float factor) =>
        new(MathF.Min(1f, c.r * factor), MathF.Min(1f, c.g * factor), MathF.Min(1f, c.b * factor), c.a);

    public static Color Mix(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    public static Quaternion Euler(float x, float y, float z) => MathUtil.FromEuler(new Vector3(x, y, z));

    /// <summary>A value in [0, 1) fixed by its three inputs.</summary>
    public static float Hash(int a, int b, int c)
    {
        unchecked
        {
            uint h = (uint)a * 73856093u ^ (uint)b * 19349663u ^ (uint)c * 83492791u;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>
    /// A convex solid from its faces (each a flat, convex loop of corners in either order): every face is turned to
    /// point away from the solid's centre and gets flat normals, so it shades as a hard-edged shape.
    /// </summary>
    public static Mesh ConvexSolid(string name, params Vector3[][] faces)
    {
        var centre = Vector3.Zero;
        int corners = 0;
        foreach (var f in faces)
            foreach (var p in f)
            {
                centre += p;
                corners++;
            }
        centre /= Math.Max(1, corners);

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var f in faces)
        {
            var faceCentre = Vector3.Zero;
            foreach (var p in f) faceCentre += p;
            faceCentre /= f.Length;
            var n = Vector3.Normalize(Vector3.Cross(f[1] - f[0], f[2] - f[0]));
            bool flip = Vector3.Dot(n, faceCentre - centre) < 0f;
            if (flip) n = -n;
            int b = positions.Count;
            for (int i = 0; i < f.Length; i++)
            {
                positions.Add(f[flip ? f.Length - 1 - i : i]);
                normals.Add(n);
            }
            for (int i = 1; i + 1 < f.Length; i++)
            {
                indices.Add(b);
                indices.Add(b + i);
                indices.Add(b + i + 1);
            }
        }
        return new Mesh(name, positions.ToArray(), indices.ToArray(), normals.ToArray());
    }

    /// <summary>A prism: the flat outline <paramref name="outline"/> (x, y) pushed out along z from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
    public static Mesh Prism(string name, ReadOnlySpan<Vector2> outline, float z0, float z1)
    {
        var faces = new Vector3[outline.Length + 2][];
        var front = new Vector3[outline.Length];
        var back = new Vector3[outline.Length];
        for (int i = 0; i < outline.Length; i++)
        {
            front[i] = new Vector3(outline[i].X, outline[i].Y, z0);
            back[i] = new Vector3(outline[i].X, outline[i].Y, z1);
        }
        faces[0] = front;
        faces[1] = back;
        for (int i = 0; i < outline.Length; i++)
        {
            int j = (i + 1) % outline.Length;
            faces[i + 2] = new[] { front[i], front[j], back[j], back[i] };
        }
        return ConvexSolid(name, faces);
    }

    public static Matrix4x4 Place(Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One)
        * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
        * Matrix4x4.CreateTranslation(position);
}
