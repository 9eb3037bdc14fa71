using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace StartupProbe;

/// <summary>
/// The trivial window program the game's start-up is quoted against: opens a window of the game's size with the
/// game's window flags, clears one frame, closes, exits. <c>--print</c> also prints, as one JSON line, the seconds
/// from process start to that frame (<c>firstFrameSeconds</c>, as the game's report gives it), to the window
/// library's start and end of opening the window, and the closing's length; they are worked out after the window
/// has closed, so the launch timed from outside does only the window's work.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var sizes = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        int width = sizes.Length > 0 ? int.Parse(sizes[0], CultureInfo.InvariantCulture) : 1280;
        int height = sizes.Length > 1 ? int.Parse(sizes[1], CultureInfo.InvariantCulture) : 720;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        long opening = Stopwatch.GetTimestamp();
        Raylib.InitWindow(width, height, "Start-up probe");
        long opened = Stopwatch.GetTimestamp();
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        long shown = Stopwatch.GetTimestamp();
        Raylib.CloseWindow();
        long closed = Stopwatch.GetTimestamp();
        if (args.Contains("--print"))
        {
            using var self = Process.GetCurrentProcess();
            double sinceStart = (DateTime.Now - self.StartTime).TotalSeconds;
            double At(long ticks) => sinceStart - Stopwatch.GetElapsedTime(ticks).TotalSeconds;
            static string S(double seconds) => seconds.ToString("0.0000", CultureInfo.InvariantCulture);
            Console.WriteLine("{\"firstFrameSeconds\":" + S(At(shown)) + ",\"windowOpeningSeconds\":" + S(At(opening))
                + ",\"windowOpenSeconds\":" + S(At(opened)) + ",\"closingSeconds\":" + S((closed - shown) / (double)Stopwatch.Frequency) + "}");
        }
        return 0;
    }
}
