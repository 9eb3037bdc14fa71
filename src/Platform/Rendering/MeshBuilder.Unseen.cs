using System.Numerics;

namespace Platform;

/// <summary>
/// What no eye of a scene can see of a model, so a build may leave it out: faces looking down at or below the
/// ground (the eye is always above it) and, always, faces lying against another unturned box of the same model
/// (the box stands in front of them). With <see cref="sideCutX"/> set, the triangles lying on the model's two side walls (the -z one up to
/// <see cref="sideAZ"/>, the +z one from <see cref="sideBZ"/>) beyond that x go first and last in the mesh, as
/// sections a renderer may skip while something hides them (<see cref="Mesh.leadingSections"/>), one a band of
/// height between the <see cref="sideBands"/> (ascending), the lowest outermost: a lower neighbour hides a wall's
/// lower bands only.
/// </summary>
public readonly record struct UnseenFaces(
    float groundY = float.NegativeInfinity,
    float sideCutX = float.PositiveInfinity,
    float sideAZ = float.NegativeInfinity,
    float sideBZ = float.PositiveInfinity,
    float[]? sideBands = null)
{
    /// <summary>Nothing but the faces against another box is left out.</summary>
    public UnseenFaces() : this(float.NegativeInfinity) { }
}

public sealed partial class MeshBuilder
{
    // How far apart two planes may be and still count as one.
    private const float Touch = 1e-4f;
    // How far in front of a face a solid must reach to hide it.
    private const float InFront = 1e-3f;

    private readonly List<(Vector3 min, Vector3 max, int firstIndex, int endIndex)> _solids = new();

    private void RememberBox(Vector3 min, Vector3 max, int firstIndex) => _solids.Add((min, max, firstIndex, _indices.Count));

    /// <summary>
    /// The mesh so far without the faces <paramref name="unseen"/> says no eye sees, and with its side sections,
    /// if asked for, first and last. Drawn from any eye the rules allow, it gives the same picture as <see cref="Build(string)"/>.
    /// </summary>
    public Mesh Build(string name, in UnseenFaces unseen)
    {
        int triangles = _indices.Count / 3;
        var drop = new bool[triangles];
        // Box faces crossing the side cut, split in two there: (the box, its face's axis and side).
        var split = new List<(int solid, float side)>();
        var splitTriangle = new bool[triangles];
        for (int k = 0; k < _solids.Count; k++)
        {
            var (min, max, first, end) = _solids[k];
            for (int i = first; i < end; i += 3)
            {
                var n = _normals[_indices[i]];
                int axis = MathF.Abs(n.X) > 0.5f ? 0 : MathF.Abs(n.Y) > 0.5f ? 1 : 2;
                float side = Component(n, axis) > 0 ? 1f : -1f;
                if (Hidden(k, axis, side, unseen))
                {
                    drop[i / 3] = true;
                    continue;
                }
                if (axis == 2 && min.X < unseen.sideCutX - Touch && max.X > unseen.sideCutX + Touch
                    && (side < 0 ? min.Z <= unseen.sideAZ + Touch : max.Z >= unseen.sideBZ - Touch))
                {
                    splitTriangle[i / 3] = true;
                    if (!split.Contains((k, side))) split.Add((k, side));
                }
            }
        }

        var positions = new List<Vector3>(_positions.Count);
        var normals = new List<Vector3>(_positions.Count);
        var colors = new List<Color>(_positions.Count);
        var uv = new List<Vector2>(_positions.Count);
        var map = new int[_positions.Count];
        Array.Fill(map, -1);
        int bands = (unseen.sideBands?.Length ?? 0) + 1;
        var leading = new List<int>[bands];
        var trailing = new List<int>[bands];
        for (int i = 0; i < bands; i++)
        {
            leading[i] = new List<int>();
            trailing[i] = new List<int>();
        }
        var core = new List<int>();
        for (int t = 0; t < triangles; t++)
        {
            if (drop[t] || splitTriangle[t]) continue;
            int a = _indices[t * 3], b = _indices[t * 3 + 1], c = _indices[t * 3 + 2];
            int s = SectionOf(_positions[a], unseen);
            if (s != SectionOf(_positions[b], unseen) || s != SectionOf(_positions[c], unseen)) s = 0;
            // A triangle goes with the band its highest corner lies in.
            float top = MathF.Max(_positions[a].Y, MathF.Max(_positions[b].Y, _positions[c].Y));
            var to = s < 0 ? leading[Band(top, unseen)] : s > 0 ? trailing[Band(top, unseen)] : core;
            foreach (int v in new[] { a, b, c })
            {
                if (map[v] < 0)
                {
                    map[v] = positions.Count;
                    positions.Add(_positions[v]);
                    normals.Add(_normals[v]);
                    colors.Add(_colors[v]);
                    uv.Add(_uv[v]);
                }
                to.Add(map[v]);
            }
        }
        // A side wall reaching past the cut: its part before the cut stays with the rest, the part after goes
        // with its side's section.
        foreach (var (k, side) in split)
        {
            var (min, max, first, _) = _solids[k];
            var colour = _colors[_indices[first]];
            for (int i = first; i < _solids[k].endIndex; i += 3)
            {
                var n = _normals[_indices[i]];
                if (MathF.Abs(n.Z) > 0.5f && MathF.Sign(n.Z) == (int)side) colour = _colors[_indices[i]];
            }
            float z = side < 0 ? min.Z : max.Z;
            var normal = new Vector3(0, 0, side);
            Quad(positions, normals, colors, uv, core, new Vector3(min.X, min.Y, z), new Vector3(unseen.sideCutX, max.Y, z), normal, colour);
            // Past the cut, one piece a band.
            float from = min.Y;
            for (int band = 0; band < bands && from < max.Y - Touch; band++)
            {
                float to = band < bands - 1 ? MathF.Min(max.Y, unseen.sideBands![band]) : max.Y;
                if (to <= from + Touch) continue;
                Quad(positions, normals, colors, uv, side < 0 ? leading[band] : trailing[band],
                    new Vector3(unseen.sideCutX, from, z), new Vector3(max.X, to, z), normal, colour);
                from = to;
            }
        }

        // Leading sections lowest band first, trailing ones lowest band last: the outermost goes first when hidden.
        var order = new List<int>();
        var posArray = positions.ToArray();
        var leadingSections = new List<MeshSection>();
        var trailingSections = new List<MeshSection>();
        for (int band = 0; band < bands; band++)
        {
            if (leading[band].Count > 0) leadingSections.Add(Section(posArray, leading[band]));
            order.AddRange(leading[band]);
        }
        order.AddRange(core);
        for (int band = bands - 1; band >= 0; band--)
        {
            if (trailing[band].Count > 0) trailingSections.Insert(0, Section(posArray, trailing[band]));
            order.AddRange(trailing[band]);
        }
        return new Mesh(name, posArray, order.ToArray(), normals.ToArray(), colors.ToArray(), uv.ToArray())
        {
            leadingSections = leadingSections.ToArray(),
            trailingSections = trailingSections.ToArray(),
        };
    }

