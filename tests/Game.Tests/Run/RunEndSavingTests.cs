using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Platform;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// What a run's end puts on disk, and in which order: the player's coins and best score first, then the run's
/// recordings. A game killed at any moment loses at most the frame in flight, never the coins of a run whose result
/// it has shown.
/// </summary>
public class RunEndSavingTests
{
    private readonly ITestOutputHelper _out;

    public RunEndSavingTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// A street that ends runs within a few hundred frames whoever plays: across all three lanes, eleven slots of
    /// roadblocks and low bars by turns, which no jump or roll clears, after three coins.
    /// </summary>
    internal static string WriteDeadlyStreet(string dir)
    {
        var lane = new int[31];
        for (int i = 10; i <= 20; i++) lane[i] = i % 2 == 0 ? 2 : 3;
        foreach (int i in new[] { 25, 27, 29 }) lane[i] = 1;
        string slots = JsonSerializer.Serialize(lane);
        string path = Path.Combine(dir, "deadly.json");
        File.WriteAllText(path, "{ \"patternBuilding\": [{ \"stateBuilding_Left\": [1, 1, 1, 1, 1, 1, 1, 1], \"stateBuilding_Right\": [1, 1, 1, 1, 1, 1, 1, 1] }],\n"
                                + "  \"patternItem\": [{ \"itemType_Left\": " + slots + ", \"itemType_Middle\": " + slots + ", \"itemType_Right\": " + slots + " }] }");
        return path;
    }

