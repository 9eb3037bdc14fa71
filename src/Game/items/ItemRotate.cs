using Platform;

namespace Game;

/// <summary>Spins an item (a coin) by playing its "CoinAnimation" clip once the runner's look-ahead reaches it.</summary>
public class ItemRotate : Component
{
    public const string CoinClip = "CoinAnimation";

    public void PlayCoin() => GetComponent<ClipPlayer>()?.Play(CoinClip);

    public void Reset() => GetComponent<ClipPlayer>()?.Stop();
}
