namespace Game;

/// <summary>
/// Where the ghost is drawn across the street: where the best run's runner was, except that it never stands inside
/// the player's runner. Sharing a lane (every run starts so) it is drawn at the runner's right shoulder,
/// <see cref="Beside"/> units over, so the two are told apart at a glance; further apart it stands where it was.
/// The way between is continuous, so a ghost changing lanes past the runner slides rather than jumps. Drawing only:
/// nothing of the run reads where the figure stands.
/// </summary>
public static class GhostPlacement
{
    /// <summary>How far across the ghost is drawn from the runner at least, in scene units: the two bodies' half-widths and a gap.</summary>
    public const float Beside = 0.85f;

    /// <summary>The x the ghost is drawn at, for a ghost at <paramref name="ghostX"/> and the runner at <paramref name="runnerX"/>.</summary>
    public static float DrawnX(float ghostX, float runnerX)
    {
        float d = ghostX - runnerX;
        // Right of the runner it keeps at least the gap; coming from the left it crosses over to the right side.
        float drawn = d >= 0f ? MathF.Max(d, Beside) : d <= -Beside ? d : Beside + 2f * d;
        return runnerX + drawn;
    }
}
