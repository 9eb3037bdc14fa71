using Game;

namespace App.Scores;

/// <summary>
/// The boards and the listed runs' recordings for the Scores screen, fetched on the thread pool so the frame's
/// thread only asks and later reads a page swapped in whole. One request per board at a time; a board asked for
/// again while its answer is on the way gets that answer.
/// </summary>
internal sealed class BoardReader(ScoreClient client) : IScoreBoards, IDisposable
{
    /// <summary>How long one board or recording may take before it is given up.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly object _gate = new();
    private readonly Dictionary<string, ScoreBoardPage> _pages = new();
    private readonly HashSet<string> _asking = new();
    private readonly CancellationTokenSource _stop = new();
    private FetchedRecording? _fetched;
    private long _fetching;

    public void Ask(string board)
    {
        lock (_gate)
        {
            if (!_asking.Add(board)) return;
            // What was shown of the board stays up while it is asked again; a first ask shows it loading.
            _pages.TryAdd(board, ScoreBoardPage.Loading(board));
        }
        _ = Task.Run(() => FetchBoardAsync(board));
    }

    public ScoreBoardPage? Page(string board)
    {
        lock (_gate) return _pages.GetValueOrDefault(board);
    }

    public void AskRecording(long runId)
    {
        lock (_gate)
        {
            if (_fetching == runId) return;
            _fetching = runId;
        }
        _ = Task.Run(() => FetchRecordingAsync(runId));
    }

    public FetchedRecording? TakeRecording()
    {
        lock (_gate)
        {
            var f = _fetched;
            _fetched = null;
            return f;
        }
    }

    private async Task FetchBoardAsync(string board)
    {
        ScoreBoardPage page;
        try
        {
            using var time = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            time.CancelAfter(Patience);
            var (answer, lines, reason) = await client.BoardAsync(board, time.Token).ConfigureAwait(false);
            page = answer == Answer.Done ? new ScoreBoardPage(board, "ready", lines) : ScoreBoardPage.Failed(board, reason ?? "no reason given");
        }
        catch (OperationCanceledException)
        {
            page = ScoreBoardPage.Failed(board, _stop.IsCancellationRequested ? "the game is closing" : "the service did not answer in time");
        }
        lock (_gate)
        {
            _pages[board] = page;
            _asking.Remove(board);
        }
    }

    private async Task FetchRecordingAsync(long runId)
    {
        FetchedRecording fetched;
        try
        {
            using var time = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            time.CancelAfter(Patience);
            var (_, recording, reason) = await client.RecordingAsync(runId, time.Token).ConfigureAwait(false);
            fetched = new FetchedRecording(runId, recording, reason);
        }
        catch (OperationCanceledException)
        {
            fetched = new FetchedRecording(runId, null, "the service did not answer in time");
        }
        lock (_gate)
        {
            _fetched = fetched;
            if (_fetching == runId) _fetching = 0;
        }
    }

    public void Dispose() => _stop.Cancel();
}
