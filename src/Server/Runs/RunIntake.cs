using System.IO.Compression;
using Game;

namespace Server;

/// <summary>
/// The checks a run passes before it is queued: those the file alone answers (it decodes, of this simulation, of the
/// service's street, a daily run's seed and day). Whether it plays to its figures is the replay's to say.
/// </summary>
public sealed class RunIntake(Street street, TimeProvider time)
{
    /// <summary>Most bytes a recording's body may unpack to here: far beyond a two-hour run, far short of a deflate bomb's aim.</summary>
    public const int MaxUnpackedBytes = 4 * 1024 * 1024;

    public sealed record Accepted(RunRecording recording);

    /// <summary>Null when the recording may be queued (<paramref name="recording"/> then holds it); otherwise the HTTP status and the reason.</summary>
    public (int status, string reason)? Check(byte[] file, out RunRecording recording)
    {
        recording = new RunRecording();
        if (UnpacksTooFar(file)) return (400, "the recording unpacks to more than " + MaxUnpackedBytes / (1024 * 1024) + " MB");
        if (!RunRecording.TryDecode(file, out recording, out var problem)) return (400, "the recording " + problem);
        if (RunVerifier.VersionProblem(recording) is { } version) return (422, "the recording " + version);
        if (recording.streetHash != street.hash || recording.streetName != street.fileName)
            return (422, "the recording is of another street (" + Excerpt(recording.streetName) + ", patterns " + StreetHash.Text(recording.streetHash)
                         + "); this service lays " + street.fileName + " (" + StreetHash.Text(street.hash) + ")");
        if (recording.dailyDate != 0 && DailyProblem(recording) is { } daily) return (422, daily);
        // A slower game or one without failing is not the same contest: the boards rank unassisted runs only.
        if (recording.PlayedAssisted()) return (422, "the run was played with an assist (game speed under 100 % or no fail); the boards rank unassisted runs only");
        return null;
    }

    private string? DailyProblem(RunRecording r)
    {
        if (!Boards.TryDate(r.dailyDate, out var day)) return "the recording's daily date " + r.dailyDate + " is not a date";
        if (r.streetSeed != DailyStreet.SeedFor(r.dailyDate)) return "the recording's street seed is not that of the daily street of " + r.dailyDate;
        var start = new DateTimeOffset(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);
        var now = time.GetUtcNow();
        if (now < start) return "the daily street of " + r.dailyDate + " has not begun";
        if (now > start.AddDays(1) + Boards.DailyGrace) return "the daily street of " + r.dailyDate + " closed 48 hours after its day";
        return null;
    }

    // The game's reader stops at 16 MB; a submission is refused long before that, so a small body cannot make the
    // service allocate much.
    private static bool UnpacksTooFar(byte[] file)
    {
        const int header = 14;
        if (file.Length <= header) return false;
        try
        {
            using var z = new DeflateStream(new MemoryStream(file, header, file.Length - header), CompressionMode.Decompress);
            var chunk = new byte[16 * 1024];
            long total = 0;
            int n;
            while ((n = z.Read(chunk, 0, chunk.Length)) > 0)
                if ((total += n) > MaxUnpackedBytes) return true;
            return false;
        }
        catch (InvalidDataException)
        {
            return false; // the decoder names the damage
        }
    }

    private static string Excerpt(string s) => s.Length == 0 ? "the built-in patterns" : s.Length > 40 ? s[..40] + "..." : s;
}

/// <summary>Replays a queued run with the game's own simulation on the service's street.</summary>
public sealed class RunReplay(Street street)
{
    public VerifyResult Verify(byte[] file)
    {
        if (!RunRecording.TryDecode(file, out var rec, out var problem)) return VerifyResult.Rejected("the recording " + problem);
        var outcome = RunVerifier.Verify(rec, street.patterns, street.fileName);
        if (outcome.verdict != RunVerifier.Verdict.Same)
            return VerifyResult.Rejected(Verdict(outcome.verdict) + (outcome.reason is null ? "" : ": " + outcome.reason));
        var f = rec.figures;
        string key = string.Join('-', outcome.stateDigest.ToString("x8"), outcome.framesPlayed, outcome.stateChecks, f.score,
            BitConverter.SingleToInt32Bits(f.distance), BitConverter.SingleToInt32Bits(f.coin), rec.streetSeed, rec.dailyDate);
        // Boards rank the score at ×1: the missions' multiplier comes from the player's own store, which the replay
        // takes as recorded and nobody here can vouch for; distance and coins are what the replay saw happen.
        return new VerifyResult(true, null, PlayGuiManager.Score(f.distance, f.coin, 1), f.distance, (int)f.coin, rec.frames, rec.dailyDate, key);
    }

    private static string Verdict(RunVerifier.Verdict v) => v switch
    {
        RunVerifier.Verdict.Differs => "the replay differs from the recording",
        RunVerifier.Verdict.OtherStreet => "the recording is of another street",
        RunVerifier.Verdict.OtherSimulation => "the recording is of another simulation",
        RunVerifier.Verdict.DidNotEnd => "the replay did not come to the recorded end",
        _ => "the recording cannot be played",
    };
}
