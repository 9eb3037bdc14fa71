using Platform;

#pragma warning disable CS8981 // the type keeps the game's own all-lower-case name

namespace Game;

/// <summary>Shows the interstitial each time its object is enabled, then asks for the next one.</summary>
public class showvideoad : Component
{
    protected override void OnEnable() => Scene.FindObjectOfType<admobads>()?.ShowInterstitialThenRequestNext();
}
