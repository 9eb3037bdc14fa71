/*
 * Maps the score service's JSON routes and answers them from the store, turning each refusal into
 * a problem response with a status and a reason. A submitted run passes its checks in order:
 * headers and name, the body under a size limit, the signature, the recording itself; only then is
 * it stored and the verification queue woken. The board requests share TryBoard for the board and
 * period, and Line for the rows. The handlers keep no state between requests. A player is
 * identified by a public key, written as base64url text in paths and answers.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http.Features;

namespace Server;

public sealed record SubmitResponse(long id, string state, string? reason);
/// <summary>
/// The times come from the store as they are; recording is a path, set only while state is
/// "verified" and null otherwise.
/// </summary>
public sealed record RunResponse(long id, string state, string? reason, string player, string name, long submittedAt, long? verifiedAt,
    int dailyDate, long? score, double? distance, long? coins, string? recording);
public sealed record BoardLine(long rank, string player, string name, long score, double distance, long coins, long runId, long achievedAt, string recording);
public sealed record BoardResponse(string board, int period, List<BoardLine> lines);
public sealed record AroundResponse(string board, int period, long rank, List<BoardLine> lines);
public sealed record PlayerResponse(string player, string name);
/// <summary>
/// Both strings are nullable because the JSON may leave them out. The time is in Unix seconds; left
/// out, it reads as 0 and falls outside RenameWindow.
/// </summary>
public sealed record RenameRequest(string? name, long time, string? signature);

/// <summary>The HTTP API (README: "Score service"): submit a run, read its state, the boards, the names.</summary>
public static class Api
{
    public const string KeyHeader = "X-Player-Key", SignatureHeader = "X-Signature";
    /// <summary>
    /// AroundCount includes the player's own line, so 9 places are left for the neighbours.
    /// </summary>
    public const int TopCount = 100, AroundCount = 10;

    /// <summary>How far a signed name change's time may be from the service's clock.</summary>
    public static readonly TimeSpan RenameWindow = TimeSpan.FromMinutes(10);

    public static IResult Bad(int status, string reason) => Results.Problem(detail: reason, statusCode: status);

    /// <summary>
    /// The Produces calls only describe the answers for the API's description. The long constraint
    /// on id means that a path with a non-numeric id matches no route and never reaches the
    /// handler.
    /// </summary>
    public static void Map(WebApplication app)
    {
        var api = app.MapGroup("/api");
        api.MapPost("/runs", SubmitAsync)
            .Accepts<byte[]>("application/octet-stream")
            .Produces<SubmitResponse>(202).Produces<SubmitResponse>(200).ProducesProblem(400).ProducesProblem(403).ProducesProblem(409)
            .ProducesProblem(413).ProducesProblem(422).ProducesProblem(429)
            .WithSummary("Submits a run: the recording file as the body, signed (see the README); the display name on a player's first run.");
        api.MapGet("/runs/{id:long}", RunAsync).Produces<RunResponse>().ProducesProblem(404).WithSummary("A submitted run's state, and why it was rejected.");
        api.MapGet("/runs/{id:long}/recording", RecordingAsync).Produces<byte[]>(200, "application/octet-stream").ProducesProblem(404)
            .WithSummary("The recording of a verified run.");
        api.MapGet("/boards/{board}", TopAsync).Produces<BoardResponse>().ProducesProblem(400)
            .WithSummary("The top 100 of a board: day (the daily street), week or all; period yyyymmdd for another day or week.");
        api.MapGet("/boards/{board}/around/{player}", AroundAsync).Produces<AroundResponse>().ProducesProblem(400).ProducesProblem(404)
            .WithSummary("The 10 lines around a player's best on a board, with ranks.");
        api.MapGet("/players/{player}", PlayerAsync).Produces<PlayerResponse>().ProducesProblem(404);
        api.MapPost("/players/{player}/name", RenameAsync).Produces<PlayerResponse>().ProducesProblem(400).ProducesProblem(403).ProducesProblem(404)
            .WithSummary("Changes a player's name: a signed request (see the README).");
    }

    private static async Task<IResult> SubmitAsync(HttpContext http, ScoreStore store, RunIntake intake, VerificationQueue queue, ServerSettings settings, TimeProvider time)
    {
        var request = http.Request;
        // A chunked request has no ContentLength; the comparison with null is then false, and
        // ReadLimitedAsync enforces the limit instead.
        if (request.ContentLength > ServerSettings.MaxRecordingBytes)
            return Bad(413, "a recording is at most " + ServerSettings.MaxRecordingBytes / 1024 + " KB");
        var key = Signatures.FromText(request.Headers[KeyHeader], Signatures.KeyBytes);
        if (key is null) return Bad(400, "the " + KeyHeader + " header must be a 32-byte Ed25519 public key in unpadded base64url");
        var signature = Signatures.FromText(request.Headers[SignatureHeader], Signatures.SignatureBytes);
        if (signature is null) return Bad(400, "the " + SignatureHeader + " header must be a 64-byte Ed25519 signature in unpadded base64url");
        // The name is optional here, since only the store knows whether this key has a player yet;
        // it answers NameNeeded if one is missing.
        string? name = request.Query["name"];
        if (name is not null && PlayerNames.Problem(name) is { } nameProblem) return Bad(400, nameProblem);

        var body = await ReadLimitedAsync(http, ServerSettings.MaxRecordingBytes);
        if (body is null) return Bad(413, "a recording is at most " + ServerSettings.MaxRecordingBytes / 1024 + " KB");
        // The signature is checked before the recording is examined, so intake only works on bytes
        // that the key's holder signed.
        if (!Signatures.Verify(key, signature, Signatures.RunMessage(body)))
            return Bad(403, "the signature is not this key's over this recording");
        // Check returns null for an acceptable recording, and recording may be used only then; a
        // refusal brings its own status and reason.
        if (intake.Check(body, out var recording) is { } refused) return Bad(refused.status, refused.reason);

        // The hash is taken over the body exactly as sent. The submission time is in milliseconds,
        // unlike the seconds of a name change.
        var hash = SHA256.HashData(body);
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var result = await store.SubmitAsync(key, name, body, hash, recording.dailyDate, now);
        switch (result.outcome)
        {
            case SubmitOutcome.NameNeeded:
                return Bad(400, "a player's first run needs a display name (the name query parameter)");
            case SubmitOutcome.AnotherPlayers:
                return Bad(409, "this recording was submitted by another player (run " + result.id + ")");
            case SubmitOutcome.AlreadyThere:
                // Sending the same recording again is not an error: the answer is 200 with the
                // run's id and its present state, including any reason for rejection.
                return Results.Ok(new SubmitResponse(result.id, result.state, result.reason));
            default:
                // The queue is woken only after the store has answered, so the run is there to be
                // found. The answer is 202 because the verdict is still to come, hence the null
                // reason.
                queue.Wake();
                return Results.Json(new SubmitResponse(result.id, result.state, null), statusCode: 202);
        }
    }

    // Reads the whole body, or null as soon as it passes the limit: a sender that lies about its length, or sends
    // chunks, is stopped after limit + 1 bytes.
    private static async Task<byte[]?> ReadLimitedAsync(HttpContext http, int limit)
    {
        // The server's own limit can be changed only before reading starts, which IsReadOnly
        // tells. It is set one byte above ours so that this method can see the excess byte itself.
        var size = http.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (size is { IsReadOnly: false }) size.MaxRequestBodySize = limit + 1;
        var buffer = new byte[limit + 1];
        int filled = 0;
        var stream = http.Request.Body;
        // One read may return fewer bytes than asked for, so reading goes on until the buffer is
        // full or a read of 0 marks the end.
        while (filled < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(filled), http.RequestAborted);
            if (n == 0) break;
            filled += n;
        }
        // The spare byte tells a full body from one too long: with a limit of 4096, a body of 4096
        // bytes is returned whole, while 4097 gives null.
        return filled > limit ? null : buffer[..filled];
    }

    private static async Task<IResult> RunAsync(long id, ScoreStore store)
    {
        var run = await store.SubmissionAsync(id);
        if (run is null) return Bad(404, "no run " + id);
        return Results.Ok(new RunResponse(run.id, run.state, run.reason, Signatures.ToText(run.player_key), run.name ?? "", run.submitted_at, run.verified_at,
            (int)run.daily_date, run.score, run.distance, run.coins, run.state == "verified" ? RecordingPath(run.id) : null));
    }

    /// <summary>
    /// An unknown run and one that is not verified get the same 404, because the store returns null
    /// for both.
    /// </summary>
    private static async Task<IResult> RecordingAsync(long id, ScoreStore store)
    {
        var bytes = await store.VerifiedRecordingAsync(id);
        return bytes is null ? Bad(404, "no verified run " + id) : Results.File(bytes, "application/octet-stream", "run-" + id + ".srr");
    }

    /// <summary>
    /// Must match the recording route in Map; the JSON answers and the links of the front page are
    /// both built from it.
    /// </summary>
    public static string RecordingPath(long id) => "/api/runs/" + id + "/recording";

    /// <summary>
    /// When it returns true, b and p are ready for the store and bad is null; when false, bad holds
    /// the answer to send and p is 0.
    /// </summary>
    private static bool TryBoard(string board, string? period, TimeProvider time, out Board b, out int p, out IResult? bad)
    {
        bad = null;
        p = 0;
        if (!Boards.TryParse(board, out b))
        {
            bad = Bad(400, "the board is day, week or all");
            return false;
        }
        if (period is null)
        {
            p = Boards.CurrentPeriod(b, time);
            return true;
        }
        // NumberStyles.None takes digits only, so a sign, a space or an empty text is refused;
        // TryDate then refuses numbers that are no date. The all-time board has no periods, so
        // naming one is an error there.
        if (b == Board.All || !int.TryParse(period, System.Globalization.NumberStyles.None, null, out int n) || !Boards.TryDate(n, out var date))
        {
            bad = Bad(400, "the period is a date as yyyymmdd, for the day and week boards only");
            return false;
        }
        // Any date inside a week leads to the same week board, since WeekOf folds it to that
        // week's period; a day board uses the number as given.
        p = b == Board.Week ? Boards.WeekOf(date) : n;
        return true;
    }

    private static async Task<IResult> TopAsync(string board, string? period, ScoreStore store, TimeProvider time)
    {
        if (!TryBoard(board, period, time, out var b, out int p, out var bad)) return bad!;
        var rows = await store.TopAsync(b, p, TopCount);
        // The rank is the row's place in the list, so the store must return the best row first;
        // equal scores still get different ranks.
        return Results.Ok(new BoardResponse(Boards.Name(b), p, rows.Select((r, i) => Line(r, i + 1)).ToList()));
    }

    private static async Task<IResult> AroundAsync(string board, string player, string? period, ScoreStore store, TimeProvider time)
    {
        if (!TryBoard(board, period, time, out var b, out int p, out var bad)) return bad!;
        var key = Signatures.FromText(player, Signatures.KeyBytes);
        if (key is null) return Bad(400, "a player is a 32-byte public key in unpadded base64url");
        // Asks for up to 9 rows on each side, so that one side can fill the answer alone when the
        // other is empty.
        var around = await store.AroundAsync(b, p, key, AroundCount - 1);
        if (around is null) return Bad(404, "the player has no verified run on this board");
        var (mine, rank, above, below) = around.Value;
        // Five above and four below where the board has them; nearer the top or the end, more of the other side.
        int up = Math.Min(above.Count, Math.Max(AroundCount / 2, AroundCount - 1 - below.Count));
        // With 9 above and 9 below, up is 5 and down 4. With 2 above and 9 below they are 2 and 7;
        // with 9 above and 1 below, 8 and 1. Each case makes 10 lines with the player's own.
        int down = Math.Min(below.Count, AroundCount - 1 - up);
        var lines = new List<BoardLine>(AroundCount);
        // The rows above come nearest first, so they are walked backwards to list the best rank
        // first: for rank 7 and up 5, the lines run from rank 2 to rank 6.
        for (int i = up - 1; i >= 0; i--) lines.Add(Line(above[i], rank - 1 - i));
        lines.Add(Line(mine, rank));
        for (int i = 0; i < down; i++) lines.Add(Line(below[i], rank + 1 + i));
        return Results.Ok(new AroundResponse(Boards.Name(b), p, rank, lines));
    }

    private static BoardLine Line(BoardRow r, long rank) =>
        new(rank, Signatures.ToText(r.player_key), r.name, r.score, r.distance, r.coins, r.submission_id, r.achieved_at, RecordingPath(r.submission_id));

    private static async Task<IResult> PlayerAsync(string player, ScoreStore store)
    {
        var key = Signatures.FromText(player, Signatures.KeyBytes);
        if (key is null) return Bad(400, "a player is a 32-byte public key in unpadded base64url");
        var p = await store.PlayerAsync(key);
        return p is null ? Bad(404, "no such player") : Results.Ok(new PlayerResponse(player, p.name));
    }

    private static async Task<IResult> RenameAsync(string player, HttpContext http, ScoreStore store, TimeProvider time)
    {
        var key = Signatures.FromText(player, Signatures.KeyBytes);
        if (key is null) return Bad(400, "a player is a 32-byte public key in unpadded base64url");
        var json = await ReadLimitedAsync(http, 4096);
        if (json is null) return Bad(413, "a name change is at most 4 KB");
        RenameRequest? req;
        try
        {
            // The Web options match property names without regard to case. A body of just null
            // deserializes to null without an exception, which is why req is tested below.
            req = System.Text.Json.JsonSerializer.Deserialize<RenameRequest>(json, System.Text.Json.JsonSerializerOptions.Web);
        }
        catch (System.Text.Json.JsonException)
        {
            return Bad(400, "the body is not a name change ({\"name\", \"time\", \"signature\"})");
        }
        if (req is null || req.name is null) return Bad(400, "the body is not a name change ({\"name\", \"time\", \"signature\"})");
        var signature = Signatures.FromText(req.signature, Signatures.SignatureBytes);
        if (signature is null) return Bad(400, "the signature must be 64 bytes in unpadded base64url");
        // The signed message covers the player text from the path, the time and the name, so a
        // signature for one change does not fit another.
        if (!Signatures.Verify(key, signature, Signatures.NameMessage(player, req.time, req.name)))
            return Bad(403, "the signature is not this key's over this name change");
        if (PlayerNames.Problem(req.name) is { } problem) return Bad(400, problem);
        var now = time.GetUtcNow();
        // A difference of exactly 600 seconds in either direction still passes; 601 is refused.
        if (Math.Abs(now.ToUnixTimeSeconds() - req.time) > RenameWindow.TotalSeconds)
            return Bad(400, "the name change's time is more than 10 minutes from the service's clock");
        // Looked up separately so that a false from RenameAsync can be reported as a conflict and
        // not as an unknown player.
        if (await store.PlayerAsync(key) is null) return Bad(404, "no such player: a player's first run gives the name");
        // The signed time goes to the store, which refuses a change when a later one was already
        // made; an old request sent again cannot bring back an old name.
        if (!await store.RenameAsync(key, req.name, req.time)) return Bad(409, "a later name change was already made");
        return Results.Ok(new PlayerResponse(player, req.name));
    }
}
