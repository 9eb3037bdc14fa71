/*
 * Drives HouseAds inside a TestWorld by stepping frames, and reads the outcome from its state, its
 * counters and the drawing commands the world collected. Make builds the pair for most tests;
 * FramesUntil steps to a condition, and ClickAt or scripted input plays the user. The usual path
 * for a card is create, Load, wait until loaded, Show, wait out the first second, close. A frame
 * is a sixtieth of a second, so the frame counts below follow directly from the service's delays.
 * One test instead loads on a worker thread in real time, and another uses NoAds, which never
 * loads.
 */
using System.Numerics;

namespace Platform.Tests;

/// <summary>The simulated advertising service: loading, fill modes, the banner strip, the full-screen cards and how they hold the game.</summary>
public class AdServiceTests
{
    /// <summary>
    /// The owner name on the service's drawing commands; the tests use it to tell the adverts'
    /// drawing from the game's, so it has to match the service's own text.
    /// </summary>
    private const string Layer = "advert overlays";

    /// <summary>
    /// The window size is set before the service is made, and the service is registered in the
    /// world as its IAdService. The caller owns the world: a tuple's parts cannot be declared with
    /// using, which is why the tests follow up with using var _ = t.
    /// </summary>
    private static (TestWorld t, HouseAds ads) Make(AdFill fill = AdFill.Fill, int width = 1280, int height = 720)
    {
        var t = new TestWorld();
        t.world.screen.Set(width, height);
        var ads = new HouseAds(t.world, new HouseAdOptions { fill = fill });
        t.world.Set<IAdService>(ads);
        return (t, ads);
    }

