using System.Numerics;

namespace Platform.Tests;

/// <summary>What a model built without its unseen faces keeps, and which of its side sections a draw leaves out.</summary>
public class UnseenFaceTests
{
    private static MeshBuilder Boxes(params (Vector3 min, Vector3 max)[] boxes)
    {
        var b = new MeshBuilder();
        foreach (var (min, max) in boxes) b.AddBox((min + max) * 0.5f, max - min, Color.White);
        return b;
    }

    public static TheoryData<string, Vector3, Vector3, int> Neighbours => new()
    {
        // A unit box at the origin (0..1 each way) and a second one; 24 triangles between them in all.
        { "apart", new Vector3(2, 0, 0), new Vector3(3, 1, 1), 24 },
        { "side to side: both touching faces go", new Vector3(1, 0, 0), new Vector3(2, 1, 1), 20 },
        { "a smaller box against it: only its own face is covered", new Vector3(1, 0.25f, 0.25f), new Vector3(1.5f, 0.75f, 0.75f), 22 },
        { "touching along an edge only", new Vector3(1, 1, 0), new Vector3(2, 2, 1), 24 },
        { "sunk into it a little: its face inside goes", new Vector3(0.9f, 0.2f, 0.2f), new Vector3(1.5f, 0.8f, 0.8f), 22 },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void AFaceGoesOnlyWhenAnotherBoxCoversAllOfItFromTheFront(string why, Vector3 min, Vector3 max, int triangles)
    {
        var mesh = Boxes((Vector3.Zero, Vector3.One), (min, max)).Build("pair", new UnseenFaces());
        Assert.True(triangles == mesh.triangleCount, why + ": " + mesh.triangleCount + " triangles");
    }

    [Fact]
    public void FacesLookingDownAtTheGroundGoAndTheRestStayAsTheyWere()
    {
        var b = Boxes((Vector3.Zero, Vector3.One), (new Vector3(0, 2, 0), new Vector3(1, 3, 1)));
        var all = b.Build("all");
        var kept = b.Build("kept", new UnseenFaces(groundY: 0f));
        // The floating box's underside is above the ground: only the standing box's goes.
        Assert.Equal(all.triangleCount - 2, kept.triangleCount);
        Assert.Equal(2, Normals(kept).Count(n => n.Y < -0.5f));
        Assert.Equal(all.bounds, kept.bounds);
    }

    [Fact]
    public void SideWallsPastTheCutBecomeSectionsOneABandWithTheLowestOutermost()
    {
        // A body 4 deep, 6 high and 2 wide with a pane on its -z wall between 2.5 and 3.5 high.
        var b = Boxes((new Vector3(3f, 2.5f, -1.05f), new Vector3(3.5f, 3.5f, -1f)), (new Vector3(0, 0, -1), new Vector3(4, 6, 1)));
        var unseen = new UnseenFaces(groundY: 0f, sideCutX: 1f, sideAZ: -0.975f, sideBZ: 0.975f, sideBands: new[] { 2f, 4f });
        var mesh = b.Build("body", unseen);
        Assert.Equal(3, mesh.leadingSections.Length);
        Assert.Equal(3, mesh.trailingSections.Length);
        var bands = new[] { (0f, 2f), (2f, 4f), (4f, 6f) };
        for (int i = 0; i < 3; i++)
        {
            var lead = mesh.leadingSections[i].bounds;
            Assert.Equal(bands[i], (lead.min.Y, lead.max.Y));
            Assert.Equal(1f, lead.min.X, 4);
            Assert.Equal(4f, lead.max.X, 4);
            Assert.Equal(bands[i], (mesh.trailingSections[i].bounds.min.Y, mesh.trailingSections[i].bounds.max.Y));
        }
        // The pane (all but its face against the wall) goes with the band it reaches into, the middle one.
        Assert.Equal(2 + 10, mesh.leadingSections[1].triangleCount);
        // Each section's triangles lie where the mesh says: leading ones first, trailing ones last, in their boxes.
        int at = 0;
        foreach (var s in mesh.leadingSections) AssertWithin(mesh, ref at, s);
        at = mesh.triangleCount - mesh.trailingSections.Sum(s => s.triangleCount);
        foreach (var s in mesh.trailingSections.Reverse()) AssertWithin(mesh, ref at, s);
    }

    [Fact]
    public void AFinishedMeshsSideWallIsCutIntoTheSameBandsWithItsTextureWhereItWas()
    {
        // A painted side wall: one quad on z = -1 from x 0 to 4 and y 0 to 6, its texture laid across it; and a
        // front wall on x = 0 that stays whole.
        var wall = new[] { new Vector3(0, 0, -1), new Vector3(0, 6, -1), new Vector3(4, 6, -1), new Vector3(4, 0, -1) };
        var front = new[] { new Vector3(0, 0, -1), new Vector3(0, 6, -1), new Vector3(0, 6, 1), new Vector3(0, 0, 1) };
        var corners = wall.Concat(front).ToArray();
        var uv = corners.Select(p => new Vector2(p.X / 4f, p.Y / 6f)).ToArray();
        var mesh = new Mesh("painted", corners, new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 }, uv: uv);
        var split = MeshSections.Split(mesh, new UnseenFaces(sideCutX: 1f, sideAZ: -0.975f, sideBZ: 0.975f, sideBands: new[] { 2f, 4f }));

        Assert.Equal(3, split.leadingSections.Length);
        Assert.Empty(split.trailingSections);
        Assert.Equal(new[] { 2f, 4f, 6f }, split.leadingSections.Select(s => s.bounds.max.Y));
        // Nothing is lost or doubled: the same area, every corner's texture where the quad had it, facing the same way.
        Assert.Equal(Area(mesh), Area(split), 3);
        for (int v = 0; v < split.vertexCount; v++)
        {
            var p = split.vertices[v];
            Assert.True(Vector2.Distance(new Vector2(p.X / 4f, p.Y / 6f), split.uv![v]) < 1e-5f, "texture moved at " + p);
        }
        for (int t = 0; t < split.triangles.Length; t += 3)
        {
            var a = split.vertices[split.triangles[t]];
            var n = Vector3.Cross(split.vertices[split.triangles[t + 1]] - a, split.vertices[split.triangles[t + 2]] - a);
            bool onWall = Enumerable.Range(0, 3).All(k => split.vertices[split.triangles[t + k]].Z == -1f);
            var was = onWall ? Vector3.Cross(wall[1] - wall[0], wall[2] - wall[0]) : Vector3.Cross(front[1] - front[0], front[2] - front[0]);
            Assert.True(Vector3.Dot(Vector3.Normalize(n), Vector3.Normalize(was)) > 0.99f, "triangle " + t / 3 + " turned over");
        }
        // The front wall (12) and the side wall's unit before the cut (6) stay after the sections; the rest is theirs.
        int leading = split.leadingSections.Sum(s => s.triangleCount);
        var rest = new Mesh("rest", split.vertices, split.triangles[(leading * 3)..]);
        Assert.Equal(12f + 6f, Area(rest), 3);
    }

