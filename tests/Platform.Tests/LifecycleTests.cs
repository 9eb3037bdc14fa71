namespace Platform.Tests;

public class LifecycleTests
{
    [Fact]
    public void StartRunsOnceBeforeTheFirstTick()
    {
        using var w = new TestWorld();
        var r = new SceneObject(w.world, "o").AddComponent<Recorder>();
        w.Frames(2);
        // Create and enable are logged at frame 0, before Frames is called, while start waits for
        // the first frame and comes just ahead of its tick.
        Assert.Equal(new[] { "create@0", "enable@0", "start@1", "tick@1", "late@1", "tick@2", "late@2" }, r.calls);
    }

    [Fact]
    public void ATemplateCopyIsCreatedOnceItsFieldsAreSetAndPlacedWithNoRotation()
    {
        using var w = new TestWorld();
        var t = new Template("Thing", root =>
        {
            // The copies must come out with no rotation, so this turn in the recipe must not
            // survive placement.
            root.transform.localEulerAngles = new System.Numerics.Vector3(0, 90, 0);
            root.AddComponent<Recorder>();
            root.tag = "Item";
        });
        var a = w.world.Copy(t, new System.Numerics.Vector3(1, 2, 3));
        var b = w.world.Copy(t, System.Numerics.Vector3.Zero);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.transform.position);
        Assert.Equal(System.Numerics.Quaternion.Identity, a.transform.rotation);
        Assert.NotSame(a.GetComponent<Recorder>(), b.GetComponent<Recorder>());
        // Still only two entries although the copy has been tagged and placed: neither step
        // creates or enables the component again.
        Assert.Equal(new[] { "create@0", "enable@0" }, a.GetComponent<Recorder>()!.calls);
        Assert.Equal("Item", a.tag);
    }

    [Fact]
    public void DeactivatedObjectsDoNotTickAndAreEnabledAgainWithoutASecondStart()
    {
        using var w = new TestWorld();
        var r = new SceneObject(w.world, "o").AddComponent<Recorder>();
        w.Frames(1);
        r.sceneObject.SetActive(false);
        w.Frames(1);
        r.sceneObject.SetActive(true);
        w.Frames(1);
        Assert.Equal(new[] { "create@0", "enable@0", "start@1", "tick@1", "late@1", "disable@1", "enable@2", "tick@3", "late@3" }, r.calls);
    }

    [Fact]
    public void AChildOfAnInactiveParentIsNotCreatedUntilActivated()
    {
        using var w = new TestWorld();
        var parent = new SceneObject(w.world, "p");
        // Must come before the child joins and gets its component; under an active parent the
        // callbacks would run straight away.
        parent.SetActive(false);
        var child = new SceneObject(w.world, "c");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        Assert.Empty(r.calls);
        // Activating the parent reaches down to the child and runs the held-back callbacks right
        // here, with no frame needed.
        parent.SetActive(true);
        Assert.Equal(new[] { "create@0", "enable@0" }, r.calls);
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrameOrAfterTheDelay()
    {
        using var w = new TestWorld();
        var now = new SceneObject(w.world, "now").AddComponent<Recorder>();
        var later = new SceneObject(w.world, "later").AddComponent<Recorder>();
        // Only queued: the object still gets its start, tick and late tick in frame 1, then
        // disable and destroy at that frame's end.
        w.world.Destroy(now.sceneObject);
        w.world.Destroy(later.sceneObject, 0.5f);
        w.Frames(1);
        Assert.True(now.sceneObject.isDestroyed);
        Assert.Equal(new[] { "create@0", "enable@0", "start@1", "tick@1", "late@1", "disable@1", "destroy@1" }, now.calls);
        // The half second must fall after frame 29 and by frame 31. At a step of 1/60 s those are
        // about 0.48 s and 0.52 s.
        w.Frames(28);
        Assert.False(later.sceneObject.isDestroyed);
        w.Frames(2);
        Assert.True(later.sceneObject.isDestroyed);
        Assert.Null(w.world.FindByName("later"));
    }

    private sealed class Thrower : Component
    {
        public int ticks;
        protected override void OnTick()
        {
            ticks++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void AThrowingComponentIsLoggedOnceWithItsObjectNameAndTheFrameGoesOn()
    {
        using var w = new TestWorld();
        // A plain TestWorld throws on a fault, as the next test relies on; with this off the fault
        // is logged and the frame carries on.
        w.world.throwOnFault = false;
        var bad = new SceneObject(w.world, "Crate").AddComponent<Thrower>();
        var good = new SceneObject(w.world, "ok").AddComponent<Recorder>();
        w.Frames(3);
        // The faulty component goes on being ticked in each frame; it is the repeated log line
        // that is held back.
        Assert.Equal(3, bad.ticks);
        Assert.Contains("tick@3", good.calls);
        var lines = w.world.log.lines.Where(l => l.Contains("Crate")).ToList();
        Assert.Single(lines);
        Assert.Contains("boom", lines[0]);
    }

    [Fact]
    public void UnderTestAThrowingComponentFailsTheFrame()
    {
        using var w = new TestWorld();
        new SceneObject(w.world, "Crate").AddComponent<Thrower>();
        var e = Assert.Throws<ComponentFaultException>(() => w.Frames(1));
        Assert.Contains("Crate", e.Message);
    }

    [Fact]
    public void FindByTypeAndTagSkipInactiveObjects()
    {
        using var w = new TestWorld();
        var a = new SceneObject(w.world, "a") { tag = "Player" };
        var r = a.AddComponent<Recorder>();
        Assert.Same(a, w.world.FindWithTag("Player"));
        Assert.Same(r, w.world.FindObjectOfType<Recorder>());
        a.SetActive(false);
        Assert.Null(w.world.FindWithTag("Player"));
        Assert.Null(w.world.FindObjectOfType<Recorder>());
        // The object is inactive, not destroyed, so a search that includes inactive ones still
        // finds the same component.
        Assert.Same(r, w.world.FindObjectOfType<Recorder>(includeInactive: true));
    }

    [Fact]
    public void LoadingASceneKeepsOnlyObjectsMarkedToSurvive()
    {
        using var w = new TestWorld();
        w.world.RegisterScene("Next", world => new SceneObject(world, "fresh"));
        var kept = new SceneObject(w.world, "kept");
        w.world.KeepAcrossLoads(kept);
        var gone = new SceneObject(w.world, "gone");
        w.world.LoadScene("Next");
        Assert.False(gone.isDestroyed); // loading waits for the end of the frame
        // At the end of this frame the unmarked object goes, the marked one stays and the recipe's
        // object appears.
        w.Frames(1);
        Assert.True(gone.isDestroyed);
        Assert.False(kept.isDestroyed);
        Assert.NotNull(w.world.FindByName("fresh"));
        Assert.Equal("Next", w.world.activeSceneName);
    }

    [Fact]
    public void LoadingAnUnknownSceneLogsAndKeepsTheCurrentOne()
    {
        using var w = new TestWorld();
        var o = new SceneObject(w.world, "stay");
        // This world throws on faults, so getting through the frame also shows that an unknown
        // name is not treated as one.
        w.world.LoadScene("Nowhere");
        w.Frames(1);
        Assert.False(o.isDestroyed);
        Assert.Contains(w.world.log.lines, l => l.Contains("Nowhere"));
    }
}