    /// <summary>
    /// Steps one frame at a time and returns how many it took; the condition is looked at before
    /// each step, so one that already holds gives 0. Reaching the limit throws, so a condition that
    /// never comes fails the test rather than hanging it.
    /// </summary>
    private static int FramesUntil(TestWorld t, Func<bool> done, int limit = 2000)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return i;
            t.Frames(1);
        }
        throw new Xunit.Sdk.XunitException("not reached in " + limit + " frames");
    }

    private static void ClickAt(TestWorld t, Rect topLeftRect)
    {
        var script = new ScriptedInput();
        long f = t.world.time.frameCount + 1;
        // The rectangle counts y from the top, the pointer from the bottom, hence the subtraction:
        // a middle 20 pixels below the top of a 720-high window is pressed at y 700.
        float x = topLeftRect.x + topLeftRect.width / 2, y = t.world.screen.height - (topLeftRect.y + topLeftRect.height / 2);
        script.PointerDown(f, x, y).PointerUp(f + 1, x, y);
        t.world.inputSource = script;
        t.Frames(2);
        t.world.inputSource = null;
    }

    /// <summary>
    /// At 60 frames a second the rows stand for delays of one, two and three seconds by kind, the
    /// same with a fill and without one, while a failure comes after half a second for banner and
    /// video alike.
    /// </summary>
    [Theory]
    [InlineData(AdFill.Fill, "banner", 60, AdState.Loaded)]
    [InlineData(AdFill.Fill, "interstitial", 120, AdState.Loaded)]
    [InlineData(AdFill.Fill, "video", 180, AdState.Loaded)]
    [InlineData(AdFill.NoFill, "interstitial", 120, AdState.NoFill)]
    [InlineData(AdFill.NoFill, "video", 180, AdState.NoFill)]
    [InlineData(AdFill.Fail, "banner", 30, AdState.Failed)]
    [InlineData(AdFill.Fail, "video", 30, AdState.Failed)]
    public void RequestsFinishOnTheGameClockAfterTheirKindsDelay(AdFill fill, string kind, int frames, AdState end)
    {
        var (t, ads) = Make(fill);
        using var _ = t;
        Func<AdState> state;
        switch (kind)
        {
            case "banner":
                var b = ads.CreateBanner("b", AdSize.Banner, AdPosition.Top);
                b.Load(ads.BuildRequest());
                state = () => b.state;
                break;
            case "interstitial":
                var i = ads.CreateInterstitial("i");
                i.Load(ads.BuildRequest());
                state = () => i.state;
                break;
            default:
                ads.rewardedVideo.LoadAd(ads.BuildRequest(), "v");
                state = () => ads.rewardedVideo.state;
                break;
        }
        // One frame short of the delay it must still be loading, and the next frame must end it,
        // which pins the delay to the exact frame. The 600 frames after that show that an end
        // state stays put.
        t.Frames(frames - 1);
        Assert.Equal(AdState.Loading, state());
        t.Frames(1);
        Assert.Equal(end, state());
        t.Frames(600);
        Assert.Equal(end, state());
    }

    [Fact]
    public void OnWorkerThreadsLoadingRunsInRealTimeWithoutFrames()
    {
        using var t = new TestWorld();
        var ads = new HouseAds(t.world, new HouseAdOptions { loading = AdLoading.WorkerThread, interstitialLoadSeconds = 0.05f });
        var i = ads.CreateInterstitial("i");
        i.Load(ads.BuildRequest());
        Assert.False(i.IsLoaded());
        // The wait is bounded by the real clock, ten seconds against a load of 0.05, so a slow
        // machine passes and a load that never ends still fails.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!i.IsLoaded() && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(i.IsLoaded(), "the worker finished the load with no frame stepped");
    }

    [Fact]
    public void AnInterstitialShowsOnlyOnceLoadedAndOnlyOnce()
    {
        var (t, ads) = Make();
        using var _ = t;
        var first = ads.CreateInterstitial("i");
        var second = ads.CreateInterstitial("i");
        Assert.NotSame(first, second);
        first.Load(ads.BuildRequest());
        first.Show();
        Assert.False(ads.showingFullScreen);
        FramesUntil(t, first.IsLoaded);
        first.Show();
        Assert.Equal(HouseAds.FullScreen.Interstitial, ads.fullScreen);
        // 61 frames take the card past its first second, during which it cannot be closed.
        t.Frames(61);
        Assert.True(ads.TryClose());
        first.Show();
        Assert.False(ads.showingFullScreen);
        Assert.Equal(AdState.Used, first.state);
        // second was created but never loaded, so a request count of 1 shows that Load counts and
        // creating does not; the two Shows that put nothing up are not counted either.
        Assert.Equal((1, 1), (ads.counters.interstitialsRequested, ads.counters.interstitialsShown));
    }

    // The game shows one and asks for the next at once, at every run's end. A handle shown and closed after its
    // successor was asked for comes back as the next but one, as good as new; one still in use never does.
    [Fact]
    public void AShownAndClosedInterstitialIsHandedOutAgainAsNewOnlyOnceItsSuccessorExists()
    {
        var (t, ads) = Make();
        using var _ = t;
        var first = ads.CreateInterstitial("i");
        first.Load(ads.BuildRequest());
        FramesUntil(t, first.IsLoaded);
        first.Show();
        // Asked for while first is still on screen, so a new handle has to be made; first becomes
        // free for reuse once it is closed.
        var second = ads.CreateInterstitial("i");
        second.Load(ads.BuildRequest());
        Assert.NotSame(first, second);
        t.Frames(61);
        Assert.True(ads.TryClose());
        Assert.Equal(AdState.Used, first.state);

        FramesUntil(t, second.IsLoaded);
        second.Show();
        var third = ads.CreateInterstitial("i");
        Assert.Same(first, third);
        Assert.Equal(AdState.Created, third.state);
        third.Load(ads.BuildRequest());
        Assert.Equal(AdState.Loading, third.state);
        t.Frames(61);
        Assert.True(ads.TryClose());
        Assert.Equal(AdState.Used, second.state);
        FramesUntil(t, third.IsLoaded);
        third.Show();
        Assert.Equal(HouseAds.FullScreen.Interstitial, ads.fullScreen);
        // The two handles now take turns: third is first again and still on screen, while second
        // is closed and free.
        Assert.Same(second, ads.CreateInterstitial("i"));
        Assert.Equal((3, 3), (ads.counters.interstitialsRequested, ads.counters.interstitialsShown));
    }

    [Fact]
    public void TheCloseButtonAppearsAfterASecondAndClosesTheCard()
    {
        var (t, ads) = Make();
        using var _ = t;
        var i = ads.CreateInterstitial("i");
        i.Load(ads.BuildRequest());
        FramesUntil(t, i.IsLoaded);
        i.Show();
        t.Frames(1);
        int frames = FramesUntil(t, () => ads.closeButtonShown);
        Assert.InRange(frames, 58, 61);
        var close = ads.closeButtonRect;
        Assert.True(close.width > 0);
        var drawn = t.world.gui.commands.Where(c => c.owner == Layer).ToList();
        Assert.Contains(drawn, c => c.text == "X");
        Assert.Contains(drawn, c => c.kind == GuiCommandKind.Texture && c.rect == new Rect(0, 0, 1280, 720));
        ClickAt(t, close);
        Assert.False(ads.showingFullScreen);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void EscapeOrEnterClosesTheCardOnceItCanBeClosed(Key key)
    {
        var (t, ads) = Make();
        using var _ = t;
        var i = ads.CreateInterstitial("i");
        i.Load(ads.BuildRequest());
        FramesUntil(t, i.IsLoaded);
        i.Show();
        // The first tap, 5 frames in, falls inside the first second and must be ignored; the
        // second, at 80, comes after the 60 frames are up. The steps of 10 and then 80 frames each
        // end after one of them.
        var script = new ScriptedInput().Tap(t.world.time.frameCount + 5, key).Tap(t.world.time.frameCount + 80, key);
        t.world.inputSource = script;
        t.Frames(10);
        Assert.True(ads.showingFullScreen, "too early: the first press does nothing");
        t.Frames(80);
        Assert.False(ads.showingFullScreen);
    }

    [Theory]
    [InlineData(PadButton.B, Key.None)]
    [InlineData(PadButton.A, Key.None)]
    [InlineData(PadButton.Count, Key.Escape)] // Escape, with the pause action bound to other keys
    [InlineData(PadButton.Count, Key.Enter)]
    public void TheGamepadClosesTheCardAndReboundKeysDoNotTakeEscapeOrEnterFromIt(PadButton button, Key key)
    {
        var (t, ads) = Make();
        using var _ = t;
        var i = ads.CreateInterstitial("i");
        i.Load(ads.BuildRequest());
        FramesUntil(t, i.IsLoaded);
        i.Show();
        // Pause moves from its first key to Q, so a card that closed by the pause action rather
        // than by the keys themselves would ignore Escape.
        t.world.input.bindings.Rebind(InputAction.Pause, 0, Key.Q);
        long now = t.world.time.frameCount;
        var keys = new ScriptedInput();
        var pad = new ScriptedGamepad { also = keys };
        // PadButton.Count is no button here but the mark for a row that uses the keyboard; the
        // taps then go into keys, which the pad script carries along through also.
        if (button != PadButton.Count) pad.Press(now + 5, button).Press(now + 80, button);
        else keys.Tap(now + 5, key).Tap(now + 80, key);
        t.world.inputSource = new BoundInput(pad);
        t.Frames(10);
        Assert.True(ads.showingFullScreen, "too early: the first press does nothing");
        t.Frames(80);
        Assert.False(ads.showingFullScreen);
    }

    // A world fed from elsewhere (a replay's recording) that never closes the card: the host's devices, read beside
    // it, still close it once the close button shows, and none of their input reaches the world's own.
    [Theory]
    [InlineData("Escape")]
    [InlineData("Enter")]
    [InlineData("the X")]
    [InlineData("the gamepad's B")]
    public void TheHostsDevicesBesideAFedWorldCloseTheCardAndNothingOfThemReachesTheWorld(string how)
    {
        var (t, ads) = Make();
        using var _ = t;
        var i = ads.CreateInterstitial("i");
        i.Load(ads.BuildRequest());
        FramesUntil(t, i.IsLoaded);
        long now = t.world.time.frameCount;
        // What the world is fed holds W down the whole time and presses nothing that closes a card.
        var fed = new ScriptedInput().KeyDown(now + 1, Key.W);
        var keys = new ScriptedInput();
        var pad = new ScriptedGamepad { also = keys };
        // The card is not up yet, so its close rectangle is worked out from the window size by the
        // static CloseRect instead of being read from the service.
        var close = HouseAds.CloseRect(1280, 720);
        float x = close.x + close.width / 2, y = 720 - (close.y + close.height / 2);
        foreach (long at in new[] { now + 5, now + 80 })
        {
            switch (how)
            {
                case "Escape": keys.Tap(at, Key.Escape); break;
                case "Enter": keys.Tap(at, Key.Enter); break;
                case "the X": keys.PointerDown(at, x, y).PointerUp(at + 1, x, y); break;
                default: pad.Press(at, PadButton.B); break;
            }
        }
        t.world.inputSource = new DevicesBeside(fed, new BoundInput(pad), t.world);
        i.Show();
        bool reached = false;
        // Looked at frame by frame, because a press counts as down just in the frame it happens: a
        // check after all 90 frames would miss a leak.
        for (int f = 0; f < 90; f++)
        {
            t.Frames(1);
            var seen = t.world.input;
            reached |= seen.device.GetKeyDown(Key.Escape) || seen.device.GetKeyDown(Key.Enter) || seen.primaryDown || seen.primaryUp
                       || seen.gamepad.GetButtonDown(PadButton.B);
            if (f == 10) Assert.True(ads.showingFullScreen, "too early: the first press does nothing");
            Assert.True(seen.GetKey(Key.W), "the world's input is what it is fed");
        }
        Assert.False(ads.showingFullScreen);
        Assert.False(reached, "the devices' input reached the world's own");
    }

    private static HouseAdCard Card(string headline, string? action = null) =>
        new(headline, "", "Go", null, new Color(0.1f, 0.1f, 0.2f), new Color(0.9f, 0.7f, 0.2f)) { action = action };

    /// <summary>Shows interstitials one after another, closing each, and names the card each one showed.</summary>
    private static List<string> Shown(TestWorld t, HouseAds ads, int count)
    {
        var seen = new List<string>();
        for (int n = 0; n < count; n++)
        {
            var i = ads.CreateInterstitial("i");
            i.Load(ads.BuildRequest());
            FramesUntil(t, i.IsLoaded);
            i.Show();
            seen.Add(ads.card.headline);
            FramesUntil(t, () => ads.closeButtonShown);
            Assert.True(ads.TryClose());
        }
        return seen;
    }

    [Fact]
    public void CardsTheGameNoLongerOffersAreLeftOutAndWithNoneLeftTheGeneralCardShows()
    {
        var t = new TestWorld();
        using var _ = t;
        t.world.screen.Set(1280, 720);
        var taken = new HashSet<string>();
        var ads = new HouseAds(t.world, new HouseAdOptions
        {
            cards = new[] { Card("A"), Card("B"), Card("C") },
            offered = c => !taken.Contains(c.headline),
            general = Card("General"),
        });
        t.world.Set<IAdService>(ads);

        // The cards come round in order. The fourth showing is A, so the turn is at B; with C
        // taken the round goes B, then past C to A, then B, which is the list expected next.
        Assert.Equal(new[] { "A", "B", "C", "A" }, Shown(t, ads, 4));
        taken.Add("C");
        Assert.Equal(new[] { "B", "A", "B" }, Shown(t, ads, 3));
        taken.Add("A");
        taken.Add("B");
        Assert.Equal(new[] { "General", "General" }, Shown(t, ads, 2));

        // A banner stays up: once its offer is taken, it offers another.
        taken.Clear();
        var banner = ads.CreateBanner("b", AdSize.Banner, AdPosition.Top);
        banner.Load(ads.BuildRequest());
        FramesUntil(t, () => ads.bannerRect.width > 0);
        string first = BannerHeadline(t);
        // Nothing is loaded again: the offer is withdrawn under a banner that is already up, and
        // one frame is enough for it to change.
        taken.Add(first);
        t.Frames(1);
        Assert.NotEqual(first, BannerHeadline(t));
    }

    private static string BannerHeadline(TestWorld t) =>
        t.world.gui.commands.Where(c => c.owner == Layer && c.kind == GuiCommandKind.Label && c.text is "A" or "B" or "C" or "General").Select(c => c.text!).Single();

    // The card's own button does what it says: the card closes, and the game is told in the next frame that runs.
    // Only the world's input presses it; the devices beside a fed world only close the card.
    [Theory]
    [InlineData("the world's input", "open", true, true)]
    [InlineData("the world's input", null, true, false)]
    [InlineData("the host's devices beside it", "open", false, false)]
    public void PressingACardsCallToActionClosesItAndTellsTheGameInItsNextFrame(string from, string? action, bool closed, bool told)
    {
        var t = new TestWorld();
        using var _ = t;
        t.world.screen.Set(1280, 720);
        var ads = new HouseAds(t.world, new HouseAdOptions { cards = new[] { Card("A", action) } });
        t.world.Set<IAdService>(ads);
        var heard = new List<(string? action, long frame, bool held)>();
        ads.onCallToAction = c => heard.Add((c.action, t.world.time.frameCount, t.world.gameHeld));
        var i = ads.CreateInterstitial("i");
        i.Load(ads.BuildRequest());
        FramesUntil(t, i.IsLoaded);
        i.Show();
        FramesUntil(t, () => ads.closeButtonShown);
        var r = ads.callToActionRect;
        Assert.True(r.width > 0);
        long f = t.world.time.frameCount + 1;
        float x = r.x + r.width / 2, y = 720 - (r.y + r.height / 2);
        var press = new ScriptedInput().PointerDown(f, x, y).PointerUp(f + 1, x, y);
        t.world.inputSource = from == "the world's input" ? press : new DevicesBeside(new ScriptedInput(), press, t.world);
        t.Frames(2);
        // Where the press counts, the release in frame f + 1 has closed the card, but the call is
        // still waiting and comes in frame f + 2, when the game is no longer held. With f = 100,
        // the card is gone after frame 101 and the game is told in 102.
        Assert.Equal(closed, !ads.showingFullScreen);
        Assert.Empty(heard);
        t.Frames(1);
        if (told) Assert.Equal((action, f + 2, false), Assert.Single(heard));
        else Assert.Empty(heard);
    }

    /// <summary>Counts its ticks and keeps a tween and a timed sequence going.</summary>
    private sealed class Busy : Component
    {
        /// <summary>
        /// ticks, steps and tweened each follow a different part that runs on game time (OnTick, a
        /// sequence and a tween), so a hold that missed one of them would show.
        /// </summary>
        public int ticks;
        public int steps;
        public float tweened = -1f;

        protected override void OnTick() => ticks++;

        protected override void OnStart()
        {
            Tweens.Value(sceneObject, 0f, 10f, 10f, v => tweened = v);
            StartSequence(Count(), nameof(Count));
        }

        private IEnumerator<Wait> Count()
        {
            while (true)
            {
                steps++;
                yield return Wait.Seconds(0.5f);
            }
        }
    }

    [Fact]
    public void AFullScreenCardHoldsTheGameAndClosingGoesOnWhereItWas()
    {
        var (t, ads) = Make();
        using var _ = t;
        var busy = new SceneObject(t.world, "busy").AddComponent(new Busy());
        int clicks = 0;
        var canvas = new SceneObject(t.world, "canvas");
        canvas.AddComponent(new UiCanvas());
        // A button right under where the card's close button will be.
        var under = new SceneObject(t.world, "under");
        under.transform.SetParent(canvas.transform);
        under.AddComponent(new UiImage());
        under.AddComponent(new UiButton()).AddHandler(() => clicks++);
        var i = ads.CreateInterstitial("i");
        i.Load(ads.BuildRequest());
        FramesUntil(t, i.IsLoaded);
        t.Frames(5);

        t.world.Get<IAudioDevice>()!.masterVolume = 0.8f;
        i.Show();
        var before = (busy.ticks, busy.steps, busy.tweened, t.world.time.time, t.world.time.smoothDeltaTime);
        long frame = t.world.time.frameCount;
        t.Frames(90);
        Assert.True(t.world.gameHeld);
        Assert.Equal(before, (busy.ticks, busy.steps, busy.tweened, t.world.time.time, t.world.time.smoothDeltaTime));
        Assert.Equal(frame + 90, t.world.time.frameCount);
        Assert.Equal(0f, t.world.time.deltaTime);
        Assert.All(t.world.gui.commands, c => Assert.Equal(Layer, c.owner));
        Assert.Equal(0f, t.world.Get<IAudioDevice>()!.masterVolume);

        // ClickAt runs two frames, both still held: the tick count below goes up by one for the
        // single frame after them, and the button underneath hears nothing of the press.
        ClickAt(t, ads.closeButtonRect);
        Assert.Equal(0, clicks);
        Assert.False(ads.showingFullScreen);
        t.Frames(1);
        Assert.False(t.world.gameHeld);
        Assert.Equal(before.ticks + 1, busy.ticks);
        Assert.Equal(0.8f, t.world.Get<IAudioDevice>()!.masterVolume);
        // Item4 is the game time in the tuple: it has moved on by one step although 93 frames have
        // passed since it was taken.
        Assert.Equal(before.Item4 + TestWorld.Step, t.world.time.time, 6);
    }

    [Fact]
    public void TheVideoCountsDownFiveSecondsThenRaisesTheRewardOnceOnAnotherThreadWithinTheFrame()
    {
        var (t, ads) = Make();
        using var _ = t;
        var threads = new List<int>();
        // The handler runs on another thread, so the list is locked while it is added to. Keeping
        // thread ids rather than a count shows both how often the reward was raised and where.
        ads.rewardedVideo.OnAdRewarded += (_, reward) => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); };
        ads.rewardedVideo.LoadAd(ads.BuildRequest(), "v");
        FramesUntil(t, ads.rewardedVideo.IsLoaded);
        ads.rewardedVideo.Show();
        Assert.False(ads.rewardedVideo.IsLoaded());
        t.Frames(1);
        Assert.Contains(t.world.gui.commands, c => c.owner == Layer && c.text == "5");
        // 151 frames are about 2.52 seconds, which leaves 2.48, and the countdown rounds up to 3.
        // The 5 after one frame, with 4.98 left, comes about the same way.
        t.Frames(150);
        Assert.Contains(t.world.gui.commands, c => c.owner == Layer && c.text == "3");
        Assert.False(ads.closeButtonShown);
        Assert.Empty(threads);
        // Shown between frames: the 300th frame after it completes the five seconds.
        t.Frames(148);
        Assert.Empty(threads);
        t.Frames(1);
        // The frame that completes the five seconds does not end before the handler has run, so
        // the check needs no waiting.
        Assert.Single(threads);
        Assert.NotEqual(Environment.CurrentManagedThreadId, threads[0]);
        Assert.True(ads.closeButtonShown);
        Assert.Contains(t.world.gui.commands, c => c.owner == Layer && c.text == "Reward earned!");
        t.Frames(120);
        Assert.True(ads.TryClose());
        t.Frames(10);
        ads.rewardedVideo.Show();
        Assert.False(ads.showingFullScreen);
        Assert.Single(threads);
        Assert.Equal((1, 1), (ads.counters.videosShown, ads.counters.rewardsRaised));
    }

    /// <summary>
    /// The strip is 320×50 in a 1280×720 window and scales with it: 1080 / 720 = 1.5 gives 480×75,
    /// and 640×360 gives half. The narrow 300×900 window is limited by its width instead: 240 is
    /// four fifths of it, and 240 / 320 × 50 = 37.5 is expected as 38.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 320, 50)]
    [InlineData(1920, 1080, 480, 75)]
    [InlineData(640, 360, 160, 25)]
    [InlineData(300, 900, 240, 38)]
    public void TheBannerIsAStandardStripAtTheTopScaledToTheWindow(int width, int height, int bannerW, int bannerH)
    {
        var (t, ads) = Make(width: width, height: height);
        using var _ = t;
        var b = ads.CreateBanner("b", AdSize.Banner, AdPosition.Top);
        b.Load(ads.BuildRequest());
        t.Frames(30);
        Assert.Equal(default, ads.bannerRect);
        t.Frames(31);
        var r = ads.bannerRect;
        Assert.Equal((0f, (float)bannerW, (float)bannerH), (r.y, r.width, r.height));
        Assert.Equal(width / 2f, r.x + r.width / 2, 0);
        Assert.Contains(t.world.gui.commands, c => c.owner == Layer && c.rect == r);
    }

    [Fact]
    public void TheBannerShrinksToClearAButtonAndGivesWayWhenItCannot()
    {
        var (t, ads) = Make();
        using var _ = t;
        var canvas = new SceneObject(t.world, "canvas");
        canvas.AddComponent(new UiCanvas { referenceWidth = 1280, referenceHeight = 720 });
        var button = new SceneObject(t.world, "button");
        button.transform.SetParent(canvas.transform);
        // The canvas is as large as the window, so its units are pixels: the button begins 40
        // below the top edge, which leaves the banner 40 of its usual 50.
        var rect = button.AddComponent(new UiRect { anchor = UiAnchor.Top, offset = new Vector2(0, 40), size = new Vector2(100, 40) });
        button.AddComponent(new UiImage());
        button.AddComponent(new UiButton());
        var b = ads.CreateBanner("b", AdSize.Banner, AdPosition.Top);
        b.Load(ads.BuildRequest());
        t.Frames(62);
        var r = ads.bannerRect;
        Assert.True(r.height is > 0 and <= 40, "shrunk above the button: " + r);
        // The shape is kept, 6.4 to 1 within one decimal: at a height of 40 the width would be
        // 256.
        Assert.Equal(320f / 50f, r.width / r.height, 1);

        // The button now touches the top edge and leaves no height at all, so the banner is left
        // out rather than drawn over it.
        rect.offset = Vector2.Zero;
        t.Frames(2);
        Assert.Equal(default, ads.bannerRect);
        Assert.DoesNotContain(t.world.gui.commands, c => c.owner == Layer);
    }

    [Fact]
    public void HiddenAndDestroyedBannersAreNotDrawnAndADestroyedOneStaysGone()
    {
        var (t, ads) = Make();
        using var _ = t;
        var b = ads.CreateBanner("b", AdSize.Banner, AdPosition.Top);
        b.Load(ads.BuildRequest());
        t.Frames(61);
        Assert.NotEqual(default, ads.bannerRect);
        b.Hide();
        t.Frames(1);
        Assert.Equal(default, ads.bannerRect);
        b.Show();
        t.Frames(1);
        Assert.NotEqual(default, ads.bannerRect);
        b.Destroy();
        // Show and Load on a destroyed banner must do nothing; 120 frames is twice what a banner's
        // load takes, so a late arrival would be seen.
        b.Show();
        b.Load(ads.BuildRequest());
        t.Frames(120);
        Assert.Equal(default, ads.bannerRect);
        Assert.Equal(AdState.Destroyed, b.state);
        // Two showings: the first after loading and the one after Hide. The Show after Destroy
        // adds none.
        Assert.Equal(2, ads.counters.bannersShown);
    }

    [Fact]
    public void TheServiceThatNeverLoadsShowsNothing()
    {
        using var t = new TestWorld();
        IAdService ads = t.world.Get<IAdService>()!;
        Assert.IsType<NoAds>(ads);
        var b = ads.CreateBanner("b", AdSize.Banner, AdPosition.Top);
        var i = ads.CreateInterstitial("i");
        b.Load(ads.BuildRequest());
        i.Load(ads.BuildRequest());
        ads.rewardedVideo.LoadAd(ads.BuildRequest(), "v");
        // More than three times the longest delay in the table above, 180 frames for a video.
        t.Frames(600);
        i.Show();
        ads.rewardedVideo.Show();
        Assert.False(i.IsLoaded() || ads.rewardedVideo.IsLoaded() || b.visible || ads.showingFullScreen);
    }

    [Fact]
    public void APostedActionRunsOnceAtTheStartOfTheNextFrameTheGameIsNotHeld()
    {
        var (t, ads) = Make();
        using var _ = t;
        var order = new List<string>();
        var rec = new SceneObject(t.world, "rec").AddComponent(new Recorder());
        rec.onTick = _ => order.Add("tick");
        t.Frames(1);
        // Posted from another thread to show that the action is carried over to the frame thread;
        // Join makes sure it is queued before the test goes on, and with no frame run since, it
        // must still be waiting.
        var poster = new Thread(() => t.world.Post(() => order.Add("posted:" + (t.world.onFrameThread ? "frame" : "other"))));
        poster.Start();
        poster.Join();
        Assert.DoesNotContain(order, s => s.StartsWith("posted"));
        order.Clear();
        t.Frames(2);
        Assert.Equal(new[] { "posted:frame", "tick", "tick" }, order);

        var i = ads.CreateInterstitial("i");
        i.Load(ads.BuildRequest());
        FramesUntil(t, i.IsLoaded);
        i.Show();
        t.Frames(1);
        order.Clear();
        t.world.Post(() => order.Add("posted"));
        // By now the card could be closed but has not been, and the posted action still waits: the
        // hold lasts until the card is gone, and then the action runs ahead of the first tick.
        t.Frames(70);
        Assert.Empty(order);
        Assert.True(ads.TryClose());
        t.Frames(1);
        Assert.Equal(new[] { "posted", "tick" }, order);
    }
}
