using System.Buffers.Text;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Game;
using Platform;

namespace App.Scores;

/// <summary>What the service said to a request: a settled answer, or none worth keeping (try again later).</summary>
internal enum Answer { Done, Refused, TryLater }

/// <summary>The service's view of one submitted run.</summary>
internal readonly record struct RunStatus(long id, string state, string? reason, int dailyDate);

/// <summary>
/// The score service's HTTP API as the game uses it (see src/Server/README.md). Every call comes back as an
/// <see cref="Answer"/> with a one-line reason, never as an exception: a 2xx or 4xx answer is settled (a 4xx
/// carries the service's reason), while a network failure, a timeout, a 5xx or a 429 is "try later".
/// </summary>
internal sealed class ScoreClient(Uri server, HttpClient http, PlayerKey key)
{
    public const string KeyHeader = "X-Player-Key";
    public const string SignatureHeader = "X-Signature";

    /// <summary>The service's base address, ending in '/' so the API's paths are taken below it.</summary>
    public Uri server { get; } = server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/");

    /// <summary>Sends a recording; on a 2xx its entry on the service.</summary>
    public async Task<(Answer answer, RunStatus status, string? reason)> SubmitAsync(byte[] recording, string name, CancellationToken stop)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "api/runs?name=" + Uri.EscapeDataString(name)))
        {
            Content = new ByteArrayContent(recording),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        request.Headers.Add(KeyHeader, key.publicText);
        request.Headers.Add(SignatureHeader, Base64Url.EncodeToString(key.SignRun(recording)));
        var (answer, body, reason) = await SendAsync(request, stop).ConfigureAwait(false);
        return (answer, answer == Answer.Done ? ReadStatus(body) : default, reason);
    }

    /// <summary>A submitted run's state.</summary>
    public async Task<(Answer answer, RunStatus status, string? reason)> RunAsync(long id, CancellationToken stop)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server, "api/runs/" + id.ToString(CultureInfo.InvariantCulture)));
        var (answer, body, reason) = await SendAsync(request, stop).ConfigureAwait(false);
        return (answer, answer == Answer.Done ? ReadStatus(body) : default, reason);
    }

    /// <summary>The player's rank on a board ("day" with its date, or "week"), or null with the reason.</summary>
    public async Task<(Answer answer, int rank, string? reason)> RankAsync(string board, int period, CancellationToken stop)
    {
        string path = "api/boards/" + board + "/around/" + key.publicText + (period != 0 ? "?period=" + period.ToString(CultureInfo.InvariantCulture) : "");
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server, path));
        var (answer, body, reason) = await SendAsync(request, stop).ConfigureAwait(false);
        if (answer != Answer.Done) return (answer, 0, reason);
        try
        {
            using var doc = JsonDocument.Parse(body);
            return (Answer.Done, doc.RootElement.GetProperty("rank").GetInt32(), null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return (Answer.TryLater, 0, "the service's answer could not be read");
        }
    }

    /// <summary>Most bytes a listed run's recording may have: what the service takes.</summary>
    public const int MaxRecordingBytes = 64 * 1024;

    /// <summary>
    /// The top of <paramref name="board"/> ("day", "week" or "all"), and when this player has a run there the lines
    /// around it, as one list in rank order with the player's own lines marked.
    /// </summary>
    public async Task<(Answer answer, List<ScoreBoardLine> lines, string? reason)> BoardAsync(string board, CancellationToken stop)
    {
        using var topRequest = new HttpRequestMessage(HttpMethod.Get, new Uri(server, "api/boards/" + board));
        var (answer, body, reason) = await SendAsync(topRequest, stop).ConfigureAwait(false);
        if (answer != Answer.Done) return (answer, [], reason);
        var lines = ReadLines(body, out string? problem);
        if (problem is not null) return (Answer.TryLater, [], problem);
        using var aroundRequest = new HttpRequestMessage(HttpMethod.Get, new Uri(server, "api/boards/" + board + "/around/" + key.publicText));
        var (aroundAnswer, aroundBody, _) = await SendAsync(aroundRequest, stop).ConfigureAwait(false);
        // A 404 here is no run of this player's on the board: the top alone is the answer.
        if (aroundAnswer == Answer.Done)
        {
            var around = ReadLines(aroundBody, out problem);
            if (problem is null)
                foreach (var line in around)
                    if (!lines.Exists(l => l.runId == line.runId)) lines.Add(line);
        }
        lines.Sort((a, b) => a.rank != b.rank ? a.rank.CompareTo(b.rank) : a.runId.CompareTo(b.runId));
        return (Answer.Done, lines, null);
    }

    /// <summary>A verified run's recording, decoded; any other answer with its reason.</summary>
    public async Task<(Answer answer, RunRecording? recording, string? reason)> RecordingAsync(long runId, CancellationToken stop)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server, "api/runs/" + runId.ToString(CultureInfo.InvariantCulture) + "/recording"));
        try
        {
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode) return (code >= 500 ? Answer.TryLater : Answer.Refused, null, "the service answered " + code);
            if (response.Content.Headers.ContentLength > MaxRecordingBytes) return (Answer.Refused, null, "the recording is larger than a run can be");
            // Read at most one byte past the limit, so an answer without a length cannot fill the memory.
            await using var stream = await response.Content.ReadAsStreamAsync(stop).ConfigureAwait(false);
            var buffer = new byte[MaxRecordingBytes + 1];
            int read = 0, n;
            while (read < buffer.Length && (n = await stream.ReadAsync(buffer.AsMemory(read), stop).ConfigureAwait(false)) > 0) read += n;
            if (read > MaxRecordingBytes) return (Answer.Refused, null, "the recording is larger than a run can be");
            if (!RunRecording.TryDecode(buffer.AsSpan(0, read).ToArray(), out var recording, out string problem)) return (Answer.Refused, null, "the recording cannot be read: " + problem);
            return (Answer.Done, recording, null);
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return (Answer.TryLater, null, "the service did not answer in time");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return (Answer.TryLater, null, "the service cannot be reached (" + TextExcerpt.OneLine(e.Message) + ")");
        }
    }

    private List<ScoreBoardLine> ReadLines(byte[] body, out string? problem)
    {
        problem = null;
        var lines = new List<ScoreBoardLine>();
        try
        {
            using var doc = JsonDocument.Parse(body);
            foreach (var l in doc.RootElement.GetProperty("lines").EnumerateArray())
            {
                lines.Add(new ScoreBoardLine(
                    l.GetProperty("rank").GetInt32(),
                    l.GetProperty("name").GetString() ?? "",
                    l.GetProperty("score").GetInt64(),
                    (float)l.GetProperty("distance").GetDouble(),
                    l.GetProperty("coins").GetInt32(),
                    l.GetProperty("runId").GetInt64(),
                    l.GetProperty("player").GetString() == key.publicText));
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            problem = "the service's board could not be read";
        }
        return lines;
    }

    private async Task<(Answer, byte[], string?)> SendAsync(HttpRequestMessage request, CancellationToken stop)
    {
        try
        {
            using var response = await http.SendAsync(request, stop).ConfigureAwait(false);
            byte[] body = await response.Content.ReadAsByteArrayAsync(stop).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (response.IsSuccessStatusCode) return (Answer.Done, body, null);
            if (code >= 500 || response.StatusCode == HttpStatusCode.TooManyRequests)
                return (Answer.TryLater, body, "the service answered " + code);
            if (code >= 400 && code < 500) return (Answer.Refused, body, code + ": " + ReasonIn(body));
            return (Answer.TryLater, body, "the service answered " + code);
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return (Answer.TryLater, [], "the service did not answer in time");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return (Answer.TryLater, [], "the service cannot be reached (" + TextExcerpt.OneLine(e.Message) + ")");
        }
    }

    private static RunStatus ReadStatus(byte[] body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            long id = root.GetProperty("id").GetInt64();
            string state = root.GetProperty("state").GetString() ?? "";
            string? reason = root.TryGetProperty("reason", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null;
            int daily = root.TryGetProperty("dailyDate", out var d) && d.ValueKind == JsonValueKind.Number ? d.GetInt32() : 0;
            return new RunStatus(id, state, reason, daily);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return new RunStatus(0, "", "the service's answer could not be read", 0);
        }
    }

    /// <summary>The one-line reason of a refusal: a ProblemDetails body's "detail", else the plain text.</summary>
    private static string ReasonIn(byte[] body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("detail", out var d) && d.GetString() is { } detail)
                return TextExcerpt.Of(TextExcerpt.OneLine(detail), 300);
        }
        catch (JsonException)
        {
            // Plain text, as for 404, 405, 415 and 429.
        }
        string text = System.Text.Encoding.UTF8.GetString(body, 0, Math.Min(body.Length, 1024));
        return text.Length == 0 ? "no reason given" : TextExcerpt.Of(TextExcerpt.OneLine(text), 300);
    }
}
