using System.Numerics;

namespace Platform;

/// <summary>One piece of a merged mesh: a mesh, where it sits in the merged mesh's space, and the colour it is tinted.</summary>
public readonly record struct MeshPart(Mesh mesh, Matrix4x4 placement, Color color)
{
    public MeshPart(Mesh mesh, Vector3 position, Color color) : this(mesh, Matrix4x4.CreateTranslation(position), color) { }
}

/// <summary>Ready-made meshes centred on their origin, and merging several parts into one mesh (one draw call).</summary>
public static class MeshFactory
{
    public static Mesh Box(Vector3 size, Color? color = null, string name = "Box") =>
        new MeshBuilder().AddBox(Vector3.Zero, size, color ?? Color.White).Build(name);

    /// <summary>A unit cube (1 × 1 × 1); scale it with the transform.</summary>
    public static Mesh Cube(string name = "Cube") => Box(Vector3.One, null, name);

    public static Mesh Cylinder(float radius, float height, int segments = 16, Color? color = null, string name = "Cylinder") =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, color ?? Color.White, segments).Build(name);

    public static Mesh Cone(float bottomRadius, float topRadius, float height, int segments = 16, Color? color = null, string name = "Cone") =>
        new MeshBuilder().AddCone(Vector3.Zero, bottomRadius, topRadius, height, color ?? Color.White, segments).Build(name);

    public static Mesh Sphere(float radius, int segments = 16, int rings = 8, Color? color = null, string name = "Sphere") =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, color ?? Color.White, segments, rings).Build(name);

    /// <summary>A one-sided rectangle facing +y, <paramref name="width"/> along x and <paramref name="depth"/> along z.</summary>
    public static Mesh Plane(float width, float depth, Color? color = null, float uvRepeat = 1f, string name = "Plane") =>
        new MeshBuilder().AddPlane(Vector3.Zero, width, depth, color ?? Color.White, null, uvRepeat).Build(name);

    /// <summary>All <paramref name="parts"/> in one mesh, each placed and tinted by its own colour.</summary>
    public static Mesh Merge(string name, params ReadOnlySpan<MeshPart> parts)
    {
        var b = new MeshBuilder();
        foreach (var p in parts) b.AddMesh(p.mesh, p.placement, p.color);
        return b.Build(name);
    }
}
