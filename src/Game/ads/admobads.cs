using System.Globalization;
using Platform;

#pragma warning disable CS8981 // the type keeps the game's own all-lower-case name

namespace Game;

/// <summary>
/// The game's one link to the advertising service: it initialises it, keeps a banner at the top of the screen,
/// keeps one interstitial loading for the moments the game shows one, and offers one rewarded video whose reward
/// revives the runner (kind 2) or pays the run's coins a second time (kind 1). The banner is made once and only
/// shown afterwards; the interstitial is replaced after every show; the video is loaded once, at creation, and
/// never again. The reward notification may come from another thread: it is handed to the frame loop and handled
/// at the start of the next frame the game runs.
/// </summary>
public class admobads : Component
{
    /// <summary>A label that shows a whole number of coins; the coin reward reads and doubles it.</summary>
    public UiText? goldtext;

    public string appid = "";
    public string bannerid = "";
    public string intersitialid = "";
    public string admobrewardedvideoid = "";

    /// <summary>What the next rewarded video pays: 1 = coins, 2 = revival, anything else nothing. Kept after a video.</summary>
    public int watchbuttonvalue;

    public IBannerAd? bannerview;
    public IInterstitialAd? interstitial;
    public AdRequest? bannerrequest;
    public AdRequest? interstialrequest;
    public IRewardedVideoAd? rewardbasedad;

    public const int RewardCoins = 1;
    public const int RewardRevival = 2;

    /// <summary>Interstitials requested so far.</summary>
    public int interstitialsRequested;

    /// <summary>Rewards handled so far: coins, revivals, and notifications for any other kind (which pay nothing).</summary>
    public int coinRewards, revivalRewards, otherRewards;

    /// <summary>Coins the coin rewards have added to the stored total.</summary>
    public int rewardCoins;

    private IAdService? service;
    private Action? onFrameLoop;

    /// <summary>The service the glue talks to (the world's).</summary>
    public IAdService? ads => service;

    protected override void OnCreate()
    {
        service = sceneObject.world.Get<IAdService>()!;
        Log.Write("adscalled");
        service.Initialize(appid);
        Log.Write("againrun");
        requestbanner();
        requestintersitial();
        rewardbasedad = service.rewardedVideo;
        rewardbasedad.OnAdRewarded += HandleRewardBasedVideoRewarded;
        requestrewardbasedvideo();
    }

    protected override void OnDestroyed()
    {
        if (rewardbasedad is not null) rewardbasedad.OnAdRewarded -= HandleRewardBasedVideoRewarded;
    }

    public void requestbanner()
    {
        if (bannerview is not null)
        {
            showBanner();
            return;
        }
        bannerview = service!.CreateBanner(bannerid, AdSize.Banner, AdPosition.Top);
        bannerrequest = service.BuildRequest();
        bannerview.Load(bannerrequest);
    }

    public void requestintersitial()
    {
        interstitial = service!.CreateInterstitial(intersitialid);
        interstialrequest = service.BuildRequest();
        interstitial.Load(interstialrequest);
        interstitialsRequested++;
    }

    private void requestrewardbasedvideo() => rewardbasedad!.LoadAd(service!.BuildRequest(), admobrewardedvideoid);

    /// <summary>Shows the current interstitial; whether it has loaded is the service's business (unloaded: nothing shows).</summary>
    public void showinterstialad() => interstitial?.Show();

    /// <summary>
    /// Shows the interstitial and at once asks for the next one, so one is loading for the next moment the game
    /// shows one. Every place that shows an interstitial comes through here.
    /// </summary>
    public void ShowInterstitialThenRequestNext()
    {
        showinterstialad();
        requestintersitial();
    }

    /// <summary>Offers the rewarded video for reward kind <paramref name="n"/>; without a loaded video nothing happens.</summary>
    public void showad(int n)
    {
        if (rewardbasedad is null || !rewardbasedad.IsLoaded()) return;
        watchbuttonvalue = n;
        rewardbasedad.Show();
    }

    public void showBanner()
    {
        if (bannerrequest is not null) bannerview!.Show();
        else requestbanner();
    }

    public void HideBanner()
    {
        if (bannerrequest is not null) bannerview!.Hide();
    }

    /// <summary>Releases the banner. The handle is kept, so later shows address the released banner and nothing appears.</summary>
    public void OnDestroybanner()
    {
        if (bannerrequest is not null) bannerview!.Destroy();
    }

    /// <summary>The service's reward notification; the reward's own type and amount are ignored.</summary>
    public void HandleRewardBasedVideoRewarded(object? sender, AdReward reward)
    {
        var world = sceneObject.world;
        if (world.onFrameThread)
        {
            Reward();
            return;
        }
        onFrameLoop ??= RewardIfAlive;
        world.Post(onFrameLoop);
    }

    private void RewardIfAlive()
    {
        if (isAlive) Reward();
    }

    private void Reward()
    {
        switch (watchbuttonvalue)
        {
            case RewardRevival:
                revivalRewards++;
                revivepalayer();
                break;
            case RewardCoins:
                coinRewards++;
                givereward();
                break;
            default:
                otherRewards++;
                break;
        }
    }

    /// <summary>Pays the coins in <see cref="goldtext"/> again: the label shows twice as many, and that many are added to the stored total.</summary>
    public void givereward()
    {
        // The label shows a count of coins; anything else (empty, a fraction, a sign, letters) pays nothing.
        var text = goldtext?.text?.Trim();
        if (string.IsNullOrEmpty(text) || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            Log.Write("Coin reward skipped: the coin label does not hold a whole number");
            return;
        }
        goldtext!.text = (2L * n).ToString(CultureInfo.InvariantCulture);
        GameData.AddRewardCoins(n);
        rewardCoins = (int)Math.Min((long)rewardCoins + n, int.MaxValue);
    }

    /// <summary>Brings the runner back through the run screen; without an active run screen the reward is dropped.</summary>
    public void revivepalayer()
    {
        var play = Scene.FindObjectOfType<PlayGuiManager>();
        if (play is null || !play.isActiveAndEnabled || GameAttribute.gameAttribute is null)
        {
            Log.Write("Revival reward dropped: no run screen is active");
            return;
        }
        play.Revival();
    }
}
