using System.Text;
using System.Text.Json;

namespace Game;

/// <summary>
/// The best-runs table on disk: a small JSON file, { "version": 1, "nextId": N, "runs": [ { ... }, ... ] }. Reading
/// refuses anything not shaped so, with the reason in a few words; a row with a field of the wrong kind is a
/// damaged file, since a half-read table would lose runs quietly.
/// </summary>
public static class BestRunsFile
{
    public const int Version = 1;

    /// <summary>Largest table file read; ten rows take well under a kilobyte.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>The table's file as a new array (for a one-off write; the game keeps a <see cref="Writer"/>).</summary>
    public static byte[] Encode(IReadOnlyList<BestRun> runs, int nextId) => new Writer().Encode(runs, nextId).ToArray();

    /// <summary>
    /// Encodes the table into a buffer and a JSON writer made once and used again: a run that enters the table
    /// writes it anew, in the frame of that run's end.
    /// </summary>
    public sealed class Writer
    {
        // Room for the ten rows at once (about 250 bytes each), so a full table is written without growing it.
        private readonly System.Buffers.ArrayBufferWriter<byte> buffer = new(16 * 1024);
        private readonly Utf8JsonWriter w;

        public Writer() => w = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Default,
        });

        /// <summary>The table's file; the bytes are this writer's until its next call.</summary>
        public ReadOnlySpan<byte> Encode(IReadOnlyList<BestRun> runs, int nextId)
        {
            buffer.ResetWrittenCount();
            w.Reset(buffer);
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteNumber("nextId", nextId);
            w.WriteStartArray("runs");
            // Every name the table holds is one of its own, "run-" and at most nine digits and ".srr".
            Span<char> file = stackalloc char[BestRun.LongestFileName];
            for (int i = 0; i < runs.Count; i++)
            {
                var r = runs[i];
                w.WriteStartObject();
                w.WriteNumber("id", r.id);
                w.WriteNumber("date", r.date);
                w.WriteNumber("score", r.score);
                w.WriteNumber("distance", r.distance);
                w.WriteNumber("coins", r.coins);
                w.WriteString("character", r.character);
                w.WriteBoolean("daily", r.daily);
                w.WriteBoolean("assisted", r.assisted);
                w.WriteString("file", file[..r.FormatFile(file)]);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.Flush();
            return buffer.WrittenSpan;
        }
    }

    public static bool TryDecode(byte[] bytes, out List<BestRun> runs, out int nextId, out string problem)
    {
        runs = new List<BestRun>();
        nextId = 1;
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("runs", out var list) || list.ValueKind != JsonValueKind.Array)
                return Fail("it has no list of runs", out problem);
            if (root.TryGetProperty("version", out var v) && (!v.TryGetInt32(out int version) || version > Version))
                return Fail("it was written by a newer version", out problem);
            if (root.TryGetProperty("nextId", out var n) && n.TryGetInt32(out int next)) nextId = Math.Max(next, 1);
            foreach (var row in list.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Object) return Fail("a row is not an object", out problem);
                var run = new BestRun
                {
                    id = Int(row, "id"), date = Int(row, "date"), score = Int(row, "score"), distance = Int(row, "distance"), coins = Int(row, "coins"),
                    character = Text(row, "character"), daily = Flag(row, "daily"), assisted = Flag(row, "assisted"), file = Text(row, "file"),
                };
                if (run.file.Length > 0 && !BestRuns.IsOwnFileName(run.file)) return Fail("a row names a file that is not one of the table's", out problem);
                runs.Add(run);
                nextId = Math.Max(nextId, run.id + 1);
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            runs.Clear();
            return Fail(e is JsonException ? "it is not JSON" : "a row has a field of the wrong kind", out problem);
        }
    }

    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }

    private static int Int(JsonElement row, string name) => row.TryGetProperty(name, out var v) ? v.GetInt32() : 0;

    private static bool Flag(JsonElement row, string name) => row.TryGetProperty(name, out var v) && v.GetBoolean();

    private static string Text(JsonElement row, string name) => row.TryGetProperty(name, out var v) ? v.GetString() ?? "" : "";
}
