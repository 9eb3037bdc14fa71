/*
 * Turns a few recordings into many distinct signed submissions, posts them from concurrent clients
 * and gathers the outcomes. The clients of RunAsync draw run numbers from one shared counter, and
 * Run builds the body for a number. Each acknowledgement keeps its number, so the same body can be
 * built and sent again later. The results are concurrent bags and interlocked counters, so a
 * caller can watch them while the load runs.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using Game;
using NSec.Cryptography;
using Server;

namespace ServerLoad;

/// <summary>Clients submitting distinct recorded runs, each with a key of its own, as the game will.</summary>
public sealed class Submitter
{
    /// <summary>
    /// The service's id for the run, the SHA-256 of the body sent, the client's public key as text
    /// and the number that Run needs to rebuild the body.
    /// </summary>
    public sealed record Ack(long id, byte[] hash, string key, int n);

    private readonly byte[][] _recordings;
    /// <summary>
    /// The next run number to hand out. It is not reset, so a second RunAsync on the same object
    /// goes on from there.
    /// </summary>
    private int _next;

    public readonly ConcurrentBag<Ack> acks = new();
    public readonly ConcurrentBag<double> boardMillis = new();
    /// <summary>
    /// A request that threw counts as failed, an answer other than 200 or 202 as refused. A board
    /// read that throws counts as failed too, even if its run is already in acks.
    /// </summary>
    public int failures, refused;

    public Submitter(string recordingsFolder) =>
        _recordings = Directory.GetFiles(recordingsFolder, "*.srr").Order().Select(File.ReadAllBytes).ToArray();

    /// <summary>The <paramref name="n"/>th run: a recording with a field the simulation never reads changed, so other bytes and the same replay.</summary>
    public byte[] Run(int n)
    {
        // With three recordings, runs 1, 4 and 7 all use the one at index 1 and differ by their
        // version suffix. The folder must hold at least one recording.
        if (!RunRecording.TryDecode(_recordings[n % _recordings.Length], out var rec, out var problem)) throw new InvalidDataException(problem);
        rec.gameVersion = RunRecording.GameVersion + "+load" + n;
        return rec.Encode();
    }

    /// <summary>A submission of <paramref name="body"/> signed with a new key, named.</summary>
    public static HttpRequestMessage Signed(byte[] body, string name)
    {
        var alg = SignatureAlgorithm.Ed25519;
        // The key can go when the method returns, as the request holds only texts made from it.
        // Each call therefore submits as a new player.
        using var key = Key.Create(alg);
        var req = new HttpRequestMessage(HttpMethod.Post, "/api/runs?name=" + Uri.EscapeDataString(name)) { Content = new ByteArrayContent(body) };
        req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        req.Headers.Add(Api.KeyHeader, Signatures.ToText(key.PublicKey.Export(KeyBlobFormat.RawPublicKey)));
        // The signature is made over the body's message only; the name in the address is not part
        // of it.
        req.Headers.Add(Api.SignatureHeader, Signatures.ToText(alg.Sign(key, Signatures.RunMessage(body))));
        return req;
    }

    /// <summary>Runs <paramref name="clients"/> clients until <paramref name="total"/> runs are sent, the time is up or <paramref name="stop"/> is set.</summary>
    public async Task RunAsync(Uri service, int clients, int total, TimeSpan time, CancellationToken stop, bool readBoards)
    {
        // One connection for each client, so that none waits for another's request to finish.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { BaseAddress = service, Timeout = TimeSpan.FromSeconds(30) };
        var until = DateTime.UtcNow + time;
        var tasks = Enumerable.Range(0, clients).Select(async c =>
        {
            var alg = SignatureAlgorithm.Ed25519;
            // Lives as long as the client, so all of its runs belong to one player.
            using var key = Key.Create(alg);
            string keyText = Signatures.ToText(key.PublicKey.Export(KeyBlobFormat.RawPublicKey));
            // The name is sent until a submission is accepted, and left out from then on.
            bool named = false;
            while (!stop.IsCancellationRequested && DateTime.UtcNow < until)
            {
                // Increment returns the new value, so numbers start at 0 and no two clients get
                // the same one. With a total of 3000, runs 0 to 2999 are sent and a client that
                // draws more stops.
                int n = Interlocked.Increment(ref _next) - 1;
                if (n >= total) break;
                var body = Run(n);
                var req = new HttpRequestMessage(HttpMethod.Post, "/api/runs" + (named ? "" : "?name=Load%20" + c)) { Content = new ByteArrayContent(body) };
                req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                req.Headers.Add(Api.KeyHeader, keyText);
                req.Headers.Add(Api.SignatureHeader, Signatures.ToText(alg.Sign(key, Signatures.RunMessage(body))));
                try
                {
                    using var r = await http.SendAsync(req, stop);
                    if (r.StatusCode is HttpStatusCode.Accepted or HttpStatusCode.OK)
                    {
                        var s = await r.Content.ReadFromJsonAsync<SubmitResponse>(stop);
                        acks.Add(new Ack(s!.id, SHA256.HashData(body), keyText, n));
                        named = true;
                    }
                    else Interlocked.Increment(ref refused);
                    // One board read follows each answered submission, so reads grow with the
                    // load.
                    if (readBoards)
                    {
                        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                        using var b = await http.GetAsync("/api/boards/all", stop);
                        boardMillis.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
                {
                    // The service was killed under the request: not acknowledged, so not owed.
                    Interlocked.Increment(ref failures);
                    // Without a stop the client goes on with a new number; the failed run is not
                    // sent again.
                    if (stop.IsCancellationRequested) break;
                }
            }
        });
        await Task.WhenAll(tasks);
    }
}
