using System.Net;
using System.Net.Http.Json;
using Game;
using Platform;

namespace Server.Tests;

/// <summary>
/// The missions' multiplier is read from the player's own store, which a recording carries as the player's machine
/// had it: a recording that claims a higher mission level replays to its raised score, so the boards rank every run
/// at ×1, from the distance and coins the replay saw.
/// </summary>
public sealed class MultiplierTests
{
    [Fact]
    public async Task ARunClaimingAHigherMissionLevelIsVerifiedButRankedAtTimesOne()
    {
        using var service = new ServiceFactory("sqlite");
        var client = service.CreateClient();
        var original = Recordings.Decode(Recordings.Long);
        var raised = Recordings.Edited(Recordings.Long, r =>
        {
            var store = new PreferenceStore(null);
            StoreSnapshot.Restore(r.store, store);
            store.SetInt(MissionBook.LevelKey, 30);
            var log = new ByteLog(1024);
            StoreSnapshot.Write(log, store);
            r.store = log.written.ToArray();
            r.figures.score = PlayGuiManager.Score(r.figures.distance, r.figures.coin, MissionBook.MaxMultiplier);
        });
        var response = await client.SendAsync(new TestPlayer("Alice").Submission(raised));
        Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
        await service.Queue.DrainAsync();
        var run = await client.GetFromJsonAsync<RunResponse>("/api/runs/" + (await response.Content.ReadFromJsonAsync<SubmitResponse>())!.id);
        Assert.True(run!.state == "verified", "the replay agrees with the raised score: " + run.reason);
        Assert.Equal(PlayGuiManager.Score(original.figures.distance, original.figures.coin, 1), run.score);
        var top = (await client.GetFromJsonAsync<BoardResponse>("/api/boards/all"))!.lines;
        Assert.Equal(original.figures.score, top.Single().score);
    }
}
