namespace Platform;

/// <summary>
/// A bar showing <see cref="value"/> between <see cref="minValue"/> and <see cref="maxValue"/>: the background
/// over the whole rectangle and the fill from the left edge across that fraction. Display only; it takes no input.
/// </summary>
public sealed class UiSlider : Component
{
    public float minValue;
    public float maxValue = 1f;
    public Color backgroundColor = new(0f, 0f, 0f, 0.5f);
    public Color fillColor = Color.White;
    public Texture? fillTexture;

    private float _value;

    /// <summary>Kept between <see cref="minValue"/> and <see cref="maxValue"/>.</summary>
    public float value
    {
        get => _value;
        set => _value = Math.Clamp(value, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
    }

    /// <summary>Where <see cref="value"/> sits between the ends, 0 to 1 (0 when the ends meet).</summary>
    public float fraction => maxValue == minValue ? 0f : MathUtil.Clamp01((_value - minValue) / (maxValue - minValue));
}
