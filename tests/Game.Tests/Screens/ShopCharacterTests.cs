/*
 * Checks the character shop: what is owned, bought, selected and stored, how the row of characters
 * is browsed by arrows, keys and drags, and what the shop does to the camera. Most tests set the
 * preferences first, since opening the shop reads them, then build a ShopFixture, choose the
 * character to view, open the shop, act and compare the component with the store. Two further
 * classes cover the autopilot that visits the shop by itself and the shop inside the full set of
 * screens. The prices that matter here are 100 for character 1 and 250 for character 2.
 */
using System.Numerics;
using Platform;

namespace Game.Tests;

public class ShopCharacterTests
{
    [Theory]
    [InlineData(0, true, "OnSelectNormal")]
    [InlineData(1, false, "BuyTooDearNormal")]
    [InlineData(2, false, "BuyTooDearNormal")]
    [InlineData(3, false, "BuyTooDearNormal")]
    public void AFirstStartOwnsAndSelectsTheFirstCharacterAndOffersTheOthersForTheirPrice(int index, bool owned, string button)
    {
        using var t = new TestWorld();
        var f = new ShopFixture(t);
        // Set before opening, so the shop comes up showing the character under test.
        f.shop.indexSelect = index;
        f.Open();

        Assert.Equal(0, f.shop.selecCorrect);
        Assert.Equal(owned, f.shop.players[index].isUnLock);
        Assert.Contains(button, f.DrawnButtons());
        Assert.Equal("Runner" + index, f.shownName);
        // The price is shown for characters not yet owned and hidden for the others. With an empty
        // store there are no coins, which is why their buy buttons are the too-dear ones.
        Assert.Equal(!owned, f.priceLabel.enabled);
        if (!owned) Assert.Equal(ShopFixture.Prices[index].ToString(), f.priceLabel.text);
        Assert.Equal("0", f.shop.guiLabelCoinCurrent.guiText!.text);
    }

    // A buy the coins pay for clicks; one they do not is drawn dimmed and answered: a short notice and its own sound.
    [Theory]
    [InlineData(250, true, 0)]
    [InlineData(249, false, 249)]
    [InlineData(1000, true, 750)]
    public void BuyingNeedsTheWholePriceAndAPressThatCannotPayIsAnswered(int coins, bool bought, int coinsAfter)
    {
        // Character 2 costs 250, so exactly 250 coins buy it and leave 0, 249 are refused and stay
        // 249, and 1000 leave 750.
        using var t = new TestWorld();
        t.world.prefs.SetInt(GameData.CoinKey, coins);
        var f = new ShopFixture(t);
        f.shop.indexSelect = 2;
        f.Open();
        Assert.Contains(bought ? "BuyNormal" : "BuyTooDearNormal", f.DrawnButtons());

        f.Click(ShopFixture.BuyRect);

        Assert.Equal(new[] { bought ? "Click" : "Refused" }, f.sounds);
        var notice = f.shop.guiLabelNotice.guiText!;
        Assert.Equal(!bought, notice.enabled);
        if (!bought)
        {
            Assert.Equal("Not enough coins", notice.text);
            // The notice's time in frames at 60 a second, with two more as a margin for rounding
            // and for the frame that hides it.
            t.Frames((int)(ShopCharacter.NoticeSeconds * 60) + 2);
            Assert.False(notice.enabled, "the notice goes after a moment");
        }
        Assert.Equal(bought, f.shop.players[2].isUnLock);
        Assert.Equal(coinsAfter, f.shop.coin);
        Assert.Equal(coinsAfter, GameData.LoadCoin());
        // A refused press must leave no trace in the store: no ownership flag, and the selection
        // still reading 0.
        Assert.Equal(bought ? "True" : "", t.world.prefs.GetString("Player_2"));
        Assert.Equal(bought ? 2 : 0, t.world.prefs.GetInt(GameData.SelectPlayerKey));
        Assert.Equal(bought ? 1 : 0, f.shop.purchases);
    }

