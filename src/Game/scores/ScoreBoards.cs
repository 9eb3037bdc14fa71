namespace Game;

/// <summary>
/// The score service's boards as the Scores screen reads them. The host fetches them away from the frame's thread
/// and swaps each answer in whole, so the screen reads one consistent page; without a service the world has none.
/// </summary>
public interface IScoreBoards
{
    /// <summary>Asks for <paramref name="board"/> ("day", "week" or "all") afresh; <see cref="Page"/> gives it once it has come.</summary>
    void Ask(string board);

    /// <summary>The latest page of <paramref name="board"/>: loading, its lines, or why it could not be had; null before any was asked.</summary>
    ScoreBoardPage? Page(string board);

    /// <summary>Asks for the recording of a listed run; <see cref="TakeRecording"/> gives it once, when it has come.</summary>
    void AskRecording(long runId);

    /// <summary>The recording asked for, once, or why it could not be had; null while none has come.</summary>
    FetchedRecording? TakeRecording();
}

/// <summary>One board as far as it has come: <see cref="state"/> is "loading", "ready" or "failed" (with <see cref="problem"/>).</summary>
public sealed record ScoreBoardPage(string board, string state, IReadOnlyList<ScoreBoardLine> lines, string? problem = null)
{
    public static ScoreBoardPage Loading(string board) => new(board, "loading", []);

    public static ScoreBoardPage Failed(string board, string problem) => new(board, "failed", [], problem);
}

/// <summary>A line of a board: its rank, the player's name, the run's figures, and whether it is this player's own run.</summary>
public sealed record ScoreBoardLine(int rank, string name, long score, float distance, int coins, long runId, bool own);

/// <summary>A listed run's recording as it came from the service, or why it did not.</summary>
public sealed record FetchedRecording(long runId, RunRecording? recording, string? problem);

/// <summary>
/// What became of the latest run sent to the score service, in a few words for the result screen ("sending",
/// "rank 12 today", the reason it was refused). The host sets <see cref="text"/> when it changes; <see cref="version"/>
/// counts the changes so a view redraws only then. Without a service the world has none.
/// </summary>
public sealed class ScoreSubmission
{
    public string text { get; private set; } = "";

    public int version { get; private set; }

    /// <summary>The board the latest run was ranked on ("day" or "week"), once it was; the Scores screen opens on it.</summary>
    public string? rankedOn { get; private set; }

    public void Set(string line, string? board = null)
    {
        if (board is not null) rankedOn = board;
        if (line == text) return;
        text = line;
        version++;
    }
}
