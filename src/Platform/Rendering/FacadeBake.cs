using System.Numerics;

namespace Platform;

/// <summary>
/// A mesh for drawing a building from afar, made from the building's own mesh: the flat details lying on three
/// faces of its main box (the one looking along -x, where it meets the street, and the two looking along the
/// street, -z and +z) are painted into one texture, and each of those faces becomes one textured quad. Details
/// standing out from the box by more than the relief, and the box's other faces, stay as they are (drawn with
/// a white texel of the same texture). A detail's side faces, no deeper than twice the relief, go. The same
/// painting serves any flat faces given one by one (a street's road and pavements seen from above).
/// <para>
/// From the distances this is drawn at, the picture is the same: a painted detail sits on its face where the
/// mesh had it, and what a flat picture cannot show is its relief, a pixel or two seen end-on. It is the small
/// triangles of such details, many to a pixel far away, that cost software GL its time.
/// </para>
/// </summary>
public static class FacadeBake
{
    /// <summary>The flattened mesh and the texture its faces read; draw them with a material holding the texture.</summary>
    public readonly record struct Result(Mesh mesh, Texture texture);

    /// <summary>
    /// A rectangle on a plane the details lying flat on it are painted onto: <paramref name="normal"/> is one of the
    /// six axis directions, the way the painted quad faces; <paramref name="rectangle"/> a box flat along that axis
    /// (its extent there is ignored; the plane is its middle).
    /// </summary>
    public readonly record struct FlatFace(Vector3 normal, Bounds rectangle);

    private readonly struct Face
    {
        public Face(Vector3 normal, float plane, int uAxis, int vAxis, float uMin, float uMax, float vMin, float vMax)
        {
            this.normal = normal;
            this.plane = plane;
            this.uAxis = uAxis;
            this.vAxis = vAxis;
            this.uMin = uMin;
            this.uMax = uMax;
            this.vMin = vMin;
            this.vMax = vMax;
        }

        public static Face Of(in FlatFace flat)
        {
            var n = flat.normal;
            int axis = MathF.Abs(n.X) > 0.5f ? 0 : MathF.Abs(n.Y) > 0.5f ? 1 : 2;
            // Across a wall: u along it, v up it. Across a floor: u along x, v along z.
            int u = axis == 0 ? 2 : 0;
            int v = axis == 1 ? 2 : 1;
            var r = flat.rectangle;
            var unit = axis == 0 ? new Vector3(MathF.Sign(n.X), 0, 0) : axis == 1 ? new Vector3(0, MathF.Sign(n.Y), 0) : new Vector3(0, 0, MathF.Sign(n.Z));
            return new Face(unit, Vector3.Dot(r.center, unit), u, v, Axis(r.min, u), Axis(r.max, u), Axis(r.min, v), Axis(r.max, v));
        }

        public readonly Vector3 normal;
        // Where the face lies along its normal: the distance out of the box of a point p is dot(p, normal) - plane.
        public readonly float plane;
        public readonly int uAxis, vAxis;
        public readonly float uMin, uMax, vMin, vMax;

        public float Out(Vector3 p) => Vector3.Dot(p, normal) - plane;
        public float U(Vector3 p) => Axis(p, uAxis);
        public float V(Vector3 p) => Axis(p, vAxis);

        public Vector3 Point(float u, float v) => normal * plane + Unit(uAxis) * u + Unit(vAxis) * v;

        private static Vector3 Unit(int axis) => axis == 0 ? MathUtil.Right : axis == 1 ? MathUtil.Up : MathUtil.Forward;
    }

    private static float Axis(Vector3 p, int axis) => axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;

    /// <param name="box">The building's main box, one of the mesh's own boxes.</param>
    /// <param name="relief">How far out of (or into) a face a detail may lie and still be painted on it.</param>
    /// <param name="texelsPerUnit">Texture resolution on the faces.</param>
    public static Result Flatten(Mesh mesh, Bounds box, float relief, float texelsPerUnit, string name) =>
        Flatten(mesh, new[]
        {
            new FlatFace(new Vector3(-1, 0, 0), Bounds.FromMinMax(box.min, new Vector3(box.min.X, box.max.Y, box.max.Z))),
            new FlatFace(new Vector3(0, 0, -1), Bounds.FromMinMax(box.min, new Vector3(box.max.X, box.max.Y, box.min.Z))),
            new FlatFace(new Vector3(0, 0, 1), Bounds.FromMinMax(new Vector3(box.min.X, box.min.Y, box.max.Z), box.max)),
        }, relief, texelsPerUnit, name);

