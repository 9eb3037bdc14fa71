using System.Numerics;

namespace Platform;

/// <summary>
/// Triangles made in code: positions, normals, optional vertex colours and texture coordinates, and indices
/// three per triangle, wound clockwise when seen from the front (the game's left-handed axes). The local
/// bounds follow the positions. After changing the arrays in place, call <see cref="MarkChanged"/> so the
/// window uploads the new data.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? uv = null)
    {
        this.name = name;
        if (triangles.Length % 3 != 0)
            throw new ArgumentException("Mesh " + name + ": " + triangles.Length + " indices is not a whole number of triangles.", nameof(triangles));
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new ArgumentException("Mesh " + name + ": index " + triangles[i] + " at " + i + " is outside its " + vertices.Length + " vertices.", nameof(triangles));
        Check(name, "normals", normals?.Length, vertices.Length);
        Check(name, "colours", colors?.Length, vertices.Length);
        Check(name, "texture coordinates", uv?.Length, vertices.Length);
        this.vertices = vertices;
        this.triangles = triangles;
        this.normals = normals ?? ComputeNormals(vertices, triangles);
        this.colors = colors;
        this.uv = uv;
        bounds = Bounds.Around(vertices);
    }

    public string name { get; }
    public Vector3[] vertices { get; }
    public Vector3[] normals { get; }
    public Color[]? colors { get; }
    public Vector2[]? uv { get; }
    public int[] triangles { get; }

    /// <summary>
    /// Runs of triangles at the start of <see cref="triangles"/>, one after another, that a renderer may leave out
    /// while an <see cref="MeshRenderer.occluder"/> hides their box (a side wall behind the building before it, or behind its own building when it looks away):
    /// the first, then the next while it is hidden too. None by default.
    /// </summary>
    public MeshSection[] leadingSections { get; init; } = Array.Empty<MeshSection>();

    /// <summary>As <see cref="leadingSections"/>, at the end of <see cref="triangles"/>: the first is the last run.</summary>
    public MeshSection[] trailingSections { get; init; } = Array.Empty<MeshSection>();

    public int vertexCount => vertices.Length;
    public int triangleCount => triangles.Length / 3;

    /// <summary>The box around the vertices, in the mesh's own space.</summary>
    public Bounds bounds { get; private set; }

    /// <summary>Goes up each time the data is marked changed; the window re-uploads when it differs.</summary>
    public int version { get; private set; }

    /// <summary>Call after editing the arrays in place: the bounds are recomputed and the window uploads again.</summary>
    public void MarkChanged()
    {
        bounds = Bounds.Around(vertices);
        version++;
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' area-weighted face normals.</summary>
    public static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : MathUtil.Up;
        return n;
    }

    public override string ToString() => name + " (" + vertexCount + " vertices, " + triangleCount + " triangles)";

    private static void Check(string mesh, string what, int? length, int vertexCount)
    {
        if (length is int l && l != vertexCount)
            throw new ArgumentException("Mesh " + mesh + ": " + l + " " + what + " for " + vertexCount + " vertices.");
    }
}

/// <summary>A run of a mesh's triangles (at its start or its end) and the box around them, in the mesh's own space.</summary>
public readonly record struct MeshSection(int triangleCount, Bounds bounds);
