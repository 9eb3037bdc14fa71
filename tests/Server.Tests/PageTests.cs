/*
 * Checks the front page's HTML, the OpenAPI description and the limits on requests, all through
 * the HTTP client of a service that each test builds and disposes itself. The page test writes
 * board lines straight into the store, so nothing is submitted or replayed. The limit tests give
 * the factory small limits, use them up and expect 429 for the next request.
 */
using System.Net;
using System.Net.Http.Json;
using Server;

namespace Server.Tests;

public sealed class PageTests
{
    [Fact]
    public async Task TheFrontPageShowsTodaysAndAllTimeBoardsWithNamesEscaped()
    {
        using var service = new ServiceFactory("sqlite");
        // Names are checked on the way in; the page escapes whatever the store holds all the same.
        var key = new byte[32];
        key[0] = 7;
        // Written past the submission checks, which refuse a name with markup. The all-time board
        // is stored under period 0 and the day's under its date as a number, 20260311. That must
        // be the day of the service's clock, or the page would not show the 999 line as today's.
        await service.Store.BulkInsertBoardAsync(Board.All, 0, [(key, "<script>alert(1)</script>", 4321)], 1);
        await service.Store.BulkInsertBoardAsync(Board.Day, 20260311, [(key, "<script>alert(1)</script>", 999)], 2);
        var response = await service.CreateClient().GetAsync("/");
        string html = await response.Content.ReadAsStringAsync();
        Assert.Equal("text/html", response.Content.Headers.ContentType!.MediaType);
        Assert.Contains("name=\"viewport\"", html);
        Assert.Contains("Today&#x27;s street, 11 March 2026", html);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", html);
        // Holds for the page as a whole, so a bare script tag in the page's own markup would fail
        // here too.
        Assert.DoesNotContain("<script>", html);
        Assert.Contains(">4321</a>", html);
        Assert.Contains(">999</a>", html);
    }

    [Fact]
    public async Task TheOpenApiDescriptionNamesTheEndpoints()
    {
        using var service = new ServiceFactory("sqlite");
        string json = await service.CreateClient().GetStringAsync("/openapi/v1.json");
        foreach (var path in new[] { "/api/runs", "/api/runs/{id}", "/api/boards/{board}", "/api/boards/{board}/around/{player}", "/api/players/{player}/name" })
            Assert.Contains("\"" + path + "\"", json);
    }

    [Fact]
    public async Task SubmissionsAreLimitedPerKey()
    {
        using var service = new ServiceFactory("sqlite", perKey: 2);
        var client = service.CreateClient();
        var (a, b) = (new TestPlayer("Alice"), new TestPlayer("Bob"));
        // Variants 0 and 1 use up Alice's two. What the service makes of them does not matter
        // here, only that neither is answered 429.
        for (int i = 0; i < 2; i++) Assert.NotEqual(HttpStatusCode.TooManyRequests, (await client.SendAsync(a.Submission(Recordings.Variant(Recordings.Short, i)))).StatusCode);
        var refused = await client.SendAsync(a.Submission(Recordings.Variant(Recordings.Short, 3)));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal("too many requests; try again in a minute", (await refused.Content.ReadAsStringAsync()).Trim());
        // Another key is counted apart.
        Assert.Equal(HttpStatusCode.Accepted, (await client.SendAsync(b.Submission(Recordings.Variant(Recordings.Short, 4)))).StatusCode);
        // A name change counts against the key in its path: a's are used up, b has one left.
        long now = service.clock.now.ToUnixTimeSeconds();
        // The time comes from the service's clock because a name change with an old time is
        // refused with 400, which would hide the answer of the limit.
        async Task<HttpStatusCode> Rename(TestPlayer p) => (await client.PostAsync("/api/players/" + p.keyText + "/name",
            JsonContent.Create(new { name = "New name", time = now, signature = Signatures.ToText(p.SignName("New name", now)) }))).StatusCode;
        Assert.Equal(HttpStatusCode.TooManyRequests, await Rename(a));
        Assert.Equal(HttpStatusCode.OK, await Rename(b));
    }

    [Fact]
    public async Task RequestsAreLimitedPerAddress()
    {
        using var service = new ServiceFactory("sqlite", perAddress: 5);
        var client = service.CreateClient();
        // Reading a board needs no key, so only the address is counted: five requests pass and the
        // sixth is refused.
        for (int i = 0; i < 5; i++) Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/api/boards/all")).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await client.GetAsync("/api/boards/all")).StatusCode);
    }
}
