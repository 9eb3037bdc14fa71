/*
 * Checks how ScenesManager switches screens: the fade, the fog, which groups are visible and take
 * input, when objects are enabled, and the way from splash to title to game. Most tests run the
 * full ScreensScene. Where overlap and enabling must be controlled exactly, TwoScreens builds a
 * minimal manager with two screens, and the title character and press-anything tests build just
 * their own component. The order of frames matters throughout, since some effects are asserted
 * straight after a call and others only frames later.
 */
using System.Numerics;
using Platform;

namespace Game.Tests;

public class ScreenSwitchTests
{
    [Fact]
    public void OnlyTheSwitchToTheGameFadesBlackAndTheOverlayIsClearTwoTenthsOfASecondLater()
    {
        using var t = new TestWorld();
        var s = new ScreensScene(t);
        t.FramesUntil(() => s.screens.shown == SceneEnum.Title);
        var overlay = s.screens.loading!;
        var clear = new Color(1f, 1f, 1f, 0f);

        // Neither of these switches may touch the overlay, so its colour is checked before the one
        // that does.
        s.screens.Load(SceneEnum.Shop);
        s.screens.Load(SceneEnum.Title);
        Assert.Equal(clear, overlay.color);

        s.screens.Load(SceneEnum.Game);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), overlay.color);
        // At 60 frames a second 11 frames are about 0.183 s, so some black must remain; the
        // twelfth reaches 0.2 s.
        t.Frames(11);
        Assert.True(overlay.color.a > 0f, "still fading just before 0.2 s");
        t.Frame();
        Assert.Equal(clear, overlay.color);
    }

    [Theory]
    [InlineData(SceneEnum.Splash, true)]
    [InlineData(SceneEnum.Title, true)]
    [InlineData(SceneEnum.Shop, false)]
    [InlineData(SceneEnum.Game, true)]
    [InlineData(SceneEnum.None, true)]
    public void TheFogIsOffOnlyInTheShop(SceneEnum screen, bool fog)
    {
        using var t = new TestWorld();
        var s = new ScreensScene(t);
        // Visiting the shop first turns the fog off, so the other cases prove that the switch
        // turns it back on rather than that it was left on.
        s.screens.Load(SceneEnum.Shop);
        s.screens.Load(screen);
        Assert.Equal(fog, t.world.Get<RenderScene>()!.fogAndDetail.fog);
    }

    /// <summary>Counts how often its object becomes live.</summary>
    private sealed class EnableCounter : Component
    {
        public int enables;
        protected override void OnEnable() => enables++;
    }

    /// <summary>Two screens with a button each at the same spot, and a counter on the first screen's object.</summary>
    private static (ScenesManager manager, UiCanvasGroup a, UiCanvasGroup b, List<string> clicks, EnableCounter counter) TwoScreens()
    {
        // Both buttons' handlers write into this one list, so it shows which screen got a click
        // and in what order.
        var clicks = new List<string>();
        // Builds a canvas with its group and a button as its child, and returns the group the
        // manager is to show or hide.
        UiCanvasGroup Screen(string name, int order)
        {
            var canvas = new SceneObject(name);
            canvas.AddComponent(new UiCanvas { sortOrder = order });
            var group = canvas.AddComponent(new UiCanvasGroup());
            var button = new SceneObject(name + "Button");
            button.transform.SetParent(canvas.transform);
            button.AddComponent(new UiRect { size = new Vector2(400, 400) });
            button.AddComponent(new UiImage());
            button.AddComponent(new UiButton()).AddHandler(() => clicks.Add(name));
            return group;
        }
        var a = Screen("A", 0);
        var b = Screen("B", 1); // drawn on top of A
        // Its counter is enabled as soon as it is added to the live object, so the count is
        // already 1 before the manager exists.
        var titleObject = new SceneObject("TitleObject");
        var counter = titleObject.AddComponent(new EnableCounter());
        // The manager is filled in completely before it joins an object, because it applies its
        // start screen then; tests read the groups without running a frame.
        var manager = new ScenesManager { start = SceneEnum.Title };
        manager.scenes.Add(new ScenesManager.Scene { scene = SceneEnum.Title, objs = { titleObject }, canvas = { a } });
        manager.scenes.Add(new ScenesManager.Scene { scene = SceneEnum.Shop, canvas = { b } });
        new SceneObject("ScenesManager").AddComponent(manager);
        return (manager, a, b, clicks, counter);
    }

    [Fact]
    public void AHiddenScreensGroupIsInvisibleAndTakesNoInput()
    {
        using var t = new TestWorld();
        var (_, a, b, clicks, _) = TwoScreens();
        // The start screen is Title, so A is up and B, though higher in the sort order, must be
        // fully off before the first frame.
        Assert.Equal((1f, true, true), (a.alpha, a.interactable, a.blocksPointer));
        Assert.Equal((0f, false, false), (b.alpha, b.interactable, b.blocksPointer));
        t.Frame();

        var centre = new Vector2(640, 360);
        // One frame has run already, so the press falls in the first of the two frames below and
        // the release in the second.
        var script = new ScriptedInput().PointerDown(2, centre.X, centre.Y).PointerUp(3, centre.X, centre.Y);
        t.world.inputSource = script;
        t.Frames(2);
        // The hidden screen's button lies on top, yet the press goes through it to the shown one.
        Assert.Equal(new[] { "A" }, clicks);

        var ui = t.world.Get<UiSystem>()!;
        // Moving the focus one step must pass over the hidden screen's button as well.
        ui.MoveFocus(1);
        Assert.Equal("AButton", ui.focused?.sceneObject.name);
    }

    [Fact]
    public void SwitchingToTheShownScreenDoesNotRunItsEnableTimeWorkAgain()
    {
        using var t = new TestWorld();
        var (manager, _, _, _, counter) = TwoScreens();
        // One from adding the counter; applying the start screen must not switch the object off
        // and on again.
        Assert.Equal(1, counter.enables);
        manager.Load(SceneEnum.Title);
        Assert.Equal(1, counter.enables);
        // The shop entry does not list the object, so leaving the title deactivates it and coming
        // back counts a second enabling.
        manager.Load(SceneEnum.Shop);
        Assert.False(counter.sceneObject.activeSelf);
        manager.Load(SceneEnum.Title);
        Assert.Equal(2, counter.enables);
    }

    [Fact]
    public void TheSplashFollowsLoadingAndGivesWayToTheTitle()
    {
        using var t = new TestWorld();
        var s = new ScreensScene(t);
        var bar = t.world.FindObjectOfType<SplashController>()!.process!;
        t.Frames(3);
        // The bar reads the percentage in its tick, before the generator's sequence raises it that frame.
        float seen = s.track.loadingPercent;
        t.Frame();
        Assert.Equal(SceneEnum.Splash, s.screens.shown);
        // The percentage becomes a fraction of the bar: 40 would show as 0.4. The value was taken
        // before the frame, as the bar lags the loader by one step.
        Assert.Equal(seen * 0.01f, bar.value, 4);
        Assert.True(bar.value > 0f && bar.value < 1f);

        t.FramesUntil(() => s.track.loadingComplete);
        t.Frame();
        Assert.Equal(SceneEnum.Title, s.screens.shown);
        // Loading alone creates no runner; the character appears when a run begins.
        Assert.Null(s.controller.character);
    }

    [Fact]
    public void TheStreetIsLeftUndrawnOnlyWhileTheSplashCoversTheWindow()
    {
        using var t = new TestWorld();
        var s = new ScreensScene(t);
        t.Frame();
        Assert.Equal(SceneEnum.Splash, s.screens.shown);
        Assert.True(t.world.sceneCovered, "the splash's opaque ground covers the street");

        t.FramesUntil(() => s.screens.shown == SceneEnum.Title);
        Assert.False(t.world.sceneCovered, "the title shows the street");
        // No frame runs between these switches and their checks, so the flag has to follow the
        // switch itself.
        s.screens.Load(SceneEnum.Game);
        Assert.False(t.world.sceneCovered);
        s.screens.Load(SceneEnum.Splash);
        Assert.True(t.world.sceneCovered);
    }

    /// <summary>
    /// The second value is the screen shown during loading. Starting at Title shows None until
    /// loading completes, while Splash and Game are up from the start.
    /// </summary>
    [Theory]
    [InlineData(SceneEnum.Splash, SceneEnum.Splash)]
    [InlineData(SceneEnum.Title, SceneEnum.None)]
    [InlineData(SceneEnum.Game, SceneEnum.Game)]
    public void TheStartScreenSettingChoosesWhatShowsWhileLoadingAndAfter(SceneEnum start, SceneEnum whileLoading)
    {
        using var t = new TestWorld();
        var s = new ScreensScene(t, start);
        t.Frame();
        Assert.Equal(whileLoading, s.screens.shown);
        // The pattern is also false when there is no manager yet, so both a missing manager and
        // one with no runs pass.
        Assert.False(PlayGuiManager.instace is { runs: > 0 }, "no run before loading completes");

        t.FramesUntil(() => s.track.loadingComplete);
        t.Frames(3);
        var afterLoading = start == SceneEnum.Game ? SceneEnum.Game : SceneEnum.Title;
        Assert.Equal(afterLoading, s.screens.shown);
        // Both sides must agree: a Game start has exactly one run in play, and the other starts
        // have none.
        Assert.Equal(start == SceneEnum.Game, PlayGuiManager.instace is { runs: 1 } && s.run.isPlaying);
    }

    [Fact]
    public void ThePlayButtonStartsARunAndTheTitleModelIsTheSelectedOne()
    {
        using var t = new TestWorld();
        var s = new ScreensScene(t);
        t.FramesUntil(() => s.screens.shown == SceneEnum.Title);
        t.Frame();
        var title = t.world.FindObjectOfType<TitleCharacter>()!;
        // Nothing is stored in this world, so the first model is the selected one.
        Assert.True(title.players[0].activeInHierarchy);

        s.Click(s.buttons.play!);
        Assert.Equal(SceneEnum.Game, s.screens.shown);
        Assert.False(title.players[0].activeInHierarchy);
        // The screen changes within the click's two frames, but the run may begin later, so it is
        // waited for.
        t.FramesUntil(() => s.play.runs == 1);
        Assert.True(s.run.isPlaying);
        Assert.NotNull(s.controller.character);
    }

    /// <summary>
    /// With three models the valid indices are 0 to 2: 7 and -1 fall back to the first, as does an
    /// empty store.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    public void TheTitleShowsTheStoredCharacterOrTheFirstWhenTheIndexFitsNoModel(int? stored, int shown)
    {
        using var t = new TestWorld();
        if (stored is int i) t.world.prefs.SetInt(GameData.SelectPlayerKey, i);
        var models = Enumerable.Range(0, 3).Select(n => new SceneObject("Model" + n)).ToArray();
        var holder = new SceneObject("Title");
        // The holder is inactive while the component is added, so the stored index is read on the
        // activation below, with the models already in place.
        holder.SetActive(false);
        holder.AddComponent(new TitleCharacter { players = models });

        holder.SetActive(true);

        Assert.Equal(Enumerable.Range(0, 3).Select(n => n == shown), models.Select(m => m.activeSelf));
    }

    /// <summary>
    /// A key press comes in frame 2 and a pointer press in frame 4. The second kind of input must
    /// be ignored too, which the single Click sound shows.
    /// </summary>
    [Fact]
    public void ThePressAnythingScreenReactsToTheFirstPressOnly()
    {
        using var t = new TestWorld();
        var clip = AudioClip.Synthesize("Click", new Tone(Waveform.Square, 440f, 440f, 0.05f, 0.3f));
        var control = new SceneObject("Press").AddComponent(new ControlScene { sfxButton = clip });
        var script = new ScriptedInput().Tap(2, Key.Space).PointerDown(4, 10, 10).PointerUp(5, 10, 10);
        t.world.inputSource = script;

        t.Frames(20);

        Assert.True(control.oneshotSfx);
        Assert.Single(RunnerTestKit.Sounds(t).played, p => p.clipName == "Click");
        // The screen's follow-up comes with a delay: it tries to load the scene named Shop, which
        // this world has not registered, and the logged complaint proves the attempt.
        t.Frames(20);
        Assert.Contains(t.log.lines, l => l.Contains("Scene Shop does not exist"));
    }
}
