/*
 * Drives the screens of a run (play, pause, save-me and result) through their buttons and checks
 * what they show and what they store. Running opens the game with a given number of stored coins,
 * and Die takes the life and waits for the save-me screen, where a countdown leads to the result
 * unless the player pays or gives up. Tests that need only the result call ShowResult directly.
 * Coins and best scores live in the world's prefs, so a test writes them there before the step
 * that reads them.
 */
using Platform;

namespace Game.Tests;

public class RunScreenTests
{
    /// <summary>
    /// The coins are stored before the scene is built, so whatever reads them while it starts
    /// already sees them.
    /// </summary>
    private static ScreensScene Running(TestWorld t, int storedCoins = 0)
    {
        t.world.prefs.SetInt(GameData.CoinKey, storedCoins);
        var s = new ScreensScene(t, SceneEnum.Game);
        s.UntilRunning();
        return s;
    }

    /// <summary>Life 0, then the runner's two-second death sequence runs out and the save-me screen opens.</summary>
    private static void Die(ScreensScene s)
    {
        s.run.life = 0;
        UntilSaveMe(s);
    }

    /// <summary>
    /// The death sequence takes about 120 frames at sixty a second; the limit of 200 leaves slack
    /// yet still ends the wait if the screen does not open.
    /// </summary>
    private static void UntilSaveMe(ScreensScene s)
    {
        s.world.FramesUntil(() => PlayGuiManager.IsShown(s.play.savemeGroup), limit: 200);
    }

    /// <summary>
    /// Counts saves by their log lines, which shows a repeated save even where the stored total
    /// happens to look right.
    /// </summary>
    private static int SaveCoinLines(TestWorld t) => t.log.lines.Count(l => l.StartsWith("SaveCoin"));

    /// <summary>
    /// The price is 200 times one more than the revivals already bought: 200, then 400, then 600.
    /// The 2000 stored coins cover all three, 1200 together.
    /// </summary>
    [Theory]
    [InlineData(0, "200 Coin", 200)]
    [InlineData(1, "400 Coin", 400)]
    [InlineData(2, "600 Coin", 600)]
    public void TheSaveMeLabelShowsThePriceTheCoinButtonTakes(int revivalsBefore, string label, int price)
    {
        using var t = new TestWorld();
        var s = Running(t, storedCoins: 2000);
        for (int i = 0; i < revivalsBefore; i++)
        {
            Die(s);
            s.Click(s.buttons.saveMeCoin!);
        }
        // Read only now because the earlier revivals have been paid for: after two of them 2000 -
        // 200 - 400 = 1400 is left, and the third takes it to 800.
        int before = GameData.LoadCoin();
        Die(s);
        Assert.True(PlayGuiManager.IsShown(s.play.savemeGroup));
        Assert.Equal(label, s.play.goldTextOfSaveMe!.text);

        s.Click(s.buttons.saveMeCoin!);

        Assert.Equal(before - price, GameData.LoadCoin());
        Assert.Equal(1f, s.run.life);
        Assert.Equal(revivalsBefore + 1, s.run.revivalCount);
        Assert.False(PlayGuiManager.IsShown(s.play.savemeGroup));
        Assert.False(PlayGuiManager.IsShown(s.play.blackScreen));
    }

    [Fact]
    public void TooFewCoinsBuyNothingAndTheCountdownRunsOnToTheResult()
    {
        using var t = new TestWorld();
        // 150 is below the first price of 200, so the click must change neither coins nor life and
        // must leave the countdown going.
        var s = Running(t, storedCoins: 150);
        Die(s);

        s.Click(s.buttons.saveMeCoin!);

        Assert.Equal(150, GameData.LoadCoin());
        Assert.Equal(0f, s.run.life);
        Assert.True(PlayGuiManager.IsShown(s.play.savemeGroup));
        t.Frames(180);
        Assert.True(PlayGuiManager.IsShown(s.play.resultGroup));
        Assert.False(s.run.isPlaying);
    }

    [Fact]
    public void ARevivalDuringTheCountdownShowsNoResultWhenItRunsOut()
    {
        using var t = new TestWorld();
        var s = Running(t, storedCoins: 500);
        Die(s);
        // The revival comes a second into the countdown, so part of it is still to run.
        t.Frames(60);
        s.Click(s.buttons.saveMeCoin!);
        // Counted after the purchase, so that a line logged by paying is not mistaken for a save
        // made by the result.
        int savesBefore = SaveCoinLines(t);

        t.Frames(150);

        // The slider at zero proves the countdown did reach its end; otherwise the missing result
        // could just mean it was still running.
        Assert.Equal(0f, s.play.savemeSlider!.value);
        Assert.False(PlayGuiManager.IsShown(s.play.resultGroup));
        Assert.True(s.run.isPlaying);
        Assert.Equal(savesBefore, SaveCoinLines(t));
    }

