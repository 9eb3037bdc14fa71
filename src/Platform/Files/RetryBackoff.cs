namespace Platform;

/// <summary>
/// When to try a failed write again: <see cref="FirstDelaySeconds"/> after the first failure, the wait doubling
/// with each further failure up to <see cref="MaxDelaySeconds"/>; a success starts over. Times are seconds on
/// whatever clock the writer keeps. Asking whether a retry is due costs nothing, so a writer can ask every frame.
/// </summary>
public struct RetryBackoff
{
    public const double FirstDelaySeconds = 1;
    public const double MaxDelaySeconds = 60;

    private double _due;
    private double _delay;

    /// <summary>True after a failure, until a write succeeds.</summary>
    public readonly bool waiting => _delay > 0;

    /// <summary>The wait before the next try, in seconds; 0 when nothing failed.</summary>
    public readonly double delaySeconds => _delay;

    /// <summary>True when a write may be tried at <paramref name="now"/>: nothing failed, or the wait is over.</summary>
    public readonly bool IsDue(double now) => _delay == 0 || now >= _due;

    /// <summary>A write failed at <paramref name="now"/>: the next try waits twice as long as the last (at most a minute).</summary>
    public void Failed(double now)
    {
        _delay = _delay == 0 ? FirstDelaySeconds : Math.Min(_delay * 2, MaxDelaySeconds);
        _due = now + _delay;
    }

    /// <summary>A write went through: the next failure waits the first delay again.</summary>
    public void Succeeded()
    {
        _delay = 0;
        _due = 0;
    }

    /// <summary>Seconds on <paramref name="clock"/>'s monotonic timestamp, for writers that keep real time.</summary>
    public static double Seconds(TimeProvider clock) => clock.GetTimestamp() / (double)clock.TimestampFrequency;
}
