namespace Platform;

/// <summary>
/// Runs the tweens of one world on game time, once per frame after the late ticks. A tween started before that
/// point of a frame applies its start value in the same frame; its end value, and then its completion action,
/// arrive in the first frame at least its duration later (delayed calls likewise). A tween whose target object
/// or image is destroyed stops silently. Records are pooled: a steady run of tweens makes no garbage beyond the
/// caller's own delegates. A throwing action is logged once and ends its tween. Made with the world, run right
/// after its physics step: <c>world.Get&lt;TweenSystem&gt;()</c>, or the <see cref="Tweens"/> facade.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    // Floating sums of fixed steps land a hair short of whole seconds; treat that as reached.
    private const double SecondsTolerance = 1e-5;

    private readonly World _world;
    private readonly List<TweenRecord> _active = new();
    private readonly Stack<TweenRecord> _pool = new();
    private int _nextId;
    private bool _anyRetired;

    internal TweenSystem(World world) => _world = world;

    internal double now => _world.time.time;

    /// <summary>Tweens and delayed calls not yet finished or cancelled.</summary>
    public int runningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i].id != 0) n++;
            return n;
        }
    }

    /// <summary>Moves a number from <paramref name="from"/> to <paramref name="to"/>, handing each frame's value to <paramref name="onUpdate"/>.</summary>
    public Tween Value(SceneObject? target, float from, float to, float seconds, Action<float> onUpdate)
    {
        var r = Rent(TweenKind.Value, target, seconds);
        r.from = from;
        r.to = to;
        r.onUpdate = onUpdate;
        return new Tween(r);
    }

    /// <summary>Moves an image's colour from what it is now to <paramref name="to"/>.</summary>
    public Tween Color(UiImage image, Color to, float seconds) => Color(image, image.color, to, seconds);

    public Tween Color(UiImage image, Color from, Color to, float seconds)
    {
        var r = Rent(TweenKind.ImageColor, image.sceneObject, seconds);
        r.image = image;
        r.fromColor = from;
        r.toColor = to;
        return new Tween(r);
    }

    /// <summary>Runs <paramref name="action"/> once, <paramref name="seconds"/> of game time from now; it is the tween's completion.</summary>
    public Tween DelayedCall(float seconds, Action action) => DelayedCall(null, seconds, action);

    public Tween DelayedCall(SceneObject? target, float seconds, Action action)
    {
        var r = Rent(TweenKind.Call, target, seconds);
        r.onComplete = action;
        return new Tween(r);
    }

    /// <summary>Cancels every tween on <paramref name="target"/> (completions do not run); returns how many.</summary>
    public int Cancel(SceneObject target)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.id != 0 && ReferenceEquals(r.target, target)) { Retire(r); n++; }
        }
        return n;
    }

    /// <summary>Cancels the tween with this id; false when none is running.</summary>
    public bool Cancel(int id)
    {
        if (id == 0) return false;
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].id == id) { Retire(_active[i]); return true; }
        return false;
    }

    public void CancelAll()
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].id != 0) Retire(_active[i]);
    }

    public bool IsTweening(SceneObject target)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].id != 0 && ReferenceEquals(_active[i].target, target)) return true;
        return false;
    }

    void IFrameSystem.AfterLateTick(World world) => Advance();

    private void Advance()
    {
        double t = now;
        // Tweens started by an action during this pass are stepped too: their time starts now.
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.id == 0) continue;
            if ((r.target is not null && r.target.isDestroyed) || (r.image is not null && !r.image.isAlive))
            {
                Retire(r);
                continue;
            }
            double elapsed = t - r.startTime;
            if (elapsed + SecondsTolerance < 0) continue;
            bool done = elapsed + SecondsTolerance >= r.duration;
            float fraction = done || r.duration <= 0 ? 1f : (float)(elapsed / r.duration);
            Step(r, fraction, done);
        }
        if (_anyRetired) Compact();
    }

    private void Step(TweenRecord r, float fraction, bool done)
    {
        int id = r.id;
        string? targetName = r.target?.name;
        try
        {
            float k = Easing.Evaluate(r.ease, fraction);
            switch (r.kind)
            {
                case TweenKind.Value:
                    r.onUpdate?.Invoke(r.from + (r.to - r.from) * k);
                    break;
                case TweenKind.ImageColor:
                    r.image!.color = Mix(r.fromColor, r.toColor, k);
                    break;
            }
            // The update may have cancelled this tween, or replaced it.
            if (!done || r.id != id) return;
            var complete = r.onComplete;
            Retire(r);
            complete?.Invoke();
        }
        catch (Exception e) when (e is not ComponentFaultException)
        {
            if (r.id == id) Retire(r);
            string message = "Error in tween " + id + " on " + (targetName ?? "no object") + ": " + e.GetType().Name + ": " + e.Message;
            _world.log.Warn(message);
            if (_world.throwOnFault) throw new ComponentFaultException(message, e);
        }
    }

    private static Color Mix(Color a, Color b, float k) => new(
        MathUtil.Clamp01(a.r + (b.r - a.r) * k), MathUtil.Clamp01(a.g + (b.g - a.g) * k),
        MathUtil.Clamp01(a.b + (b.b - a.b) * k), MathUtil.Clamp01(a.a + (b.a - a.a) * k));

    private TweenRecord Rent(TweenKind kind, SceneObject? target, float seconds)
    {
        var r = _pool.Count > 0 ? _pool.Pop() : new TweenRecord(this);
        if (++_nextId <= 0) _nextId = 1;
        r.id = _nextId;
        r.kind = kind;
        r.target = target;
        r.duration = Math.Max(0f, seconds);
        r.startTime = now;
        r.ease = Ease.Linear;
        _active.Add(r);
        return r;
    }

    // Finished records stay in the list until the next compaction, so a handle or a loop index never sees a
    // record reused while it still refers to it.
    internal void Retire(TweenRecord r)
    {
        r.id = 0;
        r.target = null;
        r.image = null;
        r.onUpdate = null;
        r.onComplete = null;
        _anyRetired = true;
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.id == 0) _pool.Push(r);
            else _active[w++] = r;
        }
        _active.RemoveRange(w, _active.Count - w);
        _anyRetired = false;
    }
}
