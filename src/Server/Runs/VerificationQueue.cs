namespace Server;

/// <summary>
/// Works through the pending runs one at a time (the game's statics allow one replay per process). The service runs
/// it in the background on the embedded store; on PostgreSQL any number of worker processes run it side by side.
/// </summary>
public sealed class VerificationQueue(ScoreStore store, RunReplay replay, ILogger<VerificationQueue> log)
{
    private readonly SemaphoreSlim _wake = new(0, 1);
    private readonly SemaphoreSlim _turn = new(1, 1);

    public long verified, rejected;

    /// <summary>A run was queued in this process: look now rather than at the next poll.</summary>
    public void Wake()
    {
        if (_wake.CurrentCount == 0)
            try { _wake.Release(); } catch (SemaphoreFullException) { }
    }

    /// <summary>Verifies one pending run; false when none was pending.</summary>
    public async Task<bool> VerifyOneAsync()
    {
        await _turn.WaitAsync();
        try
        {
            return await store.VerifyNextAsync(run =>
            {
                var result = replay.Verify(run.recording);
                if (result.verified) Interlocked.Increment(ref verified);
                else Interlocked.Increment(ref rejected);
                log.LogInformation("run {Id}: {Verdict}", run.id, result.verified ? "verified, score " + result.score : "rejected, " + result.reason);
                return result;
            });
        }
        finally
        {
            _turn.Release();
        }
    }

    /// <summary>Verifies until nothing is pending: how tests see a queue's end deterministically.</summary>
    public async Task<int> DrainAsync()
    {
        int n = 0;
        while (await VerifyOneAsync()) n++;
        return n;
    }

    public async Task RunAsync(TimeSpan idle, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            bool worked;
            try
            {
                worked = await VerifyOneAsync();
            }
            catch (Exception e) when (!stop.IsCancellationRequested)
            {
                // The store may be restarting; the run stays pending and is taken again.
                log.LogError(e, "verification failed; trying again shortly");
                worked = false;
            }
            if (!worked)
                try { await _wake.WaitAsync(idle, stop); } catch (OperationCanceledException) { }
        }
    }
}

/// <summary>The background loop of <see cref="VerificationQueue"/> inside a process.</summary>
public sealed class VerificationWorker(VerificationQueue queue, ServerSettings settings) : BackgroundService
{
    protected override Task ExecuteAsync(CancellationToken stop) =>
        Task.Factory.StartNew(() => queue.RunAsync(settings.idlePoll, stop), stop, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
}
