/*
 * Checks the processor side of rendering by comparing results with values worked out by hand: mesh
 * building and merging, world bounds, camera projection, the choice of main camera, the draw list,
 * light and fog. The nested classes group the tests by subject and share the helpers Near and
 * Shape. Tests that need scene objects make their own TestWorld and dispose it, so that no state
 * passes between them. Those in Drawing go through the Street fixture, whose Drawn method rebuilds
 * one draw list from the current scene and returns the renderers' names in draw order.
 */
using System.Numerics;

namespace Platform.Tests;

public class RenderingTests
{
    /// <summary>
    /// Allowed distance in world units between two points. Shape bounds pass a looser 1e-3, since
    /// their corners come out of sines and cosines.
    /// </summary>
    private const float Eps = 1e-4f;

    /// <summary>
    /// Measures the length of the difference, so the tolerance covers the three axes together and
    /// not each one apart. The message prints both vectors, which a bare Assert.True would not do.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
    {
        Assert.True(Vector3.Distance(expected, actual) <= eps, "expected " + expected + " but was " + actual);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theories pass a name and this builds the mesh
    /// for it. A name without an arm throws, which makes a misspelt row fail instead of testing
    /// nothing.
    /// </summary>
    private static Mesh Shape(string name) => name switch
    {
        "box" => MeshFactory.Box(new Vector3(2, 4, 6)),
        "cylinder" => MeshFactory.Cylinder(1f, 3f, 12),
        "cone" => MeshFactory.Cone(2f, 0f, 3f, 12),
        "sphere" => MeshFactory.Sphere(2f, 12, 6),
        "rotated box" => new MeshBuilder().AddBox(Vector3.Zero, new Vector3(2, 4, 6), Color.White,
            Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, 0.2f)).Build("rotated box"),
        _ => throw new ArgumentException(name),
    };

    public class Shapes
    {
        /// <summary>
        /// Half sizes follow from the arguments in Shape: the 2 × 4 × 6 box gives 1, 2, 3, and the
        /// cylinder of radius 1 and height 3 gives 1, 1.5, 1. Twelve sides matter here: a ring that
        /// begins on an axis then has a vertex at both ends of X and of Z and reaches the full
        /// radius. With ten sides it would stop at 0.951 of the radius on one axis.
        /// </summary>
        [Theory]
        [InlineData("box", 1f, 2f, 3f)]
        [InlineData("cylinder", 1f, 1.5f, 1f)]
        [InlineData("cone", 2f, 1.5f, 2f)]
        [InlineData("sphere", 2f, 2f, 2f)]
        public void BoundsAreCentredOnTheOriginWithTheShapesHalfSize(string shape, float ex, float ey, float ez)
        {
            var b = Shape(shape).bounds;
            Near(Vector3.Zero, b.center, 1e-3f);
            Near(new Vector3(ex, ey, ez), b.extents, 1e-3f);
        }

        /// <summary>
        /// Relies on each shape being convex and surrounding the origin, because the direction from
        /// the origin to a triangle's centroid then points out of the shape. A concave or
        /// off-centre shape added to the list could fail with correct winding.
        /// </summary>
        [Theory]
        [InlineData("box")]
        [InlineData("rotated box")]
        [InlineData("cylinder")]
        [InlineData("cone")]
        [InlineData("sphere")]
        public void EveryTriangleIsWoundToFaceOutwardsAndAgreesWithItsNormals(string shape)
        {
            var m = Shape(shape);
            Assert.True(m.triangleCount > 0);
            for (int t = 0; t < m.triangles.Length; t += 3)
            {
                Vector3 a = m.vertices[m.triangles[t]], b = m.vertices[m.triangles[t + 1]], c = m.vertices[m.triangles[t + 2]];
                // The cross product's direction is set by the winding. On the box's top, a = (-1,
                // 2, -3), b = (-1, 2, 3), c = (1, 2, 3) gives (0, 12, 0), and its dot product with
                // a centroid at height 2 is 24, so it faces out. Swapping b and c gives -24.
                var face = Vector3.Cross(b - a, c - a);
                var centroid = (a + b + c) / 3f;
                // The strict comparison also rejects a triangle with no area, whose cross product
                // is zero. The cone's tip and the sphere's poles must therefore not produce
                // collapsed triangles.
                Assert.True(Vector3.Dot(face, centroid) > 0, shape + " triangle " + t / 3 + " faces inwards");
                // Asks for less than a quarter turn between a vertex normal and the face, not for
                // equality, so that smooth normals shared by neighbouring faces pass while flipped
                // ones fail.
                for (int k = 0; k < 3; k++)
                    Assert.True(Vector3.Dot(m.normals[m.triangles[t + k]], face) > 0, shape + " triangle " + t / 3 + " disagrees with a vertex normal");
            }
            foreach (var n in m.normals) Assert.Equal(1f, n.Length(), 3);
        }

