using Platform;

namespace Game;

/// <summary>
/// The game screen's interface during a run: the in-play display (coins and score, every frame once loaded),
/// the pause, save-me and result screens over a black backdrop, the save-me offer with its three-second
/// countdown, the result with its new-best marker, restarting and leaving for the title. One instance,
/// <see cref="instace"/>; the runner calls <see cref="DieEvent"/> two seconds after life reaches 0.
/// </summary>
public class PlayGuiManager : Component
{
    private const float SaveMeSeconds = 3f;
    private const int RevivalPriceStep = 200;
    private const int RevivalPriceBase = 200;

    public UiText? goldText;
    public UiText? scoreText;
    public UiCanvasGroup? blackScreen;
    public UiCanvasGroup? pauseGroup;
    public UiCanvasGroup? playGroup;
    public UiCanvasGroup? resultGroup;
    public UiCanvasGroup? savemeGroup;
    public UiButton? saveMeUsingGold;
    public UiText? goldTextOfSaveMe;
    public UiButton? saveMeUsingWatchVideo;
    public UiSlider? savemeSlider;
    public UiText? resultScoreLabel;

    /// <summary>The result's "Assisted run" line, shown for a run played slower or without failing.</summary>
    public SceneObject? resultAssisted;
    public UiText? resultCoinLabel;
    public SceneObject? resultHighScore;

    /// <summary>The player's stored coins on the save-me screen, beside the offer (may be unset).</summary>
    public UiText? savemeCoinsOwned;

    /// <summary>The best score on the result screen, beside the new one: on today's street the day's best (may be unset).</summary>
    public UiText? resultBestLabel;

    /// <summary>The one instance, set each time the game screen is shown.</summary>
    public static PlayGuiManager? instace;

    /// <summary>The save-me countdown started last (empty, or stale once it has ended).</summary>
    public Tween tween;

    /// <summary>Runs started over the session (every reset of a run, from any restart).</summary>
    public int runs;

    /// <summary>Second chances taken over the session.</summary>
    public int revivals;

    private readonly NumberText goldNumber = new();
    private readonly NumberText scoreNumber = new();
    // The save-me and result labels change once a run; kept texts make a run's end cost nothing.
    private readonly NumberText priceNumber = new(" Coin");
    private readonly NumberText coinsOwnedNumber = new(prefix: "Your coins: ");
    private readonly NumberText resultScoreNumber = new();
    private readonly NumberText resultCoinNumber = new();
    private readonly NumberText bestNumber = new(prefix: "Best ");
    private readonly NumberText dailyBestNumber = new(prefix: "Today's best ");
    private readonly ResetSteps resetSteps;
    // Made with the screen: the first death would otherwise make them mid-run.
    private readonly Action<float> onCountdown;
    private readonly Action showResult;

    /// <summary>What the coin button takes for the next second chance of this run.</summary>
    public int revivalPrice => RevivalPriceStep * (GameAttribute.gameAttribute?.revivalCount ?? 0) + RevivalPriceBase;

    /// <summary>The score of the current run: whole distance plus ten per whole coin, times the run's multiplier, held at the largest int.</summary>
    public static int Score(GameAttribute ga) => Score(ga.distance, ga.coin, ga.scoreMultiplier);

    /// <summary>The score of a run that came to <paramref name="distance"/> and <paramref name="coin"/> at <paramref name="multiplier"/> (1 and below: ×1).</summary>
    public static int Score(float distance, float coin, int multiplier)
    {
        long points = ((long)(int)distance + 10L * (int)coin) * Math.Max(multiplier, 1);
        return points >= int.MaxValue ? int.MaxValue : (int)points;
    }

    /// <summary>Whether <paramref name="group"/> is in the shown state (opaque and taking the pointer).</summary>
    public static bool IsShown(UiCanvasGroup? group) => group is not null && group.alpha >= 1f && group.blocksPointer;

    public PlayGuiManager()
    {
        resetSteps = new ResetSteps(this);
        onCountdown = SetCountdown;
        showResult = ShowResult;
    }

    protected override void OnEnable()
    {
        HiddenAllGroup();
        ClickOnRestartButton();
        instace = this;
    }