    private static float Area(Mesh m)
    {
        float area = 0;
        for (int t = 0; t < m.triangles.Length; t += 3)
            area += Vector3.Cross(m.vertices[m.triangles[t + 1]] - m.vertices[m.triangles[t]], m.vertices[m.triangles[t + 2]] - m.vertices[m.triangles[t]]).Length() * 0.5f;
        return area;
    }

    private static void AssertWithin(Mesh mesh, ref int triangle, MeshSection section)
    {
        for (int t = triangle; t < triangle + section.triangleCount; t++)
            for (int k = 0; k < 3; k++)
            {
                var p = mesh.vertices[mesh.triangles[t * 3 + k]];
                Assert.True(section.bounds.Encapsulate(section.bounds.min - new Vector3(1e-4f)).Encapsulate(section.bounds.max + new Vector3(1e-4f)).Contains(p),
                    "triangle " + t + " at " + p + " lies outside its section " + section.bounds);
            }
        triangle += section.triangleCount;
    }

    private static IEnumerable<Vector3> Normals(Mesh m)
    {
        for (int t = 0; t < m.triangles.Length; t += 3) yield return m.normals[m.triangles[t]];
    }

    /// <summary>Two buildings on the right of a street the eye looks along: one before, one behind it.</summary>
    private sealed class Row : IDisposable
    {
        private readonly TestWorld _w = new();
        private readonly Camera _camera;
        private readonly DrawList _list = new();
        private readonly SceneObject _eye;

        public Row(float eyeZ = 0f, bool leaveOutHidden = true)
        {
            _list.leaveOutHidden = leaveOutHidden;
            var eye = new SceneObject(_w.world, "Camera") { tag = Camera.MainCameraTag };
            eye.transform.position = new Vector3(0, 3.5f, eyeZ);
            _eye = eye;
            _camera = eye.AddComponent(new Camera { fieldOfView = 60, nearClipPlane = 0.3f, farClipPlane = 100 });
        }

