namespace Platform;

/// <summary>
/// A behaviour attached to a scene object. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the component exists with its field values set and its object is first active;</item>
/// <item><see cref="OnEnable"/> each time it becomes live (enabled and its object active in the hierarchy);</item>
/// <item><see cref="OnStart"/> once, at the start of the first frame after it first became live, before its first tick;</item>
/// <item>per frame while live: <see cref="OnTick"/>, then timed sequences resume, <see cref="OnLateTick"/>,
/// <see cref="OnTriggerContact"/> for contacts found this frame, then <see cref="OnGuiPass"/>;</item>
/// <item><see cref="OnDisable"/> when it stops being live; <see cref="OnDestroyed"/> when destroyed.</item>
/// </list>
/// Timed sequences are iterators yielding <see cref="Wait.NextFrame"/> or <see cref="Wait.Seconds"/>; the first
/// step runs inside <see cref="StartSequence"/>. Deactivating the object (or destroying it) stops all of them.
/// A hook that throws is logged once with its object's name and the frame goes on.
/// </summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(FrameHooks.Hooks)]
public abstract class Component
{
    private bool _enabled = true;

    internal bool created;
    internal bool live;
    internal bool started;
    internal bool startQueued;
    internal bool destroyed;

    // A component with nothing to do per frame (a clip player with no clip playing) is passed over without a call.
    internal bool idle;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject sceneObject { get; internal set; } = null!;

    public Transform transform => sceneObject.transform;

    public string name => sceneObject.name;

    public string tag => sceneObject.tag;

    /// <summary>Whether the component wants to run; it runs only while its object is also active.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            sceneObject?.world.RefreshLive(this);
        }
    }

    /// <summary>Enabled, object active in the hierarchy, created and not destroyed.</summary>
    public bool isActiveAndEnabled => live;

    /// <summary>False once the component or its object is destroyed; a reference to it is then stale.</summary>
    public bool isAlive => !destroyed;

    protected virtual void OnCreate() { }
    internal void CallOnCreate() => OnCreate();
    protected virtual void OnEnable() { }
    internal void CallOnEnable() => OnEnable();

    // The per-frame hooks as bound to this component (its own overrides, where it has them), for FrameHooks.
    internal Action tickHook => OnTick;
    internal Action lateTickHook => OnLateTick;
    internal Action guiHook => OnGuiPass;
    protected virtual void OnStart() { }
    internal void CallOnStart() => OnStart();
    protected virtual void OnTick() { }
    internal void CallOnTick() => OnTick();
    protected virtual void OnLateTick() { }
    internal void CallOnLateTick() => OnLateTick();
    protected virtual void OnTriggerContact(Collider other) { }
    internal void CallOnTriggerContact(Collider other) => OnTriggerContact(other);
    protected virtual void OnGuiPass() { }
    internal void CallOnGuiPass() => OnGuiPass();
    protected virtual void OnDisable() { }
    internal void CallOnDisable() => OnDisable();
    protected virtual void OnDestroyed() { }
    internal void CallOnDestroyed() => OnDestroyed();

    /// <summary>Starts a timed sequence owned by this component; its first step runs now.</summary>
    public void StartSequence(IEnumerator<Wait> routine, string name) =>
        sceneObject.world.sequences.Start(this, routine, name);

    /// <summary>Stops the running sequences of this component started under <paramref name="name"/>.</summary>
    public void StopSequence(string name) => sceneObject.world.sequences.Stop(this, name);

    public void StopAllSequences() => sceneObject.world.sequences.StopAll(this);

    public bool IsSequenceRunning(string name) => sceneObject.world.sequences.IsRunning(this, name);

    /// <summary>
    /// Gives this component's sequences that wait for the next frame, and that <paramref name="which"/> picks, one
    /// more step now, in the order they were started, as if a further frame had begun (game time does not move).
    /// Sequences started during the pass wait for the next one. Lets work paced per frame keep up in long frames.
    /// </summary>
    protected void StepWaitingSequencesAgain(Func<IEnumerator<Wait>, bool> which) =>
        sceneObject.world.sequences.StepFrameWaiters(this, which);

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => sceneObject.GetComponentInChildren<T>();
}