    /// <summary>
    /// As for a building, on faces given one by one: the details lying flat on each (within the relief, inside its
    /// rectangle, facing its way) are painted on it and it becomes one quad. A face on which nothing lies is left
    /// out, so each must be covered whole by what lies on it (a wall's own face, a road's surface).
    /// </summary>
    public static Result Flatten(Mesh mesh, IReadOnlyList<FlatFace> flatFaces, float relief, float texelsPerUnit, string name)
    {
        var faces = new Face[flatFaces.Count];
        for (int f = 0; f < faces.Length; f++) faces[f] = Face.Of(flatFaces[f]);

        // The texture: one region per face side by side, each with a one-texel border repeating its edge (so the
        // nearest texel at a quad's edge is the face's own), and a white block for the faces kept as they are.
        var width = new int[faces.Length];
        var height = new int[faces.Length];
        var left = new int[faces.Length];
        int atlasWidth = 0, atlasHeight = 4;
        for (int f = 0; f < faces.Length; f++)
        {
            width[f] = Math.Max(1, (int)MathF.Ceiling((faces[f].uMax - faces[f].uMin) * texelsPerUnit));
            height[f] = Math.Max(1, (int)MathF.Ceiling((faces[f].vMax - faces[f].vMin) * texelsPerUnit));
            left[f] = atlasWidth + 1;
            atlasWidth += width[f] + 2;
            atlasHeight = Math.Max(atlasHeight, height[f] + 2);
        }
        int whiteLeft = atlasWidth;
        atlasWidth += 4;
        var pixels = new Color[atlasWidth * atlasHeight];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) pixels[y * atlasWidth + whiteLeft + x] = Color.White;
        var white = new Vector2((whiteLeft + 2f) / atlasWidth, 2f / atlasHeight);

        // Each part (a box's face, in a builder's mesh) is painted on the face it lies flat on, or kept.
        var roots = MeshSimplify.Parts(mesh, out var lo, out var hi);
        var partFace = PartFaces(roots, lo, hi, faces, relief);
        var painted = new List<(float depth, int triangle, int face)>();
        var keptTriangles = new List<int>();
        var tris = mesh.triangles;
        for (int t = 0; t < tris.Length; t += 3)
        {
            int f = partFace[roots[tris[t]]];
            if (f < 0)
            {
                keptTriangles.Add(t);
                continue;
            }
            Vector3 a = mesh.vertices[tris[t]], b = mesh.vertices[tris[t + 1]], c = mesh.vertices[tris[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() <= 0f || Vector3.Dot(Vector3.Normalize(n), faces[f].normal) < 0.999f) continue;
            painted.Add(((faces[f].Out(a) + faces[f].Out(b) + faces[f].Out(c)) / 3f, t, f));
        }
        // Deepest first: what stands out furthest is painted last, over what it hides.
        painted.Sort((x, y) => x.depth != y.depth ? x.depth.CompareTo(y.depth) : x.triangle.CompareTo(y.triangle));
        var covered = new bool[faces.Length];
        foreach (var (_, t, f) in painted)
        {
            covered[f] = true;
            Paint(mesh, t, faces[f], pixels, atlasWidth, left[f], width[f], height[f]);
        }
        for (int f = 0; f < faces.Length; f++) RepeatEdges(pixels, atlasWidth, left[f], width[f], height[f]);

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var uv = new List<Vector2>();
        var indices = new List<int>();
        var map = new Dictionary<int, int>();
        foreach (int t in keptTriangles)
        {
            for (int k = 0; k < 3; k++)
            {
                int v = tris[t + k];
                if (!map.TryGetValue(v, out int at))
                {
                    at = positions.Count;
                    map[v] = at;
                    positions.Add(mesh.vertices[v]);
                    normals.Add(mesh.normals[v]);
                    colors.Add(mesh.colors?[v] ?? Color.White);
                    uv.Add(white);
                }
                indices.Add(at);
            }
        }
        for (int f = 0; f < faces.Length; f++)
        {
            if (!covered[f]) continue;
            var face = faces[f];
            float u0 = (float)left[f] / atlasWidth, u1 = (float)(left[f] + width[f]) / atlasWidth;
            float v0 = 1f / atlasHeight, v1 = (1f + height[f]) / atlasHeight;
            // Texture rows run down the face: the first row is its top.
            AddQuad(positions, normals, colors, uv, indices, face,
                (face.Point(face.uMin, face.vMax), new Vector2(u0, v0)),
                (face.Point(face.uMax, face.vMax), new Vector2(u1, v0)),
                (face.Point(face.uMax, face.vMin), new Vector2(u1, v1)),
                (face.Point(face.uMin, face.vMin), new Vector2(u0, v1)));
        }
        var result = new Mesh(name, positions.ToArray(), indices.ToArray(), normals.ToArray(), colors.ToArray(), uv.ToArray());
        return new Result(result, new Texture(name, atlasWidth, atlasHeight, pixels));
    }

    // The face each part lies flat on (within the relief, inside the face's extent), or -1 to keep it.
    private static int[] PartFaces(int[] roots, Vector3[] lo, Vector3[] hi, Face[] faces, float relief)
    {
        var result = new int[roots.Length];
        Array.Fill(result, -1);
        for (int r = 0; r < roots.Length; r++)
        {
            if (roots[r] != r) continue;
            for (int f = 0; f < faces.Length && result[r] < 0; f++)
            {
                var face = faces[f];
                float outLo = MathF.Min(face.Out(lo[r]), face.Out(hi[r]));
                float outHi = MathF.Max(face.Out(lo[r]), face.Out(hi[r]));
                if (outLo < -relief || outHi > relief) continue;
                float uLo = MathF.Min(face.U(lo[r]), face.U(hi[r])), uHi = MathF.Max(face.U(lo[r]), face.U(hi[r]));
                if (uLo < face.uMin - relief || uHi > face.uMax + relief) continue;
                float vLo = MathF.Min(face.V(lo[r]), face.V(hi[r])), vHi = MathF.Max(face.V(lo[r]), face.V(hi[r]));
                if (vLo < face.vMin - relief || vHi > face.vMax + relief) continue;
                result[r] = f;
            }
        }
        return result;
    }