    [Fact]
    public void GivingUpShowsTheResultOnceAndSavesTheCoinsOnce()
    {
        using var t = new TestWorld();
        var s = Running(t, storedCoins: 100);
        // Only whole coins are banked: 7.9 counts as 7, which makes the stored 100 into 107.
        s.run.coin = 7.9f;
        Die(s);
        // Giving up half a second in leaves an unfinished countdown behind, which must not bring
        // up the result a second time.
        t.Frames(30);

        s.Click(s.buttons.giveUp!);
        Assert.True(PlayGuiManager.IsShown(s.play.resultGroup));
        Assert.Equal(107, GameData.LoadCoin());
        Assert.Equal(1, SaveCoinLines(t));

        // A run restarted before the abandoned countdown would have ended goes on past that moment.
        s.Click(s.buttons.resultRestart!);
        // Long enough for the old countdown to have run out. Had it lived on, it would show here
        // as another save, a result screen or a stopped run.
        t.Frames(200);
        Assert.Equal(107, GameData.LoadCoin());
        Assert.Equal(1, SaveCoinLines(t));
        Assert.False(PlayGuiManager.IsShown(s.play.resultGroup));
        Assert.True(s.run.isPlaying);
    }

    /// <summary>
    /// Both parts are cut to whole numbers before they are added: 123 + 10 × 4 = 163. Multiplying
    /// 4.5 first would give 168.
    /// </summary>
    [Fact]
    public void TheScoreIsWholeDistancePlusTenPerWholeCoin()
    {
        using var t = new TestWorld();
        var s = Running(t);
        s.run.pause = true; // keep the distance where it is set
        s.run.distance = 123.9f;
        s.run.coin = 4.5f;
        t.Frame();
        Assert.Equal("163", s.play.scoreText!.text);
        Assert.Equal("4", s.play.goldText!.text);

        // The result works out its labels from the same run values, so they must agree with the
        // play screen's.
        s.play.ShowResult();
        Assert.Equal("163", s.play.resultScoreLabel!.text);
        Assert.Equal("4", s.play.resultCoinLabel!.text);
    }

    /// <summary>
    /// This run scores 163 with no coins. It beats 162, only ties 163 and falls short of 500, so
    /// just the first case may raise the stored best.
    /// </summary>
    [Theory]
    [InlineData(162, true, 163)]
    [InlineData(163, false, 163)]
    [InlineData(500, false, 500)]
    public void OnlyAStrictlyHigherScoreIsANewBest(int storedBest, bool newBest, int bestAfter)
    {
        using var t = new TestWorld();
        var s = Running(t);
        t.world.prefs.SetInt(GameData.ScoreKey, storedBest);
        s.run.pause = true;
        s.run.distance = 163f;
        s.run.coin = 0f;

        s.play.ShowResult();

        Assert.Equal(newBest, s.play.resultHighScore!.activeSelf);
        Assert.Equal(bestAfter, GameData.LoadScore());
        Assert.Equal("163", s.play.resultScoreLabel!.text);
        Assert.Equal("Best " + bestAfter, s.play.resultBestLabel!.text);
    }

    // On today's street the result shows the day's best, this run's score counted; elsewhere the game's best.
    [Theory]
    [InlineData(0, 0, 0, "Best 900")]
    [InlineData(20261223, 20261223, 120, "Today's best 163")]
    [InlineData(20261223, 20261223, 400, "Today's best 400")]
    [InlineData(20261223, 20261222, 400, "Today's best 163")]
    public void TheResultOfADailyRunShowsTheDaysBest(int daily, int storedDay, int storedDayBest, string shown)
    {
        using var t = new TestWorld();
        var s = Running(t);
        // The game's best of 900 is above every daily figure, so mixing the two up would show.
        // Against this run's 163, a day's best of 120 gives way and 400 stands, but the same 400
        // stored for another day is ignored.
        t.world.prefs.SetInt(GameData.ScoreKey, 900);
        t.world.prefs.SetInt(DailyStreet.DateKey, storedDay);
        t.world.prefs.SetInt(DailyStreet.ScoreKey, storedDayBest);
        t.world.Get<StreetSeed>()!.dailyDate = daily;
        s.run.distance = 163f;
        s.run.coin = 0f;

        s.play.ShowResult();

        Assert.Equal(shown, s.play.resultBestLabel!.text);
    }

    /// <summary>
    /// Each price is tried one coin short and exactly met (200 at first, 400 after one revival), so
    /// paying leaves exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0, 199, false)]
    [InlineData(0, 200, true)]
    [InlineData(1, 399, false)]
    [InlineData(1, 400, true)]
    public void TheSaveMeScreenShowsTheCoinsOwnedAndDimsACoinButtonTheyCannotPay(int revivalsBefore, int owned, bool payable)
    {
        using var t = new TestWorld();
        var s = Running(t);
        // Setting the count directly raises the price without paying for a revival, which keeps
        // the coins owned exact.
        s.run.revivalCount = revivalsBefore;
        // Written after the run has started, so the label is right only if the screen reads the
        // stored coins afresh when it opens.
        t.world.prefs.SetInt(GameData.CoinKey, owned);
        Die(s);
        t.Frames(3);

        Assert.Equal("Your coins: " + owned, s.play.savemeCoinsOwned!.text);
        Assert.Equal(payable, s.buttons.saveMeCoin!.interactable);
        // A dimmed button is left out of the keyboard focus; a payable one is focused first.
        Assert.Equal(payable, ReferenceEquals(t.world.Get<UiSystem>()!.focused, s.buttons.saveMeCoin));

        s.Click(s.buttons.saveMeCoin!);
        Assert.Equal(payable ? 0 : owned, GameData.LoadCoin());
        Assert.Equal(payable, PlayGuiManager.IsShown(s.play.playGroup) && !PlayGuiManager.IsShown(s.play.savemeGroup));
    }