    protected override void OnDisable() => sceneObject.world.sceneHeld = false;

    protected override void OnTick()
    {
        var ps = PatternSystem.instance;
        var ga = GameAttribute.gameAttribute;
        if (ps is null || !ps.isAlive || !ps.loadingComplete || ga is null) return;
        if (goldText is not null) goldText.text = goldNumber.Format((int)ga.coin);
        if (scoreText is not null) scoreText.text = scoreNumber.Format(Score(ga));
        EnableGroup(playGroup);
    }

    /// <summary>The player pauses (the button, or the pause key): the pause screen, with an interstitial over it.</summary>
    public void ClickOnPauseButton() => Pause(withAdvert: true);

    /// <summary>
    /// The game pauses by itself, because the window lost the focus or the gamepad was unplugged: the pause screen
    /// without an advert, since the player did not ask for a break and comes back to find one waiting otherwise.
    /// </summary>
    public void PauseWithoutAdvert() => Pause(withAdvert: false);

    private void Pause(bool withAdvert)
    {
        HiddenAllGroup();
        EnableGroup(playGroup);
        EnableGroup(pauseGroup);
        EnableBlackScreen(true);
        if (withAdvert) Adverts.ShowInterstitial();
        var ga = GameAttribute.gameAttribute;
        if (ga is not null && ga.life > 0) ga.Pause(true);
    }

    public void ClickOnResumeGameButton()
    {
        HiddenAllGroup();
        EnableGroup(playGroup);
        EnableBlackScreen(false);
        GameAttribute.gameAttribute?.Pause(false);
    }

    public void ClickOnRestartButton()
    {
        HiddenAllGroup();
        EnableGroup(playGroup);
        EnableBlackScreen(false);
        StartSequence(ResetGame(), nameof(ResetGame));
    }

    public void ClickOnExitButton() => LeaveForTitle();

    /// <summary>Takes the runner's character off the street (parked for the next visit) and shows the title; nothing of the run is saved.</summary>
    public static void LeaveForTitle()
    {
        World.current.Get<RunRecorder>()?.Abandon();
        World.current.Get<MissionTracker>()?.Abandon();
        var cam = CameraFollow.instace;
        if (cam is not null && cam.target is not null)
        {
            var character = cam.target.sceneObject;
            if (GameController.instace is not { } gc || !gc.isAlive || !gc.ParkCharacter(character)) Platform.Scene.Destroy(character);
            cam.target = null;
        }
        ScenesManager.instance?.Load(SceneEnum.Title);
    }

    /// <summary>Gives up the second chance: the countdown's completion is dropped and the result shown at once.</summary>
    public void ClickOnResideGameButton()
    {
        tween.SetCompletion(null);
        ShowResult();
    }

    public void ClickOnSaveMeButtonUsingCoin()
    {
        int price = revivalPrice;
        if (GameData.LoadCoin() < price) return;
        GameData.ChangeCoin(-price);
        Revival();
    }

    /// <summary>Offers the rewarded video; its revival reward calls <see cref="Revival"/>. Without a loaded video the countdown runs on.</summary>
    public void ClickOnSaveMeButtonUsingWatchVideo() => Adverts.OfferRevivalVideo();

    /// <summary>The runner's death sequence ends here: the save-me offer.</summary>
    public void DieEvent() => ShowSaveMe();

    /// <summary>Continues the run after a second chance; a running countdown ends without showing the result.</summary>
    public void Revival()
    {
        GameAttribute.gameAttribute!.Revival();
        revivals++;
        HiddenAllGroup();
        EnableGroup(playGroup);
        EnableBlackScreen(false);
        tween.SetCompletion(null);
    }

    public void ShowSaveMe()
    {
        HiddenAllGroup();
        EnableGroup(savemeGroup);
        EnableBlackScreen(true);
        saveMeUsingGold?.transform.parent?.sceneObject.SetActive(true);
        // The label names exactly what the coin button takes.
        if (goldTextOfSaveMe is not null)
            goldTextOfSaveMe.text = priceNumber.Format(revivalPrice);
        ShowCoinsOwned();
        tween = Tweens.Value(sceneObject, 1f, 0f, SaveMeSeconds, onCountdown).SetEase(Ease.Linear).SetCompletion(showResult);
    }

