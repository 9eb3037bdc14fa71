using System.Numerics;

namespace Platform;

/// <summary>Draws a world after its GUI pass: the window's renderer; headless runs have none.</summary>
public interface IRenderer
{
    void Render(World world);
}

/// <summary>Decides a frame's step: a replay gives its recorded steps whatever the host measured.</summary>
public interface IFrameStepSource
{
    /// <summary>The step for frame <paramref name="frame"/>, given the one the host would use.</summary>
    float Step(float hostStep, long frame);
}

/// <summary>A step of the frame that runs after the late ticks, such as finding trigger contacts.</summary>
public interface IFrameSystem
{
    void AfterLateTick(World world);
}

/// <summary>
/// Interface drawn after the components' GUI passes, in the order added (legacy screen elements, the retained
/// interface, advert overlays): it records into the same GUI command list and may read this frame's pointer.
/// </summary>
public interface IGuiLayer
{
    /// <summary>Name recorded as the owner of what the layer draws.</summary>
    string layerName { get; }

    void DrawLayer(World world, ImmediateGui gui);
}

/// <summary>
/// An overlay layer that can hold the game, the way a full-screen advert does on a phone: it is drawn after every
/// other layer, and while <see cref="holdsGame"/> is true at the start of a frame, that frame only polls input,
/// advances the unscaled clock and draws the overlays; game time, components, sequences, tweens, contacts, the
/// GUI passes and the other layers all stand still, so the game goes on exactly where it was once it lets go.
/// </summary>
public interface IGameHold : IGuiLayer
{
    bool holdsGame { get; }
}

/// <summary>
/// Everything one running game owns: the scene, its components and sequences, the clock, input, screen,
/// GUI, log, preference store and random source, and its services (<see cref="Get{T}"/>). <see cref="RunFrame"/>
/// steps it in the order the platform README gives; the static facades (<see cref="GameTime"/>, <see cref="Scene"/>
/// ...) read the current world.
/// </summary>
public sealed partial class World : IDisposable
{
    private static World? s_current;

    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();
    // Only components whose type overrides a per-frame hook are visited for it, in creation order.
    private readonly List<Component> _tickers = new();
    private readonly List<Component> _lateTickers = new();
    private readonly List<Component> _guiPassers = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _buildQueue = new();
    private readonly List<SceneObject> _destroyAtEndOfFrame = new();
    private readonly List<(SceneObject obj, double due)> _destroyLater = new();
    private readonly List<IFrameSystem> _systems = new();
    private readonly List<IGuiLayer> _guiLayers = new();
    private readonly List<IGameHold> _overlays = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();
    private int _frameThreadId = Environment.CurrentManagedThreadId;
    private readonly Dictionary<string, Action<World>> _scenes = new();
    private readonly HashSet<(Component, string)> _loggedFaults = new();
    private readonly HashSet<IGuiLayer> _loggedLayerFaults = new();
    // The input source, frame systems and renderer: faults outside components, each logged once.
    private readonly HashSet<object> _loggedLoopFaults = new(ReferenceEqualityComparer.Instance);
    private int _buildDepth;
    private string? _pendingScene;
    private bool _componentsDirty;

    public World(int seed = 0, PreferenceStore? prefs = null, GameLog? log = null)
    {
        time = new GameClock();
        input = new InputState();
        screen = new ScreenSize();
        focus = new WindowFocus();
        this.log = log ?? new GameLog();
        this.prefs = prefs ?? new PreferenceStore(null, this.log.Write);
        random = new RandomSource(seed);
        streetRandom = new RandomSource(RandomSource.StreamSeed(seed, StreetStream));
        sequences = new SequenceScheduler(this);
        gui = new ImmediateGui(this);
        RegisterPlatformServices();
        s_current = this;
    }

    /// <summary>The world being stepped; the game's statics read it.</summary>
    public static World current => s_current ?? throw new InvalidOperationException("No world is running.");

