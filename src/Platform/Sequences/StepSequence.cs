using System.Collections;

namespace Platform;

/// <summary>
/// A timed sequence written as a reusable state machine, so that starting it again allocates nothing (an
/// iterator method makes a new object on every call). A subclass writes <see cref="Step"/>: it reads and moves
/// <see cref="stage"/> (0 after every restart) and ends each step with <see cref="NextFrame"/>,
/// <see cref="WaitSeconds"/> or <see cref="Finish"/>.
/// <para>
/// Starting, always the same way: make the instance once (in the owner's constructor), then
/// <c>StartSequence(steps.Restart(), name)</c> for every run; stop it by that name like any other sequence. The
/// scheduler disposes a sequence when it ends or is stopped, and that frees the instance. <see cref="Restart"/>
/// rewinds and hands out this instance when it is free; while it is still running (two overlapping runs, or a
/// restart asked for from inside its own step) a spare takes the new run, so two runs never share state. A
/// spare is a member-wise copy, made once and kept for later overlaps (<see cref="KeepSpares"/> makes them ahead
/// of time); so per-run state belongs in fields set by stage 0 or <see cref="OnRestart"/>, never in a
/// collection the instance owns.
/// </para>
/// </summary>
public abstract class StepSequence : IEnumerator<Wait>
{
    /// <summary>Where the sequence stands; 0 after a restart. Only the subclass's steps move it.</summary>
    protected int stage;

    private bool _inUse;
    private bool _ended;
    private StepSequence? _spare;

    /// <summary>What the last step waits for.</summary>
    public Wait Current { get; private set; }

    object IEnumerator.Current => Current;

    /// <summary>Handed out by <see cref="Restart"/> and not yet ended or stopped.</summary>
    public bool isRunning => _inUse;

    /// <summary>
    /// Rewinds to the first step and returns the instance to hand to <c>StartSequence</c>: this one when it is
    /// free, else a spare.
    /// </summary>
    public StepSequence Restart()
    {
        if (_inUse) return (_spare ??= MakeSpare()).Restart();
        _inUse = true;
        Rewind();
        return this;
    }

    /// <summary>Makes now the spares that <paramref name="overlapping"/> runs beyond this one would need.</summary>
    public void KeepSpares(int overlapping)
    {
        var s = this;
        for (int i = 0; i < overlapping; i++) s = s._spare ??= s.MakeSpare();
    }

    public bool MoveNext()
    {
        if (_ended) return false;
        if (Step()) return true;
        _ended = true;
        return false;
    }

    /// <summary>Rewinds this very instance in place, spare or not; starting goes through <see cref="Restart"/>.</summary>
    public void Reset() => Rewind();

    /// <summary>Called by the scheduler when the run ends or is stopped: the instance is free for the next restart.</summary>
    public void Dispose() => _inUse = false;

    /// <summary>One step: the work of this resume, then <see cref="NextFrame"/>, <see cref="WaitSeconds"/> or <see cref="Finish"/>.</summary>
    protected abstract bool Step();

    /// <summary>Sets the per-run state that stage 0 does not; called on every restart, before the first step.</summary>
    protected virtual void OnRestart() { }

    /// <summary>Resume in the next frame.</summary>
    protected bool NextFrame()
    {
        Current = Wait.NextFrame;
        return true;
    }

    /// <summary>Resume once <paramref name="seconds"/> of game time have passed.</summary>
    protected bool WaitSeconds(float seconds)
    {
        Current = Wait.Seconds(seconds);
        return true;
    }

    /// <summary>The sequence ends with this step.</summary>
    protected static bool Finish() => false;

    private void Rewind()
    {
        stage = 0;
        _ended = false;
        Current = default;
        OnRestart();
    }

    private StepSequence MakeSpare()
    {
        var spare = (StepSequence)MemberwiseClone();
        spare._spare = null;
        spare._inUse = false;
        return spare;
    }
}
