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