    private static int Band(float top, in UnseenFaces unseen)
    {
        var cuts = unseen.sideBands;
        int band = 0;
        if (cuts is not null)
            while (band < cuts.Length && top > cuts[band] + Touch) band++;
        return band;
    }

    private bool Hidden(int k, int axis, float side, in UnseenFaces unseen)
    {
        var (min, max, _, _) = _solids[k];
        float plane = side > 0 ? Component(max, axis) : Component(min, axis);
        if (axis == 1 && side < 0 && plane <= unseen.groundY + Touch) return true;
        for (int j = 0; j < _solids.Count; j++)
        {
            if (j == k) continue;
            var (smin, smax, _, _) = _solids[j];
            // The other box reaches over the whole face and stands in front of it.
            bool reaches = true;
            for (int other = 0; other < 3 && reaches; other++)
            {
                if (other == axis) continue;
                reaches = Component(smin, other) <= Component(min, other) + Touch && Component(smax, other) >= Component(max, other) - Touch;
            }
            if (!reaches) continue;
            bool inFront = side > 0
                ? Component(smin, axis) <= plane + Touch && Component(smax, axis) >= plane + InFront
                : Component(smax, axis) >= plane - Touch && Component(smin, axis) <= plane - InFront;
            if (inFront) return true;
        }
        return false;
    }

    // -1 on the -z side wall past the cut, 1 on the +z one, 0 elsewhere.
    private static int SectionOf(Vector3 p, in UnseenFaces unseen)
    {
        if (p.X < unseen.sideCutX - Touch) return 0;
        if (p.Z <= unseen.sideAZ + Touch) return -1;
        if (p.Z >= unseen.sideBZ - Touch) return 1;
        return 0;
    }

    private static MeshSection Section(Vector3[] positions, List<int> indices)
    {
        var box = new Bounds(positions[indices[0]], Vector3.Zero);
        foreach (int v in indices) box = box.Encapsulate(positions[v]);
        return new MeshSection(indices.Count / 3, box);
    }

    // A rectangle on a plane of constant z from one corner to the opposite one, facing along normal.
    private static void Quad(List<Vector3> positions, List<Vector3> normals, List<Color> colors, List<Vector2> uv, List<int> to,
        Vector3 from, Vector3 toCorner, Vector3 normal, Color colour)
    {
        int b = positions.Count;
        positions.Add(new Vector3(from.X, from.Y, from.Z));
        positions.Add(new Vector3(from.X, toCorner.Y, from.Z));
        positions.Add(new Vector3(toCorner.X, toCorner.Y, from.Z));
        positions.Add(new Vector3(toCorner.X, from.Y, from.Z));
        for (int i = 0; i < 4; i++)
        {
            normals.Add(normal);
            colors.Add(colour);
            uv.Add(new Vector2(i == 2 || i == 3 ? 1 : 0, i == 0 || i == 3 ? 1 : 0));
        }
        // Clockwise from the front, as the builder's own triangles.
        bool keep = Vector3.Dot(Vector3.Cross(positions[b + 1] - positions[b], positions[b + 2] - positions[b]), normal) >= 0;
        if (keep) to.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        else to.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