    public static bool hasCurrent => s_current is not null;

    public GameClock time { get; }
    public InputState input { get; }
    public ScreenSize screen { get; }
    public WindowFocus focus { get; }
    public GameLog log { get; }
    public PreferenceStore prefs { get; }
    public RandomSource random { get; }

    /// <summary>Number of the street's own stream among the world's random streams.</summary>
    public const int StreetStream = 1;

    /// <summary>
    /// The street's own random stream, apart from <see cref="random"/>: whatever else draws numbers (a camera
    /// shake, an effect) never moves the street's draws, so a street seed lays the same street whatever happens.
    /// </summary>
    public RandomSource streetRandom { get; }

    /// <summary>When set, gives each frame's step in place of the host's (a replay plays its recorded steps).</summary>
    public IFrameStepSource? stepSource { get; set; }
    public ImmediateGui gui { get; }
    internal SequenceScheduler sequences { get; }

    public IInputSource? inputSource { get; set; }

    /// <summary>
    /// The host's devices this frame when they are kept apart from <see cref="input"/> (a replay feeds the world its
    /// recording instead, see <see cref="DevicesBeside"/>); null when the devices are what the world's input is made
    /// of. Only what must answer the person at the window whatever the world is fed reads it: a full-screen card's
    /// close, the fullscreen key.
    /// </summary>
    public InputState? hostInput { get; set; }
    public IRenderer? renderer { get; set; }

    /// <summary>
    /// Nothing will ever draw or look at this world's picture (the headless run, a verifier): what only a picture
    /// reads is left undone each frame, namely the poses clips write on models and the retained interface's drawing.
    /// Everything the game's rules read (positions, colliders, clip times, layout and pointer targets) runs as ever.
    /// </summary>
    public bool unseen { get; set; }

    /// <summary>Where real time comes from; without one it follows the unscaled steps (headless).</summary>
    public Func<double>? realClock { get; set; }

    /// <summary>Under test: a throwing component fails the frame instead of being logged and skipped.</summary>
    public bool throwOnFault { get; set; }

    /// <summary>Faults reported so far (each component and hook, input source, frame system and renderer counted once).</summary>
    public int faultCount => _loggedFaults.Count + _loggedLoopFaults.Count;

    /// <summary>True once the renderer has thrown: it is not called again, and a window host closes (after saving).</summary>
    public bool rendererFailed { get; private set; }

    /// <summary>The game asked to be closed (a Quit button); the window host ends its loop after this frame.</summary>
    public bool quitRequested { get; private set; }

    /// <summary>Asks the host to close the game once the current frame is done.</summary>
    public void RequestQuit() => quitRequested = true;

    public string activeSceneName { get; private set; } = "";

    public IReadOnlyList<SceneObject> objects => _objects;

    public int sequenceCount => sequences.activeCount;

    /// <summary>
    /// Sets the game clock's times, keeping every timed sequence's wait as long as it was: a replayed run starts at
    /// the time its recorded one did, so that its waits end on the same frames to the last bit.
    /// </summary>
    public void SetClockTimes(double scaledTime, double unscaledTime) => sequences.ShiftWaits(time.SetTimes(scaledTime, unscaledTime));

    public void MakeCurrent() => s_current = this;

    /// <summary>Names of the frame's phases, in the order <see cref="phaseTicks"/> counts them.</summary>
    public static readonly string[] PhaseNames = { "input", "start", "tick", "sequences", "lateTick", "systems", "gui", "layers", "render", "endOfFrame" };

    /// <summary>Stopwatch ticks spent in each phase of the frame since the world began (see <see cref="PhaseNames"/>).</summary>
    public readonly long[] phaseTicks = new long[10];

    private long _phaseStart;

