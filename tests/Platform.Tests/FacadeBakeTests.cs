using System.Numerics;
using Xunit;

namespace Platform.Tests;

public class FacadeBakeTests
{
    private static readonly Color Wall = new(0.5f, 0.5f, 0.5f);
    private static readonly Color Pane = new(0f, 0f, 0f);
    private static readonly Color Frame = new(1f, 1f, 0f);
    private static readonly Color SidePane = new(1f, 0f, 0f);
    private static readonly Color Ledge = new(0f, 0f, 1f);

    // A house whose street face looks along -x at x = 0: a framed pane on it, a pane on its -z end, a window
    // buried in the wall (its front lies behind the wall's), and a ledge standing out 0.6.
    private static (Mesh mesh, Bounds body) House()
    {
        var b = new MeshBuilder();
        var body = Bounds.FromMinMax(new Vector3(0, 0, -2), new Vector3(4, 6, 2));
        b.AddBox(body.center, body.size, Wall);
        b.AddBox(new Vector3(-0.02f, 4f, 0.5f), new Vector3(0.06f, 1.2f, 1.0f), Frame);
        b.AddBox(new Vector3(-0.04f, 4f, 0.5f), new Vector3(0.02f, 1.0f, 0.8f), Pane);
        b.AddBox(new Vector3(1f, 4f, -2.02f), new Vector3(0.8f, 1f, 0.04f), SidePane);
        b.AddBox(new Vector3(0.05f, 1f, 1f), new Vector3(0.04f, 0.5f, 0.5f), Pane);
        b.AddBox(new Vector3(-0.3f, 5.5f, 0f), new Vector3(0.6f, 0.1f, 1.5f), Ledge);
        return (b.Build("House"), body);
    }

    [Fact]
    public void FlatDetailsArePaintedOnTheWallsAndWhatStandsOutStays()
    {
        var (mesh, body) = House();
        var (flat, texture) = FacadeBake.Flatten(mesh, body, relief: 0.1f, texelsPerUnit: 16f, "House painted");

        // The wall's back, top and bottom, three painted quads, and the ledge's box but for its back against the wall.
        Assert.Equal(6 + 6 + 10, flat.triangleCount);
        Assert.True(flat.bounds.min.X >= mesh.bounds.min.X && flat.bounds.max.X <= mesh.bounds.max.X);
        Assert.Contains(Ledge, flat.colors!);
        Assert.DoesNotContain(Pane, flat.colors!);

        // Seen through the painted quads, as the renderer samples them: nearest texel at the point's coordinates.
        var cases = new (Vector3 point, Vector3 normal, Color expected, string what)[]
        {
            (new Vector3(0, 4f, 0.5f), new Vector3(-1, 0, 0), Pane, "the pane, over its frame"),
            (new Vector3(0, 4.55f, 0.5f), new Vector3(-1, 0, 0), Frame, "the frame round the pane"),
            (new Vector3(0, 2f, -0.5f), new Vector3(-1, 0, 0), Wall, "bare wall, where the pane would be turned or mirrored"),
            (new Vector3(0, 1f, 1f), new Vector3(-1, 0, 0), Wall, "the wall over a window behind it"),
            (new Vector3(1f, 4f, -2f), new Vector3(0, 0, -1), SidePane, "the end's pane"),
            (new Vector3(3f, 2f, -2f), new Vector3(0, 0, -1), Wall, "the end's bare wall, where its pane would be turned"),
            (new Vector3(1f, 4f, 2f), new Vector3(0, 0, 1), Wall, "the other end"),
        };
        foreach (var (point, normal, expected, what) in cases)
            Assert.True(Sample(flat, texture, point, normal) == expected, what + ": " + Sample(flat, texture, point, normal));
    }

    [Fact]
    public void PaintedQuadsFaceOutOfTheBox()
    {
        var (mesh, body) = House();
        var flat = FacadeBake.Flatten(mesh, body, 0.1f, 16f, "House painted").mesh;
        for (int t = 0; t < flat.triangles.Length; t += 3)
        {
            Vector3 a = flat.vertices[flat.triangles[t]], b = flat.vertices[flat.triangles[t + 1]], c = flat.vertices[flat.triangles[t + 2]];
            var facing = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // Clockwise from the front: the winding's normal is the one the corners carry.
            Assert.True(Vector3.Dot(facing, flat.normals[flat.triangles[t]]) > 0.99f, "triangle " + t / 3 + " is wound inside out");
        }
    }

