using Platform;

namespace Game;

/// <summary>
/// Counts the active missions during a run: from the run's start it reads the runner's counters and the run
/// record every frame (ints only, nothing allocated), so the pause and result screens show the progress as it
/// stands, and a mission that completes raises a short notice. Once all three are complete the level rises in that
/// frame (see <see cref="MissionBook.Commit"/>) and the next three count on; at the run's result their progress is
/// kept in the store with the run's totals. A run left for the title counts nothing more, as nothing else of it is
/// kept (a level it completed stays completed). One instance, beside the run record: <c>world.Get&lt;MissionTracker&gt;()</c>.
/// </summary>
public sealed class MissionTracker : Component
{
    /// <summary>Seconds the "Mission complete" notice stays up.</summary>
    public const float NoticeSeconds = 2.5f;

    private readonly int[] stored = new int[MissionTable.Active];
    private readonly int[] progressNow = new int[MissionTable.Active];
    private readonly int[] goals = new int[MissionTable.Active];
    private readonly MissionKind[] kinds = new MissionKind[MissionTable.Active];
    private readonly bool[] doneAtStart = new bool[MissionTable.Active];
    private readonly int[] powerUpsStored = new int[MissionTable.PowerUpKinds.Length];
    private readonly int[] powerUpsNow = new int[MissionTable.PowerUpKinds.Length];
    private readonly int[] powerUpsAtStart = new int[MissionTable.PowerUpKinds.Length];
    private readonly RunTotals totals = new();
    private int jumps0, rolls0, lanes0, springs0, revivals0, coins0;
    private bool daily, dailyCounts;
    private float lastCoins, distanceAtLastCoin, longestWithoutCoins;

    /// <summary>The mission level the run started at.</summary>
    public int level { get; private set; } = 1;

    /// <summary>A run is being counted.</summary>
    public bool counting { get; private set; }

    /// <summary>Missions completed during this run (since its start), for the notice.</summary>
    public int completedThisRun { get; private set; }

    /// <summary>The slot of the mission completed last in this run, and the game time its notice ends.</summary>
    public int noticeSlot { get; private set; } = -1;

    public double noticeUntil { get; private set; } = double.NegativeInfinity;

    /// <summary>Coins paid by the levels the current (or last) run completed (0 when it completed none).</summary>
    public int lastReward { get; private set; }

    /// <summary>The current (or last) run completed a mission level.</summary>
    public bool levelRose { get; private set; }

    /// <summary>The game time the notice of a completed level ends.</summary>
    public double levelNoticeUntil { get; private set; } = double.NegativeInfinity;

    /// <summary>Levels completed, and the coins they paid, in this world's session.</summary>
    public int levelsRisen { get; private set; }

    public int rewardsPaid { get; private set; }

    protected override void OnCreate()
    {
        sceneObject.world.Set(this);
        // The totals' keys are made with the tracker rather than in the frame the first run ends.
        _ = RunStats.PowerUpKeys.Length;
    }

    protected override void OnStart() => Load();

    /// <summary>Progress of mission <paramref name="slot"/> as it stands: the stored count, with the run in progress.</summary>
    public int Progress(int slot) => progressNow[slot];

    /// <summary>The count that completes mission <paramref name="slot"/> of the current level.</summary>
    public int Goal(int slot) => goals[slot];

    public MissionKind Kind(int slot) => kinds[slot];

    public bool Done(int slot) => progressNow[slot] >= goals[slot];

    /// <summary>The current level's words, for every panel that shows the missions.</summary>
    public MissionTexts texts { get; private set; } = null!;

    private MissionTexts? nextTexts;

    /// <summary>Reads the level and progress from the store, as the title shows them between runs.</summary>
    public void Load() => Load(prepareNext: true);

    // Between runs the next level's words are made ahead; in the frame a level is completed they are only taken.
    private void Load(bool prepareNext)
    {
        var prefs = sceneObject.world.prefs;
        level = MissionBook.Level(prefs);
        if (texts?.level != level) texts = nextTexts?.level == level ? nextTexts : new MissionTexts(level);
        if (prepareNext && nextTexts?.level != level + 1 && level < int.MaxValue) nextTexts = new MissionTexts(level + 1);
        for (int s = 0; s < MissionTable.Active; s++)
        {
            kinds[s] = MissionTable.RuleAt(level, s).kind;
            goals[s] = MissionTable.Goal(level, s);
            stored[s] = MissionBook.Progress(prefs, s);
            progressNow[s] = stored[s];
        }
        for (int i = 0; i < powerUpsStored.Length; i++) powerUpsNow[i] = powerUpsStored[i] = MissionBook.PowerUpCount(prefs, i);
    }

    /// <summary>A run starts now, on the store as the run found it (a replay has put its recorded store back by now).</summary>
    public void BeginRun()
    {
        Load();
        var runner = Controller.instace;
        CountFromNow(runner, null);
        daily = (sceneObject.world.Get<StreetSeed>()?.dailyDate ?? 0) != 0;
        dailyCounts = true;
        levelRose = false;
        lastReward = 0;
        lastCoins = 0;
        distanceAtLastCoin = 0;
        longestWithoutCoins = 0;
        completedThisRun = 0;
        noticeSlot = -1;
        noticeUntil = double.NegativeInfinity;
        levelNoticeUntil = double.NegativeInfinity;
        totals.Begin(runner);
        counting = true;
    }

