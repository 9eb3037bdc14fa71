using System.Diagnostics;
using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>
/// Window settings the host opens with. <paramref name="uncapped"/> runs as fast as the machine allows (no frame
/// cap, no vsync), for measuring; <paramref name="antialias"/> asks for 4× multisampling; <paramref name="verbose"/>
/// lets the native libraries' own messages through to the console; <paramref name="warmupSeconds"/> is the game
/// time the frame meter leaves out as warm-up, besides its first frames (a scene with no loading needs none).
/// </summary>
public sealed record WindowSettings(int width, int height, bool fullscreen, string title, int? frames, string? screenshotPath,
    bool uncapped = false, bool antialias = false, bool noAudio = false, bool verbose = false,
    double warmupSeconds = FrameMeter.DefaultWarmupSeconds);

/// <summary>
/// Runs a world in a resizable desktop window: reads the keyboard, mouse and gamepad through the player's key
/// bindings, follows the window's size, steps the same frame loop as headless with the measured frame time, and
/// draws. F11 toggles fullscreen, as does a request of the game; the window keeps running when minimised or unfocused. Frames are paced to the world's target frame rate (60 when it asks for
/// none) unless uncapped; the host records each frame's whole time and its busy part (before the pacing wait).
/// </summary>
public sealed class WindowHost
{
    private const int DefaultFrameRate = 60;

    private readonly WindowSettings _settings;
    private int _windowedWidth, _windowedHeight;

    public WindowHost(WindowSettings settings)
    {
        _settings = settings;
        meter = new FrameMeter(warmupSeconds: settings.warmupSeconds);
    }

    /// <summary>Wraps the window's own input, e.g. so the autopilot can play through it.</summary>
    public Func<IInputSource, IInputSource>? inputWrapper { get; set; }

    /// <summary>Called before each frame is stepped, with the renderer (for instance to ask for a picture of that frame).</summary>
    public Action<World, RaylibRenderer>? beforeFrame { get; set; }

    /// <summary>
    /// Asked after each frame with the world just stepped: another world to carry on with in the same window, or
    /// null to keep stepping this one. The world left behind goes to <see cref="worldLeft"/> once the window has
    /// taken its parts back.
    /// </summary>
    public Func<World, World?>? nextWorld { get; set; }

    /// <summary>Called with a world the window no longer steps (to dispose of it).</summary>
    public Action<World>? worldLeft { get; set; }

    /// <summary>The world being stepped; it changes when <see cref="nextWorld"/> hands over another.</summary>
    public World? world { get; private set; }

    /// <summary>Asks the window to close after the current frame.</summary>
    public void RequestClose() => _closeRequested = true;

    private bool _closeRequested;

    public int framesRun { get; private set; }
    public int drawCallsMax { get; private set; }

    /// <summary>The most triangles any frame sent to be drawn (after culling).</summary>
    public int trianglesMax { get; private set; }

    /// <summary>
    /// The frame figures, measured as the headless host measures them: each frame's whole time (the pacing wait
    /// included) and its busy part (the frame loop and drawing), and the bytes allocated after the warm-up.
    /// </summary>
    public FrameMeter meter { get; }

    /// <summary>The renderer of the last run; its counters stay readable after the window has closed.</summary>
    public RaylibRenderer? renderer { get; private set; }

