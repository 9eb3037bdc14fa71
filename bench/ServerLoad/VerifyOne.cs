using System.Diagnostics;
using System.Globalization;
using Game;
using Server;

namespace ServerLoad;

/// <summary>
/// How long the service's check of one recording takes on one core: the street loaded once as the service loads
/// it, then the recording replayed the given number of times on this thread; wall and processor time per replay and
/// how much faster than the run was played.
/// </summary>
public static class VerifyOne
{
    public static int Run(string file, int times)
    {
        if (!RunRecording.TryLoad(file, out var recording, out string problem))
        {
            Console.Error.WriteLine(file + ": " + problem);
            return 1;
        }
        var street = Street.Load(new ServerSettings().patternFile);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{file}: {recording.frames} frames, score {recording.figures.score}, {Environment.ProcessorCount} cores"));
        var wall = new List<double>();
        var cpu = new List<double>();
        for (int i = 0; i < times; i++)
        {
            var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            var outcome = RunVerifier.Verify(recording, street.patterns, street.fileName);
            clock.Stop();
            process.Refresh();
            wall.Add(clock.Elapsed.TotalSeconds);
            cpu.Add((process.TotalProcessorTime - cpuBefore).TotalSeconds);
            if (outcome.verdict != RunVerifier.Verdict.Same)
            {
                Console.Error.WriteLine("verdict " + outcome.verdict + ": " + outcome.reason);
                return 1;
            }
        }
        wall.Sort();
        cpu.Sort();
        double medianWall = wall[wall.Count / 2], medianCpu = cpu[cpu.Count / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"verified {times} times: wall median {medianWall:0.000} s (min {wall[0]:0.000}, max {wall[^1]:0.000}), processor median {medianCpu:0.000} s; the first includes the JIT"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the run lasted {recording.frames / 60.0:0.0} s at 60 fps: {recording.frames / 60.0 / medianWall:0} times real time on one thread"));
        return 0;
    }
}
