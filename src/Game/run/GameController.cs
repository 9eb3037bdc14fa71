using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Starts a run on the game screen: reads the selected character, waits for the track to finish loading,
/// places the character at the start, then counts distance every frame and raises the speed in steps.
/// Draws the loading bar while the track loads and, when the result is shown, banks the run's coins.
/// </summary>
public partial class GameController : Component
{
    public PatternSystem? patSysm;
    public CameraFollow? cameraFol;
    public float speedAddEveryDistance = 300f;
    /// <summary>Speed gained at each step and the most a run reaches, units per second.</summary>
    public const float SpeedStep = 0.5f, SpeedCap = 20f;

    public float speedAdd = SpeedStep;
    public float speedMax = SpeedCap;
    public int selectPlayer;
    public Template[] playerPref = Array.Empty<Template>();
    public Vector3 posStart;
    public bool previewProgressBar;
    public bool useShowPercent;
    public Texture? textureProgressBar_Frame;
    public Texture? textureProgressBar_Color;
    public Rect rect_progressbar;
    public Rect rect_percent_text;
    private float percentCount;
    private float distanceCheck;
    public int countAddSpeed;
    private CalOnGUI? calOnGUI;

    /// <summary>The one instance.</summary>
    public static GameController? instace;

    private SceneObject? placedCharacter;
    private int shownPercent = -1;
    private string shownPercentText = "";

    /// <summary>The character copy placed for this visit of the game screen, if any.</summary>
    public SceneObject? character => SceneObject.IsAlive(placedCharacter) ? placedCharacter : null;

    /// <summary>Distance run since the last speed increase; a replay puts back the value its run started with.</summary>
    internal float distanceSinceSpeedUp
    {
        get => distanceCheck;
        set => distanceCheck = value;
    }

    /// <summary>The percentage the loading bar shows now.</summary>
    public float shownLoadingPercent => percentCount;

    protected override void OnEnable()
    {
        selectPlayer = Prefs.GetInt(GameData.SelectPlayerKey);
        instace = this;
        counting = false;
        calOnGUI = GetComponent<CalOnGUI>();
        StartSequence(WaitLoading(), nameof(WaitLoading));
    }

    // The game screen's start and every run's distance counting are started again and again over a session, so
    // they are state machines made once rather than iterators.
    private readonly WaitLoadingSteps waitLoadingSteps;
    private readonly InitPlayerSteps initPlayerSteps;
    private readonly CountSteps countSteps;

    public GameController()
    {
        waitLoadingSteps = new WaitLoadingSteps(this);
        initPlayerSteps = new InitPlayerSteps(this);
        countSteps = new CountSteps(this);
    }

    private IEnumerator<Wait> WaitLoading() => waitLoadingSteps.Restart();

    private IEnumerator<Wait> InitPlayer() => initPlayerSteps.Restart();

    private IEnumerator<Wait> UpdatePerDistance()
    {
        distanceCheck = 0;
        return CountEachFrame();
    }

    private IEnumerator<Wait> CountEachFrame() => countSteps.Restart();

    private void PlaceCharacter()
    {
        bool hasTarget = cameraFol is not null ? cameraFol.target is not null && SceneObject.IsAlive(cameraFol.target.sceneObject) : character is not null;
        if (hasTarget || playerPref.Length == 0) return;
        // A stored selection the list cannot honour (a shorter template list) falls back to the first character.
        int index = selectPlayer >= 0 && selectPlayer < playerPref.Length ? selectPlayer : 0;
        placedCharacter = BringBackKept(index) ?? CopyAndKeep(index);
        if (cameraFol is not null)
        {
            cameraFol.target = placedCharacter.transform;
            cameraFol.FollowTarget();
        }
    }

    private sealed class WaitLoadingSteps(GameController gc) : StepSequence
    {
        protected override bool Step()
        {
            if (gc.patSysm is null || !gc.patSysm.loadingComplete) return NextFrame();
            gc.StartSequence(gc.InitPlayer(), nameof(InitPlayer));
            return Finish();
        }
    }