    // The player sees what they have, and a coin button they cannot pay for is dimmed and skipped by the focus.
    private void ShowCoinsOwned()
    {
        int owned = GameData.LoadCoin();
        if (savemeCoinsOwned is not null)
            savemeCoinsOwned.text = coinsOwnedNumber.Format(owned);
        if (saveMeUsingGold is not null) saveMeUsingGold.interactable = owned >= revivalPrice;
    }

    private void SetCountdown(float v)
    {
        if (savemeSlider is not null) savemeSlider.value = v;
    }

    public void ShowResult()
    {
        HiddenAllGroup();
        EnableGroup(resultGroup);
        EnableBlackScreen(true);
        GameController.instace?.ResetGame();
        Adverts.ShowInterstitial();
        var ga = GameAttribute.gameAttribute!;
        int score = Score(ga);
        if (resultScoreLabel is not null) resultScoreLabel.text = resultScoreNumber.Format(score);
        if (resultCoinLabel is not null) resultCoinLabel.text = resultCoinNumber.Format((int)ga.coin);
        bool best = GameData.ReportNewScore(score);
        resultHighScore?.SetActive(best);
        resultAssisted?.SetActive(ga.assists.assisted);
        if (resultBestLabel is not null) resultBestLabel.text = BestLine(score);
        // The missions' progress and the totals go into the store with the coins, before the recorder flushes it.
        sceneObject.world.Get<MissionTracker>()?.EndRun();
        // Last, once the coins and the best are stored: the recorder puts them on disk before it writes the run's files.
        sceneObject.world.Get<RunRecorder>()?.EndRun();
    }

    // On today's street the day's best is the one to beat; it takes this run's score only once the recorder has
    // reported it, a moment later, so the run's own score counts here already.
    private string BestLine(int score)
    {
        int day = sceneObject.world.Get<StreetSeed>()?.dailyDate ?? 0;
        if (day == 0) return bestNumber.Format(GameData.LoadScore());
        return dailyBestNumber.Format(Math.Max(DailyStreet.BestScore(day), score));
    }

    /// <summary>Resets the run once the run record, runner, last building and item, camera, street and legacy display all exist.</summary>
    public IEnumerator<Wait> ResetGame() => resetSteps.Restart();

    private static bool AllThere() =>
        Exists(GameAttribute.gameAttribute) && Exists(Controller.instace) && Exists(Building.instance) && Exists(Item.instance)
        && Exists(CameraFollow.instace) && Exists(PatternSystem.instance) && Exists(GUIManager.instance);

    // Started on every restart, so it is made once rather than as an iterator.
    private sealed class ResetSteps(PlayGuiManager gui) : StepSequence
    {
        protected override bool Step()
        {
            switch (stage)
            {
                case 0:
                    if (!AllThere()) return NextFrame();
                    gui.CountRunStart();
                    GameAttribute.gameAttribute!.Reset();
                    stage = 1;
                    return NextFrame();
                default:
                    return Finish();
            }
        }
    }

    internal void CountRunStart() => runs++;

    private static bool Exists(Component? c) => c is not null && c.isAlive;

    public void HiddenAllGroup()
    {
        Hide(playGroup);
        Hide(pauseGroup);
        Hide(resultGroup);
        Hide(savemeGroup);
    }

    public void EnableGroup(UiCanvasGroup? group)
    {
        if (group is null) return;
        group.alpha = 1f;
        group.blocksPointer = true;
    }

    public void EnableBlackScreen(bool enable)
    {
        // The backdrop comes with exactly the screens that hold the run behind them.
        sceneObject.world.sceneHeld = enable;
        if (blackScreen is null) return;
        blackScreen.alpha = enable ? 1f : 0f;
        blackScreen.blocksPointer = enable;
    }

    private static void Hide(UiCanvasGroup? group)
    {
        if (group is null) return;
        group.alpha = 0f;
        group.blocksPointer = false;
    }
}
