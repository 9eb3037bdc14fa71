using System.Diagnostics;
using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>
/// What the window backend opens with. <paramref name="uncapped"/> runs as fast as the machine allows (no frame
/// cap, no vsync), for measuring; <paramref name="antialias"/> asks for 4× multisampling; <paramref name="verbose"/>
/// lets the native libraries' own messages through to the console; <paramref name="warmupSeconds"/> is the game
/// time the frame meter leaves out as warm-up, besides its first frames (a scene with no loading needs none);
/// <paramref name="instancing"/>, <paramref name="handOverTriangles"/> and <paramref name="leaveOutHidden"/> set the renderer up (the probe compares them);
/// <paramref name="keepHeldScene"/> lets the street behind a screen that holds the run be drawn from a kept picture, and
/// <paramref name="checkHeldScene"/> draws each such frame whole as well and compares the two (for tests);
/// <paramref name="openingColour"/>, when given, fills the window from the moment it opens until the first frame is
/// drawn (the game's first screen's ground), instead of the black of a window with nothing drawn in it yet.
/// </summary>
public sealed record WindowOptions(int width, int height, bool fullscreen, string title, string? screenshotPath,
    bool uncapped = false, bool antialias = false, bool noAudio = false, bool verbose = false,
    double warmupSeconds = FrameMeter.DefaultWarmupSeconds, bool instancing = true,
    int handOverTriangles = RaylibRenderer.DefaultHandOverTriangles, Color? openingColour = null, bool leaveOutHidden = true,
    bool keepHeldScene = true, bool checkHeldScene = false);

/// <summary>
/// The host loop's window backend: a resizable desktop window that reads the keyboard, mouse and gamepad through
/// the player's key bindings, follows the window's size and focus, gives each frame its measured time, draws, and
/// plays sound. F11 toggles fullscreen, as does a request of the game; the window keeps running when minimised or
/// unfocused. Frames are paced to the world's target frame rate (60 when it asks for none) unless uncapped, so the
/// meter keeps each frame's whole time apart from its busy part (before the pacing wait). Its figures go under
/// the report's "window".
/// </summary>
public sealed class WindowBackend : IHostBackend
{
    private const int DefaultFrameRate = 60;

    private readonly WindowOptions _options;
    private int _windowedWidth, _windowedHeight;
    private long _previousStart;
    private IInputSource? _devices;
    private RaylibAudioDevice? _audio;
    private bool _audioDue;
    private bool _firstFrameShown;

    public WindowBackend(WindowOptions options)
    {
        _options = options;
        // The interface's typeface is rasterised on the thread pool until the renderer needs it.
        GuiFonts.StartPreparing();
    }

    public string reportSection => "window";
    public double warmupSeconds => _options.warmupSeconds;
    public IInputSource? deviceInput => _devices;
    public bool closeRequested => Raylib.WindowShouldClose();

    public int drawCallsMax { get; private set; }

    /// <summary>The most triangles any frame sent to be drawn (after culling).</summary>
    public int trianglesMax { get; private set; }

    /// <summary>
    /// Called on the window's thread just before the window library opens the window, which keeps that thread
    /// waiting in native code for a good while (the X connection, GLX, the GL driver's set-up): work handed to
    /// another thread then costs the launch nothing.
    /// </summary>
    public Action? whileOpening { get; set; }

    /// <summary>The renderer of the last run; its counters stay readable after the window has closed.</summary>
    public RaylibRenderer? renderer { get; private set; }

    public bool Open(World world)
    {
        // The native library does not survive opening a window with no display to open it on: refuse first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            world.log.Warn("No display to open a window on (DISPLAY is not set).");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The library is loaded now: the click hook's symbols are looked up while the window opens.
        GlfwButtonHook.Prepare();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (!_options.uncapped) flags |= ConfigFlags.VSyncHint;
        if (_options.antialias) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        whileOpening?.Invoke();
        Raylib.InitWindow(Math.Max(1, _options.width), Math.Max(1, _options.height), _options.title);
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            world.log.Warn("No window could be opened (is there a display?).");
            return false;
        }
        StartupTimeline.Mark(StartupTimeline.WindowOpen);
        int givenWidth = Raylib.GetScreenWidth(), givenHeight = Raylib.GetScreenHeight();
        if (givenWidth != Math.Max(1, _options.width) || givenHeight != Math.Max(1, _options.height))
        {
            // The window system may refuse a size (larger than it allows, or than its screen): play at the size given.
            world.log.Warn("The window is " + givenWidth + "×" + givenHeight + ": the system did not give the " + _options.width + "×" + _options.height + " asked for.");
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        // Shown at once: the renderer's fonts and shaders, and the first frame, take a moment to make.
        if (_options.openingColour is { } opening)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(TextureCache.ToRl(opening));
            Raylib.EndDrawing();
        }
        if (!GlfwButtonHook.TryInstall()) world.log.Warn("Clicks are read once per frame here: a click shorter than a frame may be missed.");
        // Pacing is done here, so that the busy part of a frame can be told from the wait.
        Raylib.SetTargetFPS(0);
        _windowedWidth = Math.Max(1, givenWidth);
        _windowedHeight = Math.Max(1, givenHeight);
        if (_options.fullscreen) ToggleFullscreen();
        world.screen.ReportFullscreen(IsFullscreen());

