using System.Diagnostics;
using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>Window settings the host opens with.</summary>
public sealed record WindowSettings(int width, int height, bool fullscreen, string title, int? frames, string? screenshotPath);

/// <summary>
/// Runs a world in a resizable desktop window: reads the keyboard and mouse, follows the window's size, steps the
/// same frame loop as headless with the measured frame time, and draws. F11 toggles fullscreen; the window keeps
/// running when minimised or unfocused.
/// </summary>
public sealed class WindowHost
{
    private readonly WindowSettings _settings;
    private readonly List<double> _frameMicros = new(4096);

    public WindowHost(WindowSettings settings) => _settings = settings;

    public int framesRun { get; private set; }
    public int drawCallsMax { get; private set; }
    public IReadOnlyList<double> frameMicros => _frameMicros;

    public void Run(World world)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(_settings.width, _settings.height, _settings.title);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_settings.fullscreen) Raylib.ToggleFullscreen();
        using var renderer = new RaylibRenderer();
        world.renderer = renderer;
        world.inputSource = new RaylibInput();
        var wall = Stopwatch.StartNew();
        world.realClock = () => wall.Elapsed.TotalSeconds;
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                int target = world.time.targetFrameRate;
                Raylib.SetTargetFPS(target > 0 ? target : 60);
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
                world.screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

                bool last = _settings.frames is int n && framesRun + 1 >= n;
                if (last && _settings.screenshotPath is not null) renderer.screenshotPath = _settings.screenshotPath;

                long t0 = Stopwatch.GetTimestamp();
                world.RunFrame(framesRun == 0 ? 1f / 60f : Raylib.GetFrameTime());
                _frameMicros.Add((Stopwatch.GetTimestamp() - t0) * 1_000_000.0 / Stopwatch.Frequency);
                drawCallsMax = Math.Max(drawCallsMax, renderer.drawCalls);
                framesRun++;
                if (last) break;
            }
        }
        finally
        {
            world.renderer = null;
            Raylib.CloseWindow();
        }
    }
}
