using System.Net;
using System.Net.Http.Json;
using Server;

namespace Server.Tests;

public sealed class BoardTests
{
    public static TheoryData<string> StoresEach() => Stores.Each();

    private static byte[] Key(int n)
    {
        var k = new byte[32];
        BitConverter.GetBytes(n + 1).CopyTo(k, 0);
        return k;
    }

    // 30 players; scores with ties, so the order is the score, then the earlier run. Ids follow the player number.
    private static int ScoreOf(int n) => 1000 + (n % 10) * 100;

    private static async Task<ServiceFactory> Seeded(string store)
    {
        var service = new ServiceFactory(store);
        var lines = Enumerable.Range(0, 30).Select(n => (Key(n), "Runner " + n, ScoreOf(n))).ToList();
        await service.Store.BulkInsertBoardAsync(Board.All, 0, lines, firstId: 1);
        return service;
    }

    // The board's true order, worked out here apart from the store's SQL.
    private static List<int> Expected() =>
        Enumerable.Range(0, 30).OrderByDescending(ScoreOf).ThenBy(n => n).ToList();

    [Theory]
    [MemberData(nameof(StoresEach))]
    public async Task TheTopIsInScoreOrderWithTiesToTheEarlierRun(string store)
    {
        using var service = await Seeded(store);
        var lines = (await service.CreateClient().GetFromJsonAsync<BoardResponse>("/api/boards/all"))!.lines;
        Assert.Equal(Expected().Select(n => "Runner " + n), lines.Select(l => l.name));
        Assert.Equal(Enumerable.Range(1, 30).Select(r => (long)r), lines.Select(l => l.rank));
    }

    // Where the player stands, and the ranks of the ten lines around it: the leader has nine below, the second one
    // above and eight below, the middle five above and four below, the last nine above.
    public static TheoryData<string, int, int, int> Placings()
    {
        var d = new TheoryData<string, int, int, int>();
        foreach (var store in Stores.Available())
        {
            d.Add(store, 0, 1, 10);
            d.Add(store, 1, 1, 10);
            d.Add(store, 14, 10, 19);
            d.Add(store, 29, 21, 30);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Placings))]
    public async Task AroundAPlayerAreTheTenLinesNearestItsRank(string store, int place, int firstRank, int lastRank)
    {
        using var service = await Seeded(store);
        var order = Expected();
        int player = order[place];
        var around = (await service.CreateClient().GetFromJsonAsync<AroundResponse>(
            "/api/boards/all/around/" + Signatures.ToText(Key(player))))!;
        Assert.Equal(place + 1, around.rank);
        Assert.Equal(Enumerable.Range(firstRank, lastRank - firstRank + 1).Select(r => (long)r), around.lines.Select(l => l.rank));
        Assert.Equal(order.Skip(firstRank - 1).Take(10).Select(n => "Runner " + n), around.lines.Select(l => l.name));
    }

    [Theory]
    [MemberData(nameof(StoresEach))]
    public async Task RanksFollowScoresAcrossBucketsAndImprovements(string store)
    {
        using var service = new ServiceFactory(store);
        // Scores over many rank buckets, with ties on bucket edges.
        var scores = Enumerable.Range(0, 40).Select(n => n % 7 == 0 ? 2048 : n * 517 % 9000).ToArray();
        await service.Store.BulkInsertBoardAsync(Board.All, 0, scores.Select((s, n) => (Key(n), "P" + n, s)).ToList(), firstId: 1);
        // Player 3 beats its line (into another bucket); player 5 sends a worse run, which changes nothing.
        scores[3] = 8999;
        await service.Store.BulkInsertBoardAsync(Board.All, 0, [(Key(3), "P3", 8999), (Key(5), "P5", 1)], firstId: 100);
        var ids = Enumerable.Range(0, 40).Select(n => n == 3 ? 100 : n + 1).ToArray();
        var order = Enumerable.Range(0, 40).OrderByDescending(n => scores[n]).ThenBy(n => ids[n]).ToList();
        var client = service.CreateClient();
        Assert.Equal(order.Take(40).Select(n => "P" + n), (await client.GetFromJsonAsync<BoardResponse>("/api/boards/all"))!.lines.Select(l => l.name));
        foreach (int n in new[] { 0, 3, 5, 14, 21, 39 })
        {
            var around = await client.GetFromJsonAsync<AroundResponse>("/api/boards/all/around/" + Signatures.ToText(Key(n)));
            Assert.Equal(order.IndexOf(n) + 1, around!.rank);
            Assert.Contains(around.lines, l => l.name == "P" + n && l.rank == around.rank);
        }
    }

    [Theory]
    [MemberData(nameof(StoresEach))]
    public async Task APlayerOffTheBoardOrABadBoardIsA4xx(string store)
    {
        using var service = await Seeded(store);
        var client = service.CreateClient();
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("/api/boards/all/around/" + Signatures.ToText(Key(99)))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync("/api/boards/all/around/xyz")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync("/api/boards/month")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync("/api/boards/day?period=20261345")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync("/api/boards/all?period=20260101")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("/api/runs/12345678")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("/api/runs/-1/recording")).StatusCode);
        Assert.Equal(0, service.Faults);
    }

    [Fact]
    public void RunsCountOnTheirDayTheirWeekAndAllTime()
    {
        long wednesday = new DateTimeOffset(2026, 3, 11, 23, 59, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        Assert.Equal([(Board.Week, 20260309), (Board.All, 0)], Boards.PeriodsOf(0, wednesday));
        // A daily run sent the day after still counts for its own day and that day's week.
        long monday = new DateTimeOffset(2026, 3, 16, 1, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        Assert.Equal([(Board.Day, 20260315), (Board.Week, 20260309), (Board.All, 0)], Boards.PeriodsOf(20260315, monday));
    }

    [Theory]
    [InlineData(20260309, 20260309)]
    [InlineData(20260315, 20260309)]
    [InlineData(20260316, 20260316)]
    [InlineData(20260101, 20251229)]
    public void AWeekStartsOnItsMonday(int date, int monday)
    {
        Assert.True(Boards.TryDate(date, out var d));
        Assert.Equal(monday, Boards.WeekOf(d));
    }
}