    [Fact]
    public void ABoughtCharacterIsOwnedSelectedStoredAndMarkedInTheSamePass()
    {
        using var t = new TestWorld();
        t.world.prefs.SetInt(GameData.CoinKey, 100);
        var f = new ShopFixture(t);
        f.shop.indexSelect = 1;
        f.Open();

        f.Click(ShopFixture.BuyRect);

        // No frame is run after the click, so all of this has to happen in the pass that handled
        // it.
        Assert.True(f.shop.players[1].isUnLock);
        Assert.Equal(1, f.shop.selecCorrect);
        Assert.Equal(1, t.world.prefs.GetInt(GameData.SelectPlayerKey));
        Assert.Equal("True", t.world.prefs.GetString("Player_1"));
        // The pass that took the click drew the buy button and, after it, the selected mark; the price is gone.
        var drawn = f.DrawnButtons();
        // The pattern binds the buy button's place in the drawing order if it was drawn, and the
        // mark must come later than that. A missing mark gives -1 and fails too.
        Assert.True(drawn.IndexOf("BuyNormal") is >= 0 and var buy && drawn.IndexOf("OnSelectNormal") > buy, string.Join(",", drawn));
        Assert.False(f.priceLabel.enabled);
        // The balance is logged as it is saved: 100 coins less the price of 100.
        Assert.Contains("SaveCoin0", t.log.lines);
        Assert.Contains("Buy : 1 : True", t.log.lines);
    }

    // The row runs to the right (character i stands i × factorSpace along +x), so each arrow steps towards the
    // character drawn on its side: the right one on along the row, the left one back.
    [Theory]
    [InlineData(3, "right", 3)]
    [InlineData(0, "left", 0)]
    [InlineData(1, "right", 2)]
    [InlineData(1, "left", 0)]
    [InlineData(0, "right", 1)]
    public void TheArrowsStepOneCharacterTowardsTheirSideStopAtTheEndsAndAlwaysClick(int from, string arrow, int to)
    {
        using var t = new TestWorld();
        var f = new ShopFixture(t);
        f.shop.indexSelect = from;
        f.Open();

        f.Click(arrow == "left" ? ShopFixture.LeftRect : ShopFixture.RightRect);
        // The index changes at once but the row glides, so its position is comparable only after
        // it has settled.
        f.Settle();

        Assert.Equal(to, f.shop.indexSelect);
        // An arrow at the end of the row changes nothing but still makes its click.
        Assert.Equal(1, f.clicks);
        Assert.Equal(f.TargetOf(to), f.shop.transform.position);
    }

    /// <summary>
    /// The limit is exclusive: 40 pixels stay and 41 move. Dragging left (negative) brings the next
    /// character and dragging right the previous one. A drag of 400 still moves a single step, and
    /// at either end the row stays put.
    /// </summary>
    [Theory]
    [InlineData(1, -40f, 1)]
    [InlineData(1, -41f, 2)]
    [InlineData(1, 40f, 1)]
    [InlineData(1, 41f, 0)]
    [InlineData(3, -200f, 3)]
    [InlineData(0, 200f, 0)]
    [InlineData(0, -400f, 1)]
    public void ADragOfMoreThanFortyPixelsShowsTheNeighbourAndNoMore(int from, float dx, int to)
    {
        using var t = new TestWorld();
        var f = new ShopFixture(t);
        f.shop.indexSelect = from;
        f.Open();
        // Puts the row on its target beforehand, so the end position is due to the drag and not to
        // an unfinished approach.
        f.shop.transform.position = f.TargetOf(from);

        f.Drag(dx);
        f.Settle();

        Assert.Equal(to, f.shop.indexSelect);
        Assert.Equal(f.TargetOf(to), f.shop.transform.position);
        // Dragging is silent; the click sound belongs to the buttons.
        Assert.Equal(0, f.clicks);
    }

    /// <summary>
    /// The three browsing sequences hand over to each other. Two at once would both move the row,
    /// and none would leave the shop deaf to input, so exactly one must be running after each
    /// frame.
    /// </summary>
    [Fact]
    public void ExactlyOneBrowsingSequenceRunsThroughAPressAndTheGlide()
    {
        using var t = new TestWorld();
        var f = new ShopFixture(t);
        f.Open();
        string[] names = { nameof(ShopCharacter.WaitInput), nameof(ShopCharacter.SelectDirection), nameof(ShopCharacter.MoveToPoint) };
        var seen = new HashSet<string>();
        // Asserts that a single sequence runs now and remembers which, so the end of the test can
        // tell that all three had a turn.
        void Check()
        {
            var running = names.Where(n => f.shop.IsSequenceRunning(n)).ToArray();
            Assert.Single(running);
            seen.Add(running[0]);
        }

        Check();
        f.hand.at = new Vector2(1024, 500);
        f.hand.held = true;
        for (int i = 0; i < 3; i++) { t.Frame(); Check(); }
        // From 1024 to 900 is a drag of 124 pixels to the left, well over the limit of 40, so the
        // row goes on to character 1.
        f.hand.at = new Vector2(900, 500);
        for (int i = 0; i < 40; i++) { t.Frame(); Check(); }
        f.hand.held = false;
        for (int i = 0; i < 40; i++) { t.Frame(); Check(); }

        // Guards against an empty pass in which one sequence simply ran the whole time.
        Assert.Equal(names.Length, seen.Count);
        Assert.Equal(1, f.shop.indexSelect);
    }