    // Fills the texels of the face's region whose centres the triangle covers with its colour, row by row: a
    // wall's own face covers tens of thousands of texels, and the whole street is painted as the game starts.
    private static void Paint(Mesh mesh, int t, in Face face, Color[] pixels, int atlasWidth, int left, int width, int height)
    {
        var tris = mesh.triangles;
        Span<Vector2> p = stackalloc Vector2[3];
        var colour = new Vector4();
        for (int k = 0; k < 3; k++)
        {
            var v = mesh.vertices[tris[t + k]];
            // In texels: x across the region, y down from the face's top.
            p[k] = new Vector2(
                (face.U(v) - face.uMin) / (face.uMax - face.uMin) * width,
                (face.vMax - face.V(v)) / (face.vMax - face.vMin) * height);
            var c = mesh.colors?[tris[t + k]] ?? Color.White;
            colour += new Vector4(c.r, c.g, c.b, c.a) / 3f;
        }
        // A face of one colour (every face the builders make) keeps it exactly: a third taken three times is not always the whole.
        var first = mesh.colors?[tris[t]] ?? Color.White;
        bool one = mesh.colors is null || (mesh.colors[tris[t + 1]] == first && mesh.colors[tris[t + 2]] == first);
        var fill = one ? first : new Color(colour.X, colour.Y, colour.Z, colour.W);
        // Texel centres lying on an edge count as covered, so faces that meet leave no gap between them.
        const float Slack = 1e-4f;
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p[0].Y, MathF.Min(p[1].Y, p[2].Y))));
        int y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(p[0].Y, MathF.Max(p[1].Y, p[2].Y))));
        for (int y = y0; y <= y1; y++)
        {
            float yc = y + 0.5f;
            float from = float.PositiveInfinity, to = float.NegativeInfinity;
            for (int e = 0; e < 3; e++)
            {
                var a = p[e];
                var b = p[(e + 1) % 3];
                float lo = MathF.Min(a.Y, b.Y), hi = MathF.Max(a.Y, b.Y);
                if (yc < lo - Slack || yc > hi + Slack) continue;
                if (hi - lo < Slack)
                {
                    from = MathF.Min(from, MathF.Min(a.X, b.X));
                    to = MathF.Max(to, MathF.Max(a.X, b.X));
                    continue;
                }
                float x = a.X + (b.X - a.X) * Math.Clamp((yc - a.Y) / (b.Y - a.Y), 0f, 1f);
                from = MathF.Min(from, x);
                to = MathF.Max(to, x);
            }
            if (from > to) continue;
            // Texels whose centre x + 0.5 lies within [from, to].
            int x0 = Math.Max(0, (int)MathF.Ceiling(from - 0.5f - Slack));
            int x1 = Math.Min(width - 1, (int)MathF.Floor(to - 0.5f + Slack));
            if (x1 >= x0) pixels.AsSpan((y + 1) * atlasWidth + left + x0, x1 - x0 + 1).Fill(fill);
        }
    }

    // The border texels around a region repeat its edge.
    private static void RepeatEdges(Color[] pixels, int atlasWidth, int left, int width, int height)
    {
        for (int y = 1; y <= height; y++)
        {
            pixels[y * atlasWidth + left - 1] = pixels[y * atlasWidth + left];
            pixels[y * atlasWidth + left + width] = pixels[y * atlasWidth + left + width - 1];
        }
        for (int x = left - 1; x <= left + width; x++)
        {
            pixels[x] = pixels[atlasWidth + x];
            pixels[(height + 1) * atlasWidth + x] = pixels[height * atlasWidth + x];
        }
    }

    // Two triangles over the corners given in order round the quad, wound to face along the face's normal.
    private static void AddQuad(List<Vector3> positions, List<Vector3> normals, List<Color> colors, List<Vector2> uv, List<int> indices,
        in Face face, (Vector3 p, Vector2 uv) a, (Vector3 p, Vector2 uv) b, (Vector3 p, Vector2 uv) c, (Vector3 p, Vector2 uv) d)
    {
        int first = positions.Count;
        foreach (var (p, t) in new[] { a, b, c, d })
        {
            positions.Add(p);
            normals.Add(face.normal);
            colors.Add(Color.White);
            uv.Add(t);
        }
        // The front is where the cross product of the first two edges points.
        bool forward = Vector3.Dot(Vector3.Cross(b.p - a.p, c.p - a.p), face.normal) > 0f;
        if (forward) indices.AddRange(new[] { first, first + 1, first + 2, first, first + 2, first + 3 });
        else indices.AddRange(new[] { first, first + 2, first + 1, first, first + 3, first + 2 });
    }
}
