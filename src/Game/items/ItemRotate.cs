using Platform;

namespace Game;

/// <summary>Spins an item (a coin) by playing its "CoinAnimation" clip once the runner's look-ahead reaches it.</summary>
public class ItemRotate : Component
{
    public const string CoinClip = "CoinAnimation";

    public void PlayCoin()
    {
        var clips = GetComponent<ClipPlayer>();
        if (clips is null) return;
        clips.Play(CoinClip);
        // Reduced motion turns the items slowly; their triggers stay on the item's root, so nothing of the run changes.
        if (clips.TryGetState(CoinClip, out var state)) state.speed = GameAttribute.gameAttribute?.assists.spinShare ?? 1f;
    }

    public void Reset() => GetComponent<ClipPlayer>()?.Stop();
}
