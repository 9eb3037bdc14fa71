namespace Platform;

/// <summary>
/// An advertising service as the game uses it: initialise once with the application id, then banners,
/// interstitials and the one shared rewarded video. Adverts load in the background and may never fill or fail;
/// showing one that has not loaded does nothing. The reward notification may arrive on any thread. A world's is
/// <c>world.Get&lt;IAdService&gt;()</c>: <see cref="NoAds"/> until the host sets another, before the scene loads.
/// </summary>
public interface IAdService
{
    /// <summary>Done once, before any advert is created.</summary>
    void Initialize(string appId);

    bool initialized { get; }

    /// <summary>A banner of <paramref name="size"/> at <paramref name="position"/>; it shows itself once loaded until hidden.</summary>
    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);

    /// <summary>A new interstitial handle each time.</summary>
    IInterstitialAd CreateInterstitial(string unitId);

    /// <summary>The one rewarded-video object of the whole game.</summary>
    IRewardedVideoAd rewardedVideo { get; }

    /// <summary>An empty default request.</summary>
    AdRequest BuildRequest();

    /// <summary>Whether a full-screen advert is on screen (the game is held meanwhile).</summary>
    bool showingFullScreen { get; }

    /// <summary>What the service has done so far, for the run's report.</summary>
    AdCounters counters { get; }
}

/// <summary>A banner handle: fetched in the background, shown, hidden and released.</summary>
public interface IBannerAd
{
    AdState state { get; }
    bool visible { get; }
    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>An interstitial handle: fetched in the background, then shown full-screen once.</summary>
public interface IInterstitialAd
{
    AdState state { get; }
    bool IsLoaded();
    void Load(AdRequest request);

    /// <summary>Shows the advert full-screen if it has loaded; otherwise does nothing.</summary>
    void Show();
}

/// <summary>The shared rewarded video: subscribe to its reward, load it, ask whether it is ready, play it.</summary>
public interface IRewardedVideoAd
{
    AdState state { get; }

    /// <summary>Raised once when the player has watched a video to the end; possibly on another thread.</summary>
    event EventHandler<AdReward>? OnAdRewarded;

    void LoadAd(AdRequest request, string unitId);
    bool IsLoaded();

    /// <summary>Plays the loaded video; does nothing when none is loaded.</summary>
    void Show();
}

/// <summary>Counts of what an advertising service has shown and been asked for.</summary>
public sealed class AdCounters
{
    public int bannersShown;
    public int interstitialsRequested;
    public int interstitialsShown;
    public int videosShown;
    public int rewardsRaised;
}

/// <summary>
/// What of an advertising service a run can read: the rewarded video's state, the latest interstitial's, how long
/// each has left to load on the game clock, and which house card comes next. A recording keeps it from the run's
/// start so that a replay offers the same adverts at the same frames.
/// </summary>
public struct AdSnapshot
{
    public AdState video;
    public double videoLoadLeft;
    public AdState interstitial;
    public double interstitialLoadLeft;
    public int nextCard;
}

/// <summary>An advertising service whose run-relevant state can be taken and put back (see <see cref="AdSnapshot"/>).</summary>
public interface IAdSnapshots
{
    AdSnapshot Capture();

    /// <summary>Puts the state back; adverts that were loading go on loading for the time they had left.</summary>
    void Restore(in AdSnapshot snapshot);
}
