using Platform;

namespace Game.Tests;

/// <summary>
/// The Scores screen on the title, fed by boards of the test's own: the lines it shows and marks, what it says while
/// a board is on its way or cannot be had, its keys, and what Watch and Race do with a listed run's recording.
/// </summary>
public class ScoresScreenTests
{
    /// <summary>Boards the test fills; each request is noted.</summary>
    private sealed class Boards : IScoreBoards
    {
        public readonly Dictionary<string, ScoreBoardPage> pages = new();
        public readonly List<string> asked = new();
        public readonly List<long> recordingsAsked = new();
        public FetchedRecording? ready;

        /// <summary>
        /// Each request is noted, but a loading page is put in only when the board has none, so a
        /// page the test has already set is kept.
        /// </summary>
        public void Ask(string board)
        {
            asked.Add(board);
            pages.TryAdd(board, ScoreBoardPage.Loading(board));
        }

        public ScoreBoardPage? Page(string board) => pages.GetValueOrDefault(board);

        public void AskRecording(long runId) => recordingsAsked.Add(runId);

        /// <summary>
        /// Hands a recording over once and then forgets it, so later frames do not receive the same
        /// answer again.
        /// </summary>
        public FetchedRecording? TakeRecording()
        {
            var r = ready;
            ready = null;
            return r;
        }
    }

    // Made before any test's own world: recording a run builds a world of its own and clears the statics after it.
    private static readonly Lazy<RunRecording> Recorded = new(() =>
    {
        // Made on first use and then shared by the tests that need it, so none of them may alter
        // it.
        var dir = Directory.CreateTempSubdirectory("runner-scores-run-").FullName;
        try { return ReplaySessions.Record(dir, 21, runs: 1, _ => 1f / 60f, steerFor: 300f)[0]; }
        finally { Directory.Delete(dir, recursive: true); }
    });

    /// <summary>
    /// The best score comes first, and rank r carries run id 100 + r, so the first row's recording
    /// is asked for as 101. An ownRank of 0 matches no line and leaves the player off the board.
    /// </summary>
    private static List<ScoreBoardLine> Lines(int count, int ownRank) =>
        Enumerable.Range(1, count).Select(r => new ScoreBoardLine(r, "Player" + r, 10_000 - r * 100, 500f - r, 30, 100 + r, r == ownRank)).ToList();

    /// <summary>A headless launch on the title with <paramref name="boards"/> as its service's boards (none: no service).</summary>
    private static (World world, string dir) Title(Boards? boards)
    {
        var dir = Directory.CreateTempSubdirectory("runner-scores-").FullName;
        var o = global::App.CommandLine.Parse(["--headless", "--start", "title", "--seed", "3", "--ads", "off", "--prefs", Path.Combine(dir, "prefs.json")], out _)!;
        var world = global::App.GameSession.Start(o, out var error, echoLog: false)!.world;
        Assert.Null(error);
        // The boards are put in before the first frame is run, so the title already finds a
        // service when it decides whether to offer its Scores button.
        if (boards is not null) world.Set<IScoreBoards>(boards);
        // Waits at most 120 frames, two seconds of game time; the assertion after it reports a
        // title that did not come up.
        for (int f = 0; f < 120 && ScenesManager.instance?.shown != SceneEnum.Title; f++) world.RunFrame(1f / 60f);
        Assert.Equal(SceneEnum.Title, ScenesManager.instance!.shown);
        world.RunFrame(1f / 60f);
        return (world, dir);
    }

    private static void Done(World world, string dir)
    {
        // The world goes first, since its preference file lies in the folder deleted last.
        world.Dispose();
        GameStatics.Reset();
        Directory.Delete(dir, recursive: true);
    }

    private static void Frames(World world, int n)
    {
        for (int i = 0; i < n; i++) world.RunFrame(1f / 60f);
    }

    /// <summary>
    /// Goes through the title's button, so it needs a world made with boards; without a service the
    /// button is hidden and the first assertion fails.
    /// </summary>
    private static ScoresScreen OpenScores(World world)
    {
        var button = world.FindObjectOfType<ScreenButtons>()!.scores!;
        Assert.True(button.sceneObject.activeInHierarchy, "the title offers the Scores button");
        button.Click();
        Frames(world, 2);
        var screen = world.Get<ScoresScreen>()!;
        Assert.True(screen.isOpen);
        return screen;
    }