    [Fact]
    public void TheRunsCoinsAndBestAreOnDiskBeforeItsRecordingsAreWritten()
    {
        var dir = Directory.CreateTempSubdirectory("runner-endorder-").FullName;
        try
        {
            string prefs = Path.Combine(dir, "prefs.json");
            var o = global::App.CommandLine.Parse(new[] { "--headless", "--start", "game", "--seed", "5", "--ads", "off", "--track", WriteDeadlyStreet(dir), "--prefs", prefs }, out _)!;
            var seen = new List<(int diskCoins, int diskBest, int coins, int best, bool recordingThere)>();
            using (var world = global::App.GameSession.Start(o, out var error, echoLog: false)!.world)
            {
                Assert.Null(error);
                world.inputSource = new RunnerAutopilot(new ScreensAutopilot { videoForCoins = false, videoForRevival = false });
                world.Get<RunRecorder>()!.beforeWritingRuns = () =>
                {
                    var disk = new PreferenceStore(prefs);
                    seen.Add((disk.GetInt(GameData.CoinKey), disk.GetInt(GameData.ScoreKey), GameData.LoadCoin(), GameData.LoadScore(),
                        File.Exists(Path.Combine(dir, RunRecorder.LastRunFile))));
                };
                for (int f = 0; seen.Count < 3; f++)
                {
                    Assert.True(f < 20_000, "the runs did not end");
                    world.RunFrame(1f / 60f);
                }
            }
            GameStatics.Reset();

            Assert.True(seen[^1].coins > 0 && seen[^1].best > 0, "the runs banked nothing, so the order was not tested");
            for (int r = 0; r < seen.Count; r++)
            {
                Assert.Equal((seen[r].coins, seen[r].best), (seen[r].diskCoins, seen[r].diskBest));
                // Only the first run's end finds no recording yet: the files come after the coins.
                Assert.Equal(r > 0, seen[r].recordingThere);
            }
        }
        finally
        {
            GameStatics.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }

    private const int Kills = 320;

    /// <summary>What one killed game left: the coin totals its results announced, and what was on disk afterwards.</summary>
    private sealed record KillRound(int round, string how, int delayMs, List<int> announced, int storedCoins, int storedBest,
        RunRecording? lastRun, List<string> storeLog, string errors, bool spent);

    /// <summary>
    /// Copies of the game killed around their runs' ends: only the game's own processes, so beside the tests that
    /// build worlds here.
    /// </summary>
    [Collection(nameof(KilledAroundARunsEnd))]
    public class KilledAroundARunsEnd(ITestOutputHelper output)
    {
        private readonly ITestOutputHelper _out = output;

        [Fact]
        public void KillingTheGameAroundARunsEndNeverLosesTheCoinsOfAResultItShowed()
        {
            var dir = Directory.CreateTempSubdirectory("runner-endkill-").FullName;
            try
            {
                string street = WriteDeadlyStreet(dir);
                string dll = Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll");
                int workers = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
                var rounds = new ConcurrentBag<KillRound>();
                var clock = Stopwatch.StartNew();
                Parallel.For(0, Kills, new ParallelOptions { MaxDegreeOfParallelism = workers },
                    round => rounds.Add(KillOnce(round, Path.Combine(dir, "r" + round), street, dll)));
                clock.Stop();

                int inFlight = 0, lost = 0, withRecording = 0, spentRounds = 0;
                var failures = new List<string>();
                foreach (var r in rounds.OrderBy(r => r.round))
                {
                    string at = "round " + r.round + " (" + r.how + ", " + r.delayMs + " ms, results " + string.Join("/", r.announced) + ", stored " + r.storedCoins + "): ";
                    if (r.errors.Length > 0) failures.Add(at + "the game complained: " + r.errors);
                    if (r.storeLog.Count > 0) failures.Add(at + "the store was not read whole: " + string.Join(" | ", r.storeLog));
                    // A game that bought a second chance with its coins (once they reach the price, after some fifty
                    // results, or sooner with a mission level's reward) has totals that cannot be compared: counted apart.
                    if (r.spent)
                    {
                        spentRounds++;
                        continue;
                    }
                    int last = r.announced.Count > 0 ? r.announced[^1] : 0;
                    int before = r.announced.Count > 1 ? r.announced[^2] : 0;
                    if (r.lastRun is { } rec)
                    {
                        withRecording++;
                        // A recording on disk belongs to a run whose result was shown: its coins and score came first.
                        int banked = rec.coinsAtStart + (int)MathF.Floor(rec.figures.coin);
                        if (r.storedCoins < banked) failures.Add(at + "the last run's recording is kept but its coins (" + banked + ") are not");
                        if (r.storedBest < rec.figures.score) failures.Add(at + "the last run's recording is kept but its score (" + rec.figures.score + ") is not");
                    }
                    if (r.storedCoins >= last) continue;
                    // Less than the last result announced: only when the kill came in that result's own frame, before
                    // anything of it reached the disk (no recording of it), and nothing older is missing.
                    bool thatRunsRecordingKept = r.lastRun is { } kept && kept.coinsAtStart + (int)MathF.Floor(kept.figures.coin) == last;
                    if (thatRunsRecordingKept || r.storedCoins < before)
                    {
                        lost += last - r.storedCoins;
                        failures.Add(at + "coins lost");
                    }
                    else inFlight++;
                }
                _out.WriteLine($"{rounds.Count} kills by {workers} workers in {clock.Elapsed.TotalSeconds:0.0} s; {withRecording} left a recording, "
                               + $"{inFlight} came within a result's own frame; {lost} coins lost; {spentRounds} spent coins and were not compared");
                Assert.True(failures.Count == 0, failures.Count + " of " + rounds.Count + " kills went wrong:\n" + string.Join("\n", failures.Take(20)));
                Assert.Equal(Kills, rounds.Count);
                Assert.True(rounds.Count - spentRounds >= 300, "only " + (rounds.Count - spentRounds) + " kills could be compared");
                Assert.True(rounds.Count(r => r.announced.Count > 0) > Kills / 2, "most games never showed a result before they were killed");
                Assert.True(withRecording > Kills / 4, "few kills came after a run's files were written");
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    // Starts the game on the deadly street with the autopilots, kills it at a random moment (mostly just after the
    // k-th result announced its coins, sometimes anywhere in the following third of a second), and reads what is left.
    private static KillRound KillOnce(int round, string dir, string street, string dll)
    {
        Directory.CreateDirectory(dir);
        var random = new Random(20261224 + round);
        bool anywhere = round % 4 == 3;
        int resultsBeforeKill = random.Next(1, 4);
        int delayMs = anywhere ? random.Next(0, 300) : random.Next(0, 25);
        string prefs = Path.Combine(dir, "prefs.json");

        var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--headless", "--autoplay", "--start", "game", "--ads", "off", "--track", street,
                     "--seed", round.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "10000000", "--prefs", prefs })
            info.ArgumentList.Add(a);

        var announced = new List<int>();
        bool spent = false;
        var errors = new System.Text.StringBuilder();
        using var due = new ManualResetEventSlim();
        using var game = new Process { StartInfo = info };
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            lock (announced)
            {
                if (line.StartsWith("SaveCoin", StringComparison.Ordinal) && int.TryParse(line.AsSpan(8), out int total))
                {
                    announced.Add(total);
                    if (announced.Count == resultsBeforeKill) due.Set();
                }
                else if (line.StartsWith("ChangeCoin", StringComparison.Ordinal)) spent = true;
            }
        };
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line) lock (errors) errors.AppendLine(line);
        };
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        bool reached = due.Wait(TimeSpan.FromSeconds(60));
        if (reached) Thread.Sleep(delayMs);
        try
        {
            game.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Gone already; what it left is checked all the same.
        }
        game.WaitForExit();
        if (!reached) lock (errors) errors.AppendLine("no result within a minute");

        var storeLog = new List<string>();
        var store = new PreferenceStore(prefs, storeLog.Add);
        RunRecording? lastRun = null;
        string lastPath = Path.Combine(dir, RunRecorder.LastRunFile);
        if (File.Exists(lastPath))
        {
            if (RunRecording.TryLoad(lastPath, out var rec, out var problem)) lastRun = rec;
            else storeLog.Add(problem);
        }
        List<int> shown;
        lock (announced) shown = announced.ToList();
        return new KillRound(round, anywhere ? "anywhere" : "after result " + resultsBeforeKill, delayMs, shown,
            store.GetInt(GameData.CoinKey), store.GetInt(GameData.ScoreKey), lastRun, storeLog, errors.ToString(), spent);
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
