using System.Text.Json;
using Game;
using Platform;
using Platform.RaylibBackend;

namespace App;

/// <summary>
/// The window's figures screen by screen: for each screen a player saw (the run itself, the pause, save-me and
/// result screens over it, the title and what opens over it, the shop, a full-screen advert), its frames' busy
/// time (median and 99th percentile, nearest-rank), the most draw calls and triangles of one of its frames, and
/// the managed bytes per frame. A frame counts once the host's meter is past its warm-up and the screen has been
/// up for <see cref="OpeningFrames"/> frames of its visit (a screen's first frames make and upload what it shows).
/// Recording a frame allocates nothing once each screen has been seen.
/// </summary>
internal sealed class ScreenMeter(WindowBackend window) : IFrameObserver
{
    /// <summary>Frames of each visit left out: the switch, the fades, first uploads.</summary>
    public const int OpeningFrames = 10;

    /// <summary>Busy times kept per screen for its percentiles (the most recent ones).</summary>
    private const int Capacity = 1 << 13;

    /// <summary>Every name <see cref="Shown"/> gives, in the order the report lists them.</summary>
    public static readonly string[] Names = { "run", "pause", "saveme", "result", "splash", "title", "settings", "assists", "records", "scores", "quit", "shop", "advert" };

    // Made with the meter: a screen first seen after the warm-up costs the frame nothing.
    private readonly Figures[] figures = Array.ConvertAll(Names, _ => new Figures());
    private string? visiting;
    private int framesInVisit;

    public void AfterFrame(HostLoop loop)
    {
        if (loop.world is not { } world || window.renderer is not { } renderer) return;
        string screen = Shown(world);
        framesInVisit = ReferenceEquals(screen, visiting) ? framesInVisit + 1 : 1;
        visiting = screen;
        if (framesInVisit <= OpeningFrames || !loop.meter.warm) return;
        figures[Array.IndexOf(Names, screen)].Add(loop.meter.lastBusyMicros, renderer.drawCalls, renderer.trianglesDrawn, loop.meter.lastFrameBytes);
    }

    /// <summary>The name of the screen a player sees in <paramref name="world"/> now (one of a fixed set of names).</summary>
    public static string Shown(World world)
    {
        if (world.Get<IAdService>() is HouseAds { showingFullScreen: true }) return "advert";
        if (world.Get<SettingsScreen>() is { isOpen: true } settings) return settings.assistsShown ? "assists" : "settings";
        if (world.Get<RecordsScreen>() is { isOpen: true }) return "records";
        if (world.Get<ScoresScreen>() is { isOpen: true }) return "scores";
        switch (ScenesManager.instance?.shown)
        {
            case SceneEnum.Title:
                return world.FindObjectOfType<QuitOffer>() is { isShown: true } ? "quit" : "title";
            case SceneEnum.Shop:
                return "shop";
            case SceneEnum.Game:
                var play = PlayGuiManager.instace;
                if (PlayGuiManager.IsShown(play?.pauseGroup)) return "pause";
                if (PlayGuiManager.IsShown(play?.savemeGroup)) return "saveme";
                if (PlayGuiManager.IsShown(play?.resultGroup)) return "result";
                return "run";
            default:
                return "splash";
        }
    }

    /// <summary>The window section's "screens": one object per screen with measured frames.</summary>
    public void WriteSection(Utf8JsonWriter w)
    {
        w.WriteStartObject("screens");
        for (int i = 0; i < Names.Length; i++)
        {
            var f = figures[i];
            if (f.frames == 0) continue;
            w.WriteStartObject(Names[i]);
            w.WriteNumber("frames", f.frames);
            w.WriteNumber("busyMicrosMedian", Math.Round(f.BusyMicros(50), 2));
            w.WriteNumber("busyMicrosP99", Math.Round(f.BusyMicros(99), 2));
            w.WriteNumber("drawCallsMax", f.drawCallsMax);
            w.WriteNumber("trianglesMax", f.trianglesMax);
            w.WriteNumber("allocatedBytesPerFrame", f.frames == 0 ? 0 : Math.Round((double)f.bytes / f.frames, 3));
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>One screen's measured frames.</summary>
    private sealed class Figures
    {
        private readonly double[] busy = new double[Capacity];
        private int next, kept;

        public long frames, bytes;
        public int drawCallsMax, trianglesMax;

        public void Add(double busyMicros, int drawCalls, int triangles, long frameBytes)
        {
            frames++;
            bytes += frameBytes;
            drawCallsMax = Math.Max(drawCallsMax, drawCalls);
            trianglesMax = Math.Max(trianglesMax, triangles);
            busy[next] = busyMicros;
            next = (next + 1) % Capacity;
            if (kept < Capacity) kept++;
        }

        public double BusyMicros(double percent)
        {
            if (kept == 0) return 0;
            var sorted = busy.AsSpan(0, kept).ToArray();
            Array.Sort(sorted);
            int i = (int)Math.Clamp(Math.Ceiling(percent / 100.0 * kept) - 1, 0, kept - 1);
            return sorted[i];
        }
    }
}