    [Fact]
    public void ViewingAnotherCharacterAndLeavingKeepsTheSelection()
    {
        using var t = new TestWorld();
        // Character 3 has to be owned for its select button to appear; the test then leaves
        // without pressing it.
        t.world.prefs.SetString("Player_3", "True");
        t.world.prefs.SetInt(GameData.SelectPlayerKey, 0);
        var f = new ShopFixture(t);
        f.Open();

        f.Click(ShopFixture.RightRect);
        f.Click(ShopFixture.RightRect);
        f.Click(ShopFixture.RightRect);
        // The arrows come after the buy and select buttons in a pass: the next one draws the new character's.
        t.Frame();
        Assert.Contains("SelectNormal", f.DrawnButtons());
        f.Click(ShopFixture.BackRect);

        Assert.Equal(SceneEnum.Title, f.screens.shown);
        Assert.Equal(0, t.world.prefs.GetInt(GameData.SelectPlayerKey));
        // Three arrows and the back button.
        Assert.Equal(4, f.clicks);
    }

    [Fact]
    public void TheSelectButtonChoosesAnOwnedCharacterForTheRuns()
    {
        using var t = new TestWorld();
        t.world.prefs.SetString("Player_1", "True");
        var f = new ShopFixture(t);
        f.shop.indexSelect = 1;
        f.Open();

        // Buying and selecting share one place on the screen; for an owned character the same
        // press selects.
        f.Click(ShopFixture.BuyRect);

        Assert.Equal(1, f.shop.selecCorrect);
        Assert.Equal(1, t.world.prefs.GetInt(GameData.SelectPlayerKey));
        Assert.Equal(1, f.clicks);
        // The pass that took the click had drawn the select button, so the mark is looked for in
        // the next one.
        t.Frame();
        Assert.Contains("OnSelectNormal", f.DrawnButtons());

        // The mark does nothing and makes no sound.
        f.Click(ShopFixture.BuyRect);
        Assert.Equal(1, f.clicks);
    }

    [Fact]
    public void ReenteringShowsTheCharacterLastShownAtTheSamePlace()
    {
        using var t = new TestWorld();
        var f = new ShopFixture(t);
        f.Open();
        f.Click(ShopFixture.RightRect);
        f.Click(ShopFixture.RightRect);
        f.Settle();
        var placed = f.shop.transform.position;
        f.Click(ShopFixture.BackRect);

        f.Open();

        Assert.Equal(2, f.shop.indexSelect);
        Assert.Equal(placed, f.shop.transform.position);
        Assert.Equal(f.TargetOf(2), placed);
        Assert.Equal("Runner2", f.shownName);
        // A second opening must not add the targets again, which would double the list.
        Assert.Equal(ShopFixture.Prices.Length, f.shop.point.Count);
    }

    [Fact]
    public void TargetsAreTakenAtTheFirstEnablingAndModelsStandFactorSpaceApart()
    {
        using var t = new TestWorld();
        var f = new ShopFixture(t);
        f.Open();
        f.Click(ShopFixture.BackRect);
        // Wherever the row stands at a later visit, a press without a drag re-centres it on the first visit's targets.
        f.shop.transform.position = new Vector3(-30f, 5f, 0f);
        f.Open();
        Assert.Equal(new Vector3(-30f, 5f, 0f), f.shop.transform.position);
        // A press and release on one spot; character 0 is in view, so the row returns to its first
        // target, where the shop stood.
        f.Click(new Rect(1024, 300, 10, 10));
        f.Settle();

        Assert.Equal(ShopFixture.Prices.Length, f.shop.point.Count);
        Assert.Equal(ShopFixture.ShopAt, f.shop.transform.position);
        for (int i = 0; i < f.shop.players.Length; i++)
            Assert.Equal(new Vector3(i * 3f, 0f, 0f), f.shop.players[i].player!.transform.localPosition);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("False")]
    [InlineData("True")]
    public void AnIncludedCharacterIsOwnedWhateverTheStoreSays(string? stored)
    {
        using var t = new TestWorld();
        if (stored is not null) t.world.prefs.SetString("Player_2", stored);
        // The option includes the character with index 2, the one whose flag was just stored, so
        // even a stored \"False\" must not take it away.
        var f = new ShopFixture(t, includeSecond: true);
        f.shop.indexSelect = 2;
        f.Open();

        Assert.True(f.shop.players[2].isUnLock);
        Assert.True(f.shop.IsOwned(2));
        Assert.Contains("SelectNormal", f.DrawnButtons());
        Assert.False(f.priceLabel.enabled);
    }

