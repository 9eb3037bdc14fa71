/*
 * Measures a score service running in a child process and prints the figures, with an exit code of
 * 0 or 1 where a check passes or fails. Options are parsed first; the verify mode returns before
 * any store or process exists, and the kill mode hands everything to KillCheck. The load mode runs
 * in a fixed order: start the service, submit over HTTP, wait until nothing is pending, fill the
 * board through BulkInsert, then time single reads. Each process it starts goes into procs, which
 * the finally block empties of running processes before it removes the data folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;
using Server;
using ServerLoad;

// The score service under bounded load on 127.0.0.1 (README: "Score service", load figures). Modes:
//   load  --store sqlite|postgres [--clients N] [--runs N] [--seconds S] [--board-rows N] [--reads N]
//   kill  --store sqlite|postgres [--clients N] [--after N]
//   verify --file RUN.srr [--times N]   one recording verified N times on this thread, as a worker does
// PostgreSQL: --postgres CONN or STREETRUNNER_TEST_POSTGRES names a server; a fresh database is made on it.
var procs = new List<ServerProcess>();
var opts = new Dictionary<string, string>();
string mode = args.Length > 0 ? args[0] : "load";
// The first argument is the mode, so options are read in pairs from the second: "--runs 500" is
// kept as runs = 500. A repeated name keeps its last value, and a last name with no value after it
// is ignored.
for (int i = 1; i + 1 < args.Length; i += 2) opts[args[i].TrimStart('-')] = args[i + 1];
string Opt(string k, string d) => opts.TryGetValue(k, out var v) ? v : d;
// The default goes through the same text and parse as a given value; text that is not a whole
// number throws.
int Int(string k, int d) => int.Parse(Opt(k, d.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);

if (mode == "verify") return VerifyOne.Run(Opt("file", ""), Int("times", 5));

string store = Opt("store", "sqlite");
string recordings = Path.Combine(AppContext.BaseDirectory, "Recordings");
// Only a path so far, new for each run, so that no run meets the store of another. The finally
// block deletes it if something created it.
string data = Path.Combine(Path.GetTempPath(), "srs-bench-" + Guid.NewGuid().ToString("N"));
string? pg = null;
if (store == "postgres")
{
    string server = opts.GetValueOrDefault("postgres") ?? Environment.GetEnvironmentVariable("STREETRUNNER_TEST_POSTGRES")
        ?? throw new InvalidOperationException("--postgres CONN or STREETRUNNER_TEST_POSTGRES is needed for --store postgres");
    // Keeps the server and login of the given connection string and replaces the database name,
    // with ten random hex digits at its end.
    pg = new NpgsqlConnectionStringBuilder(server) { Database = "streetrunner_bench_" + Guid.NewGuid().ToString("N")[..10], MaxPoolSize = 200 }.ToString();
}
// The service and its workers all get these same arguments, which is what makes them share one
// store.
string[] storeArgs = pg is null ? ["--data", data] : ["--postgres", pg];
Console.WriteLine($"store {store}, {Environment.ProcessorCount} cores");

try
{
    if (mode == "kill")
    {
        // KillCheck starts and ends its own processes, so procs stays empty in this mode.
        var r = await KillCheck.RunAsync(recordings, storeArgs, Int("clients", 32), Int("after", 300), TimeSpan.FromSeconds(60));
        Console.WriteLine($"kill -9 after {r.acknowledged} acknowledged submissions ({r.failedInFlight} requests failed around and after the kill): found {r.found}, missing {r.missing}, distinct ids {r.distinctIds}, resent as the same entry {r.resentAsSameEntry}/{Math.Min(20, r.acknowledged)}");
        Console.WriteLine(r.ok ? "kill check: every acknowledged submission is there, once" : "kill check FAILED: " + r.problem);
        return r.ok ? 0 : 1;
    }

    // Two workers beside a service that only answers, on PostgreSQL; the service verifies itself on SQLite.
    var service = await ServerProcess.StartServiceAsync(pg is null ? storeArgs : [.. storeArgs, "--StreetRunner:VerifyInBackground=false"]);
    // Registered as soon as it runs, so that the finally block ends it even if a later step
    // throws.
    procs.Add(service);
    var verifiers = new List<ServerProcess>();
    if (pg is null) verifiers.Add(service);
    else
        for (int w = 0; w < 2; w++)
        {
            var worker = ServerProcess.Start([.. storeArgs, "--worker"]);
            procs.Add(worker);
            verifiers.Add(worker);
        }

    // This process opens the same store beside the service, to watch the pending count and to
    // insert the bulk lines without HTTP.
    var settings = new ServerSettings { dataFolder = data, postgres = pg };
    var db = ScoreStore.Open(settings);
    int clients = Int("clients", 32), runs = Int("runs", 3000);
    // Starting up has already cost processor time; it is taken off again when the verifications
    // are worked out.
    var cpuBefore = verifiers.Select(v => v.cpu).ToArray();
    var submitter = new Submitter(recordings);
    var sw = Stopwatch.StartNew();
    await submitter.RunAsync(service.baseAddress, clients, runs, TimeSpan.FromSeconds(Int("seconds", 30)), CancellationToken.None, readBoards: true);
    double submitSeconds = sw.Elapsed.TotalSeconds;
    Console.WriteLine($"submissions: {submitter.acks.Count} accepted in {submitSeconds:F1} s by {clients} clients = {submitter.acks.Count / submitSeconds:F0} per second ({submitter.refused} refused, {submitter.failures} failed)");
    // Sorted, so a percentile is a plain index into the array. Without reads there is no element
    // to pick, hence the length check.
    var reads = submitter.boardMillis.Order().ToArray();
    if (reads.Length > 0) Console.WriteLine($"board reads under load: p50 {reads[reads.Length / 2]:F1} ms, p99 {reads[(int)(reads.Length * 0.99)]:F1} ms ({reads.Length} reads)");

    while (await db.PendingCountAsync() > 0) await Task.Delay(100);
    // The watch has run since the first submission, because verifying goes on while the clients
    // submit. Ten seconds of submitting and fifty of draining count as sixty.
    double totalSeconds = sw.Elapsed.TotalSeconds;
    // The readings pair up by index, so verifiers must keep its order and length after cpuBefore
    // is taken.
    var cpu = verifiers.Select((v, i) => (v.cpu - cpuBefore[i]).TotalSeconds).Sum();
    int verifiedOrRejected = submitter.acks.Count;
    Console.WriteLine($"verifications: {verifiedOrRejected} in {totalSeconds:F1} s by {verifiers.Count} verifying process(es) = {verifiedOrRejected / totalSeconds:F1} per second; "
                      + $"{verifiedOrRejected / cpu:F1} per CPU-second of the verifying processes{(pg is null ? " (which also answer HTTP)" : "")}");

    // A million runs on the all-time board, inserted straight into the store, then board reads one at a time.
    int rows = Int("board-rows", 1_000_000);
    sw.Restart();
    var keys = BulkInsert(settings, rows);
    Console.WriteLine($"inserted {rows} board lines in {sw.Elapsed.TotalSeconds:F1} s");
    using var http = new HttpClient { BaseAddress = service.baseAddress };
    int n = Int("reads", 2000);
    var top = new List<double>(n);
    var around = new List<double>(n);
    // A fixed seed, as in BulkInsert, so runs with the same number of rows ask for the same
    // players in the same order.
    var rng = new Random(1);
    // Untimed reads first, so that connecting and first-call compilation do not land in the
    // samples.
    for (int i = 0; i < 50; i++) await http.GetStringAsync("/api/boards/all");
    for (int i = 0; i < n; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        var b = await http.GetFromJsonAsync<BoardResponse>("/api/boards/all");
        top.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        // Fewer than 100 lines would make the timed read cheaper than the one reported, so the run
        // stops. The board therefore needs enough rows to fill the page.
        if (b!.lines.Count != 100) throw new InvalidOperationException("the board has " + b.lines.Count + " lines");
        t0 = Stopwatch.GetTimestamp();
        var a = await http.GetAsync("/api/boards/all/around/" + Signatures.ToText(keys[rng.Next(keys.Count)]));
        around.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        a.EnsureSuccessStatusCode();
    }
    // With the default 2000 reads, p50 is element 1000 and p99 element 1980 of the sorted times.
    top.Sort();
    around.Sort();
    Console.WriteLine($"board read with {rows} lines (top 100): p50 {top[n / 2]:F2} ms, p99 {top[(int)(n * 0.99)]:F2} ms");
    Console.WriteLine($"around a random player (10 lines and rank): p50 {around[n / 2]:F2} ms, p99 {around[(int)(n * 0.99)]:F2} ms");
    return 0;
}
finally
{
    // Dispose kills each process and waits for its end, so nothing still writes to the folder when
    // it is deleted.
    foreach (var p in procs) p.Dispose();
    if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
}

// Gives each of the new players one line on the same board and period, and returns their keys so
// that the caller can ask for players that exist. SQLite gets row by row inserts in one
// transaction, PostgreSQL batches of arrays.
static List<byte[]> BulkInsert(ServerSettings settings, int rows)
{
    // The lines went in beside the service's own bookkeeping, so the rank buckets are counted again.
    const string Recount = "DELETE FROM rank_buckets; INSERT INTO rank_buckets (board, period, bucket, lines) "
                           + "SELECT board, period, score / 1024, COUNT(*) FROM board_entries GROUP BY board, period, score / 1024;";
    // One seeded generator makes first the keys and then the scores in row order, so both stores
    // receive the same players with the same scores.
    var rng = new Random(7);
    var keys = new List<byte[]>(rows);
    for (int i = 0; i < rows; i++)
    {
        var k = new byte[32];
        rng.NextBytes(k);
        keys.Add(k);
    }
    // Line i carries id 1,000,000,000 + i. Only players and board lines are written here, so these
    // ids have no submission row of their own.
    const long firstId = 1_000_000_000;
    if (settings.postgres is null)
    {
        using var conn = new SqliteConnection(Schema.SqliteConnectionString(Path.Combine(settings.dataFolder, Schema.DatabaseFile)));
        conn.Open();
        // Without a transaction SQLite would commit, and sync, after each insert, which is far too
        // slow for a million rows.
        using var tx = conn.BeginTransaction();
        using var players = conn.CreateCommand();
        players.Transaction = tx;
        players.CommandText = "INSERT INTO players (public_key, name, name_time, created_at) VALUES ($k, $n, 0, 0)";
        // The parameters are made once and only their values change in the loop, so the same two
        // commands serve all rows.
        var pk = players.Parameters.Add("$k", SqliteType.Blob);
        var pn = players.Parameters.Add("$n", SqliteType.Text);
        using var lines = conn.CreateCommand();
        lines.Transaction = tx;
        lines.CommandText = "INSERT INTO board_entries (board, period, player_key, submission_id, score, distance, coins, achieved_at) VALUES (2, 0, $k, $id, $s, 0, 0, 0)";
        var lk = lines.Parameters.Add("$k", SqliteType.Blob);
        var li = lines.Parameters.Add("$id", SqliteType.Integer);
        var ls = lines.Parameters.Add("$s", SqliteType.Integer);
        for (int i = 0; i < rows; i++)
        {
            pk.Value = keys[i];
            pn.Value = "Bulk " + i;
            players.ExecuteNonQuery();
            lk.Value = keys[i];
            li.Value = firstId + i;
            // Scores run from 0 to 999,999, which the recount's division by 1024 spreads over
            // buckets 0 to 976: about 1024 lines in each for a million rows. A score of 5000 falls
            // in bucket 4.
            ls.Value = rng.Next(0, 1_000_000);
            lines.ExecuteNonQuery();
        }
        // Recounted before the commit, so that other connections see the new lines and their
        // matching counts together.
        conn.Execute(Recount, transaction: tx);
        tx.Commit();
        // Refreshes the planner's statistics, which were gathered, if at all, on a much smaller
        // table.
        conn.Execute("ANALYZE board_entries;");
        return keys;
    }
    using (var conn = new NpgsqlConnection(settings.postgres))
    {
        conn.Open();
        const int batch = 20_000;
        for (int start = 0; start < rows; start += batch)
        {
            // The last batch may be short: 45,000 rows go in as 20,000, 20,000 and 5,000.
            int count = Math.Min(batch, rows - start);
            // The arrays are parallel: unnest joins them by position, so element j of each must
            // belong to the same row.
            var k = keys.GetRange(start, count).ToArray();
            var names = Enumerable.Range(start, count).Select(i => "Bulk " + i).ToArray();
            var ids = Enumerable.Range(start, count).Select(i => firstId + i).ToArray();
            // The range only counts here; the scores come from the generator, and ToArray draws
            // them exactly once.
            var scores = Enumerable.Range(0, count).Select(_ => rng.Next(0, 1_000_000)).ToArray();
            // Arrays go to PostgreSQL as arrays through Npgsql itself (Dapper would spread them into lists).
            using (var cmd = new NpgsqlCommand("INSERT INTO players (public_key, name, name_time, created_at) SELECT k, n, 0, 0 FROM unnest(@k, @names) AS t (k, n)", conn))
            {
                cmd.Parameters.AddWithValue("k", k);
                cmd.Parameters.AddWithValue("names", names);
                cmd.ExecuteNonQuery();
            }
            using (var cmd = new NpgsqlCommand("INSERT INTO board_entries (board, period, player_key, submission_id, score, distance, coins, achieved_at) SELECT 2, 0, k, i, s, 0, 0, 0 FROM unnest(@k, @ids, @scores) AS t (k, i, s)", conn))
            {
                cmd.Parameters.AddWithValue("k", k);
                cmd.Parameters.AddWithValue("ids", ids);
                cmd.Parameters.AddWithValue("scores", scores);
                cmd.ExecuteNonQuery();
            }
        }
        // Runs after the last batch, since each batch is committed on its own and the counts must
        // cover them all.
        conn.Execute(Recount);
        // PostgreSQL refuses VACUUM inside a transaction block, and statements sent together run
        // as one, so each goes as a command of its own.
        conn.Execute("VACUUM ANALYZE board_entries");
        conn.Execute("VACUUM ANALYZE players");
    }
    return keys;
}
