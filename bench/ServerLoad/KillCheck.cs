using System.Net;
using System.Net.Http.Json;
using Server;

namespace ServerLoad;

/// <summary>
/// Kills the service with SIGKILL while clients submit, starts it again on the same store and checks that every
/// submission it acknowledged is there, once, as the run that was sent.
/// </summary>
public static class KillCheck
{
    public sealed record Result(int acknowledged, int found, int missing, int distinctIds, int resentAsSameEntry, int failedInFlight, string? problem)
    {
        public bool ok => problem is null;
    }

    /// <param name="serviceArgs">The store's options (--data DIR or --postgres CONN); the same for both starts.</param>
    public static async Task<Result> RunAsync(string recordings, string[] serviceArgs, int clients, int killAfterAcks, TimeSpan limit)
    {
        var submitter = new Submitter(recordings);
        using var stop = new CancellationTokenSource();
        var first = await ServerProcess.StartServiceAsync(serviceArgs);
        var load = submitter.RunAsync(first.baseAddress, clients, int.MaxValue, limit, stop.Token, readBoards: false);
        var until = DateTime.UtcNow + limit;
        while (submitter.acks.Count < killAfterAcks && DateTime.UtcNow < until && !load.IsCompleted) await Task.Delay(5);
        first.KillHard();
        await Task.Delay(300);
        stop.Cancel();
        await load;
        first.Dispose();
        var acks = submitter.acks.ToArray();

        using var second = await ServerProcess.StartServiceAsync(serviceArgs);
        using var http = new HttpClient { BaseAddress = second.baseAddress };
        int found = 0, missing = 0;
        string? problem = null;
        foreach (var ack in acks)
        {
            var r = await http.GetAsync("/api/runs/" + ack.id);
            if (r.StatusCode != HttpStatusCode.OK)
            {
                missing++;
                problem ??= "run " + ack.id + " was acknowledged and is gone";
                continue;
            }
            var run = await r.Content.ReadFromJsonAsync<RunResponse>();
            if (run!.player != ack.key) problem ??= "run " + ack.id + " belongs to another player after the restart";
            found++;
        }
        int distinct = acks.Select(a => a.id).Distinct().Count();
        if (distinct != acks.Length) problem ??= "two acknowledgements named one entry for different runs";
        if (acks.Length == 0) problem ??= "nothing was acknowledged before the kill";

        // Sending an acknowledged run again gives the entry it already has, not a second one.
        int resent = 0;
        foreach (var ack in acks.Take(20))
        {
            var r = await http.SendAsync(Submitter.Signed(submitter.Run(ack.n), "Resender"));
            string text = await r.Content.ReadAsStringAsync();
            if (r.StatusCode == HttpStatusCode.Conflict && text.Contains("(run " + ack.id + ")", StringComparison.Ordinal)) resent++;
            else problem ??= "run " + ack.id + " sent again was answered " + (int)r.StatusCode + " " + text;
        }
        return new Result(acks.Length, found, missing, distinct, resent, submitter.failures, problem);
    }
}
