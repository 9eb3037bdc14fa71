using Platform;

namespace Game;

/// <summary>Blinks the legacy picture on the same object: alpha 0.5 × sin(phase), so it shows nothing for half of each period.</summary>
public class AlphaText : Component
{
    /// <summary>Radians per second.</summary>
    public float speedFade;
    public float count;

    private ScreenTexture? picture;

    protected override void OnTick()
    {
        count += speedFade * GameTime.deltaTime;
        picture ??= GetComponent<ScreenTexture>();
        if (picture is not null) picture.color = new Color(0.5f, 0.5f, 0.5f, 0.5f * PortableMath.Sin(count));
    }
}
