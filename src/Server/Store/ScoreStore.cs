using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Server;

/// <summary>A run as the store holds it, for reading its state.</summary>
public sealed class SubmissionRow
{
    public long id { get; init; }
    public byte[] player_key { get; init; } = [];
    public string state { get; init; } = "";
    public string? reason { get; init; }
    public long submitted_at { get; init; }
    public long? verified_at { get; init; }
    public long daily_date { get; init; }
    public long? score { get; init; }
    public double? distance { get; init; }
    public long? coins { get; init; }
    public string? name { get; init; }
}

/// <summary>One line of a board as read from the store.</summary>
public sealed class BoardRow
{
    public long submission_id { get; init; }
    public byte[] player_key { get; init; } = [];
    public string name { get; init; } = "";
    public long score { get; init; }
    public double distance { get; init; }
    public long coins { get; init; }
    public long achieved_at { get; init; }
}

public sealed class PlayerRow
{
    public byte[] public_key { get; init; } = [];
    public string name { get; init; } = "";
    public long name_time { get; init; }
}

/// <summary>A pending run handed to a worker.</summary>
public sealed class PendingRun
{
    public long id { get; init; }
    public byte[] recording { get; init; } = [];
    public byte[] player_key { get; init; } = [];
    public long submitted_at { get; init; }
}

/// <summary>What the replay of a pending run came to: verified with its figures, or rejected with the reason.</summary>
public sealed record VerifyResult(bool verified, string? reason, int score, double distance, int coins, int frames, int dailyDate, string? replayKey)
{
    public static VerifyResult Rejected(string reason) => new(false, reason, 0, 0, 0, 0, 0, null);
}

public enum SubmitOutcome { Added, AlreadyThere, AnotherPlayers, NameNeeded }

public sealed record SubmitResult(SubmitOutcome outcome, long id, string state, string? reason);

/// <summary>The boards a verified run is ranked on.</summary>
public enum Board
{
    /// <summary>The day's street: daily runs of one UTC date (period yyyymmdd).</summary>
    Day = 0,

    /// <summary>A UTC week from Monday (period: the Monday as yyyymmdd).</summary>
    Week = 1,

    /// <summary>Every run (period 0).</summary>
    All = 2,
}

/// <summary>
/// The runs, players and boards, in SQLite or PostgreSQL through the same SQL (Dapper, parameters only). The embedded
/// store takes its writes one at a time in this process; PostgreSQL takes them from any number of processes.
/// </summary>
public sealed class ScoreStore
{
    private readonly string _connection;
    private readonly SemaphoreSlim? _writeTurn;

    public bool postgres { get; }

    private ScoreStore(string connection, bool postgres)
    {
        _connection = connection;
        this.postgres = postgres;
        if (!postgres) _writeTurn = new SemaphoreSlim(1, 1);
    }

    public static ScoreStore Open(ServerSettings settings)
    {
        if (settings.usesPostgres)
        {
            Schema.UpgradePostgres(settings.postgres!);
            return new ScoreStore(settings.postgres!, postgres: true);
        }
        string file = Schema.UpgradeSqlite(settings.dataFolder);
        return new ScoreStore(Schema.SqliteConnectionString(file), postgres: false);
    }

    private async Task<DbConnection> OpenAsync()
    {
        if (postgres)
        {
            var pg = new NpgsqlConnection(_connection);
            await pg.OpenAsync();
            return pg;
        }
        var lite = new SqliteConnection(_connection);
        await lite.OpenAsync();
        // Per connection: an acknowledged run is on disk before the answer (FULL syncs the WAL at every commit).
        await lite.ExecuteAsync("PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000;");
        return lite;
    }