        renderer = new RaylibRenderer(world.log.Write)
        {
            instancing = _options.instancing,
            handOverTriangles = _options.handOverTriangles,
            leaveOutHidden = _options.leaveOutHidden,
            // Copying a multisampled window back from a single-sampled picture is not something GL does.
            keepHeldScene = _options.keepHeldScene && !_options.antialias,
            checkHeldScene = _options.checkHeldScene,
        };
        // The player's key bindings sit between the devices and the game.
        _devices = new BoundInput(new RaylibInput());
        // The sound device opens once the first frame is on screen: on some systems it takes a good part of a second.
        _audioDue = true;
        _previousStart = Stopwatch.GetTimestamp();
        return true;
    }

    /// <summary>Gives <paramref name="w"/> the window's renderer, sound and clock (the loop gives it its input).</summary>
    public void Attach(World w, Func<double> wallClock)
    {
        w.renderer = renderer;
        if (_audio is not null) w.Set<IAudioDevice>(_audio);
        w.realClock = wallClock;
        w.screen.ReportFullscreen(IsFullscreen());
    }

    /// <summary>Takes the window's parts back from <paramref name="w"/>; it may be disposed of or stepped headless after.</summary>
    public void Detach(World w)
    {
        w.renderer = null;
        w.inputSource = null;
        w.realClock = null;
        if (_audio is not null) w.Set<IAudioDevice>(new SilentAudioDevice(w));
    }

    public float BeginFrame(World world, int framesRun, long frameStart, bool last)
    {
        float dt = framesRun == 0 ? 1f / DefaultFrameRate : MeasuredStep(frameStart - _previousStart);
        _previousStart = frameStart;

        // Last frame's keys as the devices gave them: a tap shorter than a frame is there too (the key queue). A
        // replay's world is fed its recording, so there the devices are read beside it.
        if ((world.hostInput ?? world.input).device.GetKeyDown(Key.F11))
        {
            ToggleFullscreen();
            world.screen.ReportFullscreen(IsFullscreen(), byKey: true);
        }
        if (world.screen.TakeFullscreenRequest() is bool wanted && wanted != IsFullscreen()) ToggleFullscreen();
        world.screen.ReportFullscreen(IsFullscreen());
        world.focus.Set(Raylib.IsWindowFocused());
        _audio?.Update();
        world.screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (last && _options.screenshotPath is not null) renderer!.screenshotPath = _options.screenshotPath;
        return dt;
    }

    public void EndFrame(World world)
    {
        if (!_firstFrameShown)
        {
            _firstFrameShown = true;
            StartupTimeline.Mark(StartupTimeline.FirstFrame);
            if (!world.rendererFailed) renderer!.SetUpSceneIfDue();
        }
        if (_audioDue)
        {
            _audioDue = false;
            _audio = OpenAudio(world);
        }
        drawCallsMax = Math.Max(drawCallsMax, renderer!.drawCalls);
        trianglesMax = Math.Max(trianglesMax, renderer.trianglesDrawn);
    }

    // A renderer that failed is not trusted with another frame: close, and the world saves as it goes.
    public bool Failed(World world) => world.rendererFailed;

    public void Pace(World world, long busyTicks)
    {
        if (_options.uncapped) return;
        int target = world.time.targetFrameRate;
        if (target <= 0) target = DefaultFrameRate;
        double wait = 1.0 / target - busyTicks / (double)Stopwatch.Frequency;
        if (wait > 0) Raylib.WaitTime(wait);
    }

    public void Close(World world)
    {
        // GPU resources go before the context does.
        renderer?.Dispose();
        _audio?.Dispose();
        _audio = null;
        GlfwButtonHook.Uninstall();
        Raylib.CloseWindow();
    }

    public void WriteReport(System.Text.Json.Utf8JsonWriter w, HostLoop loop)
    {
        var meter = loop.meter;
        double median = meter.FrameMicros(50);
        w.WriteNumber("fpsMedian", median <= 0 ? 0 : Math.Round(1_000_000 / Math.Max(median, 1e-3), 1));
        w.WriteNumber("frameMicrosMedian", Math.Round(median, 2));
        w.WriteNumber("frameMicrosP99", Math.Round(meter.FrameMicros(99), 2));
        w.WriteNumber("drawCallsMax", drawCallsMax);
        w.WriteNumber("trianglesMax", trianglesMax);
        w.WriteNumber("busyMicrosMedian", Math.Round(meter.BusyMicros(50), 2));
        w.WriteNumber("busyMicrosP99", Math.Round(meter.BusyMicros(99), 2));
        w.WriteNumber("allocatedBytesPerFrame", Math.Round(meter.allocatedBytesPerFrame, 3));
        w.WriteNumber("measuredFrames", meter.measuredFrames);
        if (renderer is not null)
        {
            var held = renderer.heldSceneFigures;
            w.WriteStartObject("heldScene");
            w.WriteNumber("framesWhole", held.whole);
            w.WriteNumber("framesKept", held.kept);
            w.WriteNumber("framesRedrawnInPart", held.inPart);
            w.WriteNumber("redrawnShareMean", Math.Round(held.redrawnShare, 4));
            w.WriteNumber("picturesMade", held.pictures);
            w.WriteNumber("framesChecked", held.checkedFrames);
            w.WriteNumber("framesDiffering", held.differing);
            w.WriteNumber("differingPixelsMax", held.differingPixelsMax);
            w.WriteEndObject();
        }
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
        if (_options.noAudio)
        {
            world.log.Write("Sound is off (--no-audio).");
            return null;
        }
        if (RaylibAudioDevice.ConfigProblem() is { } refused)
        {
            world.log.Warn(refused);
            return null;
        }
        var device = RaylibAudioDevice.TryOpen(_options.verbose);
        if (device is null)
        {
            world.log.Warn("No sound device was found; the game runs silent.");
            return null;
        }
        world.Set<IAudioDevice>(device);
        return device;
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