        [Fact]
        public void APlaneFacesUpAndSpansItsWidthAlongXAndDepthAlongZ()
        {
            var m = MeshFactory.Plane(4, 10);
            Near(new Vector3(2, 0, 5), m.bounds.extents);
            // The centroid test used for solids says nothing about a flat sheet through the
            // origin, where the dot product is zero. The sign of the cross product's Y is read
            // instead.
            for (int t = 0; t < m.triangles.Length; t += 3)
            {
                Vector3 a = m.vertices[m.triangles[t]], b = m.vertices[m.triangles[t + 1]], c = m.vertices[m.triangles[t + 2]];
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
            }
            Assert.All(m.normals, n => Near(MathUtil.Up, n));
        }

        [Fact]
        public void MergingKeepsEveryPartsVerticesColoursAndPlacement()
        {
            var cube = MeshFactory.Cube();
            var red = new Color(1, 0, 0);
            var blue = new Color(0, 0, 1);
            // The first cube spans x from -3.5 to -2.5. The second is stretched to a height of 4
            // and then raised by 2, so it spans y from 0 to 4. System.Numerics applies the left
            // matrix first; with the two factors swapped the raise would be stretched as well and
            // the cube would span y from 6 to 10.
            var merged = MeshFactory.Merge("House",
                new MeshPart(cube, new Vector3(-3, 0, 0), red),
                new MeshPart(cube, Matrix4x4.CreateScale(1, 4, 1) * Matrix4x4.CreateTranslation(3, 2, 0), blue));

            Assert.Equal(cube.vertexCount * 2, merged.vertexCount);
            Assert.Equal(cube.triangleCount * 2, merged.triangleCount);
            Assert.Equal(Bounds.FromMinMax(new Vector3(-3.5f, -0.5f, -0.5f), new Vector3(3.5f, 4f, 0.5f)), merged.bounds);
            // The sign of x tells which part a vertex came from, since the first part ends at x =
            // -2.5 and the second begins at 2.5. Moving the parts closer to the middle would break
            // this check.
            for (int i = 0; i < merged.vertexCount; i++)
                Assert.Equal(merged.vertices[i].X < 0 ? red : blue, merged.colors![i]);
            // The second part's normals are still unit length after its stretch.
            foreach (var n in merged.normals) Assert.Equal(1f, n.Length(), 3);
        }

