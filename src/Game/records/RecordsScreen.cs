using Platform;

namespace Game;

/// <summary>
/// The Records screen, opened from the title over it: the player's totals, and the ten best runs with their date,
/// score, distance, coins, character and street, each with "Watch" (its replay in the window) and "Race" (a run on
/// its street against its ghost) while its recording is kept. Escape (or the gamepad's B) goes back. The texts are
/// made when it opens, not frame by frame.
/// </summary>
public sealed class RecordsScreen : OverlayScreen
{
    public UiButton? backButton;
    public UiText? status;

    /// <summary>The totals' values, in <see cref="TotalNames"/> order.</summary>
    public readonly UiText?[] totals = new UiText?[TotalNames.Length];

    /// <summary>Each row's cells: rank, date, score, distance, coins, character, street.</summary>
    public readonly UiText?[,] cells = new UiText?[BestRuns.MaxRows, Columns];

    public readonly UiButton?[] watchButtons = new UiButton?[BestRuns.MaxRows];
    public readonly UiButton?[] raceButtons = new UiButton?[BestRuns.MaxRows];

    public const int Columns = 7;

    public static readonly string[] TotalNames =
    {
        "Runs", "Distance", "Coins", "Jumps", "Rolls", "Springs", "Sprints", "Magnets", "Multipliers", "Second chances", "Time played", "Days played",
        "Best daily streak",
    };

    protected override void OnCreate()
    {
        sceneObject.world.Set(this);
        Hide();
    }

    /// <summary>Shows the screen over the title; <paramref name="from"/> gets the focus back on closing.</summary>
    public void Open(UiButton? from)
    {
        if (status is not null) status.text = "";
        Fill();
        ShowOver(from);
    }

    protected override void OnTick()
    {
        if (!isOpen) return;
        // The title's own switch to the game (Race) closes the screen with it.
        if (ScenesManager.instance is { shown: not SceneEnum.Title }) Hide();
        else if (closedFrame != GameTime.frameCount && (GameInput.GetKeyDown(Key.Escape) || sceneObject.world.input.gamepad.GetButtonDown(PadButton.B))) Close();
    }

    /// <summary>Row <paramref name="row"/>'s "Watch".</summary>
    public void Watch(int row) => Act(row, race: false);

    /// <summary>Row <paramref name="row"/>'s "Race".</summary>
    public void Race(int row) => Act(row, race: true);

    private void Act(int row, bool race)
    {
        var world = sceneObject.world;
        var best = world.Get<BestRuns>();
        if (best is null || row >= best.runs.Count) return;
        var rec = best.Recording(best.runs[row], out var problem);
        string? why = problem;
        bool done = rec is not null && (race ? ReplayEntry.Race(world, rec, out why) : ReplayEntry.Watch(world, rec, out why));
        if (!done && status is not null) status.text = why ?? "";
        if (done && race) Hide();
    }

    private void Fill()
    {
        var world = sceneObject.world;
        var prefs = world.prefs;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string[] keys =
        {
            RunStats.RunsKey, RunStats.DistanceKey, RunStats.CoinsKey, RunStats.JumpsKey, RunStats.RollsKey, RunStats.PowerUpKeys[0], RunStats.PowerUpKeys[1],
            RunStats.PowerUpKeys[2], RunStats.PowerUpKeys[3], RunStats.RevivalsKey, RunStats.SecondsKey, RunStats.DaysKey, RunStats.LongestDailyStreakKey,
        };
        for (int i = 0; i < totals.Length; i++)
        {
            if (totals[i] is not { } t) continue;
            int v = RunStats.Get(prefs, keys[i]);
            t.text = keys[i] == RunStats.DistanceKey ? v.ToString("N0", inv) + " m"
                : keys[i] == RunStats.SecondsKey ? TimeText(v)
                : keys[i] == RunStats.LongestDailyStreakKey ? v.ToString("N0", inv) + (v == 1 ? " day" : " days")
                : v.ToString("N0", inv);
        }
        var runs = world.Get<BestRuns>()?.runs ?? Array.Empty<BestRun>();
        for (int r = 0; r < BestRuns.MaxRows; r++)
        {
            bool has = r < runs.Count;
            var run = has ? runs[r] : null;
            string[] texts = run is null
                ? new[] { (r + 1).ToString(inv), "", r == 0 ? "No runs yet" : "", "", "", "", "" }
                : new[]
                {
                    (r + 1).ToString(inv), run.DateText(), run.score.ToString("N0", inv), run.distance.ToString("N0", inv) + " m", run.coins.ToString("N0", inv),
                    run.character, (run.daily ? "Daily" : "") + (run.assisted ? (run.daily ? " · assisted" : "Assisted") : ""),
                };
            for (int c = 0; c < Columns; c++)
                if (cells[r, c] is { } cell) cell.text = texts[c];
            bool playable = run is { file.Length: > 0 };
            if (watchButtons[r] is { } w) w.sceneObject.SetActive(playable);
            if (raceButtons[r] is { } b) b.sceneObject.SetActive(playable);
        }
    }

    /// <summary>"2 h 05 min", "12 min", "40 s".</summary>
    public static string TimeText(int seconds)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (seconds < 60) return seconds.ToString(inv) + " s";
        int minutes = seconds / 60;
        return minutes < 60 ? minutes.ToString(inv) + " min" : (minutes / 60).ToString("N0", inv) + " h " + (minutes % 60).ToString("00", inv) + " min";
    }
}
