namespace Platform;

/// <summary>What a timed-sequence step yields: resume on the next frame, or after some seconds of game time.</summary>
public readonly struct Wait
{
    private Wait(float seconds) => this.seconds = seconds;

    /// <summary>Seconds of game time to wait; 0 or less means the next frame.</summary>
    public readonly float seconds;

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume in the first frame whose game time is at least <paramref name="s"/> seconds later.</summary>
    public static Wait Seconds(float s) => new(s);
}