    /// <summary>
    /// Case and surrounding white space are ignored, as bool.TryParse does. Anything else, a
    /// missing flag and 1 included, reads as not owned and does not throw.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData(" True\n", true)]
    [InlineData("False", false)]
    [InlineData("false", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData("Truest", false)]
    public void AnOwnedFlagReadsOwnedOnlyWhenItSaysTrue(string? flag, bool owned) =>
        Assert.Equal(owned, ShopCharacter.ReadsOwned(flag));

    [Fact]
    public void EnablingReadsEveryFlagAfreshAndLogsIt()
    {
        using var t = new TestWorld();
        t.world.prefs.SetString("Player_1", "True");
        t.world.prefs.SetString("Player_3", "garbage");
        var f = new ShopFixture(t, includeSecond: true);
        f.Open();

        // Character 0 is owned from the start, 1 by its flag and 2 by inclusion; the unreadable
        // flag of 3 counts as not owned.
        Assert.Equal(new[] { true, true, true, false }, f.shop.players.Select(p => p.isUnLock));
        // Characters 0 and 2 are always owned and their flags are not read.
        var flags = t.log.lines.Where(l => l is "True" or "garbage" or "").ToArray();
        Assert.Equal(new[] { "True", "garbage" }, flags);

        f.Click(ShopFixture.BackRect);
        // Ownership from the first visit must not linger: the flag changes while the shop is
        // closed and the next opening follows it.
        t.world.prefs.SetString("Player_1", "False");
        f.Open();
        Assert.False(f.shop.players[1].isUnLock);
    }

    [Fact]
    public void APriceTheCoinsCannotPayIsDrawnInTheWarningColour()
    {
        using var t = new TestWorld();
        // Exactly the price of character 2, so that price is payable, while character 3 costs
        // more.
        t.world.prefs.SetInt(GameData.CoinKey, 250);
        var f = new ShopFixture(t);
        f.shop.indexSelect = 2;
        f.Open();
        Assert.Equal(f.shop.colorPrice, f.priceLabel.color);

        f.Tap(Key.Right);
        // The price of the new character is drawn in the pass after the key, so one more frame is
        // needed.
        t.Frame();
        Assert.Equal(f.shop.colorPriceTooDear, f.priceLabel.color);
        Assert.NotEqual(f.shop.colorPrice, f.shop.colorPriceTooDear);
    }

    [Fact]
    public void TheKeysActAsTheArrowsTheBuyAndSelectButtonsAndBack()
    {
        using var t = new TestWorld();
        t.world.prefs.SetInt(GameData.CoinKey, 120);
        t.world.prefs.SetString("Player_2", "True");
        var f = new ShopFixture(t);
        f.Open();

        f.Tap(Key.Right);
        Assert.Equal(1, f.shop.indexSelect);
        Assert.Equal(1, f.clicks);
        f.Settle();
        Assert.Equal(f.TargetOf(1), f.shop.transform.position);

        f.Tap(Key.Enter);
        Assert.True(f.shop.players[1].isUnLock);
        // 120 coins less the price of 100.
        Assert.Equal(20, GameData.LoadCoin());
        Assert.Equal(1, f.shop.selecCorrect);

        f.Tap(Key.Right);
        f.Tap(Key.Enter);
        Assert.Equal(2, f.shop.selecCorrect);
        f.Tap(Key.Left);
        f.Tap(Key.Left);
        f.Tap(Key.Left);
        Assert.Equal(0, f.shop.indexSelect);
        // Right, Enter to buy, Right, Enter to select, then three times Left. The last Left is at
        // the end of the row already and still clicks, which makes 7; Escape adds the eighth.
        Assert.Equal(7, f.clicks);

        f.Tap(Key.Escape);
        Assert.Equal(SceneEnum.Title, f.screens.shown);
        Assert.Equal(2, t.world.prefs.GetInt(GameData.SelectPlayerKey));
        Assert.Equal(8, f.clicks);
    }
}

/// <summary>
/// Lets ScreensAutopilot make whole visits through its own input, with nothing calling the shop
/// directly, and judges them by the store and the row afterwards.
/// </summary>
public class ShopAutopilotTests
{
    /// <summary>
    /// A bought value of -1 means no purchase. 99 coins are one short of the cheapest. With
    /// character 1 owned, 600 buy character 2 and leave 350. With 3 owned they buy 1 and leave 500,
    /// which would pay for 2 as well, so a visit makes one purchase at most.
    /// </summary>
    [Theory]
    [InlineData(0, null, -1, 0, 0)]
    [InlineData(300, null, 1, 1, 200)]
    [InlineData(99, null, -1, 0, 99)]
    [InlineData(600, "Player_1", 2, 2, 350)]
    [InlineData(600, "Player_3", 1, 1, 500)]
    public void AVisitLooksAtEveryCharacterBuysTheCheapestItCanPayForAndGoesBack(int coins, string? owned, int bought, int selected, int coinsAfter)
    {
        using var t = new TestWorld();
        t.world.prefs.SetInt(GameData.CoinKey, coins);
        if (owned is not null) t.world.prefs.SetString(owned, "True");
        var f = new ShopFixture(t);
        var autopilot = new ScreensAutopilot { waitFrames = 5 };
        t.world.inputSource = autopilot;
        f.Open();

        int furthest = 0;
        // The condition also records the furthest character seen, as it is evaluated while the
        // visit goes on; afterwards the row has moved back. The last argument limits the wait to
        // 3000 frames.
        t.FramesUntil(() =>
        {
            furthest = Math.Max(furthest, f.shop.indexSelect);
            return f.screens.shown == SceneEnum.Title;
        }, 3000);

        Assert.Equal(1, autopilot.shopVisits);
        Assert.Equal(ShopFixture.Prices.Length - 1, furthest);
        Assert.Equal(bought >= 0 ? 1 : 0, f.shop.purchases);
        if (bought >= 0) Assert.Equal("True", t.world.prefs.GetString("Player_" + bought));
        Assert.Equal(selected, t.world.prefs.GetInt(GameData.SelectPlayerKey));
        Assert.Equal(coinsAfter, GameData.LoadCoin());
        // It came back along the row by dragging, to the character it bought or the one already chosen.
        Assert.Equal(Math.Max(bought, selected), f.shop.indexSelect);
    }