    /// <summary>Runs until the window is closed or the frame count is reached; false when no window could be opened.</summary>
    public bool Run(World world)
    {
        // The native library does not survive opening a window with no display to open it on: refuse first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            world.log.Warn("No display to open a window on (DISPLAY is not set).");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (!_settings.uncapped) flags |= ConfigFlags.VSyncHint;
        if (_settings.antialias) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, _settings.width), Math.Max(1, _settings.height), _settings.title);
        if (!Raylib.IsWindowReady())
        {
            world.log.Warn("No window could be opened (is there a display?).");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!GlfwButtonHook.TryInstall()) world.log.Warn("Clicks are read once per frame here: a click shorter than a frame may be missed.");
        // Pacing is done here, so that the busy part of a frame can be told from the wait.
        Raylib.SetTargetFPS(0);
        _windowedWidth = Math.Max(1, _settings.width);
        _windowedHeight = Math.Max(1, _settings.height);
        if (_settings.fullscreen) ToggleFullscreen();
        world.screen.ReportFullscreen(IsFullscreen());

        var renderer = this.renderer = new RaylibRenderer(world.log.Write);
        // The player's key bindings sit between the devices and the game.
        IInputSource input = new BoundInput(new RaylibInput());
        var audio = OpenAudio(world);
        var wall = Stopwatch.StartNew();
        Func<double> realClock = () => wall.Elapsed.TotalSeconds;
        Attach(world, renderer, input, audio, realClock);
        long previousStart = Stopwatch.GetTimestamp();
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                long start = Stopwatch.GetTimestamp();
                float dt = framesRun == 0 ? 1f / DefaultFrameRate : MeasuredStep(start - previousStart);
                previousStart = start;

                // Last frame's keys as the devices gave them: a tap shorter than a frame is there too (the key queue).
                if (world.input.device.GetKeyDown(Key.F11))
                {
                    ToggleFullscreen();
                    world.screen.ReportFullscreen(IsFullscreen(), byKey: true);
                }
                if (world.screen.TakeFullscreenRequest() is bool wanted && wanted != IsFullscreen()) ToggleFullscreen();
                world.screen.ReportFullscreen(IsFullscreen());
                world.focus.Set(Raylib.IsWindowFocused());
                audio?.Update();
                world.screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

                bool last = _settings.frames is int n && framesRun + 1 >= n;
                if (last && _settings.screenshotPath is not null) renderer.screenshotPath = _settings.screenshotPath;
                meter.BeginFrame(world.time.unscaledTime);

                beforeFrame?.Invoke(world, renderer);
                world.RunFrame(dt);

                long busy = Stopwatch.GetTimestamp() - start;
                drawCallsMax = Math.Max(drawCallsMax, renderer.drawCalls);
                trianglesMax = Math.Max(trianglesMax, renderer.trianglesDrawn);
                framesRun++;
                // A renderer that failed is not trusted with another frame: close, and the world saves as it goes.
                bool stop = last || _closeRequested || world.rendererFailed || world.quitRequested;
                if (!stop) Pace(world, busy);
                meter.EndFrame(Stopwatch.GetTimestamp() - start, busy);
                if (stop) break;
                if (nextWorld?.Invoke(world) is { } next && !ReferenceEquals(next, world))
                {
                    var left = world;
                    Detach(left, audio);
                    world = next;
                    Attach(world, renderer, input, audio, realClock);
                    worldLeft?.Invoke(left);
                }
            }
        }
        finally
        {
            Detach(world, audio);
            // GPU resources go before the context does.
            renderer.Dispose();
            audio?.Dispose();
            GlfwButtonHook.Uninstall();
            Raylib.CloseWindow();
        }
        return true;
    }

    /// <summary>Gives <paramref name="w"/> the window's renderer, input (through <see cref="inputWrapper"/>), sound and clock.</summary>
    private void Attach(World w, RaylibRenderer renderer, IInputSource input, RaylibAudioDevice? audio, Func<double> realClock)
    {
        world = w;
        w.renderer = renderer;
        w.inputSource = inputWrapper?.Invoke(input) ?? input;
        if (audio is not null) w.Set<IAudioDevice>(audio);
        w.realClock = realClock;
        w.screen.ReportFullscreen(IsFullscreen());
    }

    /// <summary>Takes the window's parts back from <paramref name="w"/>; it may be disposed of or stepped headless after.</summary>
    private static void Detach(World w, RaylibAudioDevice? audio)
    {
        w.renderer = null;
        w.inputSource = null;
        w.realClock = null;
        if (audio is not null) w.Set<IAudioDevice>(new SilentAudioDevice(w));
    }

    /// <summary>Resolution of the measured frame time the game is given: a tenth of a millisecond.</summary>
    public const double StepResolutionSeconds = 1e-4;

    /// <summary>
    /// The measured frame time, to the step resolution: finer than any frame rate tells apart, and coarse enough
    /// that a run's recording stores the steps of a long window run in little room.
    /// </summary>
    public static float MeasuredStep(long ticks)
    {
        double seconds = ticks / (double)Stopwatch.Frequency;
        return (float)(Math.Round(seconds / StepResolutionSeconds) * StepResolutionSeconds);
    }

    /// <summary>The sound device, or null (silent) with one log line when it is turned off or missing.</summary>
    private RaylibAudioDevice? OpenAudio(World world)
    {
        if (_settings.noAudio)
        {
            world.log.Write("Sound is off (--no-audio).");
            return null;
        }
        var device = RaylibAudioDevice.TryOpen(_settings.verbose);
        if (device is null)
        {
            world.log.Warn("No sound device was found; the game runs silent.");
            return null;
        }
        world.Set<IAudioDevice>(device);
        return device;
    }

    private void Pace(World world, long busyTicks)
    {
        if (_settings.uncapped) return;
        int target = world.time.targetFrameRate;
        if (target <= 0) target = DefaultFrameRate;
        double wait = 1.0 / target - busyTicks / (double)Stopwatch.Frequency;
        if (wait > 0) Raylib.WaitTime(wait);
    }

    private static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless fullscreen on the window's monitor and back to the windowed size it had.</summary>
    private void ToggleFullscreen()
    {
        bool goingFullscreen = !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (goingFullscreen)
        {
            _windowedWidth = Math.Max(1, Raylib.GetScreenWidth());
            _windowedHeight = Math.Max(1, Raylib.GetScreenHeight());
        }
        Raylib.ToggleBorderlessWindowed();
        if (!goingFullscreen) Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
    }
}
