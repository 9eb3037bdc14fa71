/*
 * Drives the game's screens frame by frame against the house advert service and checks what the
 * glue component, admobads, and the service each did. A typical test builds an AdScene, steps
 * frames until an advert has loaded or a screen group is up, clicks, closes the card and compares
 * counters. Time passes only when a test steps frames, and a full-screen advert holds the game
 * clock. Rewards and card actions take effect in a frame after the card closes, hence the short
 * waits before the checks. The last class checks the banner's place on the screens.
 */
using System.Numerics;
using Platform;

namespace Game.Tests;

/// <summary>The advert glue on the game's screens with the house advertising service: the video offers, the coin reward, the interstitials and the hand-over of the reward to the frame loop.</summary>
public class AdvertGlueTests
{
    /// <summary>A run in play on the screens with house adverts (or none); the glue and the service at hand.</summary>
    private sealed class AdScene : IDisposable
    {
        public readonly TestWorld t;
        public readonly ScreensScene s;
        public readonly HouseAds ads;

        /// <summary>
        /// The service is put into the world before the screens are built, so that the glue finds
        /// it when it starts.
        /// </summary>
        public AdScene(HouseAdOptions? options = null, int seed = 1)
        {
            t = new TestWorld(seed);
            ads = new HouseAds(t.world, options ?? new HouseAdOptions());
            t.world.Set<IAdService>(ads);
            s = new ScreensScene(t, SceneEnum.Game);
            s.UntilRunning();
        }

        public admobads glue => t.world.FindObjectOfType<admobads>()!;
        public PlayGuiManager play => s.play;
        public bool savemeUp => PlayGuiManager.IsShown(play.savemeGroup);
        public bool resultUp => PlayGuiManager.IsShown(play.resultGroup);
        /// <summary>
        /// Coins in the saved preferences, not those collected in the present run.
        /// </summary>
        public int stored => GameData.LoadCoin();

        /// <summary>
        /// Ends the life and stops at the save-me offer; the result follows only when its countdown
        /// runs out or the player gives up.
        /// </summary>
        public void Die()
        {
            s.run.life = 0;
            t.FramesUntil(() => savemeUp);
        }

        /// <summary>Waits for the card's close button and presses it.</summary>
        public void CloseCard()
        {
            // The button also needs a width: before it is laid out there is no centre to click.
            t.FramesUntil(() => ads.closeButtonShown && ads.closeButtonRect.width > 0, limit: 1000);
            var r = ads.closeButtonRect;
            // The rectangle counts y from the top and the pointer from the bottom. On a screen 720
            // high, a button at y 20 and 40 high is clicked at 720 - 40 = 680.
            var at = new Vector2(r.x + r.width / 2, t.world.screen.height - (r.y + r.height / 2));
            s.ClickAt(at, at);
            Assert.False(ads.showingFullScreen);
        }

        public void Dispose() => t.Dispose();
    }

    [Fact]
    public void TheVideoButtonDoesNothingBeforeAVideoHasLoadedAndNothingAfterTheOneVideo()
    {
        // A load of 40 seconds far outlasts the save-me countdown of about 3, so the first death
        // finds no video ready.
        using var a = new AdScene(new HouseAdOptions { videoLoadSeconds = 40f });
        a.Die();
        a.s.Click(a.s.buttons.saveMeVideo!);
        // Calls the glue directly as well, since a dimmed button alone would hide a missing check
        // in showad.
        a.glue.showad(admobads.RewardRevival);
        Assert.False(a.ads.showingFullScreen);
        // A refused offer must not leave a reward kind behind.
        Assert.Equal(0, a.glue.watchbuttonvalue);
        Assert.False(a.s.buttons.saveMeVideo!.interactable, "the button looks dimmed while no video is ready");
        a.t.FramesUntil(() => a.resultUp, limit: 200);
        // The result's interstitial holds the game clock, and the video's loading with it, until it is closed.
        a.CloseCard();

        // At 60 frames a second the load needs 2400 frames of game time; the limit leaves room
        // beyond that.
        a.t.FramesUntil(() => a.glue.rewardbasedad!.IsLoaded(), limit: 3000);
        a.s.Click(a.s.buttons.resultRestart!);
        // The new run must have got past the old death before the next one is forced, or the
        // second Die would act on the first.
        a.t.FramesUntil(() => a.s.run.isPlaying && a.s.run.life > 0 && Controller.instace is { isDying: false });
        a.t.Frames(5);
        a.Die();
        a.s.Click(a.s.buttons.saveMeVideo!);
        Assert.Equal(HouseAds.FullScreen.Video, a.ads.fullScreen);
        a.CloseCard();
        a.t.Frames(2);
        Assert.Equal(1, a.play.revivals);

        a.t.Frames(5);
        a.Die();
        a.s.Click(a.s.buttons.saveMeVideo!);
        a.glue.showad(admobads.RewardCoins);
        Assert.False(a.ads.showingFullScreen);
        // The refused coin offer has not replaced the kind of the video that was shown.
        Assert.Equal(admobads.RewardRevival, a.glue.watchbuttonvalue);
        a.t.FramesUntil(() => a.resultUp, limit: 200);
        Assert.Equal((1, 1, 0), (a.ads.counters.videosShown, a.glue.revivalRewards, a.glue.coinRewards));
    }

