using Platform;

namespace Game;

/// <summary>Once, when it is created: shows the interstitial, asks for the next one, and shows the banner. Later enablings do nothing.</summary>
public class OnEnableadenable : Component
{
    protected override void OnCreate()
    {
        var ads = Scene.FindObjectOfType<admobads>();
        if (ads is null) return;
        ads.ShowInterstitialThenRequestNext();
        ads.showBanner();
    }
}
