using System.Numerics;

namespace Platform;

/// <summary>
/// Meshes of fewer triangles for drawing far away, made from a mesh itself: the parts (pieces of triangles
/// joined by shared corners; in a builder's mesh, each face of a box) too thin to show at a distance are left
/// out, such as rails, trims and the narrow sides of window frames.
/// </summary>
public static class MeshSimplify
{
    /// <summary>
    /// A copy of <paramref name="mesh"/> without the parts whose second-largest extent is below
    /// <paramref name="minSize"/> (for a flat face, its narrow side); the mesh itself when nothing would go.
    /// </summary>
    public static Mesh WithoutSmallParts(Mesh mesh, float minSize, string? name = null)
    {
        var tris = mesh.triangles;
        var verts = mesh.vertices;
        var root = Parts(mesh, out var min, out var max);

        var kept = new List<int>(tris.Length);
        for (int t = 0; t < tris.Length; t += 3)
        {
            int r = root[tris[t]];
            if (MiddleExtent(max[r] - min[r]) < minSize) continue;
            kept.Add(tris[t]);
            kept.Add(tris[t + 1]);
            kept.Add(tris[t + 2]);
        }
        if (kept.Count == tris.Length || kept.Count == 0) return mesh;

        // Only the corners the kept triangles use are carried over.
        var map = new int[verts.Length];
        Array.Fill(map, -1);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = mesh.colors is null ? null : new List<Color>();
        var uv = mesh.uv is null ? null : new List<Vector2>();
        var indices = new int[kept.Count];
        for (int i = 0; i < kept.Count; i++)
        {
            int v = kept[i];
            if (map[v] < 0)
            {
                map[v] = positions.Count;
                positions.Add(verts[v]);
                normals.Add(mesh.normals[v]);
                colors?.Add(mesh.colors![v]);
                uv?.Add(mesh.uv![v]);
            }
            indices[i] = map[v];
        }
        return new Mesh(name ?? mesh.name + " far", positions.ToArray(), indices, normals.ToArray(), colors?.ToArray(), uv?.ToArray());
    }

    private static float MiddleExtent(Vector3 e)
    {
        float a = e.X, b = e.Y, c = e.Z;
        if (a > b) (a, b) = (b, a);
        if (b > c) (b, c) = (c, b);
        if (a > b) (a, b) = (b, a);
        return b;
    }

    /// <summary>
    /// Each vertex's part (the set of corners its triangles join it to), named by one of its vertices, and the
    /// box around each part, kept at that vertex's index.
    /// </summary>
    internal static int[] Parts(Mesh mesh, out Vector3[] min, out Vector3[] max)
    {
        var tris = mesh.triangles;
        var verts = mesh.vertices;
        var root = new int[verts.Length];
        for (int i = 0; i < root.Length; i++) root[i] = i;
        for (int t = 0; t < tris.Length; t += 3)
        {
            Union(root, tris[t], tris[t + 1]);
            Union(root, tris[t], tris[t + 2]);
        }
        min = new Vector3[verts.Length];
        max = new Vector3[verts.Length];
        Array.Fill(min, new Vector3(float.MaxValue));
        Array.Fill(max, new Vector3(float.MinValue));
        for (int v = 0; v < verts.Length; v++)
        {
            int r = root[v] = Find(root, v);
            min[r] = Vector3.Min(min[r], verts[v]);
            max[r] = Vector3.Max(max[r], verts[v]);
        }
        return root;
    }

    private static int Find(int[] parent, int v)
    {
        while (parent[v] != v)
        {
            parent[v] = parent[parent[v]];
            v = parent[v];
        }
        return v;
    }

    private static void Union(int[] parent, int a, int b)
    {
        a = Find(parent, a);
        b = Find(parent, b);
        if (a != b) parent[a] = b;
    }
}
