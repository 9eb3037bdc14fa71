using System.Globalization;
using Platform;

namespace Game;

/// <summary>
/// The Scores screen, opened from the title when a score service is chosen: today's street, this week and all
/// time, a board at a time, each line a run the service replayed itself, the player's own marked in gold. A line is
/// chosen by pressing it (the player's own, else the first, to begin with); "Watch" plays the chosen run's recording
/// in the window and "Race" makes its runner the ghost of a run of that street, started at once.
/// <para>Keyboard and gamepad as on the other screens: the arrows move through the buttons, Enter (or A) presses;
/// Escape (or B) goes back to the title. Everything shown comes from <see cref="IScoreBoards"/>; the lines' words are
/// made only when a new page comes.</para>
/// </summary>
public sealed class ScoresScreen : OverlayScreen
{
    /// <summary>Lines shown at once: the top of the board, and the player's own line in the last place when it is lower.</summary>
    public const int Rows = 8;

    /// <summary>The boards in the order of their tabs.</summary>
    public static readonly string[] Boards = ["day", "week", "all"];

    public static readonly string[] BoardNames = ["Today", "This week", "All time"];

    public readonly UiButton?[] tabs = new UiButton?[3];
    public readonly UiButton?[] rows = new UiButton?[Rows];
    public readonly UiText?[] ranks = new UiText?[Rows], names = new UiText?[Rows], scores = new UiText?[Rows];
    public readonly UiImage?[] rowBacks = new UiImage?[Rows];
    public UiButton? watchButton, raceButton, backButton;
    public UiText? status;

    /// <summary>A line's ground, the chosen line's ground, and the player's own line's words.</summary>
    public Color rowColour, chosenColour, ownColour;

    /// <summary>A tab's ground, and the ground of the tab whose board is shown.</summary>
    public Color tabColour, shownTabColour;

    /// <summary>The board shown: an index into <see cref="Boards"/>.</summary>
    public int board { get; private set; }

    /// <summary>The chosen line (an index into the page's lines shown), or -1.</summary>
    public int chosen { get; private set; } = -1;

    /// <summary>The page on screen now.</summary>
    public ScoreBoardPage? shown { get; private set; }

    private readonly ScoreBoardLine?[] lineAt = new ScoreBoardLine?[Rows];
    private long waitingFor;
    private bool raceWanted;

    protected override void OnCreate()
    {
        sceneObject.world.Set(this);
        Hide();
    }

    /// <summary>
    /// Shows the screen on the board the latest run was ranked on, else the one shown last (today's at first);
    /// <paramref name="from"/> gets the focus back on closing. Nothing without a service.
    /// </summary>
    public void Open(UiButton? from)
    {
        var world = sceneObject.world;
        if (world.Get<IScoreBoards>() is null) return;
        int ranked = Array.IndexOf(Boards, world.Get<ScoreSubmission>()?.rankedOn);
        waitingFor = 0;
        ShowOver(from);
        ShowBoard(ranked >= 0 ? ranked : board);
    }