    [Fact]
    public void TheDoubleCoinsButtonShowsTwiceTheRunsCoinsAndAddsThemOnceMore()
    {
        using var a = new AdScene();
        // The fraction shows how coins are counted: 12.6 becomes 12 on the label and in the store.
        a.s.run.coin = 12.6f;
        a.Die();
        a.s.Click(a.s.buttons.giveUp!);
        // The result shows its interstitial first, loaded since the start.
        Assert.Equal(HouseAds.FullScreen.Interstitial, a.ads.fullScreen);
        a.CloseCard();
        Assert.True(a.resultUp);
        Assert.Equal("12", a.play.resultCoinLabel!.text);
        // The result has already stored the run's 12 coins, so the video must add only 12 more,
        // not 24.
        Assert.Equal(12, a.stored);

        a.s.Click(a.s.buttons.doubleCoins!);
        Assert.Equal(HouseAds.FullScreen.Video, a.ads.fullScreen);
        a.CloseCard();
        a.t.Frames(1);
        Assert.Equal("24", a.play.resultCoinLabel.text);
        Assert.Equal(24, a.stored);
        Assert.Equal((1, 12), (a.glue.coinRewards, a.glue.rewardCoins));
    }

    /// <summary>
    /// Surrounding spaces are accepted; fractions, negative numbers, empty text and words are left
    /// as they are. Doubling 1500000000 passes the range of int, so the label needs wider
    /// arithmetic.
    /// </summary>
    [Theory]
    [InlineData("12", "24", 12)]
    [InlineData(" 7 ", "14", 7)]
    [InlineData("0", "0", 0)]
    [InlineData("1500000000", "3000000000", 1500000000)]
    [InlineData("4.5", "4.5", 0)]
    [InlineData("-3", "-3", 0)]
    [InlineData("", "", 0)]
    [InlineData("lots", "lots", 0)]
    public void TheCoinRewardDoublesAWholeNumberAndPaysNothingForAnythingElse(string label, string shown, int added)
    {
        using var a = new AdScene();
        // The large starting sum brings the store to its ceiling: 1000000000 + 1500000000 must
        // stop at 2147483647 instead of wrapping to a negative number.
        a.t.world.prefs.SetInt(GameData.CoinKey, 1_000_000_000);
        a.t.FramesUntil(() => a.glue.rewardbasedad!.IsLoaded());
        a.glue.goldtext!.text = label;
        a.glue.showad(admobads.RewardCoins);
        a.CloseCard();
        a.t.Frames(1);
        Assert.Equal(shown, a.glue.goldtext.text);
        Assert.Equal((int)Math.Min(1_000_000_000L + added, int.MaxValue), a.stored);
        // The reward is counted as handled even when the label gave nothing to pay.
        Assert.Equal(1, a.glue.coinRewards);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1.9f, false)]
    [InlineData(2.2f, true)]
    public void PausingTwiceShowsTheSecondInterstitialOnlyOnceItHasLoaded(float secondsBetween, bool secondShown)
    {
        using var a = new AdScene(new HouseAdOptions { interstitialLoadSeconds = 2f });
        a.t.FramesUntil(() => a.glue.interstitial!.IsLoaded());
        a.s.Click(a.s.buttons.pause!);
        Assert.Equal(HouseAds.FullScreen.Interstitial, a.ads.fullScreen);
        a.CloseCard();
        a.s.Click(a.s.buttons.resume!);
        // Loading takes 2 seconds, or 120 frames. The cases wait 26, 110 and 128 frames, so only
        // the last one gets past it.
        a.t.Frames((int)MathF.Round(secondsBetween * 60) - 4);
        a.s.Click(a.s.buttons.pause!);
        Assert.Equal(secondShown, a.ads.showingFullScreen);
        Assert.True(PlayGuiManager.IsShown(a.play.pauseGroup));
        // Three requests in either case: one at the start and one for each pause, whether or not
        // that pause had an advert to show.
        Assert.Equal((secondShown ? 2 : 1, 3), (a.ads.counters.interstitialsShown, a.glue.interstitialsRequested));
    }

    // No card offers what the player has: a character owned, bought or come with the game, is not for sale, and the
    // invitation to run names the character the runs use.
    [Theory]
    [InlineData(new int[0], 0, "Meet Bolt, Meet Rook, Meet Nova, Run with Dash")]
    [InlineData(new[] { 2 }, 2, "Meet Rook, Meet Nova, Run with Bolt")]
    [InlineData(new[] { 2, 3, 4 }, 1, "Run with Juno")]
    [InlineData(new[] { 3 }, 9, "Meet Bolt, Meet Nova, Run with Nova")]
    public void TheHouseAdvertsOfferOnlyWhatThePlayerHasNot(int[] bought, int selected, string offered)
    {
        using var t = new TestWorld();
        // A purchase is stored as the text "True" under the character's number.
        foreach (int i in bought) t.world.prefs.SetString(GameData.PlayerKeyPrefix + i, "True");
        t.world.prefs.SetInt(GameData.SelectPlayerKey, selected);
        var set = HouseAdCards.From(HomeContent.Characters);
        // Comparing the joined text fixes the order of the cards too. In the last case the
        // selection 9 is beyond the characters, and the invitation falls to Nova, who is still for
        // sale as well.
        Assert.Equal(offered, string.Join(", ", set.cards.Where(set.Offered).Select(c => c.headline)));
        // Looks at the whole set, not just the offered cards: characters that come with the game
        // have no sales card at all.
        Assert.DoesNotContain(set.cards, c => c.headline is "Meet Juno" or "Meet Dash");
        Assert.All(set.cards.Where(c => c.headline.StartsWith("Meet ")), c => Assert.Equal("Open the Shop", c.callToAction));
    }

    // Drawing the characters' pictures is left until a card first shows one, in the world being played.
    [Fact]
    public void TheHouseAdvertsPicturesAreDrawnWhenFirstShownAndLeaveThePlayedWorldCurrent()
    {
        using var t = new TestWorld();
        var set = HouseAdCards.From(HomeContent.Characters, HouseAdPictures.Of);
        // Cards for the same character share one texture, so duplicates are removed before the
        // count is compared with the number of characters.
        var pictures = set.cards.Select(c => c.picture).OfType<Texture>().Distinct().ToList();
        Assert.Equal(HomeContent.Characters.Count, pictures.Count);
        // Asking whether a picture is painted must not itself paint it.
        Assert.All(pictures, p => Assert.False(p.painted));
        var first = pictures[0];
        // Reading the pixels is what triggers the drawing. More than a tenth of them must be
        // mostly opaque, which an empty picture would fail.
        Assert.True(first.pixels.Count(p => p.a > 0.5f) > first.width * first.height / 10, "the character is drawn in the picture");
        // Drawing a character must put the current world back, or the game would go on in the
        // wrong one.
        Assert.Same(t.world, World.current);
        Assert.Equal(1, pictures.Count(p => p.painted));
    }

    // A card's button does what it says, once the card has closed.
    [Theory]
    [InlineData("shop:0", "pause", "the shop, the run left")]
    [InlineData("play", "pause", "the run going on")]
    [InlineData("play", "result", "a new run")]
    public void ACardsButtonDoesWhatItSays(string action, string where, string expected)
    {
        var card = new HouseAdCard("Card", "", "Go", null, new Color(0.1f, 0.1f, 0.2f), new Color(0.9f, 0.7f, 0.2f)) { action = action };
        // The card under test is the only one, so the interstitial has no other to show.
        using var a = new AdScene(new HouseAdOptions { cards = new[] { card } });
        a.t.FramesUntil(() => a.glue.interstitial!.IsLoaded());
        // Taken before the advert, so that going on with a run can be told from starting a new
        // one.
        int runs = a.play.runs;
        if (where == "pause") a.s.Click(a.s.buttons.pause!);
        else
        {
            a.Die();
            a.s.Click(a.s.buttons.giveUp!);
        }
        Assert.Equal(HouseAds.FullScreen.Interstitial, a.ads.fullScreen);
        a.t.FramesUntil(() => a.ads.closeButtonShown && a.ads.callToActionRect.width > 0, limit: 1000);
        var r = a.ads.callToActionRect;
        // The same flip from top-based to bottom-based y as in CloseCard.
        var at = new Vector2(r.x + r.width / 2, a.t.world.screen.height - (r.y + r.height / 2));
        a.s.ClickAt(at, at);
        Assert.False(a.ads.showingFullScreen);
        // Gives the frame loop time to carry out the action, which waits until the card is gone.
        a.t.Frames(2);

        switch (expected)
        {
            case "the shop, the run left":
                Assert.Equal(SceneEnum.Shop, a.s.screens.shown);
                // Opening the shop from a paused run must also end that run: the camera follows
                // nothing and no runner is alive.
                Assert.Null(CameraFollow.instace!.target);
                Assert.False(Controller.instace is { isAlive: true });
                break;
            case "the run going on":
                Assert.False(a.s.run.pause);
                Assert.False(PlayGuiManager.IsShown(a.play.pauseGroup));
                Assert.Equal(runs, a.play.runs);
                break;
            default:
                // The same "play" action starts a new run here, because the old one had ended at
                // the result.
                Assert.Equal(runs + 1, a.play.runs);
                Assert.False(a.resultUp);
                break;
        }
    }

    [Fact]
    public void OpenTheShopShowsTheCharacterTheCardOffered()
    {
        using var t = new TestWorld();
        var ads = new HouseAds(t.world, new HouseAdOptions
        {
            cards = new[] { new HouseAdCard("Meet", "", "Open the Shop", null, new Color(0.1f, 0.1f, 0.2f), new Color(0.9f, 0.7f, 0.2f)) { action = "shop:2" } },
        });
        t.world.Set<IAdService>(ads);
        var f = new ShopFixture(t);
        // This component carries out the card's action; here there is no game screen to bring it
        // along.
        new SceneObject("AdActions").AddComponent(new HouseAdActions());
        // The interstitial is taken straight from the service, without the glue.
        var i = ads.CreateInterstitial("i");
        i.Load(ads.BuildRequest());
        t.FramesUntil(i.IsLoaded);
        i.Show();
        t.FramesUntil(() => ads.closeButtonShown && ads.callToActionRect.width > 0);
        var r = ads.callToActionRect;
        f.hand.at = new Vector2(r.x + r.width / 2, t.world.screen.height - (r.y + r.height / 2));
        // Held for one frame and released in the next at the same place, which makes a click.
        f.hand.held = true;
        t.Frame();
        f.hand.held = false;
        t.Frame();
        Assert.False(ads.showingFullScreen);
        // The card closes in one frame and the shop opens in the next.
        t.Frame();

        Assert.Equal(SceneEnum.Shop, f.screens.shown);
        // The shop moves to the chosen character over several frames; its position is compared
        // only once it rests.
        f.Settle();
        Assert.Equal(2, f.shop.indexSelect);
        Assert.Equal(f.TargetOf(2), f.shop.transform.position);
        Assert.Equal("Runner2", f.shownName);
    }

    // The player asks for a break with the button or the pause key and is shown an advert with it; a pause the game
    // takes by itself (the window lost the focus, the gamepad went) must not greet the returning player with one.
    [Theory]
    [InlineData("the pause button", true)]
    [InlineData("the pause key", true)]
    [InlineData("the window losing the focus", false)]
    [InlineData("the gamepad unplugged", false)]
    public void OnlyAPauseThePlayerAskedForShowsAnInterstitial(string cause, bool advert)
    {
        using var a = new AdScene();
        // With an advert ready in all four cases, its absence can only come from the cause of the
        // pause.
        a.t.FramesUntil(() => a.glue.interstitial!.IsLoaded());
        // Scripted input is tied to frame numbers, so it is set for the frame about to run.
        long f = a.t.world.time.frameCount + 1;
        switch (cause)
        {
            case "the pause button": a.s.Click(a.s.buttons.pause!); break;
            case "the pause key": a.t.world.inputSource = new ScriptedInput().Tap(f, Key.Escape); a.t.Frames(2); break;
            case "the window losing the focus": a.t.world.focus.Set(false); a.t.Frames(2); break;
            // The gamepad is plugged in at frame f and gone at f + 2, so three frames are needed
            // to reach the unplugging.
            default: a.t.world.inputSource = new ScriptedGamepad().Plug(f).Unplug(f + 2); a.t.Frames(3); break;
        }

        Assert.True(a.s.run.pause, cause + " pauses the run");
        Assert.True(PlayGuiManager.IsShown(a.play.pauseGroup));
        Assert.Equal(advert, a.ads.showingFullScreen);
        Assert.Equal(advert ? 1 : 0, a.ads.counters.interstitialsShown);
    }

    [Theory]
    [InlineData(admobads.RewardCoins)]
    [InlineData(admobads.RewardRevival)]
    [InlineData(0)]
    public void ARewardFromAnotherThreadChangesNothingUntilTheNextFrameAndIsHandledOnce(int kind)
    {
        using var a = new AdScene();
        a.Die();
        var glue = a.glue;
        // The kind is set by hand, as if the matching video had been started; 0 stands for neither
        // reward.
        glue.watchbuttonvalue = kind;
        glue.goldtext!.text = "12";
        var before = (a.stored, a.play.revivals, a.savemeUp);
        var sender = new Thread(() => glue.HandleRewardBasedVideoRewarded(glue.rewardbasedad, new AdReward("coins", 1)));
        sender.Start();
        // Join makes sure the handler has finished before the checks, while no frame has run. Any
        // change seen now would have been made on the wrong thread.
        sender.Join();
        Assert.Equal(before, (a.stored, a.play.revivals, a.savemeUp));
        Assert.Equal("12", glue.goldtext.text);

        a.t.Frame();
        // The extra frames would expose a reward handled twice. They stay well within the
        // countdown, so the offer can still be up where no revival came.
        a.t.Frames(30);
        // Coins store 12 and show 24 with the offer still open; a revival closes the offer and
        // leaves the coins; an unknown kind is only counted.
        var expected = kind switch
        {
            admobads.RewardCoins => (12, 0, true, "24"),
            admobads.RewardRevival => (0, 1, false, "12"),
            _ => (0, 0, true, "12"),
        };
        Assert.Equal(expected, (a.stored, a.play.revivals, a.savemeUp, glue.goldtext.text));
        Assert.Equal(1, glue.coinRewards + glue.revivalRewards + glue.otherRewards);
    }

    [Fact]
    public void AVideoReviveDuringTheCountdownRevivesOnceAndNoResultFollows()
    {
        using var a = new AdScene();
        a.Die();
        // Half a second into the countdown, so the slider stands at a value that would move if the
        // clock ran on.
        a.t.Frames(30);
        a.s.Click(a.s.buttons.saveMeVideo!);
        Assert.Equal(HouseAds.FullScreen.Video, a.ads.fullScreen);
        float slider = a.play.savemeSlider!.value;
        double gameTime = a.t.world.time.time;
        a.t.FramesUntil(() => a.ads.closeButtonShown, limit: 400);
        // Exact equality is meant: frames went by, but neither the slider nor the game clock may
        // have moved.
        Assert.Equal(slider, a.play.savemeSlider.value);
        Assert.Equal(gameTime, a.t.world.time.time);
        Assert.True(a.savemeUp, "the countdown waits under the video");
        a.CloseCard();
        a.t.Frames(1);
        Assert.False(a.savemeUp);
        Assert.Equal((1, 1), (a.play.revivals, a.s.run.revivalCount));

        int shownResult = 0;
        // 400 frames are more than twice the countdown, so one left running after the revival
        // would bring up the result here.
        for (int i = 0; i < 400; i++)
        {
            a.t.Frame();
            if (a.resultUp) shownResult++;
        }
        Assert.Equal(0, shownResult);
        Assert.True(a.s.run.life > 0 && a.s.run.isPlaying);
        Assert.Equal((1, 1), (a.play.revivals, a.glue.revivalRewards));
        // The video pays for the revival and no result has banked the run, so the store is
        // untouched.
        Assert.Equal(0, a.stored);
    }

    [Fact]
    public void ARevivalRewardWithNoActiveRunScreenIsDropped()
    {
        using var a = new AdScene();
        var glue = a.glue;
        a.play.sceneObject.SetActive(false);
        glue.watchbuttonvalue = admobads.RewardRevival;
        // Called on the test's own thread, the reward is dealt with inside the call: no frame runs
        // before the checks.
        glue.HandleRewardBasedVideoRewarded(null, new AdReward("coins", 1));
        Assert.Equal(0, a.play.revivals);
        Assert.Contains(a.t.log.lines, l => l.StartsWith("Revival reward dropped"));
    }

    [Theory]
    [InlineData(AdFill.NoFill)]
    [InlineData(AdFill.Fail)]
    public void WithoutFillOrWithFailingRequestsTheGamePlaysAsBefore(AdFill fill)
    {
        using var a = new AdScene(new HouseAdOptions { fill = fill });
        // Ten seconds of play, time enough for the first requests to have been answered.
        a.t.Frames(600);
        a.s.Click(a.s.buttons.pause!);
        Assert.False(a.ads.showingFullScreen);
        a.s.Click(a.s.buttons.resume!);
        a.s.run.coin = 9f;
        a.Die();
        a.s.Click(a.s.buttons.saveMeVideo!);
        a.glue.showad(admobads.RewardRevival);
        Assert.False(a.ads.showingFullScreen);
        int frames = a.t.FramesUntil(() => a.resultUp, limit: 400);
        // The countdown lasts about 180 frames, or 3 seconds. The range shows that the refused
        // video neither stopped nor shortened it.
        Assert.InRange(frames, 170, 185);
        Assert.False(a.ads.showingFullScreen);
        Assert.Equal(9, a.stored);
        Assert.Equal(0, a.play.revivals);
        Assert.Equal(default, a.ads.bannerRect);
        Assert.Equal(0, a.ads.counters.interstitialsShown + a.ads.counters.videosShown + a.ads.counters.bannersShown);
        Assert.Contains(a.t.log.lines, l => l == "adscalled");
    }

    [Fact]
    public void TheGlueInitialisesOnceAndMakesTheBannerOnceThenOnlyShowsIt()
    {
        using var a = new AdScene();
        var glue = a.glue;
        var log = a.t.log.lines;
        Assert.Equal(1, log.Count(l => l == "adscalled"));
        // The log's order shows that the adverts are set up before that later step.
        Assert.True(log.ToList().IndexOf("adscalled") < log.ToList().IndexOf("againrun"));
        Assert.True(a.ads.initialized);
        Assert.Equal("street-runner", a.ads.appId);
        var banner = glue.bannerview;
        Assert.NotEqual(default, a.ads.bannerRect);
        glue.HideBanner();
        a.t.Frame();
        Assert.Equal(default, a.ads.bannerRect);
        // With a banner already made, a request only shows it again: the handle stays the same
        // object.
        glue.requestbanner();
        a.t.Frame();
        Assert.Same(banner, glue.bannerview);
        Assert.NotEqual(default, a.ads.bannerRect);

        // A destroyed banner stays gone: the kept handle addresses the released banner.
        glue.OnDestroybanner();
        glue.showBanner();
        glue.requestbanner();
        // Two seconds, so that a banner wrongly created anew would have time to load and appear.
        a.t.Frames(120);
        Assert.Same(banner, glue.bannerview);
        Assert.Equal(default, a.ads.bannerRect);
    }

    [Fact]
    public void TheSceneTriggersShowTheInterstitialAndRequestTheNext()
    {
        using var a = new AdScene();
        var glue = a.glue;
        a.t.FramesUntil(() => glue.interstitial!.IsLoaded());
        var first = glue.interstitial;
        var trigger = new SceneObject(a.t.world, "Trigger");
        // Switched off before the component is added, so that switching it on is the one event
        // that fires the trigger.
        trigger.SetActive(false);
        trigger.AddComponent(new showvideoad());
        trigger.SetActive(true);
        Assert.Equal(HouseAds.FullScreen.Interstitial, a.ads.fullScreen);
        // The glue already holds the next interstitial while the first is still on the screen.
        Assert.NotSame(first, glue.interstitial);
        a.CloseCard();

        // Enabled again before the next one has loaded: nothing shows, and yet another is requested.
        int requested = glue.interstitialsRequested;
        trigger.SetActive(false);
        trigger.SetActive(true);
        Assert.False(a.ads.showingFullScreen);
        Assert.Equal(requested + 1, glue.interstitialsRequested);

        // The once-only trigger: at its creation only, never on later enablings.
        a.t.FramesUntil(() => glue.interstitial!.IsLoaded());
        // Added to an active object, the component fires at once, with no further switching.
        var once = new SceneObject(a.t.world, "Once").AddComponent(new OnEnableadenable());
        Assert.Equal(HouseAds.FullScreen.Interstitial, a.ads.fullScreen);
        a.CloseCard();
        // Waits for a loaded advert, so that nothing showing afterwards is due to the trigger
        // alone.
        a.t.FramesUntil(() => glue.interstitial!.IsLoaded());
        once.sceneObject.SetActive(false);
        once.sceneObject.SetActive(true);
        Assert.False(a.ads.showingFullScreen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAutoplaySessionWithAdvertsKeepsTheCoinBook(bool videoForRevival)
    {
        const int startingCoins = 500;
        using var t = new TestWorld(seed: 4);
        var ads = new HouseAds(t.world, new HouseAdOptions());
        t.world.Set<IAdService>(ads);
        t.world.prefs.SetInt(GameData.CoinKey, startingCoins);
        var s = new ScreensScene(t, patterns: ContentFiles.Shipped());
        // The flag decides where the session's one video is spent: on a revival or on doubling a
        // result's coins.
        var screens = new ScreensAutopilot { videoForRevival = videoForRevival };
        t.world.inputSource = new RunnerAutopilot(screens);

        var runCoins = new List<int>();
        bool resultUp = false;
        int frames = 0, deaths = 0;
        float killAt = 20f;
        while (runCoins.Count < 6)
        {
            t.Frame();
            Assert.True(++frames < 200_000, $"stuck after {runCoins.Count} runs on {s.screens.shown}");
            // Deaths are forced only on a living runner in play with no advert open, since any
            // other moment would disturb a screen the autopilot is working through.
            if (s.run.isPlaying && s.run.life > 0 && s.run.distance >= killAt && Controller.instace is { isAlive: true } && !ads.showingFullScreen)
            {
                s.run.life = 0;
                deaths++;
                // Spreads the deaths unevenly, 15 to 74 units apart: after the first, 37 % 60
                // gives 52 more; after the second, 74 % 60 gives 29.
                killAt = s.run.distance + 15f + deaths * 37 % 60;
            }
            // A new run counts its distance from zero, so a target left from a long run is brought
            // down to within 74 again.
            if (s.run.distance < 1f) killAt = Math.Min(killAt, 15f + deaths * 37 % 60);
            var play = PlayGuiManager.instace;
            if (play is null) continue;
            bool up = PlayGuiManager.IsShown(play.resultGroup);
            // Only the frame in which the result comes up counts, so each result is taken once,
            // with its label not yet doubled by a video.
            if (up && !resultUp) runCoins.Add(int.Parse(play.resultCoinLabel!.text));
            resultUp = up;
        }
        // Lets the last result's advert and a possible coin video finish before the sums are
        // compared.
        t.Frames(600);

        var glue = t.world.FindObjectOfType<admobads>()!;
        // Payments are read back from the log: "ChangeCoin-10" leaves "-10", which counts as a
        // cost of 10.
        int revivalCosts = t.log.lines.Where(l => l.StartsWith("ChangeCoin-")).Sum(l => -int.Parse(l["ChangeCoin".Length..]));
        // The coin book: starting coins, plus each result, less what revivals cost, plus what the
        // video added, must equal the saved sum.
        Assert.Equal(startingCoins + runCoins.Sum() - revivalCosts + glue.rewardCoins, GameData.LoadCoin());
        Assert.True(ads.counters.interstitialsShown >= runCoins.Count, "every result showed an interstitial");
        // One advert may still be open when the session stops, hence the 1 taken off.
        Assert.True(screens.advertsClosed >= ads.counters.interstitialsShown + ads.counters.videosShown - 1);
        Assert.Equal(1, ads.counters.videosShown);
        if (videoForRevival) Assert.Equal(1, glue.revivalRewards);
        else Assert.True(glue.coinRewards == 1 && glue.rewardCoins > 0, "the video doubled a run's coins");
        Assert.Equal(new AdvertTally(glue.interstitialsRequested, glue.coinRewards, glue.revivalRewards, glue.otherRewards, glue.rewardCoins), Adverts.Tally(t.world));
    }

    [Fact]
    public void WithoutTheGlueTheAdvertsEntryDoesNothingAndCountsNothing()
    {
        using var t = new TestWorld();
        var ads = new HouseAds(t.world, new HouseAdOptions());
        t.world.Set<IAdService>(ads);
        // Gives the service time in which adverts could load, so that silence afterwards is due to
        // the missing glue.
        t.Frames(300);
        Adverts.ShowInterstitial();
        Adverts.OfferRevivalVideo();
        Adverts.OfferCoinVideo();
        t.Frame();
        Assert.False(ads.showingFullScreen);
        Assert.False(Adverts.VideoReady(t.world));
        // Without the glue the tally is all zeros rather than an error.
        Assert.Equal(default, Adverts.Tally(t.world));
    }
}

/// <summary>The banner on every screen of the game, at a wide and a narrow window: drawn, and clear of the screen's buttons.</summary>
public class BannerLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(600, 900)]
    public void TheBannerShowsOnEveryScreenAndCoversNoButton(int width, int height)
    {
        using var t = new TestWorld();
        // The size is set before the screens are built, so they are laid out for this window from
        // the start.
        t.world.screen.Set(width, height);
        var ads = new HouseAds(t.world, new HouseAdOptions { fill = AdFill.Fill });
        t.world.Set<IAdService>(ads);
        var s = new ScreensScene(t, SceneEnum.Title);
        var b = s.buttons;
        t.FramesUntil(() => s.screens.shown == SceneEnum.Title && ads.bannerRect.width > 0);
        t.Frames(30);
        Check("title", b.play, b.shop);

        s.screens.Load(SceneEnum.Game);
        t.FramesUntil(() => PlayGuiManager.instace is { runs: > 0 } && Controller.instace is { isAlive: true });
        t.Frames(10);
        Check("run", b.pause);
        s.Click(b.pause!);
        // Pausing may bring an interstitial over the screen. Its close button may not be ready
        // yet, so closing is tried again 120 frames later.
        if (ads.showingFullScreen) ads.TryClose();
        t.Frames(120);
        if (ads.showingFullScreen) ads.TryClose();
        t.Frames(2);
        Check("pause", b.resume, b.pauseRestart, b.pauseExit, b.pause);
        s.Click(b.resume!);
        s.run.life = 0;
        t.FramesUntil(() => PlayGuiManager.IsShown(s.play.savemeGroup));
        t.Frames(2);
        Check("save-me", b.saveMeCoin, b.saveMeVideo, b.giveUp);
        s.Click(b.giveUp!);
        // Leaves time for the result's interstitial to become closable before it is removed.
        t.Frames(70);
        ads.TryClose();
        t.Frames(2);
        Check("result", b.resultRestart, b.resultExit, b.doubleCoins);

        void Check(string screen, params UiButton?[] shown)
        {
            var banner = ads.bannerRect;
            // The smaller ratio decides: 1280×720 gives 1 and a banner of at least 319, while
            // 600×900 gives 1.25 and at least 399. The 1 taken off allows for rounding.
            float scale = Math.Min(width / 400f, height / 720f);
            Assert.True(banner.width >= 320 * scale - 1, $"{screen}: the banner is drawn whole at {width}×{height}: {banner}");
            foreach (var button in shown)
            {
                var r = button!.GetComponent<UiRect>()!.screenRect;
                // A button without a size would pass the overlap test without proving anything.
                Assert.True(r.width > 0, screen + ": " + button.sceneObject.name + " is laid out");
                // Two rectangles overlap when they do so on both axes; the strict comparisons let
                // edges touch.
                bool overlap = r.x < banner.xMax && banner.x < r.xMax && r.y < banner.yMax && banner.y < r.yMax;
                Assert.False(overlap, $"{screen}: the banner {banner} covers {button.sceneObject.name} {r}");
            }
        }
    }
}
