namespace Platform;

/// <summary>
/// A handle to one running tween or delayed call. The default handle is empty; a handle whose tween has finished
/// or been cancelled is stale and every call on it does nothing, even after its record has been reused.
/// </summary>
public readonly struct Tween
{
    private readonly TweenRecord? _record;

    internal Tween(TweenRecord record)
    {
        _record = record;
        id = record.id;
    }

    /// <summary>Unique within its world while running; 0 for the empty handle.</summary>
    public int id { get; }

    public bool isEmpty => _record is null;

    public bool isRunning => _record is not null && _record.id == id && id != 0;

    public Tween SetEase(Ease ease)
    {
        if (isRunning) _record!.ease = ease;
        return this;
    }

    /// <summary>Replaces the action run once when the tween reaches its end; null removes it (the tween runs on).</summary>
    public Tween SetCompletion(Action? action)
    {
        if (isRunning) _record!.onComplete = action;
        return this;
    }

    /// <summary>Holds the tween still for <paramref name="seconds"/> of game time from now before it starts moving.</summary>
    public Tween SetDelay(float seconds)
    {
        if (isRunning) _record!.startTime = _record.system.now + Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Stops the tween where it is; its completion does not run.</summary>
    public void Cancel()
    {
        if (isRunning) _record!.system.Retire(_record);
    }
}

/// <summary>What a tween drives: a number, an image colour, or nothing (a delayed call).</summary>
internal enum TweenKind { Value, ImageColor, Call }

/// <summary>One pooled tween; <see cref="id"/> 0 marks a record that is finished and waits to be reused.</summary>
internal sealed class TweenRecord
{
    public readonly TweenSystem system;
    public int id;
    public TweenKind kind;
    public SceneObject? target;
    public UiImage? image;
    public float from, to;
    public Color fromColor, toColor;
    public double startTime;
    public float duration;
    public Ease ease;
    public Action<float>? onUpdate;
    public Action? onComplete;

    public TweenRecord(TweenSystem system) => this.system = system;
}