    [Fact]
    public void DetailsLyingOnAGivenFloorArePaintedOnItAndWhatStandsOnItStays()
    {
        var road = new Color(0.2f, 0.2f, 0.2f);
        var paint = new Color(1f, 1f, 0.5f);
        var kerb = new Color(0.6f, 0.6f, 0.6f);
        var post = new Color(1f, 0f, 0f);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, -0.05f, 0), new Vector3(4, 0.1f, 8), road);
        b.AddBox(new Vector3(0.5f, 0.006f, 1f), new Vector3(0.2f, 0.012f, 2f), paint);
        b.AddBox(new Vector3(2.1f, 0.05f, 0), new Vector3(0.2f, 0.3f, 8), kerb);
        b.AddBox(new Vector3(-1f, 1f, -2f), new Vector3(0.1f, 2f, 0.1f), post);
        var mesh = b.Build("Road");
        var face = new FacadeBake.FlatFace(MathUtil.Up, Bounds.FromMinMax(new Vector3(-2, 0, -4), new Vector3(2, 0, 4)));
        var (flat, texture) = FacadeBake.Flatten(mesh, new[] { face }, relief: 0.02f, texelsPerUnit: 10f, "Road painted");

        Assert.Contains(kerb, flat.colors!);
        Assert.Contains(post, flat.colors!);
        Assert.DoesNotContain(paint, flat.colors!);
        // The paint (its top painted, its sides and bottom gone), the road's top and the post's foot go for one quad;
        // the road's own sides and bottom, the kerb and the rest of the post stay.
        Assert.Equal(mesh.triangleCount - 12 - 2 - 2 + 2, flat.triangleCount);
        var cases = new (Vector3 point, Color expected, string what)[]
        {
            (new Vector3(0.5f, 0, 1f), paint, "the paint's middle"),
            (new Vector3(0.55f, 0, 1.95f), paint, "the paint's corner"),
            (new Vector3(0.65f, 0, 1f), road, "beside the paint"),
            (new Vector3(0.5f, 0, 2.05f), road, "past its end"),
            (new Vector3(-1.5f, 0, -3.5f), road, "bare road"),
        };
        foreach (var (point, expected, what) in cases)
            Assert.True(Sample(flat, texture, point, MathUtil.Up) == expected, what + ": " + Sample(flat, texture, point, MathUtil.Up));
    }

    // The texel the quad facing `normal` shows at `point`, from its corners' texture coordinates.
    private static Color Sample(Mesh mesh, Texture texture, Vector3 point, Vector3 normal)
    {
        var tris = mesh.triangles;
        for (int t = 0; t < tris.Length; t += 3)
        {
            if (Vector3.Dot(mesh.normals[tris[t]], normal) < 0.99f) continue;
            Vector3 a = mesh.vertices[tris[t]], b = mesh.vertices[tris[t + 1]], c = mesh.vertices[tris[t + 2]];
            if (MathF.Abs(Vector3.Dot(point - a, normal)) > 1e-4f) continue;
            var n = Vector3.Cross(b - a, c - a);
            float area = n.Length();
            float wa = Vector3.Dot(Vector3.Cross(c - b, point - b), n) / (area * area);
            float wb = Vector3.Dot(Vector3.Cross(a - c, point - c), n) / (area * area);
            float wc = 1f - wa - wb;
            if (wa < -1e-4f || wb < -1e-4f || wc < -1e-4f) continue;
            var uv = mesh.uv![tris[t]] * wa + mesh.uv[tris[t + 1]] * wb + mesh.uv[tris[t + 2]] * wc;
            int x = Math.Clamp((int)(uv.X * texture.width), 0, texture.width - 1);
            int y = Math.Clamp((int)(uv.Y * texture.height), 0, texture.height - 1);
            return texture.pixels[y * texture.width + x];
        }
        throw new InvalidOperationException("No painted quad at " + point);
    }
}
