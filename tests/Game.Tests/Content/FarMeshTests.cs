using System.Numerics;
using Platform;
using Xunit.Abstractions;

namespace Game.Tests;

public class FarMeshTests(ITestOutputHelper output)
{
    [Fact]
    public void BuildingsPastTheFogHaveFewerTrianglesAndTheSameOutline()
    {
        var near = BuildingContent.meshes;
        var far = BuildingContent.farMeshes;
        int nearTotal = 0, farTotal = 0;
        for (int i = 0; i < near.Count; i++)
        {
            output.WriteLine($"{near[i].name}: {near[i].triangleCount} -> {far[i].triangleCount}");
            nearTotal += near[i].triangleCount;
            farTotal += far[i].triangleCount;
            Assert.True(far[i].triangleCount <= near[i].triangleCount);
            // The body stays: the far mesh lies inside the near one and covers the same ground; only thin things
            // on top (an aerial) may go.
            var n = near[i].bounds;
            var f = far[i].bounds;
            // (within a float's rounding: a corner comes out of each of its box's faces a hair apart)
            var hair = new Vector3(1e-4f);
            Assert.True(Vector3.Min(f.min, n.min - hair) == n.min - hair && Vector3.Max(f.max, n.max + hair) == n.max + hair, near[i].name + " grew");
            Assert.True(MathF.Abs(n.size.X - f.size.X) < 0.6f && MathF.Abs(n.size.Z - f.size.Z) < 0.6f, near[i].name + " lost its footprint");
            Assert.True(f.size.Y > n.size.Y * 0.75f, near[i].name + " lost its height");
        }
        Assert.True(farTotal < nearTotal * 0.8, $"far meshes keep {farTotal} of {nearTotal} triangles");
    }

    [Fact]
    public void ThinPartsGoAndTheRestKeepTheirCornersNormalsAndColours()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(4, 6, 4), Color.White);
        b.AddBox(new Vector3(2.05f, 1, 0), new Vector3(0.1f, 0.1f, 3f), Color.Black);  // a rail: thin two ways
        b.AddBox(new Vector3(2.02f, 3, 0), new Vector3(0.04f, 1.2f, 0.7f), Color.Black); // a window: thin one way
        var mesh = b.Build("House");
        var far = MeshSimplify.WithoutSmallParts(mesh, 0.3f);
        // The house and the window's face stay; the rail and the window's thin sides go.
        Assert.Equal(12 + 4, far.triangleCount);
        Assert.Equal(24 + 8, far.vertexCount);
        Assert.Equal(mesh.bounds.center.Y, far.bounds.center.Y, 3);
        Assert.Contains(Color.Black, far.colors!);
        var corners = new HashSet<(Vector3, Vector3)>();
        for (int v = 0; v < mesh.vertexCount; v++) corners.Add((mesh.vertices[v], mesh.normals[v]));
        for (int v = 0; v < far.vertexCount; v++)
            Assert.True(corners.Contains((far.vertices[v], far.normals[v])), "corner " + far.vertices[v] + " is not one of the mesh's own");
        // Nothing to leave out: the mesh itself.
        Assert.Same(mesh, MeshSimplify.WithoutSmallParts(mesh, 0.01f));
    }
}

public class DistantFloorAndCoinTests(ITestOutputHelper output)
{
    [Fact]
    public void TheDistantFloorsShowTheNearFloorsGroundFromAbove()
    {
        var near = StreetContent.floorMesh;
        // One material draws both: the far floor reads the mid floor's texture.
        var texture = StreetContent.floorPaintedMaterial.texture!;
        foreach (var distant in new[] { StreetContent.floorMidMesh, StreetContent.floorFarMesh })
        {
            output.WriteLine($"{near.name}: {near.triangleCount} -> {distant.name}: {distant.triangleCount}");
            Assert.True(distant.triangleCount < near.triangleCount * 0.6, distant.name + " keeps " + distant.triangleCount + " triangles");
            // Across the road and both pavements, twice a texel each way, a hair inside each texel's edges (where a
            // painted line that slipped by part of a texel would show), away from the round covers' edges: the
            // colour seen from above is the near floor's own.
            int compared = 0;
            var nearTops = Tops(near);
            var distantTops = Tops(distant);
            for (int i = 0; i < 180 * 2; i++)
                for (int k = 0; k < 640 * 2; k++)
                {
                    float x = -4.5f + (i >> 1) * 0.05f + ((i & 1) == 0 ? 0.01f : 0.04f);
                    float z = -16f + (k >> 1) * 0.05f + ((k & 1) == 0 ? 0.01f : 0.04f);
                    var top = Top(near, nearTops, x, z, out _);
                    if (top is not { } expected || NearRoundEdge(x, z)) continue;
                    var seen = Top(distant, distantTops, x, z, out var uv);
                    Assert.True(seen is not null, distant.name + " has nothing at " + x + ", " + z);
                    var colour = uv is { } at ? Times(Texel(texture, at), seen!.Value) : seen!.Value;
                    Assert.True(Close(colour, expected), $"{distant.name} at {x}, {z}: {colour} where the floor is {expected}");
                    compared++;
                }
            Assert.True(compared > 400_000, compared + " points compared");
        }
    }

