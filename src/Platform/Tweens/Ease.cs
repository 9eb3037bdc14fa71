namespace Platform;

/// <summary>Shapes of a tween's progress over its time.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InBack, OutBack, InOutSine }

/// <summary>Maps a tween's time fraction (0 to 1) to its progress; 0 maps to 0 and 1 to 1, the back shapes overshoot between.</summary>
public static class Easing
{
    // Overshoot of the back shapes, about 10 % of the distance.
    private const float Back = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = MathUtil.Clamp01(t);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InBack: return t * t * ((Back + 1f) * t - Back);
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * ((Back + 1f) * u + Back); }
            case Ease.InOutSine: return 0.5f - 0.5f * PortableMath.Cos(MathF.PI * t);
            default: return t;
        }
    }
}