    private void EndPhase(int phase)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        phaseTicks[phase] += now - _phaseStart;
        _phaseStart = now;
    }

    /// <summary>Adds a frame system; it runs after the world's own (physics, then tweens) and those added before it.</summary>
    public void AddSystem(IFrameSystem system) => _systems.Add(system);

    /// <summary>Adds an interface layer; it draws after the world's own (legacy elements, then the retained interface) and
    /// those added before it. Overlays that can hold the game (<see cref="IGameHold"/>) are drawn after all the others.</summary>
    public void AddGuiLayer(IGuiLayer layer)
    {
        if (layer is IGameHold overlay) _overlays.Add(overlay);
        else _guiLayers.Add(layer);
    }

    /// <summary>Whether the current frame is held by an overlay (see <see cref="IGameHold"/>).</summary>
    public bool gameHeld { get; private set; }

    /// <summary>
    /// Set while a screen with an opaque ground covers the whole window (the splash): the renderer leaves the 3D
    /// scene out, since none of it would show. Drawing only; nothing the simulation computes reads it.
    /// </summary>
    public bool sceneCovered { get; set; }

    /// <summary>
    /// Set while a screen holds the run behind it (pause, save-me, result): the street stands still there but for a
    /// few things (coins turning), so the renderer may keep a picture of it and draw again only where something
    /// moved. Drawing only; nothing the simulation computes reads it.
    /// </summary>
    public bool sceneHeld { get; set; }

    /// <summary>True on the thread that steps this world's frames.</summary>
    public bool onFrameThread => Environment.CurrentManagedThreadId == _frameThreadId;

    /// <summary>
    /// Hands <paramref name="action"/> from any thread to the frame loop: it runs at the start of the next frame
    /// the game is not held, before the components' start calls, once. Safe to call from any thread.
    /// </summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Actions posted and not yet run.</summary>
    public int postedCount => _posted.Count;

    private bool HeldByOverlay()
    {
        for (int i = 0; i < _overlays.Count; i++)
            if (_overlays[i].holdsGame) return true;
        return false;
    }

    private void RunPosted()
    {
        // Only what was posted before this frame began runs now; anything posted meanwhile waits for the next.
        int n = _posted.Count;
        for (int i = 0; i < n && _posted.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) when (e is not ComponentFaultException)
            {
                log.Warn("Error in a posted action: " + e.GetType().Name + ": " + e.Message);
                if (throwOnFault) throw new ComponentFaultException("posted action: " + e.Message, e);
            }
        }
    }

    /// <summary>One frame, in the platform's order (input, time, starts, ticks, sequences, late ticks, contacts, GUI and drawing, end of frame).</summary>
    public void RunFrame(float stepSeconds)
    {
        s_current = this;
        _frameThreadId = Environment.CurrentManagedThreadId;
        _phaseStart = System.Diagnostics.Stopwatch.GetTimestamp();
        gameHeld = HeldByOverlay();

        input.BeginFrame();
        if (inputSource is { } source)
        {
            try { source.Poll(input, time.frameCount + 1); }
            catch (Exception e) when (e is not ComponentFaultException) { ReportLoopFault(source, "input source", e); }
        }
        EndPhase(0);

        if (stepSource is { } steps) stepSeconds = steps.Step(stepSeconds, time.frameCount + 1);
        time.Advance(stepSeconds, gameHeld);
        time.realtimeSinceStartup = realClock?.Invoke() ?? time.unscaledTime;
        if (gameHeld)
        {
            RunHeldFrame();
            return;
        }
        RunPosted();

        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.startQueued = false;
            if (!c.live || c.started) continue;
            c.started = true;
            Call(c, Hook.Start);
        }
        _pendingStart.Clear();
        EndPhase(1);

        int n = _tickers.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _tickers[i];
            if (c.live && c.started) Call(c, Hook.Tick);
        }

        EndPhase(2);
        sequences.ResumeDue();
        EndPhase(3);

        n = _lateTickers.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _lateTickers[i];
            if (c.live && c.started && !c.idle) Call(c, Hook.LateTick);
        }

        EndPhase(4);
        for (int i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            try { system.AfterLateTick(this); }
            catch (Exception e) when (e is not ComponentFaultException) { ReportLoopFault(system, "frame system", e); }
        }
        EndPhase(5);

        gui.BeginPass();
        n = _guiPassers.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _guiPassers[i];
            if (!c.live || !c.started) continue;
            gui.SetOwner(c.sceneObject.name);
            Call(c, Hook.Gui);
        }
        EndPhase(6);
        foreach (var layer in _guiLayers)
        {
            gui.SetOwner(layer.layerName);
            try { layer.DrawLayer(this, gui); }
            catch (Exception e) when (e is not ComponentFaultException) { LayerFault(layer, e); }
        }
        DrawOverlays();
        gui.EndPass();
        EndPhase(7);
        Render();
        EndPhase(8);

        EndOfFrame();
        EndPhase(9);
    }

    // A renderer that throws is logged once and not called again; the window host then closes, and the end of
    // the frame (the preference flush) still runs. Under a full-screen card as well as in play.
    private void Render()
    {
        if (renderer is not { } r || rendererFailed) return;
        try { r.Render(this); }
        catch (Exception e) when (e is not ComponentFaultException)
        {
            rendererFailed = true;
            ReportLoopFault(r, "renderer", e);
        }
    }

    // A frame under a full-screen overlay: nothing of the game moves, sees input or draws; only the overlays do.
    private void RunHeldFrame()
    {
        EndPhase(1);
        gui.BeginPass();
        DrawOverlays();
        gui.EndPass();
        EndPhase(7);
        Render();
        EndPhase(8);
        EndOfFrame();
        EndPhase(9);
    }

    private void DrawOverlays()
    {
        for (int i = 0; i < _overlays.Count; i++)
        {
            var layer = _overlays[i];
            gui.SetOwner(layer.layerName);
            try { layer.DrawLayer(this, gui); }
            catch (Exception e) when (e is not ComponentFaultException) { LayerFault(layer, e); }
        }
    }

    private void LayerFault(IGuiLayer layer, Exception e)
    {
        if (_loggedLayerFaults.Add(layer)) log.Warn("Error in interface layer " + layer.layerName + ": " + e.GetType().Name + ": " + e.Message);
        if (throwOnFault) throw new ComponentFaultException("interface layer " + layer.layerName + ": " + e.Message, e);
    }

    private void EndOfFrame()
    {
        for (int i = _destroyLater.Count - 1; i >= 0; i--)
        {
            if (_destroyLater[i].due > time.time) continue;
            var obj = _destroyLater[i].obj;
            _destroyLater.RemoveAt(i);
            DestroyNow(obj);
        }
        for (int i = 0; i < _destroyAtEndOfFrame.Count; i++) DestroyNow(_destroyAtEndOfFrame[i]);
        _destroyAtEndOfFrame.Clear();

        if (_pendingScene is not null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            LoadSceneNow(name);
        }

        prefs.Flush();
        log.RetryFile();

        if (_componentsDirty)
        {
            _components.RemoveAll(static c => c.destroyed);
            _tickers.RemoveAll(static c => c.destroyed);
            _lateTickers.RemoveAll(static c => c.destroyed);
            _guiPassers.RemoveAll(static c => c.destroyed);
            _componentsDirty = false;
        }
    }

    // ---- components and liveness ----

    internal void Register(SceneObject obj) => _objects.Add(obj);

    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Components are created in attach order once every field of the tree is set.
        for (int i = 0; i < _buildQueue.Count; i++)
        {
            var c = _buildQueue[i];
            if (!c.destroyed) Create(c);
        }
        _buildQueue.Clear();
    }

    internal void Attach(Component c)
    {
        // A collider's transform gets its list of colliders now, even on an object that first shows mid-run.
        if (c is ShapeCollider) c.sceneObject.transform.PrepareColliders();
        _components.Add(c);
        var hooks = FrameHooks.Of(c);
        if (hooks.tick) _tickers.Add(c);
        if (hooks.lateTick) _lateTickers.Add(c);
        if (hooks.gui) _guiPassers.Add(c);
        if (_buildDepth > 0) _buildQueue.Add(c);
        else Create(c);
    }

    private void Create(Component c)
    {
        if (c.created || c.destroyed || !c.sceneObject.activeInHierarchy) return;
        c.created = true;
        Call(c, Hook.Create);
        RefreshLive(c);
    }

    internal void RefreshLive(Component c)
    {
        if (!c.created)
        {
            if (_buildDepth == 0 || !_buildQueue.Contains(c)) Create(c);
            return;
        }
        bool want = c.enabled && !c.destroyed && c.sceneObject.activeInHierarchy;
        if (want == c.live) return;
        c.live = want;
        if (want)
        {
            Call(c, Hook.Enable);
            if (!c.started && !c.startQueued && c.live)
            {
                c.startQueued = true;
                _pendingStart.Add(c);
            }
        }
        else
        {
            Call(c, Hook.Disable);
        }
    }

    internal void RefreshSubtree(SceneObject obj)
    {
        bool active = obj.activeInHierarchy;
        var list = obj.componentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!active) sequences.StopAll(c);
            RefreshLive(c);
        }
        for (int i = 0; i < obj.transform.childCount; i++) RefreshSubtree(obj.transform.GetChild(i).sceneObject);
    }

    // ---- faults ----

    private enum Hook { Create, Enable, Start, Tick, LateTick, Gui, Disable, Destroy }

    private void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: c.CallOnCreate(); break;
                case Hook.Enable: c.CallOnEnable(); break;
                case Hook.Start: c.CallOnStart(); break;
                case Hook.Tick: c.CallOnTick(); break;
                case Hook.LateTick: c.CallOnLateTick(); break;
                case Hook.Gui: c.CallOnGuiPass(); break;
                case Hook.Disable: c.CallOnDisable(); break;
                case Hook.Destroy: c.CallOnDestroyed(); break;
            }
        }
        catch (Exception e) when (e is not ComponentFaultException)
        {
            ReportFault(c, HookName(hook), e);
        }
    }

    private static string HookName(Hook h) => h switch
    {
        Hook.Create => "create",
        Hook.Enable => "enable",
        Hook.Start => "start",
        Hook.Tick => "tick",
        Hook.LateTick => "late tick",
        Hook.Gui => "GUI pass",
        Hook.Disable => "disable",
        _ => "destroy",
    };

    /// <summary>Logs a component's fault once per component and hook; under test it is raised instead.</summary>
    public void ReportFault(Component c, string where, Exception e)
    {
        string objName = c.sceneObject?.name ?? "?";
        string message = "Error in " + objName + " (" + c.GetType().Name + ", " + where + "): " + e.GetType().Name + ": " + e.Message;
        if (_loggedFaults.Add((c, where))) log.Warn(message);
        if (throwOnFault) throw new ComponentFaultException(message, e);
    }

    /// <summary>Logs a fault of the frame loop's own parts once per part; under test it is raised instead.</summary>
    private void ReportLoopFault(object part, string what, Exception e)
    {
        if (_loggedLoopFaults.Add(part))
            log.Warn("Error in " + what + " " + part.GetType().Name + ": " + e.GetType().Name + ": " + TextExcerpt.Escaped(e.Message.ReplaceLineEndings(" ")));
        if (throwOnFault) throw new ComponentFaultException(what + " " + part.GetType().Name + ": " + e.Message, e);
    }

    /// <summary>Delivers a trigger contact to every live component of <paramref name="target"/>.</summary>
    public void DeliverContact(SceneObject target, Collider other)
    {
        var list = target.componentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.live) continue;
            try { c.CallOnTriggerContact(other); }
            catch (Exception e) when (e is not ComponentFaultException) { ReportFault(c, "trigger contact", e); }
        }
    }
}
