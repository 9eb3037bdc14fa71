namespace Platform;

/// <summary>An advertising service that never loads anything: every advert stays unloaded and every show does nothing.</summary>
public sealed class NoAds : IAdService
{
    private readonly NoVideo _video = new();

    public bool initialized { get; private set; }
    public void Initialize(string appId) => initialized = true;
    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new NoBanner();
    public IInterstitialAd CreateInterstitial(string unitId) => _interstitial.Fresh();
    public IRewardedVideoAd rewardedVideo => _video;
    public AdRequest BuildRequest() => AdRequest.Default;

    // Nothing ever loads, so no handle has anything of its own to keep: one serves every request, handed out as new
    // (the game asks for one at every run's end).
    private readonly NoInterstitial _interstitial = new();
    public bool showingFullScreen => false;
    public AdCounters counters { get; } = new();

    private sealed class NoBanner : IBannerAd
    {
        public AdState state { get; private set; } = AdState.Created;
        public bool visible => false;
        public void Load(AdRequest request) { if (state == AdState.Created) state = AdState.Loading; }
        public void Show() { }
        public void Hide() { }
        public void Destroy() => state = AdState.Destroyed;
    }

    private sealed class NoInterstitial : IInterstitialAd
    {
        public AdState state { get; private set; } = AdState.Created;

        public NoInterstitial Fresh()
        {
            state = AdState.Created;
            return this;
        }

        public bool IsLoaded() => false;
        public void Load(AdRequest request) { if (state == AdState.Created) state = AdState.Loading; }
        public void Show() { }
    }

    private sealed class NoVideo : IRewardedVideoAd
    {
        public AdState state { get; private set; } = AdState.Created;
#pragma warning disable CS0067 // never raised: nothing ever plays
        public event EventHandler<AdReward>? OnAdRewarded;
#pragma warning restore CS0067
        public void LoadAd(AdRequest request, string unitId) { if (state == AdState.Created) state = AdState.Loading; }
        public bool IsLoaded() => false;
        public void Show() { }
    }
}
