namespace Platform;

/// <summary>
/// Runs timed sequences (C# iterators yielding <see cref="Wait"/>). Starting one runs its first step at once,
/// inside the caller; later steps resume in <see cref="ResumeDue"/>, once per frame, in the order the sequences
/// were started. Records are pooled so that starting and ending sequences costs no garbage beyond the iterator.
/// </summary>
internal sealed class SequenceScheduler
{
    // Floating sums of fixed steps land a hair short of whole seconds; treat that as reached.
    private const double SecondsTolerance = 1e-5;

    private readonly World _world;
    // Sized for a busy game screen, so that a new high of running sequences costs nothing mid-run.
    private const int PrewarmedRecords = 48;

    private readonly List<Sequence> _active = new(PrewarmedRecords * 2);
    private readonly Stack<Sequence> _pool = new(PrewarmedRecords * 2);

    public SequenceScheduler(World world)
    {
        _world = world;
        for (int i = 0; i < PrewarmedRecords; i++) _pool.Push(new Sequence());
    }

    /// <summary>Moves every wait for game time by <paramref name="seconds"/>, so that a change of the clock's time leaves each the time it had left.</summary>
    public void ShiftWaits(double seconds)
    {
        for (int i = 0; i < _active.Count; i++)
            if (!double.IsNaN(_active[i].resumeTime)) _active[i].resumeTime += seconds;
    }

    public int activeCount
    {
        get
        {
            int n = 0;
            foreach (var s in _active) if (s.alive) n++;
            return n;
        }
    }

    public void Start(Component owner, IEnumerator<Wait> routine, string name)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new Sequence();
        s.owner = owner;
        s.routine = routine;
        s.name = name;
        s.alive = true;
        _active.Add(s);
        Step(s);
    }

    public bool IsRunning(Component owner, string name)
    {
        foreach (var s in _active)
            if (s.alive && ReferenceEquals(s.owner, owner) && s.name == name) return true;
        return false;
    }

    public void StopAll(Component owner)
    {
        foreach (var s in _active)
            if (s.alive && ReferenceEquals(s.owner, owner)) Kill(s);
    }

    public void Stop(Component owner, string name)
    {
        foreach (var s in _active)
            if (s.alive && ReferenceEquals(s.owner, owner) && s.name == name) Kill(s);
    }

    /// <summary>Resumes every sequence whose wait has run out; sequences started during this pass wait for their own time.</summary>
    public void ResumeDue()
    {
        long frame = _world.time.frameCount;
        double now = _world.time.time;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _active[i];
            if (!s.alive) continue;
            bool due = double.IsNaN(s.resumeTime) ? s.resumeFrame <= frame : now + SecondsTolerance >= s.resumeTime;
            if (due) Step(s);
        }
        Compact();
    }

    /// <summary>One more step for <paramref name="owner"/>'s sequences that yielded "next frame" and that <paramref name="which"/> picks.</summary>
    public void StepFrameWaiters(Component owner, Func<IEnumerator<Wait>, bool> which)
    {
        long next = _world.time.frameCount + 1;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _active[i];
            if (!s.alive || s.running || !ReferenceEquals(s.owner, owner) || !double.IsNaN(s.resumeTime) || s.resumeFrame != next) continue;
            if (which(s.routine!)) Step(s);
        }
    }

    private void Step(Sequence s)
    {
        bool more;
        s.running = true;
        try
        {
            more = s.routine!.MoveNext();
        }
        catch (Exception e)
        {
            more = false;
            s.running = false;
            _world.ReportFault(s.owner!, "sequence " + s.name, e);
        }
        s.running = false;
        if (!s.alive) { Release(s); return; }
        if (!more) { Kill(s); return; }
        var wait = s.routine!.Current;
        if (wait.seconds > 0)
        {
            s.resumeTime = _world.time.time + wait.seconds;
            s.resumeFrame = 0;
        }
        else
        {
            s.resumeTime = double.NaN;
            s.resumeFrame = _world.time.frameCount + 1;
        }
    }

    private void Kill(Sequence s)
    {
        s.alive = false;
        if (!s.running) Release(s);
    }

    private static void Release(Sequence s)
    {
        var routine = s.routine;
        s.routine = null;
        if (routine is null) return;
        try { routine.Dispose(); }
        catch { /* a finally block in a stopped sequence must not break the frame */ }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var s = _active[r];
            if (s.alive) { _active[w++] = s; continue; }
            s.owner = null;
            s.routine = null;
            _pool.Push(s);
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }
}
