using System.Numerics;

namespace Platform;

/// <summary>
/// Builds one mesh out of several coloured parts (boxes, cylinders and cones, spheres, planes, other meshes),
/// so that a whole building draws in one call. Every part's triangles face outwards whatever order its corners
/// were generated in; the part's colour goes into the vertex colours.
/// Boxes added unturned are also remembered as solids, so <see cref="Build(string, in UnseenFaces)"/> can leave out the
/// faces no eye can see.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _indices = new();

    // The plane's corners in order around it: (-,-), (+,-), (+,+), (-,+).
    private static readonly float[] PlaneX = { -1, 1, 1, -1 };
    private static readonly float[] PlaneZ = { -1, -1, 1, 1 };

    public int vertexCount => _positions.Count;
    public int triangleCount => _indices.Count / 3;

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>, optionally turned about its centre.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var m = Placement(center, rotation);
        var h = size * 0.5f;
        bool square = rotation is not { } r || r == Quaternion.Identity || r.LengthSquared() < 1e-12f;
        int firstIndex = _indices.Count;
        Face(m, Vector3.UnitX, Vector3.UnitZ, MathUtil.Up, h.X, h.Z, h.Y, color);
        Face(m, -Vector3.UnitX, Vector3.UnitZ, MathUtil.Up, h.X, h.Z, h.Y, color);
        Face(m, MathUtil.Up, Vector3.UnitX, Vector3.UnitZ, h.Y, h.X, h.Z, color);
        Face(m, -MathUtil.Up, Vector3.UnitX, Vector3.UnitZ, h.Y, h.X, h.Z, color);
        Face(m, Vector3.UnitZ, Vector3.UnitX, MathUtil.Up, h.Z, h.X, h.Y, color);
        Face(m, -Vector3.UnitZ, Vector3.UnitX, MathUtil.Up, h.Z, h.X, h.Y, color);
        if (square) RememberBox(center - h, center + h, firstIndex);
        return this;
    }

    /// <summary>A flat rectangle <paramref name="width"/> along x by <paramref name="depth"/> along z, facing +y (one-sided); the texture repeats <paramref name="uvRepeat"/> times.</summary>
    public MeshBuilder AddPlane(Vector3 center, float width, float depth, Color color, Quaternion? rotation = null, float uvRepeat = 1f)
    {
        var m = Placement(center, rotation);
        int b = _positions.Count;
        var n = Vector3.Normalize(Vector3.TransformNormal(MathUtil.Up, m));
        for (int i = 0; i < 4; i++)
        {
            float sx = PlaneX[i], sz = PlaneZ[i];
            AddVertex(Vector3.Transform(new Vector3(sx * width * 0.5f, 0, sz * depth * 0.5f), m), n, color,
                new Vector2((sx + 1) * 0.5f * uvRepeat, (1 - sz) * 0.5f * uvRepeat));
        }
        Triangle(b, b + 1, b + 2, n);
        Triangle(b, b + 2, b + 3, n);
        return this;
    }

    /// <summary>An upright cylinder (axis along y, centred on <paramref name="center"/>) with closed ends.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, Color color, int segments = 16, Quaternion? rotation = null) =>
        AddCone(center, radius, radius, height, color, segments, rotation);

    /// <summary>
    /// The two end discs of an upright cylinder, without its wall: a raised face whose rim, seen from afar, is under
    /// a pixel (a coin's inner face in the distance).
    /// </summary>
    public MeshBuilder AddDiscs(Vector3 center, float radius, float height, Color color, int segments = 16, Quaternion? rotation = null)
    {
        segments = Math.Max(3, segments);
        var m = Placement(center, rotation);
        Cap(m, -height * 0.5f, radius, -MathUtil.Up, segments, color);
        Cap(m, height * 0.5f, radius, MathUtil.Up, segments, color);
        return this;
    }

    /// <summary>An upright truncated cone: <paramref name="bottomRadius"/> at the lower end, <paramref name="topRadius"/> at the upper (0 makes a point).</summary>
    public MeshBuilder AddCone(Vector3 center, float bottomRadius, float topRadius, float height, Color color, int segments = 16, Quaternion? rotation = null)
    {
        segments = Math.Max(3, segments);
        var m = Placement(center, rotation);
        float hy = height * 0.5f;
        // The side normal leans up by the slope of the side.
        float slope = height > 0 ? (bottomRadius - topRadius) / height : 0f;
        int side = _positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float cx = MathF.Cos(a), cz = MathF.Sin(a);
            var n = Vector3.Normalize(Vector3.TransformNormal(Vector3.Normalize(new Vector3(cx, slope, cz)), m));
            float u = (float)i / segments;
            AddVertex(Vector3.Transform(new Vector3(cx * bottomRadius, -hy, cz * bottomRadius), m), n, color, new Vector2(u, 1));
            AddVertex(Vector3.Transform(new Vector3(cx * topRadius, hy, cz * topRadius), m), n, color, new Vector2(u, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = side + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            float mid = (i + 0.5f) * MathF.Tau / segments;
            var outward = Vector3.TransformNormal(new Vector3(MathF.Cos(mid), 0, MathF.Sin(mid)), m);
            Triangle(b0, t0, t1, outward);
            Triangle(b0, t1, b1, outward);
        }
        Cap(m, -hy, bottomRadius, -MathUtil.Up, segments, color);
        Cap(m, hy, topRadius, MathUtil.Up, segments, color);
        return this;
    }

    /// <summary>A sphere from <paramref name="segments"/> slices around y and <paramref name="rings"/> bands from pole to pole.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, Color color, int segments = 16, int rings = 8)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        int b = _positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float polar = r * MathF.PI / rings;
            float y = MathF.Cos(polar), ringRadius = MathF.Sin(polar);
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Cos(a) * ringRadius, y, MathF.Sin(a) * ringRadius);
                AddVertex(center + n * radius, n, color, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int i0 = b + r * row + s, i1 = i0 + 1, i2 = i0 + row, i3 = i2 + 1;
                if (r > 0) Triangle(i0, i1, i3, _positions[i0] - center);
                if (r < rings - 1) Triangle(i0, i3, i2, _positions[i0] - center);
            }
        }
        return this;
    }

    /// <summary>
    /// Adds <paramref name="mesh"/> placed by <paramref name="placement"/>; its vertex colours (white when it has
    /// none) are multiplied by <paramref name="tint"/>. A mirroring placement keeps the faces pointing outwards.
    /// </summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 placement, Color? tint = null)
    {
        var t = tint ?? Color.White;
        Matrix4x4.Invert(placement, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        int b = _positions.Count;
        var src = mesh.colors;
        var uv = mesh.uv;
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            var n = Vector3.TransformNormal(mesh.normals[i], normalMatrix);
            var c = src is null ? t : new Color(src[i].r * t.r, src[i].g * t.g, src[i].b * t.b, src[i].a * t.a);
            AddVertex(Vector3.Transform(mesh.vertices[i], placement), n.LengthSquared() > 0 ? Vector3.Normalize(n) : MathUtil.Up,
                c, uv is null ? Vector2.Zero : uv[i]);
        }
        bool mirrored = placement.GetDeterminant() < 0;
        var tri = mesh.triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            _indices.Add(b + tri[i]);
            _indices.Add(b + (mirrored ? tri[i + 2] : tri[i + 1]));
            _indices.Add(b + (mirrored ? tri[i + 1] : tri[i + 2]));
        }
        return this;
    }

    /// <summary>The mesh so far; the builder can go on adding parts for another mesh.</summary>
    public Mesh Build(string name) =>
        new(name, _positions.ToArray(), _indices.ToArray(), _normals.ToArray(), _colors.ToArray(), _uv.ToArray());

    public void Clear()
    {
        _solids.Clear();
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _uv.Clear();
        _indices.Clear();
    }

    private static Matrix4x4 Placement(Vector3 center, Quaternion? rotation)
    {
        var r = rotation ?? Quaternion.Identity;
        // default(Quaternion) is all zeros: treat it as no rotation rather than collapsing the part.
        if (r.LengthSquared() < 1e-12f) r = Quaternion.Identity;
        return Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(r)) * Matrix4x4.CreateTranslation(center);
    }

    /// <summary>One face of a box: <paramref name="normal"/> out, spanned by <paramref name="u"/> and <paramref name="v"/> with half-sizes.</summary>
    private void Face(in Matrix4x4 m, Vector3 normal, Vector3 u, Vector3 v, float hn, float hu, float hv, Color color)
    {
        int b = _positions.Count;
        var n = Vector3.Normalize(Vector3.TransformNormal(normal, m));
        var c = normal * hn;
        AddVertex(Vector3.Transform(c - u * hu - v * hv, m), n, color, new Vector2(0, 1));
        AddVertex(Vector3.Transform(c - u * hu + v * hv, m), n, color, new Vector2(0, 0));
        AddVertex(Vector3.Transform(c + u * hu + v * hv, m), n, color, new Vector2(1, 0));
        AddVertex(Vector3.Transform(c + u * hu - v * hv, m), n, color, new Vector2(1, 1));
        Triangle(b, b + 1, b + 2, n);
        Triangle(b, b + 2, b + 3, n);
    }

    private void Cap(in Matrix4x4 m, float y, float radius, Vector3 normal, int segments, Color color)
    {
        if (radius <= 0) return;
        var n = Vector3.Normalize(Vector3.TransformNormal(normal, m));
        int centre = _positions.Count;
        AddVertex(Vector3.Transform(new Vector3(0, y, 0), m), n, color, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float cx = MathF.Cos(a), cz = MathF.Sin(a);
            AddVertex(Vector3.Transform(new Vector3(cx * radius, y, cz * radius), m), n, color, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int i = 0; i < segments; i++) Triangle(centre, centre + 1 + i, centre + 2 + i, n);
    }

    private void AddVertex(Vector3 p, Vector3 n, Color c, Vector2 uv)
    {
        _positions.Add(p);
        _normals.Add(n);
        _colors.Add(c);
        _uv.Add(uv);
    }

    /// <summary>Adds a triangle wound clockwise as seen from the side <paramref name="outward"/> points to; degenerate ones are dropped.</summary>
    private void Triangle(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        float d = Vector3.Dot(face, outward);
        if (face.LengthSquared() < 1e-16f) return;
        _indices.Add(a);
        if (d >= 0) { _indices.Add(b); _indices.Add(c); }
        else { _indices.Add(c); _indices.Add(b); }
    }
}
