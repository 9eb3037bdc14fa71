/*
 * Tests small stand-alone components and the project's name tables. The tests that need a world
 * build their objects in a fresh TestWorld, step it a fixed number of frames and read the
 * components' public state. The world is held by a using declaration, so it ends with its test.
 * Counter builds the rig shared by the two frame counter tests, and the name table test needs no
 * world at all.
 */
using System.Numerics;
using Platform;

namespace Game.Tests;

public class SupportComponentTests
{
    /// <summary>
    /// The counter sits under a parent object so that a test can see the parent, not just the
    /// counter's own object, being kept across scene loads.
    /// </summary>
    private static (HUDFPS hud, UiText text) Counter(TestWorld t)
    {
        var parent = new SceneObject("Canvas");
        var o = new SceneObject("FPS");
        o.transform.SetParent(parent.transform);
        var text = o.AddComponent(new UiText());
        var hud = o.AddComponent(new HUDFPS { text = text });
        return (hud, text);
    }

    [Theory]
    [InlineData(0.1f, 10, "10 fps", "yellow")]   // exactly 10 is yellow
    [InlineData(0.05f, 20, "20 fps", "green")]   // exactly 20 is green
    [InlineData(0.125f, 8, "8 fps", "red")]
    [InlineData(1f / 60f, 60, "60 fps", "green")]
    public void TheCounterShowsTheRateInItsColour(float step, int fps, string label, string colour)
    {
        using var t = new TestWorld();
        var (hud, text) = Counter(t);
        // Forty frames last 5 s at 8 fps but only 0.67 s at 60 fps, so the counter must have
        // refreshed within that shortest time for its row to pass.
        t.Frames(40, step);
        Assert.Equal(fps, hud.FramesPerSec);
        Assert.Equal(label, text.text);
        var expected = colour switch { "red" => HUDFPS.Slow, "yellow" => HUDFPS.Middling, _ => HUDFPS.Fast };
        Assert.Equal(expected, text.color);
        Assert.True(hud.sceneObject.transform.parent!.sceneObject.keepAcrossLoads);
    }

    [Fact]
    public void TheCounterDividesByRealTimeAndWaitsWhileGameTimeStands()
    {
        using var t = new TestWorld();
        var (hud, _) = Counter(t);
        // At half speed 120 frames are 2 s of real time but 1 s of game time. Dividing by game
        // time would give 120, so 60 proves that real time is used.
        t.world.time.timeScale = 0.5f;
        t.Frames(120);
        Assert.Equal(60, hud.FramesPerSec);
        t.world.time.timeScale = 0f;
        // No refresh can produce -1, so finding it still there after 120 frames shows that the
        // counter did not refresh while game time stood still.
        hud.FramesPerSec = -1;
        t.Frames(120);
        Assert.Equal(-1, hud.FramesPerSec);
    }

    [Fact]
    public void TheSpinnerTurnsAHundredDegreesASecond()
    {
        using var t = new TestWorld();
        var o = new SceneObject("spin");
        o.transform.eulerAngles = new Vector3(0, 10, 0);
        var r = o.AddComponent(new Rotate());
        // Thirty frames are half a second, which is 50 degrees on top of the starting 10. The
        // result of 60 also shows that the turn goes on from the object's own angle.
        t.Frames(30);
        Assert.Equal(60f, r.angle.Y, 2);
        Assert.Equal(60f, o.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void TheFrameRateCapAndTheKeeperActAtCreation()
    {
        using var t = new TestWorld();
        // No frame is stepped in this test, so both components must do their work while they are
        // being added.
        new SceneObject("cap").AddComponent(new SetFPS { fpsTarget = 30 });
        var keep = new SceneObject("keep");
        keep.AddComponent(new donotdestroyonload());
        Assert.Equal(30, t.world.time.targetFrameRate);
        Assert.True(keep.keepAcrossLoads);
    }

    [Fact]
    public void CullingIsDefeatedByEnlargedBoundsAndABoxInTheMiddleOfTheView()
    {
        using var t = new TestWorld();
        var camObj = new SceneObject("cam");
        camObj.transform.position = new Vector3(0, 2, -10);
        var cam = camObj.AddComponent(new Camera { nearClipPlane = 1, farClipPlane = 101 });
        var mesh = MeshFactory.Box(Vector3.One);

        // The parent has no renderer of its own and the child is inactive, so the single entry in
        // meshFilters shows that inactive children are searched too.
        var plain = new SceneObject("plain");
        var child = new SceneObject("child");
        child.transform.SetParent(plain.transform);
        child.SetActive(false);
        var childRenderer = child.AddComponent(new MeshRenderer(mesh));
        var dfc = new DisableFrustumCulling { camera = cam };
        plain.AddComponent(dfc);
        Assert.Single(dfc.meshFilters);
        // A unit box has extents of 0.5, so the bounds have grown by ten units on each side.
        Assert.Equal(new Vector3(10.5f), childRenderer.localBounds.extents);
        Assert.Null(dfc.skinned);
        Assert.Equal(mesh.bounds.extents, new Vector3(0.5f)); // the shared mesh itself is untouched

        var body = new SceneObject("body");
        body.transform.position = new Vector3(3, 0, 0);
        var own = body.AddComponent(new MeshRenderer(mesh));
        body.AddComponent(new DisableFrustumCulling { camera = cam });
        // The camera at (0, 2, -10) looks along +z, so 51 units ahead is (0, 2, 41) in the world.
        // Taking off the body's position (3, 0, 0) gives the centre expected below.
        t.Frames(2);
        // Halfway through the depth range: 1 + 50 along the camera's forward axis, in the body's space.
        Assert.Equal(new Vector3(-3, 2, 41), own.localBounds.center);
        Assert.Equal(new Vector3(1, 1, 1), own.localBounds.size);
    }

    [Fact]
    public void TheNameTablesListTheProjectsNames()
    {
        Assert.Equal(18, InputName.names.Length);
        Assert.Equal(new[] { "Submit", "Submit", "Cancel" }, InputName.names[^3..]);
        Assert.Equal("Mouse ScrollWheel", InputName.MouseScrollWheel);
        Assert.Equal(32, LayerName.names.Length);
        // Layers without a name stay in the table as empty strings, so a name's index remains its
        // layer number.
        Assert.Equal(new[] { "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "" }, LayerName.names[..7]);
        Assert.Empty(NavMeshLayerName.names);
        Assert.Equal(new[] { "Home" }, SceneName.names);
        Assert.Equal(new[] { "Default" }, SortingLayerName.names);
        Assert.Equal(new[] { "Untagged", "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController" }, TagName.names);
    }

    [Fact]
    public void TheHomeSceneIsLoadedUnderTheNameTheHostAsksForAndTheSceneTableLists()
    {
        using var t = new TestWorld();
        HomeScene.Register(t.world, new HomeSceneOptions());
        // The reason for a failed load is passed as the assertion's message, so it appears in the
        // test report.
        Assert.True(t.world.TryLoadSceneNow(HomeScene.Name, out var problem), problem);
        Assert.Equal(HomeScene.Name, t.world.activeSceneName);
        Assert.NotNull(t.world.FindObjectOfType<GameAttribute>());
        Assert.Contains(t.world.activeSceneName, SceneName.names);
    }
}