    private sealed class InitPlayerSteps(GameController gc) : StepSequence
    {
        protected override bool Step()
        {
            if (stage == 0)
            {
                gc.PlaceCharacter();
                stage = 1;
                return NextFrame();
            }
            gc.counting = true;
            gc.StartSequence(gc.UpdatePerDistance(), nameof(UpdatePerDistance));
            return Finish();
        }
    }

    private sealed class CountSteps(GameController gc) : StepSequence
    {
        protected override bool Step()
        {
            gc.DistanceStep();
            return NextFrame();
        }
    }

    private bool counting;

    /// <summary>
    /// A run has been reset: the distance counting, if it has begun, starts again behind the runner's restarted
    /// frame loop, so every run counts its first frames in the same order whatever came before it.
    /// </summary>
    public void FollowRunnerReset()
    {
        if (!counting) return;
        StopSequence(nameof(UpdatePerDistance));
        StartSequence(CountEachFrame(), nameof(UpdatePerDistance));
    }

    /// <summary>One frame of distance counting and speed increase.</summary>
    private void DistanceStep()
    {
        var ps = PatternSystem.instance;
        var ga = GameAttribute.gameAttribute;
        var runner = RunnerTransform();
        if (ps is null || !ps.loadingComplete || ga is null) return;
        if (ga.pause || !ga.isPlaying || ga.life <= 0) return;
        if (runner is null || runner.position.Z <= 0) return;

        float d = ga.speed * GameTime.deltaTime;
        ga.distance += d;
        distanceCheck += d;
        if (distanceCheck >= speedAddEveryDistance)
        {
            ga.speed += speedAdd;
            if (ga.speed >= speedMax) ga.speed = speedMax;
            countAddSpeed += 1;
            distanceCheck = 0;
        }
    }

    private static Transform? RunnerTransform()
    {
        var c = Controller.instace;
        return c is not null && c.isAlive ? c.transform : null;
    }

    /// <summary>Ends the run when its result is shown and adds its whole coins to the stored total.</summary>
    public void ResetGame()
    {
        var ga = GameAttribute.gameAttribute!;
        ga.isPlaying = false;
        GUIManager.instance!.showSumGUI = true;
        GameData.SaveCoin(GameData.CoinTotalPlus(ga.coin));
        distanceCheck = 0;
        countAddSpeed = 0;
    }

    protected override void OnGuiPass()
    {
        var ps = patSysm;
        if (ps is null || ps.loadingComplete) return;
        calOnGUI ??= GetComponent<CalOnGUI>();
        if (calOnGUI is null) return;

        float t = 5f * GameTime.deltaTime;
        if (t > 1f) t = 1f;
        percentCount += (ps.loadingPercent - percentCount) * t;
        DrawBar(calOnGUI, percentCount);
    }

    private void DrawBar(CalOnGUI cal, float percent)
    {
        var r = rect_progressbar;
        var full = cal.SetGUI_Left(r.x, r.y, r.width, r.height);
        var fillHeight = cal.SetGUI(r.x, r.y, r.width, r.height).height;

        Gui.BeginGroup(cal.SetGUI_Left(r.x, r.y, r.width * percent / 100f, r.height));
        var fill = new Rect(0, 0, full.width, fillHeight);
        if (textureProgressBar_Color is not null) Gui.DrawTexture(fill, textureProgressBar_Color);
        else Gui.Box(fill);
        Gui.EndGroup();

        if (textureProgressBar_Frame is not null) Gui.DrawTexture(full, textureProgressBar_Frame);

        if (useShowPercent)
        {
            var tr = rect_percent_text;
            Gui.Label(cal.SetGUI(tr.x, tr.y, tr.width, tr.height), PercentText(percent));
        }
    }

    // The label changes a few dozen times during loading; format only when the shown number changes.
    private string PercentText(float percent)
    {
        int rounded = (int)MathF.Round(percent, MidpointRounding.AwayFromZero);
        if (rounded != shownPercent)
        {
            shownPercent = rounded;
            shownPercentText = rounded.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
        return shownPercentText;
    }
}
