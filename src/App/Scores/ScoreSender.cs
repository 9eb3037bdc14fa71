using System.Collections.Concurrent;
using Game;
using Platform;

namespace App.Scores;

/// <summary>
/// Sends finished runs to the score service on a thread of its own, so a slow or absent service never holds up a
/// frame. The frame's thread only hands over the run (<see cref="Hand"/>); here it is encoded, kept in the
/// <see cref="Outbox"/> and then sent. A run leaves the outbox once the service has answered for it (taken, or
/// refused with a reason); while the service cannot be reached, or answers 5xx or 429, the runs stay and are tried
/// again after a wait that doubles up to a minute, and whatever is left is sent at the next launch. The latest
/// submission is then followed until its replay is verified or rejected, and a verified run's rank is asked for.
/// Log lines are queued here and written by the frame's thread (<see cref="TryTakeLine"/>): the log is not shared.
/// </summary>
internal sealed class ScoreSender : IDisposable
{
    /// <summary>The waits between tries; tests shorten them.</summary>
    public sealed record Timing(TimeSpan firstRetry, TimeSpan maxRetry, TimeSpan poll, TimeSpan maxPoll)
    {
        public static readonly Timing Default = new(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(30));
    }

    private readonly ScoreClient _client;
    private readonly Outbox _outbox;
    private readonly string _name;
    private readonly Timing _timing;
    private readonly TimeProvider _clock = TimeProvider.System;

    // Room for a few runs ended before the thread takes them; a longer queue grows at a run's end, never mid-run.
    private readonly Queue<RunRecording> _handed = new(8);
    private readonly AutoResetEvent _wake = new(false);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<string> _lines = new();

    // Runs whose file could not be written: sent from memory all the same, lost only if the game closes first.
    private readonly Dictionary<string, byte[]> _unsaved = new();
    private Thread? _thread;
    private ScoreState _state;
    private string? _lastTrouble;
    private volatile bool _keeping;

    public ScoreSender(ScoreClient client, Outbox outbox, string name, Timing? timing = null)
    {
        _client = client;
        _outbox = outbox;
        _name = name;
        _timing = timing ?? Timing.Default;
        _state = new ScoreState(client.server.AbsoluteUri, "idle", outbox: outbox.Count());
    }

    public ScoreState state => Volatile.Read(ref _state);

    /// <summary>Runs answered for (taken or refused) since the start: what the tests wait on.</summary>
    public int answered => Volatile.Read(ref _answered);
    private int _answered;

    public void Start()
    {
        if (_thread is not null) return;
        _thread = new Thread(() => RunAsync(_stop.Token).GetAwaiter().GetResult()) { IsBackground = true, Name = "Score sender" };
        _thread.Start();
    }

    /// <summary>A run has reached its result: from the frame's thread, costs no more than a queue slot.</summary>
    public void Hand(RunRecording run)
    {
        lock (_handed) _handed.Enqueue(run);
        _wake.Set();
    }

    /// <summary>A log line the sender wrote, for the frame's thread to pass to the game's log.</summary>
    public bool TryTakeLine(out string line) => _lines.TryDequeue(out line!);

