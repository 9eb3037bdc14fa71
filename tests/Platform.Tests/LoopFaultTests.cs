/*
 * Installs parts that throw into a world and checks both ways of handling the fault: logged once
 * with the frame carried through, or thrown out of Frames as a ComponentFaultException. That a
 * frame was carried through is read from its late effects, a Recorder's late tick and a preference
 * saved to disk. The remaining tests cover a renderer that fails while the game is held and a
 * scene recipe that throws.
 */
using Xunit;

namespace Platform.Tests;

/// <summary>Faults outside components (the input source, a frame system, the renderer, a scene's recipe) are logged once and the game goes on.</summary>
public class LoopFaultTests
{
    private sealed class ThrowingInput : IInputSource
    {
        public int polls;

        public void Poll(InputState state, long frame)
        {
            // Counted before the throw, so the count tells a part that is called again in each
            // frame from one dropped after its first fault.
            polls++;
            throw new InvalidOperationException("pad unplugged");
        }
    }

    private sealed class ThrowingSystem : IFrameSystem
    {
        public int steps;

        public void AfterLateTick(World world)
        {
            steps++;
            throw new IndexOutOfRangeException("contact table");
        }
    }

    private sealed class ThrowingRenderer : IRenderer
    {
        public int renders;

        public void Render(World world)
        {
            renders++;
            throw new InvalidOperationException("lost the context");
        }
    }

    /// <summary>
    /// These strings do two jobs: they choose which throwing part is installed, and they must match
    /// the part's name in the log line and the exception message.
    /// </summary>
    public static TheoryData<string> Parts() => new() { "input source", "frame system", "renderer" };

    [Theory]
    [MemberData(nameof(Parts))]
    public void AFaultOutsideComponentsIsLoggedOnceAndTheFrameGoesOn(string part)
    {
        // A fresh name for each run keeps tests from reading each other's preferences.
        string prefsPath = Path.Combine(Path.GetTempPath(), "loop-fault-" + Guid.NewGuid().ToString("N") + ".json");
        var log = new GameLog { echoToConsole = false };
        // The world is built here to give the test its own preference file and log. Nothing sets
        // throwOnFault, and the test relies on such a world logging its faults.
        using var w = new TestWorld(new World(1, new PreferenceStore(prefsPath, log.Write), log));
        var input = new ThrowingInput();
        var system = new ThrowingSystem();
        var renderer = new ThrowingRenderer();
        switch (part)
        {
            case "input source": w.world.inputSource = input; break;
            case "frame system": w.world.AddSystem(system); break;
            default: w.world.renderer = renderer; break;
        }
        var good = new SceneObject(w.world, "ok").AddComponent<Recorder>();
        // Leaves an unsaved change, which the end of a frame is expected to write out.
        w.world.prefs.SetInt("Coin", 3);

        w.Frames(5);

        Assert.Contains("tick@5", good.calls);
        Assert.Contains("late@5", good.calls);
        var line = Assert.Single(w.world.log.lines, l => l.StartsWith("Error in " + part));
        // Lines of a .NET stack trace begin with three spaces and "at", so the entry must carry
        // the message without a trace.
        Assert.DoesNotContain("   at ", line);
        // Stays at 1 although the input source and the frame system throw in each of the five
        // frames: repeats are not counted.
        Assert.Equal(1, w.world.faultCount);
        // The end of the frame still came: the changed value is on disk.
        Assert.False(w.world.prefs.IsDirty);
        // A second store reads the file anew, which shows that the value reached the disk and not
        // just memory.
        Assert.Equal(3, new PreferenceStore(prefsPath).GetInt("Coin"));
        File.Delete(prefsPath);
        switch (part)
        {
            // Polling goes on after the fault, and so do the frame system's steps; of the three
            // parts, only the renderer is dropped.
            case "input source": Assert.Equal(5, input.polls); break;
            case "frame system": Assert.Equal(5, system.steps); break;
            default:
                // A renderer is not given a second frame: the window host closes once it sees this.
                Assert.Equal(1, renderer.renders);
                Assert.True(w.world.rendererFailed);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Parts))]
    public void UnderTestAFaultOutsideComponentsFailsTheFrame(string part)
    {
        using var w = new TestWorld();
        switch (part)
        {
            case "input source": w.world.inputSource = new ThrowingInput(); break;
            case "frame system": w.world.AddSystem(new ThrowingSystem()); break;
            default: w.world.renderer = new ThrowingRenderer(); break;
        }
        // A plain TestWorld throws on the first fault, so one frame is enough, and the message has
        // to name the part at fault.
        var e = Assert.Throws<ComponentFaultException>(() => w.Frames(1));
        Assert.Contains(part, e.Message);
    }

    /// <summary>A full-screen card that holds the game, as an advert does.</summary>
    private sealed class HoldingCard : IGameHold
    {
        /// <summary>
        /// Never lets go, so the game is still held when the test checks it after three frames.
        /// </summary>
        public bool holdsGame => true;
        public string layerName => "card";
        public void DrawLayer(World world, ImmediateGui gui) { }
    }

    [Fact]
    public void ARendererFaultUnderAFullScreenCardIsLoggedOnceAndTheFrameStillEnds()
    {
        string prefsPath = Path.Combine(Path.GetTempPath(), "loop-fault-" + Guid.NewGuid().ToString("N") + ".json");
        var log = new GameLog { echoToConsole = false };
        using var w = new TestWorld(new World(1, new PreferenceStore(prefsPath, log.Write), log));
        w.world.throwOnFault = false;
        var renderer = new ThrowingRenderer();
        w.world.renderer = renderer;
        w.world.AddGuiLayer(new HoldingCard());
        w.world.prefs.SetInt("Coin", 4);

        w.Frames(3);

        Assert.True(w.world.gameHeld);
        // Three frames but a single render: the failed renderer is not called again while the card
        // is up.
        Assert.Equal(1, renderer.renders);
        Assert.True(w.world.rendererFailed);
        Assert.Single(w.world.log.lines, l => l.StartsWith("Error in renderer"));
        // The saved value shows that the end of the frame is reached even with the game held and
        // the renderer failed.
        Assert.Equal(4, new PreferenceStore(prefsPath).GetInt("Coin"));
        File.Delete(prefsPath);
    }

    [Fact]
    public void ASceneThatFailsToBuildGivesOneLine()
    {
        using var w = new TestWorld();
        w.world.throwOnFault = false;
        w.world.RegisterScene("Broken", world =>
        {
            // An object is made before the throw, so the failure is met with the scene half built.
            _ = new SceneObject(world, "half");
            throw new InvalidOperationException("no such texture\nat line 2");
        });

        // No frame is run: this call builds the scene at once and reports failure through its
        // result and the out text, not by throwing.
        Assert.False(w.world.TryLoadSceneNow("Broken", out var problem));
        // The line break in the exception's message comes out as a space, which keeps the problem
        // to one line.
        Assert.Equal("The scene Broken could not be built: InvalidOperationException: no such texture at line 2", problem);
    }
}
