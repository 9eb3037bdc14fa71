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