    private async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        if (_writeTurn is not null) await _writeTurn.WaitAsync();
        try
        {
            await using var conn = await OpenAsync();
            await using var tx = await conn.BeginTransactionAsync();
            var result = await work(conn, tx);
            await tx.CommitAsync();
            return result;
        }
        finally
        {
            _writeTurn?.Release();
        }
    }

    public async Task<PlayerRow?> PlayerAsync(byte[] key)
    {
        await using var conn = await OpenAsync();
        return await conn.QuerySingleOrDefaultAsync<PlayerRow>(
            "SELECT public_key, name, name_time FROM players WHERE public_key = @key", new { key });
    }

    /// <summary>Stores a signed, decoded run as pending; the same recording again is the entry already there.</summary>
    public Task<SubmitResult> SubmitAsync(byte[] key, string? name, byte[] recording, byte[] hash, int dailyDate, long now) =>
        WriteAsync(async (conn, tx) =>
        {
            var existing = await conn.QuerySingleOrDefaultAsync<SubmissionRow>(
                "SELECT id, player_key, state, reason FROM submissions WHERE recording_hash = @hash", new { hash }, tx);
            if (existing is not null)
                return existing.player_key.AsSpan().SequenceEqual(key)
                    ? new SubmitResult(SubmitOutcome.AlreadyThere, existing.id, existing.state, existing.reason)
                    : new SubmitResult(SubmitOutcome.AnotherPlayers, existing.id, existing.state, null);
            bool known = await conn.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM players WHERE public_key = @key", new { key }, tx) > 0;
            if (!known)
            {
                if (name is null) return new SubmitResult(SubmitOutcome.NameNeeded, 0, "", null);
                await conn.ExecuteAsync(
                    "INSERT INTO players (public_key, name, name_time, created_at) VALUES (@key, @name, 0, @now) ON CONFLICT (public_key) DO NOTHING",
                    new { key, name, now }, tx);
            }
            // Another process may have stored the same bytes since the look above (PostgreSQL): the unique hash decides.
            long? id = await conn.ExecuteScalarAsync<long?>(
                """
                INSERT INTO submissions (recording_hash, player_key, recording, state, submitted_at, daily_date)
                VALUES (@hash, @key, @recording, 'pending', @now, @dailyDate)
                ON CONFLICT (recording_hash) DO NOTHING
                RETURNING id
                """, new { hash, key, recording, now, dailyDate }, tx);
            if (id is null)
            {
                var raced = await conn.QuerySingleAsync<SubmissionRow>(
                    "SELECT id, player_key, state, reason FROM submissions WHERE recording_hash = @hash", new { hash }, tx);
                return raced.player_key.AsSpan().SequenceEqual(key)
                    ? new SubmitResult(SubmitOutcome.AlreadyThere, raced.id, raced.state, raced.reason)
                    : new SubmitResult(SubmitOutcome.AnotherPlayers, raced.id, raced.state, null);
            }
            return new SubmitResult(SubmitOutcome.Added, id.Value, "pending", null);
        });

    public async Task<SubmissionRow?> SubmissionAsync(long id)
    {
        await using var conn = await OpenAsync();
        return await conn.QuerySingleOrDefaultAsync<SubmissionRow>(
            """
            SELECT s.id, s.player_key, s.state, s.reason, s.submitted_at, s.verified_at, s.daily_date, s.score, s.distance, s.coins, p.name
            FROM submissions s JOIN players p ON p.public_key = s.player_key WHERE s.id = @id
            """, new { id });
    }

    /// <summary>The recording of a verified run; null for a run that is not (yet) on any board.</summary>
    public async Task<byte[]?> VerifiedRecordingAsync(long id)
    {
        await using var conn = await OpenAsync();
        return await conn.ExecuteScalarAsync<byte[]?>("SELECT recording FROM submissions WHERE id = @id AND state = 'verified'", new { id });
    }

    /// <summary>Changes a player's name when <paramref name="signedTime"/> is later than the change before it; false otherwise.</summary>
    public Task<bool> RenameAsync(byte[] key, string name, long signedTime) =>
        WriteAsync(async (conn, tx) => await conn.ExecuteAsync(
            "UPDATE players SET name = @name, name_time = @signedTime WHERE public_key = @key AND name_time < @signedTime",
            new { key, name, signedTime }, tx) == 1);

    public async Task<long> PendingCountAsync()
    {
        await using var conn = await OpenAsync();
        return await conn.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM submissions WHERE state = 'pending'");
    }

    /// <summary>
    /// Takes the oldest pending run, replays it with <paramref name="verify"/> and stores what it came to; false when
    /// none is pending. On PostgreSQL the row stays locked (FOR UPDATE SKIP LOCKED) while it is replayed, so other
    /// workers pass it over, and a worker that dies lets it go back to the queue.
    /// </summary>
    public async Task<bool> VerifyNextAsync(Func<PendingRun, VerifyResult> verify)
    {
        if (postgres)
        {
            await using var conn = await OpenAsync();
            await using var tx = await conn.BeginTransactionAsync();
            var run = await conn.QuerySingleOrDefaultAsync<PendingRun>(
                """
                SELECT id, recording, player_key, submitted_at FROM submissions
                WHERE state = 'pending' ORDER BY id LIMIT 1 FOR UPDATE SKIP LOCKED
                """, transaction: tx);
            if (run is null) return false;
            var result = verify(run);
            try
            {
                await RecordAsync(conn, tx, run, result);
                await tx.CommitAsync();
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
            {
                // Its copy was verified by another worker at the same moment: the next look finds that one and
                // rejects this as the copy.
                await tx.RollbackAsync();
            }
            return true;
        }

        PendingRun? next;
        await using (var conn = await OpenAsync())
            next = await conn.QuerySingleOrDefaultAsync<PendingRun>(
                "SELECT id, recording, player_key, submitted_at FROM submissions WHERE state = 'pending' ORDER BY id LIMIT 1");
        if (next is null) return false;
        // One worker verifies on the embedded store, so the row is still pending when the replay is done.
        var outcome = verify(next);
        await WriteAsync(async (conn, tx) =>
        {
            await RecordAsync(conn, tx, next, outcome);
            return true;
        });
        return true;
    }

    private static async Task RecordAsync(DbConnection conn, DbTransaction tx, PendingRun run, VerifyResult result)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        if (result.verified)
        {
            long? copyOf = await conn.ExecuteScalarAsync<long?>(
                "SELECT id FROM submissions WHERE replay_key = @key AND state = 'verified' AND id <> @id LIMIT 1",
                new { key = result.replayKey, run.id }, tx);
            if (copyOf is not null) result = VerifyResult.Rejected("the run replays exactly as run " + copyOf + ", already on the boards");
        }
        if (!result.verified)
        {
            await conn.ExecuteAsync(
                "UPDATE submissions SET state = 'rejected', reason = @reason, verified_at = @now WHERE id = @id AND state = 'pending'",
                new { run.id, result.reason, now }, tx);
            return;
        }
        await conn.ExecuteAsync(
            """
            UPDATE submissions SET state = 'verified', reason = NULL, verified_at = @now, score = @score, distance = @distance,
                coins = @coins, frames = @frames, replay_key = @replayKey
            WHERE id = @id AND state = 'pending'
            """, new { run.id, now, result.score, result.distance, result.coins, result.frames, result.replayKey }, tx);
        if (conn is Npgsql.NpgsqlConnection)
            // One player's lines change in one transaction at a time, so the bucket counts follow every change.
            await conn.ExecuteAsync("SELECT 1 FROM players WHERE public_key = @key FOR UPDATE", new { key = run.player_key }, tx);
        foreach (var (board, period) in Boards.PeriodsOf(result.dailyDate, run.submitted_at))
            await PutLineAsync(conn, tx, board, period, run.player_key, run.id, result.score, result.distance, result.coins, run.submitted_at);
    }

    /// <summary>Score points a rank bucket spans (the migration that made the buckets uses the same).</summary>
    public const int BucketPoints = 1024;

    // The player's line on a board becomes this run when it beats the line there; the bucket counts move with it.
    private static async Task PutLineAsync(DbConnection conn, DbTransaction tx, Board board, int period, byte[] key, long id, int score, double distance, int coins, long achieved)
    {
        var args = new { board = (int)board, period, key, id, score, distance, coins, achieved, bucket = score / BucketPoints };
        long? before = await conn.ExecuteScalarAsync<long?>(
            "SELECT score FROM board_entries WHERE board = @board AND period = @period AND player_key = @key", args, tx);
        if (before is { } old && old >= score) return;
        await conn.ExecuteAsync(
            """
            INSERT INTO board_entries (board, period, player_key, submission_id, score, distance, coins, achieved_at)
            VALUES (@board, @period, @key, @id, @score, @distance, @coins, @achieved)
            ON CONFLICT (board, period, player_key) DO UPDATE SET submission_id = excluded.submission_id, score = excluded.score,
                distance = excluded.distance, coins = excluded.coins, achieved_at = excluded.achieved_at
            """, args, tx);
        if (before is { } was)
            await conn.ExecuteAsync("UPDATE rank_buckets SET lines = lines - 1 WHERE board = @board AND period = @period AND bucket = @old",
                new { args.board, period, old = (int)(was / BucketPoints) }, tx);
        await conn.ExecuteAsync(
            """
            INSERT INTO rank_buckets (board, period, bucket, lines) VALUES (@board, @period, @bucket, 1)
            ON CONFLICT (board, period, bucket) DO UPDATE SET lines = rank_buckets.lines + 1
            """, args, tx);
    }

    private const string BoardColumns = "b.submission_id, b.player_key, p.name, b.score, b.distance, b.coins, b.achieved_at";

    /// <summary>The first <paramref name="count"/> of a board in rank order (the score, then the earlier submission).</summary>
    public async Task<List<BoardRow>> TopAsync(Board board, int period, int count)
    {
        await using var conn = await OpenAsync();
        var rows = await conn.QueryAsync<BoardRow>(
            $"""
             SELECT {BoardColumns} FROM board_entries b JOIN players p ON p.public_key = b.player_key
             WHERE b.board = @board AND b.period = @period ORDER BY b.score DESC, b.submission_id LIMIT @count
             """, new { board = (int)board, period, count });
        return rows.AsList();
    }

    /// <summary>
    /// The player's line on a board, its rank, and the lines just above (nearest first) and below it; null when the
    /// player has no run on that board. Above and below are read by seeking the rank index, so their cost does not
    /// grow with the board; the rank is a count of the lines ahead.
    /// </summary>
    public async Task<(BoardRow mine, long rank, List<BoardRow> above, List<BoardRow> below)?> AroundAsync(Board board, int period, byte[] key, int each)
    {
        await using var conn = await OpenAsync();
        var mine = await conn.QuerySingleOrDefaultAsync<BoardRow>(
            $"SELECT {BoardColumns} FROM board_entries b JOIN players p ON p.public_key = b.player_key WHERE b.board = @board AND b.period = @period AND b.player_key = @key",
            new { board = (int)board, period, key });
        if (mine is null) return null;
        var args = new { board = (int)board, period, mine.score, id = mine.submission_id, count = each };
        long ahead = await conn.ExecuteScalarAsync<long>(
            """
            SELECT COALESCE((SELECT SUM(lines) FROM rank_buckets WHERE board = @board AND period = @period AND bucket > @bucket), 0)
                 + (SELECT COUNT(*) FROM board_entries b WHERE b.board = @board AND b.period = @period
                    AND b.score >= @score AND b.score < @bucketEnd AND (b.score > @score OR b.submission_id < @id))
            """, new { args.board, period, args.score, args.id, bucket = mine.score / BucketPoints, bucketEnd = (mine.score / BucketPoints + 1) * BucketPoints });
        var above = await conn.QueryAsync<BoardRow>(
            $"""
             SELECT {BoardColumns} FROM board_entries b JOIN players p ON p.public_key = b.player_key
             WHERE b.board = @board AND b.period = @period AND b.score >= @score AND (b.score > @score OR b.submission_id < @id)
             ORDER BY b.score ASC, b.submission_id DESC LIMIT @count
             """, args);
        var below = await conn.QueryAsync<BoardRow>(
            $"""
             SELECT {BoardColumns} FROM board_entries b JOIN players p ON p.public_key = b.player_key
             WHERE b.board = @board AND b.period = @period AND b.score <= @score AND (b.score < @score OR b.submission_id > @id)
             ORDER BY b.score DESC, b.submission_id LIMIT @count
             """, args);
        return (mine, ahead + 1, above.AsList(), below.AsList());
    }

    /// <summary>Puts lines straight onto a board, as verified runs would (tests of ranking). Not reachable over HTTP.</summary>
    public Task BulkInsertBoardAsync(Board board, int period, IReadOnlyList<(byte[] key, string name, int score)> lines, long firstId) =>
        WriteAsync(async (conn, tx) =>
        {
            long id = firstId;
            foreach (var (key, name, score) in lines)
            {
                await conn.ExecuteAsync("INSERT INTO players (public_key, name, name_time, created_at) VALUES (@key, @name, 0, 0) ON CONFLICT (public_key) DO NOTHING",
                    new { key, name }, tx);
                await PutLineAsync(conn, tx, board, period, key, id++, score, 0, 0, 0);
            }
            return true;
        });
}