        public MeshRenderer Building(string name, float z, float height, bool leftSide = false)
        {
            var body = new Bounds(new Vector3(0.6f + 2.5f, height * 0.5f, 0), new Vector3(2.5f, height * 0.5f, 1.9f));
            var mesh = Boxes((body.min, body.max)).Build(name, new UnseenFaces(groundY: 0f, sideCutX: body.min.X + 1f,
                sideAZ: body.min.Z + 0.025f, sideBZ: body.max.Z - 0.025f, sideBands: new[] { 4.4f, 8f }));
            var o = new SceneObject(_w.world, name);
            o.transform.position = new Vector3(leftSide ? -3f : 3f, 0, z);
            // The street turns a left building half a turn: its own -z wall is then the one looking away.
            if (leftSide) o.transform.rotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, MathF.PI);
            var r = MeshRenderer.AddTo(o, mesh);
            r.occluder = body;
            return r;
        }

        /// <summary>The triangles drawn of the named renderer, and the sections left out in all.</summary>
        public (int triangles, int hidden) Drawn(string name)
        {
            var (_, triangles, hidden) = Item(name);
            return (triangles, hidden);
        }

        /// <summary>The run of the named renderer's triangles drawn, and the sections left out in all; <paramref name="lookBack"/> turns the eye round.</summary>
        public (int first, int triangles, int hidden) Item(string name, bool lookBack = false)
        {
            if (lookBack) _eye.transform.rotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, MathF.PI);
            _list.Build(_w.world.Get<RenderScene>()!, _camera, 16f / 9f);
            for (int i = 0; i < _list.count; i++)
                if (_list[i].renderer.name == name) return (_list[i].firstTriangle, _list[i].triangleCount, _list.hiddenSections);
            throw new InvalidOperationException(name + " was not drawn");
        }

        public void Dispose() => _w.Dispose();
    }

    public static TheoryData<string, float, float, int> Rows => new()
    {
        { "as tall as the one behind: its whole near wall is hidden", 10f, 10f, 3 },
        { "taller: hidden too", 12f, 10f, 3 },
        { "lower: the bands above its roof show", 4.4f, 10f, 1 },
        { "lower still: nothing is hidden", 2f, 10f, 0 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void ANearSideWallIsLeftOutOnlyWhereTheBuildingBeforeItHidesIt(string why, float before, float behind, int hiddenBands)
    {
        using var row = new Row();
        row.Building("Before", 12f, before);
        var far = row.Building("Behind", 16f, behind);
        var (triangles, hidden) = row.Drawn("Behind");
        var lead = far.mesh!.leadingSections;
        // Its far wall, looking away, is always behind its own body.
        int expected = far.mesh.triangleCount - lead.Take(hiddenBands).Sum(s => s.triangleCount) - far.mesh.trailingSections.Sum(s => s.triangleCount);
        Assert.True(expected == triangles, why + ": " + triangles + " of " + far.mesh.triangleCount + " triangles drawn");
        Assert.True(hidden >= hiddenBands, why);
    }

    [Fact]
    public void WithNothingBeforeItTheNearWallIsDrawnWholeAndItsOwnBodyHidesTheFarOne()
    {
        using var row = new Row();
        var far = row.Building("Behind", 16f, 10f);
        var (first, triangles, _) = row.Item("Behind");
        var mesh = far.mesh!;
        // The wall looking away from the eye lies behind the building itself, band by band; the one facing it shows.
        Assert.Equal(0, first);
        Assert.Equal(mesh.triangleCount - mesh.trailingSections.Sum(s => s.triangleCount), triangles);
    }

    // Its near wall lies on its own body's face: the rounding of the turn must not put it behind the body.
    [Fact]
    public void ABuildingTurnedHalfARoundOnTheLeftHidesItsOtherWall()
    {
        using var row = new Row();
        var left = row.Building("Left", 16f, 10f, leftSide: true);
        var (first, triangles, _) = row.Item("Left");
        var mesh = left.mesh!;
        Assert.Equal(mesh.leadingSections.Sum(s => s.triangleCount), first);
        Assert.Equal(mesh.triangleCount - first, triangles);
    }

    [Fact]
    public void AnEyePastTheBuildingSeesTheOtherWall()
    {
        using var row = new Row(eyeZ: 30f);
        var far = row.Building("Behind", 16f, 10f);
        var (first, triangles, _) = row.Item("Behind", lookBack: true);
        var mesh = far.mesh!;
        Assert.Equal(mesh.leadingSections.Sum(s => s.triangleCount), first);
        Assert.Equal(mesh.triangleCount - first, triangles);
    }

    [Fact]
    public void WithLeavingOutTurnedOffTheBuildingIsDrawnWhole()
    {
        using var row = new Row(leaveOutHidden: false);
        row.Building("Before", 12f, 10f);
        var far = row.Building("Behind", 16f, 10f);
        Assert.Equal((0, far.mesh!.triangleCount, 0), row.Item("Behind"));
    }
}