    private async Task RunAsync(CancellationToken stop)
    {
        _outbox.RemoveLeftovers();
        int waiting = _outbox.Count();
        if (waiting > 0) Log(waiting + (waiting == 1 ? " run from an earlier launch waits in the outbox; it is" : " runs from an earlier launch wait in the outbox; they are") + " sent now.");
        TimeSpan retryDelay = TimeSpan.Zero, pollDelay = _timing.poll;
        long retryDue = 0, pollDue = 0;
        RunStatus? watched = null;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                KeepHanded();
                if (Now() >= retryDue)
                {
                    var (sent, failed) = await SubmitPendingAsync(stop).ConfigureAwait(false);
                    if (sent is { } s)
                    {
                        watched = s;
                        pollDelay = _timing.poll;
                        pollDue = 0;
                    }
                    if (failed)
                    {
                        retryDelay = retryDelay == TimeSpan.Zero ? _timing.firstRetry : Min(retryDelay * 2, _timing.maxRetry);
                        retryDue = Now() + Ticks(retryDelay);
                    }
                    else retryDelay = TimeSpan.Zero;
                }
                if (watched is { } w && Now() >= pollDue)
                {
                    bool settled = await FollowAsync(w, stop).ConfigureAwait(false);
                    if (settled) watched = null;
                    else
                    {
                        pollDue = Now() + Ticks(pollDelay);
                        pollDelay = Min(pollDelay * 2, _timing.maxPoll);
                    }
                }
                long next = long.MaxValue;
                if (retryDelay > TimeSpan.Zero) next = retryDue;
                if (watched is not null) next = Math.Min(next, pollDue);
                var timeout = next == long.MaxValue ? Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds(Math.Max(0, (next - Now()) / (double)_clock.TimestampFrequency));
                WaitHandle.WaitAny([_wake, stop.WaitHandle], timeout);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // Closing: what was not sent stays in the outbox for the next launch.
        }
    }

    /// <summary>Encodes and keeps the runs handed over since the last look.</summary>
    private void KeepHanded()
    {
        while (true)
        {
            RunRecording? run;
            lock (_handed)
            {
                if (!_handed.TryDequeue(out run)) return;
                _keeping = true;
            }
            byte[] bytes = run.Encode();
            // Shown as being sent from the moment it is taken, so no one waiting sees a quiet sender in between.
            Publish("sending");
            _keeping = false;
            if (_outbox.Add(bytes, out string? problem) is null)
            {
                _unsaved[Outbox.NameFor(bytes)] = bytes;
                Log("A run could not be kept in the outbox " + TextExcerpt.Of(_outbox.folder, 200) + " (" + problem + "); it is sent from memory.");
            }
        }
    }

    /// <summary>Sends every run waiting, oldest first; the entry of the last one taken, and whether the service could not be reached.</summary>
    private async Task<(RunStatus? sent, bool failed)> SubmitPendingAsync(CancellationToken stop)
    {
        RunStatus? sent = null;
        var names = _outbox.Pending();
        foreach (string extra in _unsaved.Keys) if (!names.Contains(extra)) names.Add(extra);
        for (int i = 0; i < names.Count; i++)
        {
            string name = names[i];
            byte[] bytes;
            if (_unsaved.TryGetValue(name, out var inMemory)) bytes = inMemory;
            else if (!_outbox.TryRead(name, out bytes, out string? problem))
            {
                Log("The outbox run " + name + " could not be read (" + problem + "); it is tried again later.");
                continue;
            }
            Publish("sending", outbox: names.Count - i);
            var (answer, status, reason) = await _client.SubmitAsync(bytes, _name, stop).ConfigureAwait(false);
            if (answer == Answer.TryLater)
            {
                if (reason != _lastTrouble) Log("The run " + name + " stays in the outbox: " + reason + "; it is tried again, waiting longer each time.");
                _lastTrouble = reason;
                Publish("waiting", reason, outbox: names.Count - i);
                return (sent, true);
            }
            _lastTrouble = null;
            _unsaved.Remove(name);
            _outbox.Remove(name);
            Interlocked.Increment(ref _answered);
            if (answer == Answer.Refused)
            {
                Log("The score service refused the run " + name + ": " + reason);
                Publish("refused", reason, outbox: names.Count - i - 1);
                continue;
            }
            Log("The run " + name + " was taken by the score service as run " + status.id + " (" + status.state + ").");
            sent = status;
            Publish("verifying", outbox: names.Count - i - 1);
        }
        return (sent, false);
    }

    /// <summary>Asks how a submitted run stands; true once it is settled (verified and ranked, rejected, or gone).</summary>
    private async Task<bool> FollowAsync(RunStatus run, CancellationToken stop)
    {
        var (answer, status, reason) = await _client.RunAsync(run.id, stop).ConfigureAwait(false);
        if (answer == Answer.TryLater) return false;
        if (answer == Answer.Refused)
        {
            Log("The score service no longer knows run " + run.id + " (" + reason + ").");
            Publish("refused", reason);
            return true;
        }
        switch (status.state)
        {
            case "rejected":
                Log("The score service rejected run " + run.id + ": " + status.reason);
                Publish("rejected", status.reason);
                return true;
            case "verified":
                string board = status.dailyDate != 0 ? "day" : "week";
                var (rankAnswer, rank, rankReason) = await _client.RankAsync(board, status.dailyDate, stop).ConfigureAwait(false);
                int? ranked = rankAnswer == Answer.Done ? rank : null;
                var verified = Publish("verified", rank: ranked, board: board);
                Log("The score service verified run " + run.id + (ranked is null ? " (no rank: " + rankReason + ")" : ": " + verified.text) + ".");
                return true;
            default:
                Publish("verifying");
                return false;
        }
    }

    private ScoreState Publish(string what, string? reason = null, int? rank = null, string? board = null, int? outbox = null)
    {
        var next = new ScoreState(_client.server.AbsoluteUri, what, reason, rank, board, outbox ?? _outbox.Count() + _unsaved.Count);
        Volatile.Write(ref _state, next);
        return next;
    }

    private void Log(string line) => _lines.Enqueue("Scores: " + line);

    private long Now() => _clock.GetTimestamp();

    private long Ticks(TimeSpan span) => (long)(span.TotalSeconds * _clock.TimestampFrequency);

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    /// <summary>
    /// Waits at most <paramref name="max"/> for the runs handed over to be kept and a submission under way to be
    /// answered, so a launch that ends just after its run (a headless one) still sends it; false when time ran out.
    /// </summary>
    public bool WaitSettled(TimeSpan max)
    {
        long end = Now() + Ticks(max);
        while (true)
        {
            bool handed;
            lock (_handed) handed = _handed.Count > 0;
            if (!handed && state.state != "sending" && !_keeping) return true;
            if (Now() >= end || _thread is null || !_thread.IsAlive) return false;
            Thread.Sleep(10);
        }
    }

    /// <summary>Stops the thread (a request in flight is cancelled); what was not sent stays in the outbox.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        _wake.Set();
        // A thread still inside a request past the wait is a background one: it ends with the process.
        if (_thread?.Join(TimeSpan.FromSeconds(5)) != false) _wake.Dispose();
    }
}