    [Fact]
    public void ItsPressesAndDragsHoldBehindASourceThatCopiesTheDevicesEveryFrame()
    {
        // The window's bound input writes the devices' state afresh each frame and knows nothing of the autopilot's
        // press; the visit must still click, drag and leave.
        using var t = new TestWorld();
        t.world.prefs.SetInt(GameData.CoinKey, 300);
        var f = new ShopFixture(t);
        var autopilot = new ScreensAutopilot(new BoundInput(null)) { waitFrames = 5 };
        t.world.inputSource = autopilot;
        f.Open();

        t.FramesUntil(() => f.screens.shown == SceneEnum.Title, 3000);

        Assert.Equal(1, f.shop.purchases);
        Assert.Equal(1, t.world.prefs.GetInt(GameData.SelectPlayerKey));
    }

    [Fact]
    public void ThePlayButtonIsPressedBehindASourceThatCopiesTheDevicesEveryFrame()
    {
        using var t = new TestWorld();
        var s = new ScreensScene(t, SceneEnum.Title);
        t.world.inputSource = new ScreensAutopilot(new BoundInput(null)) { waitFrames = 5 };
        // The test rests on this wait failing when the game screen has not appeared within 2000
        // frames.
        t.FramesUntil(() => s.screens.shown == SceneEnum.Game, 2000);
    }
}

/// <summary>
/// Covers the shop among the real screens, where it borrows the run's camera and has to give it
/// back.
/// </summary>
public class ShopScreenTests
{
    [Fact]
    public void TheShopStandsTheCameraBeforeItsRowAndLeavingPutsItBack()
    {
        using var t = new TestWorld();
        var s = new ScreensScene(t, SceneEnum.Title);
        t.FramesUntil(() => s.screens.shown == SceneEnum.Title);
        var camera = s.camera.transform;
        // An unusual place, far from where a scene would start, so putting the camera back to some
        // default would be noticed.
        camera.position = new Vector3(1f, 2f, 340f);
        var before = (camera.position, camera.eulerAngles);

        s.screens.Load(SceneEnum.Shop);
        t.Frame();
        var shop = t.world.FindObjectOfType<ShopCharacter>()!;
        var row = shop.transform.position;
        Assert.Equal(row.X, camera.position.X, 3);
        Assert.True(camera.position.Z < row.Z, "the camera looks at the row from in front");
        Assert.Single(shop.players);

        s.screens.Load(SceneEnum.Title);
        // Compared exactly and without running a frame: the position is saved and restored
        // unchanged as part of the switch.
        Assert.Equal(before.position, camera.position);
        // Angles come back through a rotation, so they may differ in the last bits.
        Assert.True(Vector3.Distance(before.eulerAngles, camera.eulerAngles) < 1e-4f, camera.eulerAngles.ToString());
    }
}