        /// <summary>
        /// A scale of -1 on one axis has a negative determinant, which reverses the winding of the
        /// triangles it transforms. The merge has to turn the index order round again, or the faces
        /// would point inwards. The mirrored cube still surrounds the origin, so the centroid test
        /// for solids applies.
        /// </summary>
        [Fact]
        public void AMirroringPlacementKeepsTheFacesPointingOutwards()
        {
            var merged = MeshFactory.Merge("Mirrored", new MeshPart(MeshFactory.Cube(), Matrix4x4.CreateScale(-1, 1, 1), Color.White));
            for (int t = 0; t < merged.triangles.Length; t += 3)
            {
                Vector3 a = merged.vertices[merged.triangles[t]], b = merged.vertices[merged.triangles[t + 1]], c = merged.vertices[merged.triangles[t + 2]];
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f) > 0);
            }
        }

        [Fact]
        public void MergingTintsAMeshsOwnVertexColours()
        {
            var grey = MeshFactory.Box(Vector3.One, new Color(0.5f, 0.5f, 0.5f));
            var merged = MeshFactory.Merge("Tinted", new MeshPart(grey, Vector3.Zero, new Color(1, 0, 0.5f)));
            // The tint multiplies channel by channel: 0.5 × 1, 0.5 × 0 and 0.5 × 0.5. These
            // products are exact in binary floating point, so plain equality holds without a
            // tolerance.
            Assert.All(merged.colors!, c => Assert.Equal(new Color(0.5f, 0, 0.25f), c));
        }

        [Theory]
        [InlineData(new[] { 0, 1 }, "whole number of triangles")]
        [InlineData(new[] { 0, 1, 3 }, "index 3")]
        [InlineData(new[] { 0, -1, 2 }, "index -1")]
        public void ABadIndexListNamesTheMeshAndTheProblem(int[] triangles, string expected)
        {
            // Three vertices make 0 to 2 the valid indices. The rows cover a count that is not a
            // multiple of three, the first index past the end, and a negative one.
            var e = Assert.Throws<ArgumentException>(() => new Mesh("Broken", new Vector3[3], triangles));
            Assert.Contains("Broken", e.Message);
            Assert.Contains(expected, e.Message);
        }

        [Fact]
        public void MarkingAMeshChangedRecomputesItsBoundsAndBumpsItsVersion()
        {
            var m = MeshFactory.Cube();
            int before = m.version;
            // Writes straight into the vertex array, which the mesh has no means of noticing,
            // hence the explicit MarkChanged afterwards. The unit cube's half size of 0.5 becomes
            // 2.
            for (int i = 0; i < m.vertices.Length; i++) m.vertices[i] *= 4;
            m.MarkChanged();
            Assert.Equal(before + 1, m.version);
            Near(new Vector3(2, 2, 2), m.bounds.extents);
        }
    }

    public class WorldBounds
    {
        /// <summary>
        /// Half extents of a 2 × 1 × 4 box, which are (1, 0.5, 2) before turning. A quarter turn
        /// about y swaps x with z, and one about x swaps y with z. At 45 degrees both horizontal
        /// halves add up on each axis: (1 + 2) × cos 45° = 1.5 × √2, about 2.12.
        /// </summary>
        public static TheoryData<string, Vector3, Vector3> Placements => new()
        {
            { "turned a quarter about y", new Vector3(0, 90, 0), new Vector3(2, 0.5f, 1) },
            { "turned a quarter about x", new Vector3(90, 0, 0), new Vector3(1, 2, 0.5f) },
            { "turned an eighth about y", new Vector3(0, 45, 0), new Vector3(1.5f * MathF.Sqrt(2), 0.5f, 1.5f * MathF.Sqrt(2)) },
        };

        [Theory]
        [MemberData(nameof(Placements))]
        public void ARotatedBoxIsEnclosedByTheBoxAroundItsTurnedCorners(string why, Vector3 euler, Vector3 extents)
        {
            using var w = new TestWorld();
            var o = new SceneObject(w.world, why);
            o.transform.position = new Vector3(5, 1, -2);
            o.transform.localEulerAngles = euler;
            var r = MeshRenderer.AddTo(o, MeshFactory.Box(new Vector3(2, 1, 4)));
            // The box is centred on the object's origin, so turning it must leave the centre at
            // the object's position.
            Near(new Vector3(5, 1, -2), r.worldBounds.center);
            Near(extents, r.worldBounds.extents);
        }

        [Theory]
        [InlineData(30f, 45f, 0f)]
        [InlineData(10f, 200f, 70f)]
        [InlineData(0f, 0f, 33f)]
        public void AnyTurnGivesTheBoxAroundTheEightTurnedAndScaledCorners(float x, float y, float z)
        {
            using var w = new TestWorld();
            var o = new SceneObject(w.world, "Turned");
            o.transform.position = new Vector3(1, 2, 3);
            o.transform.localEulerAngles = new Vector3(x, y, z);
            o.transform.localScale = new Vector3(1, 2, 3);
            var r = MeshRenderer.AddTo(o, MeshFactory.Box(new Vector3(2, 1, 4)));
            // The corners go through the transform's own matrix, so this test checks how the
            // bounds are computed from that matrix and takes the order of the rotations as given.
            var m = o.transform.localToWorldMatrix;
            var corners = new Vector3[8];
            // The three low bits of i pick the sign of x, y and z, which visits the eight corners
            // once each. For example, i = 5 is binary 101 and gives (1, -0.5, 2).
            for (int i = 0; i < 8; i++)
                corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -2 : 2), m);
            var expected = Bounds.Around(corners);
            Near(expected.center, r.worldBounds.center);
            Near(expected.extents, r.worldBounds.extents);
        }

        [Fact]
        public void AChildsBoundsFollowItsParentsPlacementAndScale()
        {
            using var w = new TestWorld();
            var parent = new SceneObject(w.world, "Floor");
            parent.transform.position = new Vector3(0, 0, 100);
            parent.transform.localScale = new Vector3(2, 2, 2);
            var child = new SceneObject(w.world, "Coin");
            // Without keeping its world placement the child's local scale stays 1, so it takes on
            // the parent's scale of 2. The local x of 1 then lands at 2 in the world, and the
            // cube's half size of 0.5 becomes 1, which is what the second Bounds argument holds.
            child.transform.SetParent(parent.transform, keepWorldPlacement: false);
            child.transform.localPosition = new Vector3(1, 0, 0);
            var r = MeshRenderer.AddTo(child, MeshFactory.Cube());
            Assert.Equal(new Bounds(new Vector3(2, 0, 100), Vector3.One), r.worldBounds);

            // Moves the parent alone and touches neither the child nor its renderer, so bounds
            // remembered from the read above would show up as a stale z of 100.
            parent.transform.position = new Vector3(0, 0, 200);
            Assert.Equal(new Vector3(2, 0, 200), r.worldBounds.center);
        }

        [Fact]
        public void ABoundsOverrideReplacesTheMeshsBox()
        {
            using var w = new TestWorld();
            var o = new SceneObject(w.world, "Runner");
            o.transform.position = new Vector3(0, 0, 10);
            var r = MeshRenderer.AddTo(o, MeshFactory.Cube());
            // The override is in the object's local space: its centre (0, 1, 0) moves with the
            // object to (0, 1, 10), and its half size of (1, 2, 1) stands in place of the cube's
            // 0.5.
            r.localBoundsOverride = new Bounds(new Vector3(0, 1, 0), new Vector3(1, 2, 1));
            Assert.Equal(new Bounds(new Vector3(0, 1, 10), new Vector3(1, 2, 1)), r.worldBounds);
        }
    }

    public class CameraAxes
    {
        /// <summary>
        /// The field of view is vertical and in degrees, so at a distance d half the view's height
        /// is d × tan 30°, about 0.577 d. The expected positions in this class rest on that.
        /// </summary>
        private static Camera MakeCamera(World world, Vector3 position, Vector3 euler)
        {
            var o = new SceneObject(world, "Camera");
            o.transform.position = position;
            o.transform.localEulerAngles = euler;
            return o.AddComponent(new Camera { fieldOfView = 60, nearClipPlane = 0.3f, farClipPlane = 100 });
        }

        public static TheoryData<string, Vector3, Vector3, int, int> Points => new()
        {
            // camera euler, world point, expected side in x (-1 left, 0 centre, 1 right) and in y (-1 below, 1 above)
            { "the runner's left is the screen's left", Vector3.Zero, new Vector3(-2, 0, 10), -1, 0 },
            { "the runner's right is the screen's right", Vector3.Zero, new Vector3(2, 0, 10), 1, 0 },
            { "up is up", Vector3.Zero, new Vector3(0, 2, 10), 0, 1 },
            { "a camera turned right sees +x ahead", new Vector3(0, 90, 0), new Vector3(10, 0, 0), 0, 0 },
            { "a camera turned right has +z on its left", new Vector3(0, 90, 0), new Vector3(10, 0, 2), -1, 0 },
            { "a camera pitched down sees the ground ahead above the centre of its view", new Vector3(30, 0, 0), new Vector3(0, -1, 10), 0, 1 },
        };

        [Theory]
        [MemberData(nameof(Points))]
        public void WorldPointsLandOnTheExpectedSideOfTheScreen(string why, Vector3 euler, Vector3 point, int side, int height)
        {
            using var w = new TestWorld();
            var cam = MakeCamera(w.world, Vector3.Zero, euler);
            var s = cam.WorldToScreenPoint(point);
            // Tested before the sides, because dividing by the depth of a point behind the camera
            // would mirror it and make left and right meaningless.
            Assert.True(s.Z > 0, why + ": behind the camera");
            // Rounding to a tenth of a pixel turns rounding noise around the middle into an exact
            // 0. The point (-2, 0, 10) lands at about 640 - 2 × 62.35 = 515.3, so its sign is -1.
            Assert.True(Math.Sign(MathF.Round(s.X - 640f, 1)) == side, why + ": x was " + s.X);
            Assert.True(Math.Sign(MathF.Round(s.Y - 360f, 1)) == height, why + ": y was " + s.Y);
        }

        [Fact]
        public void APointOnTheEdgeOfTheFieldOfViewLandsOnTheScreensEdge()
        {
            using var w = new TestWorld();
            var cam = MakeCamera(w.world, new Vector3(0, 1, -5), Vector3.Zero);
            // Half the view's height 10 units ahead, about 5.77. The camera stands at z = -5 and
            // the points at z = 5, which gives that distance. The horizontal half is wider by the
            // screen's ratio of 1280 to 720, about 10.26.
            float half = MathF.Tan(30f * MathUtil.Deg2Rad) * 10f;
            var top = cam.WorldToScreenPoint(new Vector3(0, 1 + half, 5));
            var right = cam.WorldToScreenPoint(new Vector3(half * 1280f / 720f, 1, 5));
            Assert.Equal(720f, top.Y, 1);
            Assert.Equal(1280f, right.X, 1);
            Assert.Equal(10f, top.Z, 3);
        }

        [Theory]
        [InlineData(0.3f, -1f)]
        [InlineData(100f, 1f)]
        [InlineData(10f, 0.94584f)]
        public void DepthRunsFromMinusOneAtTheNearPlaneToOneAtTheFarPlane(float distance, float ndcDepth)
        {
            // No view matrix is involved, so the distance goes in as +Z, the way the camera looks.
            // Depth after the divide is (f + n) / (f - n) - 2fn / ((f - n) d). With n = 0.3, f =
            // 100 and d = 10 that is 1.00602 - 0.06018 = 0.94584, which shows how much of the
            // range the nearest tenth uses up.
            var p = Camera.Perspective(60, 16f / 9f, 0.3f, 100f);
            var clip = Vector4.Transform(new Vector4(0, 0, distance, 1), p);
            Assert.Equal(ndcDepth, clip.Z / clip.W, 3);
        }
    }

    public class MainCamera
    {
        /// <summary>
        /// Walks one world through the order of choice. Each step changes one camera's state and
        /// reads Camera.main again, so the steps depend on those before them.
        /// </summary>
        [Fact]
        public void TheTaggedCameraWinsThenTheFirstLiveOneThenNone()
        {
            using var w = new TestWorld();
            Assert.Null(Camera.main);
            var first = new SceneObject(w.world, "First").AddComponent<Camera>();
            var tagged = new SceneObject(w.world, "Tagged") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            var third = new SceneObject(w.world, "Third").AddComponent<Camera>();
            Assert.Same(tagged, Camera.main);

            tagged.sceneObject.SetActive(false);
            Assert.Same(first, Camera.main);

            first.enabled = false;
            Assert.Same(third, Camera.main);

            // Switching the first camera back on must return it to its place ahead of the third,
            // so the choice goes by creation and not by which camera was enabled last.
            first.enabled = true;
            Assert.Same(first, Camera.main);

            // The tagged camera still exists but has been inactive since the second step, so with
            // the other two destroyed nothing eligible is left and the tag alone does not help.
            w.world.DestroyNow(first.sceneObject);
            w.world.DestroyNow(third.sceneObject);
            Assert.Null(Camera.main);
        }

        [Fact]
        public void EachWorldStartsWithNothingToDrawAndFogOff()
        {
            // The block disposes the first world before the second is made. Its camera, box and
            // fog setting are there to be found again should any of them outlive their world.
            using (var a = new TestWorld())
            {
                new SceneObject(a.world, "Camera").AddComponent<Camera>();
                MeshRenderer.AddTo(new SceneObject(a.world, "Box"), MeshFactory.Cube());
                a.world.Get<RenderScene>()!.fogAndDetail.fog = true;
            }
            using var b = new TestWorld();
            var scene = b.world.Get<RenderScene>()!;
            Assert.Null(scene.mainCamera);
            Assert.Empty(scene.renderers);
            Assert.False(b.world.Get<RenderScene>()!.fogAndDetail.fog);
        }
    }

    public class Drawing
    {
        /// <summary>
        /// Holds a world with a tagged camera at the origin looking along +Z, the list under test,
        /// and one cube mesh shared by the boxes. It owns the world, so a test must dispose the
        /// fixture.
        /// </summary>
        private sealed class Street : IDisposable
        {
            public readonly TestWorld w = new();
            public readonly Camera camera;
            public readonly DrawList list = new();
            private readonly Mesh _cube = MeshFactory.Cube();

            public Street()
            {
                camera = new SceneObject(w.world, "Camera") { tag = Camera.MainCameraTag }
                    .AddComponent(new Camera { fieldOfView = 60, nearClipPlane = 0.3f, farClipPlane = 100 });
            }

            public MeshRenderer Box(string name, Vector3 at, Material? material = null)
            {
                var o = new SceneObject(w.world, name);
                o.transform.position = at;
                return MeshRenderer.AddTo(o, _cube, material);
            }

            /// <summary>
            /// Builds the list afresh from the scene as it stands, so a test can change something
            /// and call this again. The result also stays in the list field until the next build,
            /// which is where tests read fades, counts and mirroring.
            /// </summary>
            public List<string> Drawn()
            {
                list.Build(w.world.Get<RenderScene>()!, camera, 16f / 9f);
                var names = new List<string>();
                for (int i = 0; i < list.count; i++) names.Add(list[i].renderer.name);
                return names;
            }

            public void Dispose() => w.Dispose();
        }

        /// <summary>
        /// At depth d the view reaches 0.577 d up and down and 1.026 d to each side. The corner
        /// case has its centre outside, 5.5 against 5.13 at depth 5, yet the cube's inner edge at x
        /// = 5 is within view, so culling has to go by the box and not by its centre.
        /// </summary>
        public static TheoryData<string, Vector3, bool> Places => new()
        {
            { "ahead", new Vector3(0, 0, 10), true },
            { "just inside the far plane", new Vector3(0, 0, 99), true },
            { "straddling the near plane", new Vector3(0, 0, 0.5f), true },
            { "at a corner of the view", new Vector3(5.5f, 3f, 5), true },
            { "behind", new Vector3(0, 0, -5), false },
            { "beyond the far plane", new Vector3(0, 0, 150), false },
            { "off to the left", new Vector3(-30, 0, 10), false },
            { "off to the right", new Vector3(30, 0, 10), false },
            { "overhead", new Vector3(0, 20, 10), false },
            { "underfoot", new Vector3(0, -20, 10), false },
        };

        [Theory]
        [MemberData(nameof(Places))]
        public void OnlyBoxesMeetingTheViewAreDrawn(string where, Vector3 at, bool drawn)
        {
            using var s = new Street();
            s.Box(where, at);
            Assert.Equal(drawn ? 1 : 0, s.Drawn().Count);
            // A renderer that is not drawn must be counted as culled, so the two assertions
            // together rule out a box that vanishes without a trace.
            Assert.Equal(drawn ? 0 : 1, s.list.culledCount);
        }

        [Fact]
        public void APartOfTheSceneDrawsOnlyItsRenderersWithTheWholesFogAndTheWholeKeepsThemAll()
        {
            using var s = new Street();
            var near = s.Box("Near", new Vector3(0, 0, 5));
            s.Box("Far", new Vector3(0, 0, 9));
            var whole = s.w.world.Get<RenderScene>()!;
            whole.fogAndDetail.fog = true;
            var part = whole.NewPart();
            part.ClearPart();
            part.AddToPart(near);

            // Builds from the part directly, since Drawn would use the whole scene. The checks on
            // the part must come before the call to Drawn below, which refills the same list.
            s.list.Build(part, s.camera, 16f / 9f);
            Assert.Equal(1, s.list.count);
            Assert.Same(near, s.list[0].renderer);
            // The same object and not an equal copy, so a later change to the scene's fog reaches
            // its parts as well.
            Assert.Same(whole.fogAndDetail, part.fogAndDetail);
            Assert.Equal(new[] { "Near", "Far" }, s.Drawn());
            // Renderers come and go from the world's scene by themselves, never by hand.
            Assert.Throws<InvalidOperationException>(() => whole.AddToPart(near));
            Assert.Throws<InvalidOperationException>(whole.ClearPart);
        }

        [Fact]
        public void ARendererThatNeverCullsIsDrawnWhereverItIs()
        {
            using var s = new Street();
            s.Box("Behind", new Vector3(0, 0, -5)).cullingDisabled = true;
            Assert.Equal(new[] { "Behind" }, s.Drawn());
        }

        [Fact]
        public void ABoundsOverrideDecidesTheCulling()
        {
            using var s = new Street();
            // Ten units ahead the view ends at a height of about 5.77, while this cube begins at
            // 29.5. The override below is centred at 30 - 15 = 15 and reaches 16 each way, from -1
            // to 31, so it crosses the view although the mesh does not.
            var r = s.Box("Tall", new Vector3(0, 30, 10));
            Assert.Empty(s.Drawn());
            r.localBoundsOverride = new Bounds(new Vector3(0, -15, 0), new Vector3(1, 16, 1));
            Assert.Single(s.Drawn());
        }

        [Fact]
        public void DisabledInactiveDestroyedAndMeshlessRenderersAreLeftOut()
        {
            using var s = new Street();
            var disabled = s.Box("Disabled", new Vector3(0, 0, 5));
            var hidden = s.Box("Hidden", new Vector3(0, 0, 6));
            var gone = s.Box("Gone", new Vector3(0, 0, 7));
            s.Box("Empty", new Vector3(0, 0, 8)).mesh = null;
            s.Box("Kept", new Vector3(0, 0, 9));
            disabled.enabled = false;
            hidden.sceneObject.SetActive(false);
            s.w.world.DestroyNow(gone.sceneObject);
            Assert.Equal(new[] { "Kept" }, s.Drawn());

            // The two that come back take their places by distance, 5 and 6 ahead of 9, and not at
            // the end. The destroyed and meshless ones stay out.
            disabled.enabled = true;
            hidden.sceneObject.SetActive(true);
            Assert.Equal(new[] { "Disabled", "Hidden", "Kept" }, s.Drawn());
        }

        [Fact]
        public void OpaqueDrawsComeNearToFarThenTransparentOnesFarToNear()
        {
            using var s = new Street();
            var glass = new Material("Glass", new Color(1, 1, 1, 0.5f));
            s.Box("Glass far", new Vector3(0, 0, 40), glass);
            s.Box("Opaque far", new Vector3(0, 0, 30));
            s.Box("Glass near", new Vector3(0, 0, 5), glass);
            s.Box("Opaque near", new Vector3(0, 0, 10));
            s.Box("Glass middle", new Vector3(0, 0, 20), glass);
            // The boxes are created in mixed order so that creation order cannot pass for sorting.
            // Opaque depths run 10, 30 and transparent ones 40, 20, 5, because blending needs what
            // lies behind to be drawn already.
            Assert.Equal(new[] { "Opaque near", "Opaque far", "Glass far", "Glass middle", "Glass near" }, s.Drawn());
            Assert.Equal(2, s.list.opaqueCount);
        }

        [Fact]
        public void TheGroundComesAfterTheOtherOpaqueDrawsAndBeforeTheTransparentOnes()
        {
            using var s = new Street();
            var glass = new Material("Glass", new Color(1, 1, 1, 0.5f));
            s.Box("Ground near", new Vector3(0, -1, 4)).ground = true;
            s.Box("Ground far", new Vector3(0, -1, 30)).ground = true;
            s.Box("Opaque near", new Vector3(0, 0, 10));
            s.Box("Opaque far", new Vector3(0, 0, 40));
            s.Box("Glass", new Vector3(0, 0, 20), glass);
            // The near ground is closer than any other box, so sorting by distance alone would put
            // it first. Within the ground group the order is again near to far.
            Assert.Equal(new[] { "Opaque near", "Opaque far", "Ground near", "Ground far", "Glass" }, s.Drawn());
        }

        /// <summary>
        /// The line runs from the origin to (0, 1, 10). The box just beside it begins at x = 0.4
        /// and must still fade, so the line counts as having some width, while one beginning at x =
        /// 2 is clear of it. The last two rows stand level with the subject or behind it and hide
        /// nothing.
        /// </summary>
        public static TheoryData<string, Vector3, bool> InTheWay => new()
        {
            { "on the line of sight", new Vector3(0, 1, 5), true },
            { "just beside it", new Vector3(0.9f, 1, 5), true },
            { "well beside it", new Vector3(2.5f, 1, 5), false },
            { "at the subject's side", new Vector3(0, 1, 9.9f), false },
            { "beyond the subject", new Vector3(0, 1, 16), false },
        };

        [Theory]
        [MemberData(nameof(InTheWay))]
        public void WhatStandsBetweenTheCameraAndItsSubjectIsDrawnFaded(string where, Vector3 at, bool faded)
        {
            using var s = new Street();
            // The subject stands 10 ahead; its centre is kept in sight one unit above its feet.
            var subject = s.Box("Subject", new Vector3(0, 0, 10));
            s.camera.subject = subject.transform;
            s.Box(where, at);
            s.Drawn();

            for (int i = 0; i < s.list.count; i++)
            {
                ref readonly var item = ref s.list[i];
                bool isFaded = item.fade < 1f;
                // Checks both directions at once: the named box fades when its row says so, and
                // the subject, which is in the list too, stays solid in each row.
                Assert.Equal(item.renderer.name == where && faded, isFaded);
                // A faded one is drawn with the see-through ones, after everything solid.
                if (isFaded) Assert.True(i >= s.list.opaqueCount);
            }

            // The ground under both stays solid, however much of the line of sight its box holds.
            var ground = s.Box("Ground", new Vector3(0, -0.5f, 5));
            // Stretches the unit cube to span y from -3.5 to 2.5 and z from -10 to 20, so that it
            // contains the camera, the subject and the whole line between them.
            ground.transform.localScale = new Vector3(8, 6, 30);
            s.Drawn();
            for (int i = 0; i < s.list.count; i++)
                if (s.list[i].renderer == ground) Assert.Equal(1f, s.list[i].fade);

            // Without a subject nothing can be in the way, so with no see-through material in the
            // scene the whole list counts as opaque again.
            s.camera.subject = null;
            s.Drawn();
            Assert.Equal(s.list.count, s.list.opaqueCount);
        }

        [Fact]
        public void ANegativeScaleMarksTheDrawMirrored()
        {
            using var s = new Street();
            s.Box("Plain", new Vector3(-2, 0, 10));
            s.Box("Mirrored", new Vector3(2, 0, 20)).transform.localScale = new Vector3(-1, 1, 1);
            s.Drawn();
            // Index 0 is the plain box because it is nearer, 10 against 20. Changing those
            // distances would swap the two checks.
            Assert.False(s.list[0].mirrored);
            Assert.True(s.list[1].mirrored);
        }

        [Fact]
        public void RebuildingTheListEveryFrameAllocatesNothing()
        {
            using var s = new Street();
            var glass = new Material("Glass", new Color(1, 1, 1, 0.5f));
            // Spreads the boxes over x from -10 to 9 and z from -20 to 129, which puts some behind
            // the camera and some past the far plane, and makes one in ten transparent. Sorting,
            // culling and both groups thus take part in the measurement.
            for (int i = 0; i < 400; i++) s.Box("Box", new Vector3(i % 20 - 10, 0, i % 150 - 20), i % 10 == 0 ? glass : null);
            var scene = s.w.world.Get<RenderScene>()!;
            // A first pass along the street grows the storage to the scene's size; the second is the steady state.
            var meter = Metered.Calls(100, warmupCalls: 100, i =>
            {
                // The position repeats after 100 calls, so the measured pass meets the same views
                // as the warm-up and needs no more storage than that already reached.
                s.camera.transform.position = new Vector3(0, 0, i % 100 * 0.5f);
                s.list.Build(scene, s.camera, 16f / 9f);
            });
            Assert.Equal(0, meter.allocatedBytes);
            // Guards the measurement itself, as a list that drew or culled nothing would also
            // allocate nothing.
            Assert.True(s.list.count > 0 && s.list.culledCount > 0);
        }
    }

    public class LightAndFog
    {
        [Theory]
        [InlineData(0f, -1f, 0f)]
        [InlineData(0.3f, -0.8f, 0.5f)]
        [InlineData(-1f, 0f, 0f)]
        [InlineData(0f, 0f, -1f)]
        public void ALightShinesTheWayItWasPointed(float x, float y, float z)
        {
            using var w = new TestWorld();
            var light = new SceneObject(w.world, "Sun").AddComponent<DirectionalLight>();
            // A direction read back has unit length, so the input is normalised before comparing:
            // the slanted row is about 0.99 long. The straight down row is parallel to the up
            // axis, where a rotation built from a forward and an up vector has no unique answer.
            var d = Vector3.Normalize(new Vector3(x, y, z));
            light.direction = d;
            Near(d, light.direction);
        }

        [Fact]
        public void SurfacesFacingTheLightGetItAllAndThoseFacingAwayOnlyTheAmbient()
        {
            using var w = new TestWorld();
            var light = new SceneObject(w.world, "Sun").AddComponent(new DirectionalLight
            {
                color = new Color(1f, 0.5f, 0f), intensity = 2f, ambientColor = new Color(0.1f, 0.2f, 0.3f),
            });
            light.direction = -MathUtil.Up;
            // Ambient plus colour × intensity × the cosine between the normal and the way to the
            // light: 0.1 + 1 × 2, 0.2 + 0.5 × 2, 0.3 + 0. The result may exceed 1. A normal facing
            // away has a cosine of -1, which must count as 0 and not darken the ambient.
            Near(new Vector3(2.1f, 1.2f, 0.3f), light.LightingFor(MathUtil.Up));
            Near(new Vector3(0.1f, 0.2f, 0.3f), light.LightingFor(-MathUtil.Up));
            Near(new Vector3(0.1f, 0.2f, 0.3f), light.LightingFor(Vector3.UnitX));
        }

        /// <summary>
        /// Visibility is (end - distance) / (end - start), held between 0 and 1: at 100 it is (150
        /// - 100) / 100 = 0.5. With fog off the distance plays no part.
        /// </summary>
        [Theory]
        [InlineData(false, 500f, 1f)]
        [InlineData(true, 10f, 1f)]
        [InlineData(true, 50f, 1f)]
        [InlineData(true, 100f, 0.5f)]
        [InlineData(true, 150f, 0f)]
        [InlineData(true, 400f, 0f)]
        public void FogFadesLinearlyFromItsStartToItsEnd(bool on, float distance, float visible)
        {
            var s = new FogAndDetail { fog = on, fogStartDistance = 50, fogEndDistance = 150 };
            Assert.Equal(visible, s.FogVisibility(distance), 4);
        }
    }
}