    /// <summary>
    /// Row i has its name in names[i]. Hidden rows are skipped, so the result lists just the
    /// visible names from top to bottom.
    /// </summary>
    private static string[] ShownNames(ScoresScreen s) =>
        s.rows.Select((r, i) => r!.sceneObject.activeSelf ? s.names[i]!.text : null).Where(n => n is not null).ToArray()!;

    [Fact]
    public void WithoutAServiceTheTitleHasNoScoresButtonAndTheScreenCannotOpen()
    {
        var (world, dir) = Title(null);
        try
        {
            Assert.False(world.FindObjectOfType<ScreenButtons>()!.scores!.sceneObject.activeInHierarchy);
            // Calling Open directly bypasses the hidden button, so the screen itself has to
            // refuse.
            world.Get<ScoresScreen>()!.Open(null);
            Assert.False(world.Get<ScoresScreen>()!.isOpen);
        }
        finally { Done(world, dir); }
    }

    /// <summary>
    /// The screen has eight rows. A player ranked 23 of 40 takes the last one, after the top seven,
    /// and is chosen there as row 7. With no line of the player's own, row 0 is chosen, and an
    /// empty board has no choice, -1.
    /// </summary>
    public static TheoryData<string, int, int, string[], int, string> Pages() => new()
    {
        // name, lines on the board, the player's rank (0: not there), names shown, the chosen row, the status
        { "the player in the top", 12, 3, ["Player1", "Player2", "Player3 (you)", "Player4", "Player5", "Player6", "Player7", "Player8"], 2, "" },
        { "the player further down takes the last row", 40, 23, ["Player1", "Player2", "Player3", "Player4", "Player5", "Player6", "Player7", "Player23 (you)"], 7, "" },
        { "the player not on the board", 5, 0, ["Player1", "Player2", "Player3", "Player4", "Player5"], 0, "Your runs are not on this board yet." },
        { "an empty board of today", 0, 0, [], -1, "No runs of today's street yet: play the daily street to be the first." },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void ABoardShowsItsTopAndThePlayersOwnLineMarked(string name, int count, int ownRank, string[] shown, int chosen, string status)
    {
        var boards = new Boards();
        var (world, dir) = Title(boards);
        try
        {
            var screen = OpenScores(world);
            Assert.Equal(["day"], boards.asked);
            Assert.StartsWith("Loading", screen.status!.text);
            // Replaces the loading page that Ask put in; the screen picks it up on the next frame.
            boards.pages["day"] = new ScoreBoardPage("day", "ready", Lines(count, ownRank));
            Frames(world, 1);
            Assert.Equal(shown, ShownNames(screen));
            Assert.Equal(chosen, screen.chosen);
            Assert.Equal(status, screen.status!.text);
            for (int r = 0; r < shown.Length; r++)
            {
                bool own = shown[r].EndsWith("(you)", StringComparison.Ordinal);
                // Two marks are kept apart: the player's own line by the colour of its name, the
                // chosen row by its background. One row can carry both.
                Assert.True(own == (screen.names[r]!.color == screen.ownColour), name + ": row " + r + " is marked as the player's own only when it is");
                Assert.Equal(r == chosen ? screen.chosenColour : screen.rowColour, screen.rowBacks[r]!.color);
            }
            // Watch and Race act on the chosen row, so without one both buttons are disabled.
            Assert.Equal(chosen >= 0, screen.watchButton!.interactable);
            Assert.Equal(chosen >= 0, screen.raceButton!.interactable);
        }
        finally { Done(world, dir); }
    }

    [Fact]
    public void TabsAskForTheirBoardsAFailureIsSaidAndEscapeGoesBackToTheTitleWithoutTheQuestionToQuit()
    {
        var boards = new Boards();
        var (world, dir) = Title(boards);
        try
        {
            var screen = OpenScores(world);
            screen.tabs[2]!.Click();
            Frames(world, 1);
            Assert.Equal(["day", "all"], boards.asked);
            Assert.Equal(2, screen.board);
            boards.pages["all"] = ScoreBoardPage.Failed("all", "the service cannot be reached (Connection refused)");
            Frames(world, 1);
            Assert.Equal("The board could not be had: the service cannot be reached (Connection refused)", screen.status!.text);
            Assert.Empty(ShownNames(screen));

            var keys = new ScriptedInput();
            world.inputSource = keys;
            // The key falls on the next frame, and the further frames would reveal a quit question
            // raised by the same press. Focus must return to the button that opened the screen.
            keys.Tap(world.time.frameCount + 1, Key.Escape);
            Frames(world, 4);
            Assert.False(screen.isOpen);
            Assert.False(world.FindObjectOfType<QuitOffer>()!.isShown);
            Assert.Same(world.FindObjectOfType<ScreenButtons>()!.scores, world.Get<UiSystem>()!.focused);
        }
        finally { Done(world, dir); }
    }

    [Fact]
    public void WatchPlaysTheFetchedRunWhereTheHostCanShowReplaysAndSaysSoWhereItCannot()
    {
        var recorded = Recorded.Value;
        var boards = new Boards();
        var (world, dir) = Title(boards);
        try
        {
            var screen = OpenScores(world);
            boards.pages["day"] = new ScoreBoardPage("day", "ready", Lines(3, 2));
            Frames(world, 1);
            screen.Watch();
            // With canWatch still false the refusal comes before the service is asked at all.
            Assert.Empty(boards.recordingsAsked);
            Assert.Equal("Replays play in the game's window only.", screen.status!.text);

            var recorder = world.Get<RunRecorder>()!;
            recorder.canWatch = true;
            // The player's own line, rank 2, was chosen when the board arrived, so row 0 has to be
            // picked for the request to name run 101.
            screen.Choose(0);
            screen.Watch();
            Assert.Equal([101L], boards.recordingsAsked);
            boards.ready = new FetchedRecording(101, null, "the service answered 404");
            Frames(world, 1);
            Assert.Equal("The run could not be fetched: the service answered 404", screen.status!.text);

            // Asking again after a failure must work: the error does not stick to the row.
            screen.Watch();
            boards.ready = new FetchedRecording(101, recorded, null);
            Frames(world, 1);
            // Watching ends here with the recording left at the recorder as a request, which is
            // then taken from it.
            Assert.Same(recorded, recorder.TakeWatchRequest());
        }
        finally { Done(world, dir); }
    }

    [Fact]
    public void RaceStartsARunOnTheFetchedRunsStreetWithItsRunnerAsTheGhostAndRefusesAnotherDaysStreet()
    {
        var recorded = Recorded.Value;
        var boards = new Boards();
        var (world, dir) = Title(boards);
        try
        {
            var screen = OpenScores(world);
            // With no line of the player's own, row 0 is chosen by itself, so Race asks for run
            // 101 without a call to Choose.
            boards.pages["day"] = new ScoreBoardPage("day", "ready", Lines(3, 0));
            Frames(world, 1);
            var recorder = world.Get<RunRecorder>()!;

            // Encoding and decoding gives an independent copy, so changing its date leaves the
            // shared recording as it was.
            var yesterday = RunRecording.TryDecode(recorded.Encode(), out var copy, out _) ? copy : null;
            yesterday!.dailyDate = 20261224;
            screen.Race();
            boards.ready = new FetchedRecording(101, yesterday, null);
            Frames(world, 1);
            Assert.Equal("That run is of the street of 2026-12-24: only today's street can be raced.", screen.status!.text);
            // A refusal must leave no trace: no race set, and the screen still open for another
            // choice.
            Assert.Null(recorder.race);
            Assert.True(screen.isOpen);

            screen.Race();
            boards.ready = new FetchedRecording(101, recorded, null);
            Frames(world, 1);
            Assert.False(screen.isOpen);
            Assert.Same(recorded, recorder.race);
            // The run starts some frames after the screen closes, so this waits up to 600 frames,
            // ten seconds of game time, for recording to begin.
            for (int f = 0; f < 600 && !recorder.recording; f++) world.RunFrame(1f / 60f);
            Assert.True(recorder.recording, "the race's run started");
            // The street is built from the recording's seed, so the ghost runs on the street it
            // was recorded on.
            Assert.Equal(recorded.streetSeed, world.Get<StreetSeed>()!.currentSeed);
            // The ghost is stored encoded in the recording; decoded, it must match the runner's
            // ghost in length and in each sideways position.
            var raced = GhostTrack.Decode(recorded.ghost)!;
            Assert.Equal(raced.count, recorder.runGhost!.count);
            Assert.Equal(raced.across.ToArray(), recorder.runGhost.across.ToArray());
        }
        finally { Done(world, dir); }
    }
}