    [Fact]
    public void DistantCoinsHaveFewerTrianglesTheSameOutlineAndColours()
    {
        var meshes = ItemContent.coinMeshes;
        var near = meshes[0];
        foreach (var distant in meshes.Skip(1))
        {
            output.WriteLine($"{near.name}: {near.triangleCount} -> {distant.name}: {distant.triangleCount}");
            Assert.True(distant.triangleCount < near.triangleCount * 0.5, distant.name + " keeps " + distant.triangleCount + " triangles");
            // The raised face and its bar stand out a hundredth of a unit: their faces are where they were.
            Assert.Equal(near.bounds.min.Z, distant.bounds.min.Z, 4);
            Assert.Equal(near.bounds.max.Z, distant.bounds.max.Z, 4);
            Assert.Equal(new HashSet<Color>(near.colors!), new HashSet<Color>(distant.colors!));
        }
    }

    // A hair round the manhole covers' edges, where a twelve-sided cover and its painted texels may disagree.
    private static bool NearRoundEdge(float x, float z)
    {
        foreach (var (cx, cz) in new[] { (-1.8f, 2f), (1.8f, -6f) })
        {
            float r = MathF.Sqrt((x - cx) * (x - cx) + (z - cz) * (z - cz));
            if (r > 0.3f && r < 0.42f) return true;
        }
        return false;
    }

    // The triangles of the ground's surfaces: flat, looking up, below the furniture's tops.
    private static List<int> Tops(Mesh mesh)
    {
        var list = new List<int>();
        var tris = mesh.triangles;
        for (int t = 0; t < tris.Length; t += 3)
        {
            Vector3 a = mesh.vertices[tris[t]], b = mesh.vertices[tris[t + 1]], c = mesh.vertices[tris[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f || MathF.Abs(Vector3.Normalize(n).Y) < 0.999f || mesh.normals[tris[t]].Y < 0.5f || a.Y > 0.3f) continue;
            list.Add(t);
        }
        return list;
    }

    // The colour of the highest of those faces at (x, z), and its texture coordinates.
    private static Color? Top(Mesh mesh, List<int> tops, float x, float z, out Vector2? uv)
    {
        uv = null;
        Color? best = null;
        float bestY = float.NegativeInfinity;
        var tris = mesh.triangles;
        foreach (int t in tops)
        {
            int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
            Vector3 a = mesh.vertices[ia], b = mesh.vertices[ib], c = mesh.vertices[ic];
            if (x < MathF.Min(a.X, MathF.Min(b.X, c.X)) - 1e-4f || x > MathF.Max(a.X, MathF.Max(b.X, c.X)) + 1e-4f) continue;
            // Barycentric weights in the ground plane.
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            float wa = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float wb = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float wc = 1f - wa - wb;
            if (wa < -1e-5f || wb < -1e-5f || wc < -1e-5f) continue;
            float y = a.Y * wa + b.Y * wb + c.Y * wc;
            if (y <= bestY) continue;
            bestY = y;
            best = mesh.colors![ia];
            uv = mesh.uv is null ? null : mesh.uv[ia] * wa + mesh.uv[ib] * wb + mesh.uv[ic] * wc;
        }
        return best;
    }

    private static Color Texel(Texture texture, Vector2 uv)
    {
        int x = Math.Clamp((int)(uv.X * texture.width), 0, texture.width - 1);
        int y = Math.Clamp((int)(uv.Y * texture.height), 0, texture.height - 1);
        return texture.pixels[y * texture.width + x];
    }

    private static Color Times(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 0.5f / 255f && MathF.Abs(a.g - b.g) < 0.5f / 255f && MathF.Abs(a.b - b.b) < 0.5f / 255f;
}
