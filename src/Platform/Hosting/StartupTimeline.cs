using System.Diagnostics;
using System.Globalization;

namespace Platform;

/// <summary>
/// When each stage of the launch was reached, in seconds since the process started: the entry point, the world
/// built, the window open, the first frame shown. One per process (a launch happens once); marks after the first of
/// a name are ignored, so a second world or window does not move them. The report's "startup" section is this.
/// </summary>
public static class StartupTimeline
{
    /// <summary>The entry point was reached (the runtime is up).</summary>
    public const string Main = "main";

    /// <summary>The first world is built and its first scene loaded.</summary>
    public const string WorldBuilt = "worldBuilt";

    /// <summary>The window is open (its GL context made), nothing of the game drawn yet.</summary>
    public const string WindowOpen = "windowOpen";

    /// <summary>The first frame the game drew is on the screen.</summary>
    public const string FirstFrame = "firstFrame";

    private static readonly List<(string stage, long ticks)> s_marks = new();
    private static long? s_processStartTicks;

    /// <summary>The stages reached so far, in order, with their seconds since the process started.</summary>
    public static IEnumerable<(string stage, double seconds)> stages
    {
        get
        {
            lock (s_marks)
            {
                var copy = new (string, double)[s_marks.Count];
                for (int i = 0; i < s_marks.Count; i++) copy[i] = (s_marks[i].stage, SecondsSinceStart(s_marks[i].ticks));
                return copy;
            }
        }
    }

    /// <summary>Seconds from process start to <paramref name="stage"/>, or null when it was not reached.</summary>
    public static double? SecondsTo(string stage)
    {
        lock (s_marks)
        {
            foreach (var (name, ticks) in s_marks)
                if (name == stage) return SecondsSinceStart(ticks);
        }
        return null;
    }

    /// <summary>Notes that <paramref name="stage"/> was reached now (once: a later mark of the same name is ignored).</summary>
    public static void Mark(string stage)
    {
        long now = Stopwatch.GetTimestamp();
        lock (s_marks)
        {
            foreach (var (name, _) in s_marks)
                if (name == stage) return;
            s_marks.Add((stage, now));
        }
    }

    private static double SecondsSinceStart(long ticks)
    {
        s_processStartTicks ??= ProcessStartTicks();
        return (ticks - s_processStartTicks.Value) / (double)Stopwatch.Frequency;
    }

    /// <summary>
    /// The process's start on the stopwatch's clock. On Linux the kernel's start time (in clock ticks since boot, a
    /// hundredth of a second) on the monotonic clock the stopwatch reads; elsewhere the system's start time.
    /// </summary>
    private static long ProcessStartTicks()
    {
        long now = Stopwatch.GetTimestamp();
        if (OperatingSystem.IsLinux() && LinuxStartSecondsSinceBoot() is double startSinceBoot && Stopwatch.Frequency == 1_000_000_000)
            return (long)(startSinceBoot * Stopwatch.Frequency);
        try
        {
            using var self = Process.GetCurrentProcess();
            double age = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds;
            return now - (long)(age * Stopwatch.Frequency);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return now;
        }
    }

    // Field 22 of /proc/self/stat, after the command name in parentheses (which may hold spaces).
    private static double? LinuxStartSecondsSinceBoot()
    {
        try
        {
            string stat = File.ReadAllText("/proc/self/stat");
            int close = stat.LastIndexOf(')');
            if (close < 0) return null;
            string[] fields = stat[(close + 2)..].Split(' ');
            // fields[0] is field 3 (state), so field 22 is fields[19].
            if (fields.Length < 20 || !long.TryParse(fields[19], NumberStyles.None, CultureInfo.InvariantCulture, out long clockTicks)) return null;
            return clockTicks / 100.0; // USER_HZ is 100 on every Linux the game runs on
        }
        catch (IOException)
        {
            return null;
        }
    }
}
