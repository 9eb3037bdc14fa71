/*
 * Tests how workers claim runs from the queue in Postgres. Runs are put in through SubmitAsync,
 * and VerifyNextAsync then claims one, hands it to a callback and stores the verdict the callback
 * returns. The callbacks here give made-up verdicts instead of replaying, so the queued bodies
 * need not be real recordings.
 */
using System.Security.Cryptography;
using Server;

namespace Server.Tests;

public sealed class QueueTests
{
    private static async Task<List<long>> Queue(ScoreStore store, int count)
    {
        var key = new byte[32];
        key[1] = 9;
        var ids = new List<long>();
        for (int i = 0; i < count; i++)
        {
            // The last byte differs for each run, and with it the hash, so that the runs are
            // entries of their own and not resends of one. This holds for up to 256 runs.
            var body = new byte[] { 1, 2, (byte)i };
            var r = await store.SubmitAsync(key, "Queued", body, SHA256.HashData(body), 0, 0);
            ids.Add(r.id);
        }
        return ids;
    }

    [PostgresFact]
    public async Task TwoWorkersOnPostgresNeverTakeTheSameRun()
    {
        using var service = new ServiceFactory("postgres");
        // Two stores are two workers: each claims with FOR UPDATE SKIP LOCKED in a connection of its own.
        var settings = new ServerSettings { postgres = service.postgres };
        var (one, two) = (ScoreStore.Open(settings), ScoreStore.Open(settings));
        var ids = await Queue(one, 3);
        var holding = new SemaphoreSlim(0);
        var release = new SemaphoreSlim(0);
        long firstTaken = 0;
        // Runs on another thread because the callback blocks in release.Wait with its run still
        // claimed. It signals holding first, so the test goes on only once the claim is made.
        var slow = Task.Run(() => one.VerifyNextAsync(run =>
        {
            firstTaken = run.id;
            holding.Release();
            release.Wait();
            return VerifyResult.Rejected("first worker");
        }));
        await holding.WaitAsync();
        // While the first worker still replays its run, the second passes it over.
        long secondTaken = 0;
        // The first worker is let go only after this call, so a claim that waited for the locked
        // run instead of skipping it would hang the test here.
        Assert.True(await two.VerifyNextAsync(run =>
        {
            secondTaken = run.id;
            return VerifyResult.Rejected("second worker");
        }));
        release.Release();
        Assert.True(await slow);
        Assert.Equal(ids[0], firstTaken);
        Assert.Equal(ids[1], secondTaken);
        Assert.Equal((ids[0], "first worker"), (ids[0], (await one.SubmissionAsync(ids[0]))!.reason));
        Assert.Equal("second worker", (await one.SubmissionAsync(ids[1]))!.reason);
        // Three were queued and two have their verdict.
        Assert.Equal(1, await one.PendingCountAsync());
    }

    [PostgresFact]
    public async Task ARunWhoseWorkerDiesGoesBackToTheQueue()
    {
        using var service = new ServiceFactory("postgres");
        var settings = new ServerSettings { postgres = service.postgres };
        var store = ScoreStore.Open(settings);
        var ids = await Queue(store, 1);
        // The callback's exception comes out of VerifyNextAsync, and the claim is undone with it:
        // the run counts as pending again and the next call gets the same id.
        await Assert.ThrowsAsync<InvalidOperationException>(() => store.VerifyNextAsync(_ => throw new InvalidOperationException("worker died")));
        Assert.Equal(1, await store.PendingCountAsync());
        Assert.True(await store.VerifyNextAsync(run => VerifyResult.Rejected("taken again " + run.id)));
        Assert.Equal("taken again " + ids[0], (await store.SubmissionAsync(ids[0]))!.reason);
    }
}
