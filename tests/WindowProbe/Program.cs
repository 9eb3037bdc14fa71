using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Platform;
using Platform.RaylibBackend;

namespace WindowProbe;

/// <summary>
/// Opens the real window on a known scene and prints what it saw as one JSON line, for the window tests and for
/// measuring: <c>picture</c> (axes, fog, text; saves a screenshot), <c>resize</c> (the window shrunk to 1×1 and
/// back while running), <c>street</c> (a full street of about 300 renderers, timed), <c>sides</c> (a still row of
/// buildings whose side walls the ones before them hide; <c>--keep-hidden</c> draws them anyway) and <c>empty</c>
/// (nothing but the clear and the frame loop: the reference a game frame's busy time is measured against);
/// <c>fonts</c> compares the interface's typeface as the backend makes it with the library's own loader
/// (<see cref="FontCheck"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "picture";
        string? screenshot = Option(args, "--screenshot");
        int frames = int.Parse(Option(args, "--frames") ?? (mode == "street" ? "1200" : "20"), CultureInfo.InvariantCulture);
        bool uncapped = args.Contains("--uncapped");
        bool antialias = args.Contains("--antialias");
        bool instancing = !args.Contains("--no-instancing");
        bool leaveOutHidden = !args.Contains("--keep-hidden");
        int handOver = int.Parse(Option(args, "--hand-over") ?? RaylibRenderer.DefaultHandOverTriangles.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        int width = int.Parse(Option(args, "--width") ?? "1280", CultureInfo.InvariantCulture);
        int height = int.Parse(Option(args, "--height") ?? "720", CultureInfo.InvariantCulture);

        if (mode == "fonts")
        {
            Console.WriteLine(JsonSerializer.Serialize(FontCheck.Run(width, height)));
            return 0;
        }
        var log = new GameLog { echoToConsole = false };
        using var world = new World(1, new PreferenceStore(null, log.Write), log);
        var result = new Dictionary<string, object>();
        switch (mode)
        {
            case "picture": Scenes.Picture(world); break;
            case "resize": Scenes.Picture(world); result["sizes"] = Scenes.AddResizer(world); break;
            case "street": result["renderers"] = Scenes.Street(world); break;
            case "empty": break;
            case "copies": result["renderers"] = Scenes.Copies(world); break;
            case "sides": result["renderers"] = Scenes.Sides(world); break;
            default:
                Console.Error.WriteLine("Unknown mode " + mode + " (picture, resize, street, empty, copies, sides, fonts).");
                return 2;
        }

        // The probe's scenes load nothing: only the meter's first frames are warm-up.
        var window = new WindowBackend(new WindowOptions(width, height, false, "Window probe", screenshot, uncapped, antialias,
            warmupSeconds: 0, instancing: instancing, handOverTriangles: handOver, leaveOutHidden: leaveOutHidden));
        var host = new HostLoop(window);
        if (!host.Run(world, frames))
        {
            Console.Error.WriteLine("No window could be opened.");
            return 3;
        }
        var meter = host.meter;
        double median = meter.FrameMicros(50);
        result["frames"] = host.framesRun;
        result["fpsMedian"] = Math.Round(median > 0 ? 1_000_000 / median : 0, 1);
        result["frameMicrosMedian"] = Math.Round(median, 1);
        result["frameMicrosP99"] = Math.Round(meter.FrameMicros(99), 1);
        result["busyMicrosMedian"] = Math.Round(meter.BusyMicros(50), 1);
        result["busyMicrosP99"] = Math.Round(meter.BusyMicros(99), 1);
        result["drawCallsMax"] = window.drawCallsMax;
        result["meshUploads"] = window.renderer?.meshUploads ?? 0;
        result["meshDrawCalls"] = window.renderer?.meshDrawCalls ?? 0;
        result["meshesDrawn"] = window.renderer?.meshesDrawn ?? 0;
        result["meshesCulled"] = window.renderer?.meshesCulled ?? 0;
        result["trianglesDrawn"] = window.renderer?.trianglesDrawn ?? 0;
        result["handOvers"] = window.renderer?.handOvers ?? 0;
        result["sectionsHidden"] = window.renderer?.sectionsHidden ?? 0;
        result["handOverReachesDriver"] = RaylibRenderer.handOverReachesDriver;
        result["allocatedBytesPerFrame"] = Math.Round(meter.allocatedBytesPerFrame, 3);
        result["measuredFrames"] = meter.measuredFrames;
        result["screen"] = new[] { world.screen.width, world.screen.height };
        result["log"] = log.lines.ToArray();
        Console.WriteLine(JsonSerializer.Serialize(result));
        return 0;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
