/*
 * Covers how a player's display name is changed and which names are allowed. The HTTP tests start
 * from WithPlayer, which makes the player known by submitting a run, and then send changes through
 * Rename, which signs the name together with a time. The service must accept a change only if its
 * signature, name and time are good and it is newer than the last one. The name rules are also
 * checked directly, without a service.
 */
using System.Net;
using System.Net.Http.Json;
using Server;

namespace Server.Tests;

public sealed class PlayerTests
{
    public static TheoryData<string> StoresEach() => Stores.Each();

    /// <summary>
    /// The run is only accepted, not replayed, and that is enough for the player to exist under the
    /// name Alice. The caller takes over the service and has to dispose it.
    /// </summary>
    private static async Task<(ServiceFactory, HttpClient, TestPlayer)> WithPlayer(string store)
    {
        var service = new ServiceFactory(store);
        var client = service.CreateClient();
        var p = new TestPlayer("Alice");
        Assert.Equal(HttpStatusCode.Accepted, (await client.SendAsync(p.Submission(Recordings.Short))).StatusCode);
        return (service, client, p);
    }

    /// <summary>
    /// Without a signature given, signs exactly the name and time it sends. A test passes its own
    /// signature to make the two disagree.
    /// </summary>
    private static Task<HttpResponseMessage> Rename(HttpClient c, TestPlayer p, string name, long time, byte[]? signature = null) =>
        c.PostAsJsonAsync("/api/players/" + p.keyText + "/name",
            new { name, time, signature = Signatures.ToText(signature ?? p.SignName(name, time)) });

    [Theory]
    [MemberData(nameof(StoresEach))]
    public async Task ASignedNameChangeIsShownAndAnOlderOneReplayedIsRefused(string store)
    {
        var (service, client, p) = await WithPlayer(store);
        using var _ = service;
        long now = service.clock.now.ToUnixTimeSeconds();
        // Both times lie within the 10 minutes allowed and both signatures are good, so when this
        // change is sent again only its age, five seconds before the stored one, can get it
        // refused.
        Assert.Equal(HttpStatusCode.OK, (await Rename(client, p, "Alice B", now - 5)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Rename(client, p, "Zoë-2", now)).StatusCode);
        Assert.Equal("Zoë-2", (await client.GetFromJsonAsync<PlayerResponse>("/api/players/" + p.keyText))!.name);
        // The first change, sent again word for word, would undo the second.
        Assert.Equal(HttpStatusCode.Conflict, (await Rename(client, p, "Alice B", now - 5)).StatusCode);
        Assert.Equal("Zoë-2", (await client.GetFromJsonAsync<PlayerResponse>("/api/players/" + p.keyText))!.name);
    }

    [Theory]
    [InlineData("signed by another key", 403, "signature")]
    [InlineData("signed for another name", 403, "signature")]
    [InlineData("a bad name", 400, "only letters")]
    [InlineData("an old time", 400, "10 minutes")]
    [InlineData("not json", 400, "not a name change")]
    public async Task ABadNameChangeIsRefused(string what, int status, string reason)
    {
        var (service, client, p) = await WithPlayer("sqlite");
        using var _ = service;
        long now = service.clock.now.ToUnixTimeSeconds();
        // Each case spoils one thing and leaves the rest good, so the reason in the answer belongs
        // to it. An hour, 3600 seconds, is well past the 10 minutes. The last arm also catches a
        // misspelled case label.
        var response = what switch
        {
            "signed by another key" => await Rename(client, p, "Mallory", now, new TestPlayer("x").SignName("Mallory", now)),
            "signed for another name" => await Rename(client, p, "Mallory", now, p.SignName("Alice 2", now)),
            "a bad name" => await Rename(client, p, "a&b;", now),
            "an old time" => await Rename(client, p, "Alice 2", now - 3600),
            _ => await client.PostAsync("/api/players/" + p.keyText + "/name", new StringContent("{name")),
        };
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Contains(reason, await response.Content.ReadAsStringAsync());
        // A refused change must leave the name that came with the run.
        Assert.Equal("Alice", (await client.GetFromJsonAsync<PlayerResponse>("/api/players/" + p.keyText))!.name);
        Assert.Equal(0, service.Faults);
    }

    /// <summary>
    /// Problem returns null for an allowed name. The three characters of the third case are just
    /// enough, while "ab" is one short. The escapes are a right-to-left mark, a left-to-right
    /// isolate, a no-break space and a combining accent, which are hard or impossible to see in a
    /// shown name.
    /// </summary>
    [Theory]
    [InlineData("Alice", true)]
    [InlineData("Zoë 2", true)]
    [InlineData("王小明", true)]
    [InlineData("a_b-c", true)]
    [InlineData("ab", false)]
    [InlineData(" Alice", false)]
    [InlineData("Al  ice", false)]
    [InlineData("Al\u200Fice", false)]
    [InlineData("Al\u2066ice", false)]
    [InlineData("Al\tice", false)]
    [InlineData("Al\u00A0ice", false)]
    [InlineData("Alice!", false)]
    [InlineData("Ali\u0301ce", false)]
    public void NamesAreLettersDigitsSpacesDashesAndUnderscores(string name, bool allowed) =>
        Assert.Equal(allowed, PlayerNames.Problem(name) is null);
}
