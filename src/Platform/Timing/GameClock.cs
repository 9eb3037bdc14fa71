namespace Platform;

/// <summary>
/// The world's clock: frame time (clamped to <see cref="MaxFrameSeconds"/>, times the time scale), a smoothed
/// frame time, the frame counter, game time and real time. Only the frame loop advances it.
/// </summary>
public sealed class GameClock
{
    /// <summary>Longest frame the game ever sees; covers a window restored after minimising.</summary>
    public const float MaxFrameSeconds = 1f / 3f;

    private const int SmoothingFrames = 8;
    private readonly float[] _recent = new float[SmoothingFrames];
    private int _recentCount;
    private int _recentNext;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float smoothDeltaTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long frameCount { get; private set; }

    /// <summary>Scaled seconds since the world began.</summary>
    public double time { get; private set; }

    public double unscaledTime { get; private set; }

    /// <summary>Seconds of real time; the host decides the source (wall clock in the window, the steps in headless).</summary>
    public double realtimeSinceStartup { get; internal set; }

    public float timeScale { get; set; } = 1f;

    /// <summary>Frame rate the window host aims for; -1 means as fast as it can.</summary>
    public int targetFrameRate { get; set; } = -1;

    /// <summary>Length of the smoothing window, in frames.</summary>
    public const int SmoothingWindow = SmoothingFrames;

    /// <summary>
    /// The smoothing window as it is stored (its scaled frame times, how many are filled, where the next goes),
    /// so that a replay can put it back with <see cref="SetSmoothing"/> and sum it in the same order.
    /// </summary>
    public void CopySmoothing(Span<float> window, out int count, out int next)
    {
        _recent.AsSpan().CopyTo(window);
        count = _recentCount;
        next = _recentNext;
    }

    /// <summary>
    /// Puts back a smoothing window copied by <see cref="CopySmoothing"/> (the smoothed time is recomputed), so that a
    /// replayed run's smoothed frame time follows the recorded one from its first frame, to the last bit.
    /// </summary>
    public void SetSmoothing(ReadOnlySpan<float> window, int count, int next)
    {
        window[..SmoothingFrames].CopyTo(_recent);
        _recentCount = Math.Clamp(count, 0, SmoothingFrames);
        _recentNext = Math.Clamp(next, 0, SmoothingFrames - 1);
        float sum = 0;
        for (int i = 0; i < _recentCount; i++) sum += _recent[i];
        smoothDeltaTime = _recentCount == 0 ? 0 : sum / _recentCount;
    }

    /// <summary>
    /// Gives the rest of the current frame another step (unscaled and scaled), the clock's times moved to match: a
    /// replay that starts in the middle of a frame puts back the step its recorded run began with.
    /// </summary>
    public void RestoreFrameStep(float unscaled, float scaled)
    {
        time += scaled - deltaTime;
        unscaledTime += unscaled - unscaledDeltaTime;
        unscaledDeltaTime = unscaled;
        deltaTime = scaled;
    }

    /// <summary>Sets the clock's times (a replay puts back the times its recorded run started at); returns how far game time moved.</summary>
    public double SetTimes(double scaledTime, double unscaled)
    {
        double moved = scaledTime - time;
        time = scaledTime;
        unscaledTime = unscaled;
        return moved;
    }

    /// <summary>One frame: with <paramref name="held"/> (a full-screen overlay holds the game) game time stands
    /// still, dt is 0 and the smoothed dt keeps its value; the frame counter and unscaled time go on.</summary>
    internal void Advance(float stepSeconds, bool held = false)
    {
        float raw = stepSeconds < 0 ? 0 : MathF.Min(stepSeconds, MaxFrameSeconds);
        unscaledDeltaTime = raw;
        frameCount++;
        unscaledTime += raw;
        if (held)
        {
            deltaTime = 0f;
            return;
        }
        deltaTime = raw * timeScale;
        time += deltaTime;

        _recent[_recentNext] = deltaTime;
        _recentNext = (_recentNext + 1) % SmoothingFrames;
        if (_recentCount < SmoothingFrames) _recentCount++;
        float sum = 0;
        for (int i = 0; i < _recentCount; i++) sum += _recent[i];
        smoothDeltaTime = sum / _recentCount;
    }
}