    /// <summary>Asks for board <paramref name="index"/> afresh and shows what is known of it meanwhile.</summary>
    public void ShowBoard(int index)
    {
        board = Math.Clamp(index, 0, Boards.Length - 1);
        var boards = sceneObject.world.Get<IScoreBoards>();
        boards?.Ask(Boards[board]);
        shown = null;
        chosen = -1;
        Show(boards?.Page(Boards[board]));
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i]?.GetComponent<UiImage>() is { } back) back.color = i == board ? shownTabColour : tabColour;
    }

    /// <summary>Chooses the line in row <paramref name="row"/>.</summary>
    public void Choose(int row)
    {
        if (row < 0 || row >= Rows || lineAt[row] is null) return;
        chosen = row;
        Paint();
    }

    /// <summary>Plays the chosen run's recording once it has come.</summary>
    public void Watch() => Fetch(race: false);

    /// <summary>Races the chosen run's runner in a run of its street once its recording has come.</summary>
    public void Race() => Fetch(race: true);

    private void Fetch(bool race)
    {
        if (chosen < 0 || lineAt[chosen] is not { } line)
        {
            Say("Choose a run first.");
            return;
        }
        var boards = sceneObject.world.Get<IScoreBoards>();
        if (boards is null) return;
        if (!race && sceneObject.world.Get<RunRecorder>() is not { canWatch: true })
        {
            Say(ReplayEntry.WindowOnly + ".");
            return;
        }
        waitingFor = line.runId;
        raceWanted = race;
        boards.AskRecording(line.runId);
        Say("Fetching " + line.name + "'s run...");
    }

    protected override void OnTick()
    {
        if (!isOpen) return;
        var world = sceneObject.world;
        var input = world.input;
        if (input.device.GetKeyDown(Key.Escape) || input.gamepad.GetButtonDown(PadButton.B))
        {
            Close();
            return;
        }
        var boards = world.Get<IScoreBoards>();
        if (boards is null)
        {
            Close();
            return;
        }
        var page = boards.Page(Boards[board]);
        if (!ReferenceEquals(page, shown)) Show(page);
        if (boards.TakeRecording() is { } fetched && fetched.runId == waitingFor)
        {
            waitingFor = 0;
            Use(world, fetched);
        }
    }

    private void Use(World world, FetchedRecording fetched)
    {
        if (fetched.recording is not { } run)
        {
            Say("The run could not be fetched: " + fetched.problem);
            return;
        }
        if (!raceWanted)
        {
            if (!ReplayEntry.Watch(world, run, out string? cannot)) Say(cannot + ".");
            return;
        }
        if (!ReplayEntry.Race(world, run, out string? problem))
        {
            Say(problem + ".");
            return;
        }
        Close();
    }

    private void Show(ScoreBoardPage? page)
    {
        shown = page;
        int own = -1;
        for (int r = 0; r < Rows; r++) lineAt[r] = null;
        if (page is { state: "ready" })
        {
            var lines = page.lines;
            int ownAt = -1;
            for (int i = 0; i < lines.Count; i++)
                if (lines[i].own) { ownAt = i; break; }
            // The top of the board; when the player's own line is further down, it takes the last row.
            int top = Math.Min(lines.Count, ownAt >= Rows ? Rows - 1 : Rows);
            for (int r = 0; r < top; r++) lineAt[r] = lines[r];
            if (ownAt >= Rows) lineAt[Rows - 1] = lines[ownAt];
            for (int r = 0; r < Rows; r++)
                if (lineAt[r] is { own: true }) own = r;
        }
        for (int r = 0; r < Rows; r++)
        {
            var line = lineAt[r];
            rows[r]?.sceneObject.SetActive(line is not null);
            if (line is null) continue;
            var ink = line.own ? ownColour : Color.White;
            if (ranks[r] is { } rank) (rank.text, rank.color) = (line.rank.ToString(CultureInfo.InvariantCulture), ink);
            if (names[r] is { } name) (name.text, name.color) = (line.own ? line.name + " (you)" : line.name, ink);
            if (scores[r] is { } score) (score.text, score.color) = (line.score.ToString("N0", CultureInfo.InvariantCulture), ink);
        }
        chosen = own >= 0 ? own : lineAt[0] is not null ? 0 : -1;
        Paint();
        Say(page switch
        {
            null or { state: "loading" } => "Loading " + BoardNames[board].ToLowerInvariant() + "'s board...",
            { state: "failed" } => "The board could not be had: " + page.problem,
            { lines.Count: 0 } => board == 0 ? "No runs of today's street yet: play the daily street to be the first." : "No runs here yet.",
            _ when own < 0 => "Your runs are not on this board yet.",
            _ => "",
        });
        bool any = chosen >= 0;
        if (watchButton is not null) watchButton.interactable = any;
        if (raceButton is not null) raceButton.interactable = any;
    }

    private void Paint()
    {
        for (int r = 0; r < Rows; r++)
        {
            if (rowBacks[r] is not { } back) continue;
            back.color = r == chosen ? chosenColour : rowColour;
        }
    }

    private void Say(string words)
    {
        if (status is not null) status.text = words;
    }
}