    // The counted missions start from the counters as they stand: at the run's start, or where a level was completed in it.
    private void CountFromNow(Controller? runner, GameAttribute? ga)
    {
        jumps0 = runner?.jumps ?? 0;
        rolls0 = runner?.rolls ?? 0;
        lanes0 = runner?.laneChanges ?? 0;
        springs0 = runner?.springJumps ?? 0;
        revivals0 = ga?.revivalCount ?? 0;
        coins0 = ga is null ? 0 : (int)ga.coin;
        for (int i = 0; i < powerUpsAtStart.Length; i++)
            powerUpsAtStart[i] = runner is null ? 0 : runner.itemTouches[(int)MissionTable.PowerUpKinds[i]];
        for (int s = 0; s < MissionTable.Active; s++) doneAtStart[s] = stored[s] >= goals[s];
    }

    /// <summary>The run was left without a result: nothing of it counts.</summary>
    public void Abandon()
    {
        counting = false;
        Load();
    }

    protected override void OnTick()
    {
        if (!counting) return;
        var ga = GameAttribute.gameAttribute;
        if (ga is null) return;
        if (ga.isPlaying && !ga.pause && ga.life > 0) totals.seconds += GameTime.deltaTime;
        Count(ga);
    }

    /// <summary>The run has reached its result: its progress and totals go into the store. Returns the coins a completed level paid.</summary>
    public int EndRun()
    {
        var ga = GameAttribute.gameAttribute;
        if (!counting || ga is null) return 0;
        Count(ga);
        counting = false;
        var prefs = sceneObject.world.prefs;
        totals.End(ga, Controller.instace, daily, sceneObject.world.Get<StreetSeed>()?.today ?? 0);
        RunStats.Add(prefs, totals);
        MissionBook.Commit(prefs, progressNow, powerUpsNow);
        return lastReward;
    }

    // All three are complete: the level rises at once, in this frame, with its reward, and the next three count from
    // here. The run goes on at the multiplier it started with; the next run has the new one.
    private void CompleteLevel(GameAttribute ga, Controller? runner)
    {
        int paid = MissionBook.Commit(sceneObject.world.prefs, progressNow, powerUpsNow);
        lastReward += paid;
        rewardsPaid = (int)Math.Min((long)rewardsPaid + paid, int.MaxValue);
        levelsRisen++;
        levelRose = true;
        Load(prepareNext: false);
        CountFromNow(runner, ga);
        dailyCounts = false;
        levelNoticeUntil = GameTime.time + NoticeSeconds;
    }

    private void Count(GameAttribute ga)
    {
        var runner = Controller.instace;
        if (ga.coin != lastCoins)
        {
            lastCoins = ga.coin;
            distanceAtLastCoin = ga.distance;
        }
        float stretch = ga.distance - distanceAtLastCoin;
        if (stretch > longestWithoutCoins) longestWithoutCoins = stretch;
        for (int i = 0; i < powerUpsNow.Length; i++)
            powerUpsNow[i] = Sum(powerUpsStored[i], runner is null ? 0 : runner.itemTouches[(int)MissionTable.PowerUpKinds[i]] - powerUpsAtStart[i]);
        for (int s = 0; s < MissionTable.Active; s++)
        {
            int p = Math.Min(Value(s, ga, runner), goals[s]);
            if (p >= goals[s] && progressNow[s] < goals[s] && !doneAtStart[s])
            {
                completedThisRun++;
                noticeSlot = s;
                noticeUntil = GameTime.time + NoticeSeconds;
            }
            progressNow[s] = Math.Max(p, 0);
        }
        if (Done(0) && Done(1) && Done(2)) CompleteLevel(ga, runner);
    }

    private int Value(int slot, GameAttribute ga, Controller? runner)
    {
        int have = stored[slot];
        switch (kinds[slot])
        {
            case MissionKind.RunDistance: return Math.Max(have, (int)ga.distance);
            case MissionKind.CoinsInRun: return Math.Max(have, (int)ga.coin);
            case MissionKind.ScoreInRun: return Math.Max(have, PlayGuiManager.Score(ga));
            case MissionKind.DistanceWithoutCoins: return Math.Max(have, (int)longestWithoutCoins);
            case MissionKind.CoinsTotal: return Sum(have, (int)ga.coin - coins0);
            case MissionKind.Jumps: return Sum(have, (runner?.jumps ?? jumps0) - jumps0);
            case MissionKind.Rolls: return Sum(have, (runner?.rolls ?? rolls0) - rolls0);
            case MissionKind.LaneChanges: return Sum(have, (runner?.laneChanges ?? lanes0) - lanes0);
            case MissionKind.SpringJumps: return Sum(have, (runner?.springJumps ?? springs0) - springs0);
            case MissionKind.DailyStreet: return Sum(have, daily && dailyCounts ? 1 : 0);
            case MissionKind.Revive: return Sum(have, ga.revivalCount - revivals0);
            case MissionKind.PowerUps:
                int target = MissionTable.Target(level, slot);
                int n = 0;
                foreach (int count in powerUpsNow) n += Math.Min(count, target);
                return n;
            default: return have;
        }
    }

    private static int Sum(int a, int b) => (int)Math.Clamp((long)a + Math.Max(b, 0), 0, int.MaxValue);
}
