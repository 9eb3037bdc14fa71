using System.Numerics;

namespace Platform;

/// <summary>
/// Gives a finished mesh the side sections a <see cref="UnseenFaces"/> asks for (see <see cref="Mesh.leadingSections"/>):
/// triangles lying on a side wall past the cut go to that side's sections, one a band of height, those reaching
/// across the cut or a band's edge cut there first (corners, colours, normals and texture coordinates interpolated
/// along the cut, so the pieces draw the same picture). For meshes not made by a <see cref="MeshBuilder"/>, such as
/// the painted walls.
/// </summary>
public static class MeshSections
{
    private const float Touch = 1e-4f;

    private struct Corner
    {
        public Vector3 p, n;
        public Color c;
        public Vector2 uv;

        public static Corner Lerp(in Corner a, in Corner b, float t) => new()
        {
            p = Vector3.Lerp(a.p, b.p, t),
            n = Vector3.Normalize(Vector3.Lerp(a.n, b.n, t)),
            c = new Color(a.c.r + (b.c.r - a.c.r) * t, a.c.g + (b.c.g - a.c.g) * t, a.c.b + (b.c.b - a.c.b) * t, a.c.a + (b.c.a - a.c.a) * t),
            uv = Vector2.Lerp(a.uv, b.uv, t),
        };
    }

    public static Mesh Split(Mesh mesh, in UnseenFaces sides, string? name = null)
    {
        var cuts = sides.sideBands ?? Array.Empty<float>();
        int bands = cuts.Length + 1;
        var leading = new List<Corner>[bands];
        var trailing = new List<Corner>[bands];
        for (int i = 0; i < bands; i++)
        {
            leading[i] = new List<Corner>();
            trailing[i] = new List<Corner>();
        }
        var core = new List<Corner>();
        var tris = mesh.triangles;
        var tri = new Corner[3];
        for (int t = 0; t < tris.Length; t += 3)
        {
            for (int k = 0; k < 3; k++) tri[k] = CornerOf(mesh, tris[t + k]);
            int side = SideOf(tri, sides);
            if (side == 0)
            {
                foreach (var c in tri) core.Add(c);
                continue;
            }
            // On a side wall: the part before the cut stays, the rest goes band by band.
            var polygon = new List<Corner>(tri);
            var before = Clip(polygon, 0, sides.sideCutX, keepBelow: true);
            Fan(before, core);
            var rest = Clip(polygon, 0, sides.sideCutX, keepBelow: false);
            for (int band = 0; band < bands; band++)
            {
                var piece = band < bands - 1 ? Clip(rest, 1, cuts[band], keepBelow: true) : rest;
                if (band < bands - 1) rest = Clip(rest, 1, cuts[band], keepBelow: false);
                Fan(piece, side < 0 ? leading[band] : trailing[band]);
            }
        }

        var all = new List<Corner>();
        var leadingSections = new List<MeshSection>();
        var trailingSections = new List<MeshSection>();
        for (int band = 0; band < bands; band++)
        {
            if (leading[band].Count > 0) leadingSections.Add(Section(leading[band]));
            all.AddRange(leading[band]);
        }
        all.AddRange(core);
        for (int band = bands - 1; band >= 0; band--)
        {
            if (trailing[band].Count > 0) trailingSections.Insert(0, Section(trailing[band]));
            all.AddRange(trailing[band]);
        }
        var indices = new int[all.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        return new Mesh(name ?? mesh.name, all.ConvertAll(c => c.p).ToArray(), indices, all.ConvertAll(c => c.n).ToArray(),
            mesh.colors is null ? null : all.ConvertAll(c => c.c).ToArray(), mesh.uv is null ? null : all.ConvertAll(c => c.uv).ToArray())
        {
            leadingSections = leadingSections.ToArray(),
            trailingSections = trailingSections.ToArray(),
        };
    }

    private static Corner CornerOf(Mesh m, int v) => new()
    {
        p = m.vertices[v],
        n = m.normals[v],
        c = m.colors?[v] ?? Color.White,
        uv = m.uv?[v] ?? Vector2.Zero,
    };

    // -1 when the whole triangle lies on the -z side wall's side (up to sideAZ) and reaches past the cut, 1 for the +z one, else 0.
    private static int SideOf(ReadOnlySpan<Corner> tri, in UnseenFaces sides)
    {
        bool a = true, b = true, past = false;
        foreach (var c in tri)
        {
            a &= c.p.Z <= sides.sideAZ + Touch;
            b &= c.p.Z >= sides.sideBZ - Touch;
            past |= c.p.X > sides.sideCutX + Touch;
        }
        if (!past) return 0;
        return a ? -1 : b ? 1 : 0;
    }

    // The part of a convex polygon below (or above) value along an axis (0 x, 1 y).
    private static List<Corner> Clip(List<Corner> polygon, int axis, float value, bool keepBelow)
    {
        var result = new List<Corner>(polygon.Count + 2);
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            float da = (axis == 0 ? a.p.X : a.p.Y) - value, db = (axis == 0 ? b.p.X : b.p.Y) - value;
            if (!keepBelow)
            {
                da = -da;
                db = -db;
            }
            bool inA = da <= Touch, inB = db <= Touch;
            if (inA) result.Add(a);
            if (inA != inB && MathF.Abs(da - db) > 1e-12f)
            {
                float t = Math.Clamp(da / (da - db), 0f, 1f);
                if (t > 1e-6f && t < 1 - 1e-6f) result.Add(Corner.Lerp(a, b, t));
            }
        }
        return result;
    }

    // A convex polygon as a fan of triangles, in its own winding; slivers with no area are dropped.
    private static void Fan(List<Corner> polygon, List<Corner> to)
    {
        for (int i = 1; i + 1 < polygon.Count; i++)
        {
            if (Vector3.Cross(polygon[i].p - polygon[0].p, polygon[i + 1].p - polygon[0].p).LengthSquared() < 1e-14f) continue;
            to.Add(polygon[0]);
            to.Add(polygon[i]);
            to.Add(polygon[i + 1]);
        }
    }

    private static MeshSection Section(List<Corner> corners)
    {
        var box = new Bounds(corners[0].p, Vector3.Zero);
        foreach (var c in corners) box = box.Encapsulate(c.p);
        return new MeshSection(corners.Count / 3, box);
    }
}