    [Fact]
    public void PausingWithLifeZeroShowsThePauseScreenWithoutPausingAndTheSaveMeReplacesIt()
    {
        using var t = new TestWorld();
        var s = Running(t);
        // Only the life is taken, without Die, because the pause button has to be clicked before
        // the save-me screen opens.
        s.run.life = 0;

        s.Click(s.buttons.pause!);
        Assert.True(PlayGuiManager.IsShown(s.play.pauseGroup));
        Assert.False(s.run.pause);

        UntilSaveMe(s);
        Assert.False(PlayGuiManager.IsShown(s.play.pauseGroup));
        Assert.True(PlayGuiManager.IsShown(s.play.savemeGroup));
    }

    [Fact]
    public void PauseAndResumeButtonsSetThePauseFlagAndTheScreens()
    {
        using var t = new TestWorld();
        var s = Running(t);

        s.Click(s.buttons.pause!);
        Assert.True(s.run.pause);
        Assert.True(PlayGuiManager.IsShown(s.play.pauseGroup));
        Assert.True(PlayGuiManager.IsShown(s.play.blackScreen));

        // The dark backdrop also serves the save-me screen and is separate from the pause group,
        // so resuming has to hide both.
        s.Click(s.buttons.resume!);
        Assert.False(s.run.pause);
        Assert.False(PlayGuiManager.IsShown(s.play.pauseGroup));
        Assert.False(PlayGuiManager.IsShown(s.play.blackScreen));
        Assert.True(PlayGuiManager.IsShown(s.play.playGroup));
    }

    // The runner is left mid-air and off to the side, as an exit from the pause screen can leave it: the next
    // visit must start it as a new copy starts, not from where it was parked.
    [Fact]
    public void ExitParksTheRunnerAndAReturnStartsItAsANewCopyWouldStand()
    {
        using var t = new TestWorld();
        var s = Running(t);
        var first = s.controller.character!;
        var recorder = t.world.Get<RunRecorder>()!;
        // A copy of what the recorder noted about the runner when the first run began, kept to
        // compare with its note for the second.
        byte[] freshStart = recorder.runnerCarriedAtStart.ToArray();
        s.run.coin = 30;
        first.transform.position = new System.Numerics.Vector3(2f, 1.5f, 40f);
        s.Click(s.buttons.pause!);

        s.Click(s.buttons.pauseExit!);
        Assert.Equal(SceneEnum.Title, s.screens.shown);
        // The exit deactivates the runner and drops the references to it instead of destroying it,
        // since the next visit takes up the same object. The 30 coins of the abandoned run are not
        // banked.
        Assert.Null(s.camera.target);
        Assert.Null(s.controller.character);
        Assert.False(first.activeInHierarchy);
        Assert.Null(t.world.FindWithTag("Player"));
        Assert.Equal(0, GameData.LoadCoin());

        s.Click(s.buttons.play!);
        // The first run counted as 1, so 2 marks the moment the second has really begun.
        t.FramesUntil(() => s.play.runs == 2);
        Assert.Same(first, s.controller.character);
        Assert.True(first.activeInHierarchy);
        Assert.Same(first.transform, s.camera.target);
        Assert.Same(first.GetComponent<Controller>(), Controller.instace);
        Assert.Equal(freshStart, recorder.runnerCarriedAtStart.ToArray());
        Assert.False(s.run.pause);
        // Looks through all the world's objects, so a second runner made beside the reused one
        // would be found.
        Assert.Single(t.world.objects, o => o.tag == "Player");
    }

    [Fact]
    public void CountersChangingEveryFrameAllocateNothing()
    {
        using var t = new TestWorld();
        var s = Running(t);
        s.run.distance = 5000f; // four digits for a good while, whatever the speed
        t.Frames(120);
        // A copy: the shown text is rewritten in place as the score changes.
        string shown = new(s.play.scoreText!.text);
        // No warm-up is asked for, because the 120 frames above have already served as one.
        var meter = Metered.Frames(t.world, 600, warmupFrames: 0);
        Assert.Equal(0, meter.allocatedBytes);
        // Without this, a score that stood still would pass the allocation check for the wrong
        // reason.
        Assert.NotEqual(shown, s.play.scoreText.text);
    }
}
