namespace Platform;

/// <summary>
/// The game's own advertising service, which shows house adverts and behaves the way a mobile advertising service
/// does. Requests load in the background (on the game clock headless and in tests, so runs stay deterministic;
/// on worker threads in real time in the window) and, as configured, fill, never fill or fail. The banner is a
/// strip of the standard proportions at the top of the screen, scaled to the window and shrunk (or left out for
/// the frame) so that it never covers a button. An interstitial is a full-screen card whose close button appears
/// after <see cref="HouseAdOptions.closeAfterSeconds"/>; the rewarded video is a full-screen card with a countdown
/// and a progress bar, whose reward is raised on a worker thread once it has played (on the game clock the frame
/// waits for that thread, so the notification has arrived before the frame ends). While a card is up it holds the
/// game (<see cref="IGameHold"/>) and silences its sound; the card's own timers run on unscaled frame time. Close with the pointer on
/// the close button, or with Escape or Enter once it shows, from the world's input or the host's devices beside it
/// (<see cref="World.hostInput"/>).
/// </summary>
public sealed partial class HouseAds : IAdService, IGameHold, IAdSnapshots
{
    /// <summary>The full-screen advert on screen, if any.</summary>
    public enum FullScreen { None, Interstitial, Video }

    // The banner is 320 × 50 points on a 720-pixel-high window and scales with the height from there, but never
    // takes more than 80 % of a narrow window's width.
    private const float ReferenceHeight = 720f, NarrowWidth = 400f;
    private const float MinBannerScale = 0.25f;
    private const float ShrinkStep = 0.85f;
    private const int ShrinkTries = 8;

    private readonly World _world;
    private readonly HouseAdOptions _options;
    private readonly object _sync = new();
    private readonly List<Ad> _loadingOnClock = new();
    private readonly List<Banner> _banners = new();
    private readonly Video _video;
    private Ad? _showing;
    private FullScreen _kind;
    private HouseAdCard _card;
    private double _shownSeconds;
    private long _shownFrame;
    private bool _rewardRaised;
    private bool _closePressed, _hostClosePressed, _actionPressed;
    private int _nextCard;

    public HouseAds(World world, HouseAdOptions? options = null)
    {
        _world = world;
        _options = options ?? new HouseAdOptions();
        _video = new Video(this);
        _spareInterstitial = new Interstitial(this, "");
        _reserveInterstitial = new Interstitial(this, "");
        _card = PlainCard;
        world.AddGuiLayer(this);
    }

    public HouseAdOptions options => _options;

    public string layerName => "advert overlays";

    public bool initialized { get; private set; }

    public string appId { get; private set; } = "";

    public AdCounters counters { get; } = new();

    public IRewardedVideoAd rewardedVideo => _video;

    public bool showingFullScreen => _showing is not null;

    public bool holdsGame => _showing is not null;

    /// <summary>Which full-screen advert is up.</summary>
    public FullScreen fullScreen => _showing is null ? FullScreen.None : _kind;

    /// <summary>Whether the up card's close button is showing (the card can be closed).</summary>
    public bool closeButtonShown => _showing is not null && CanClose();

    /// <summary>The close button of the up card, in pixels from the top left, as last drawn.</summary>
    public Rect closeButtonRect { get; private set; }

    /// <summary>The banner strip as last drawn; empty when no banner was drawn that frame.</summary>
    public Rect bannerRect { get; private set; }

    /// <summary>Seconds the up card has been showing.</summary>
    public double shownSeconds => _shownSeconds;

    /// <summary>The house advert on the up card (or the last one shown).</summary>
    public HouseAdCard card => _card;

    public void Initialize(string appId)
    {
        this.appId = appId ?? "";
        initialized = true;
    }

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var b = new Banner(this, unitId, size, position);
        _banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var handle = _spareInterstitial ?? _reserveInterstitial;
        if (ReferenceEquals(handle, _spareInterstitial)) _spareInterstitial = null;
        else _reserveInterstitial = null;
        if (handle is not null)
        {
            lock (_sync)
            {
                handle.state = AdState.Created;
                handle.generation++;
            }
        }
        return _lastInterstitial = handle ?? new Interstitial(this, unitId);
    }

    // The handle the game asked for last: the one it shows next.
    private Interstitial? _lastInterstitial;

    // A handle shown and closed after the game had already asked for its successor: used up, and handed out again as
    // new by the next request instead of a new one (the game asks for one after each it shows, every run's end).
    private Interstitial? _spareInterstitial;

    // Two handles are made with the service: the game asks for the next before the first is closed (at the first
    // run's end), and from then on the two take turns.
    private Interstitial? _reserveInterstitial;

    public AdSnapshot Capture()
    {
        lock (_sync)
        {
            return new AdSnapshot
            {
                video = _video.state,
                videoLoadLeft = _video.state == AdState.Loading ? _video.loadLeft : 0,
                interstitial = _lastInterstitial?.state ?? AdState.Created,
                interstitialLoadLeft = _lastInterstitial is { state: AdState.Loading } i ? i.loadLeft : 0,
                nextCard = _nextCard,
            };
        }
    }

    public void Restore(in AdSnapshot snapshot)
    {
        Put(_video, snapshot.video, snapshot.videoLoadLeft);
        if (_lastInterstitial is not null) Put(_lastInterstitial, snapshot.interstitial, snapshot.interstitialLoadLeft);
        _nextCard = snapshot.nextCard;
    }

    // A full-screen advert on screen is not put back: a run never starts under one.
    private void Put(Ad ad, AdState state, double loadLeft)
    {
        if (state == AdState.Showing) state = AdState.Loaded;
        lock (_sync)
        {
            ad.state = state;
            ad.generation++;
        }
        _loadingOnClock.Remove(ad);
        if (state != AdState.Loading) return;
        ad.loadLeft = loadLeft;
        if (_options.loading == AdLoading.GameClock)
        {
            _loadingOnClock.Add(ad);
            return;
        }
        FinishLater(ad, ad.generation, loadLeft);
    }

    public AdRequest BuildRequest() => AdRequest.Default;

    // ---- loading ----

    private void StartLoad(Ad ad, float seconds)
    {
        int generation;
        lock (_sync)
        {
            if (ad.state is not (AdState.Created or AdState.NoFill or AdState.Failed)) return;
            ad.state = AdState.Loading;
            generation = ++ad.generation;
        }
        float delay = _options.fill == AdFill.Fail ? _options.failSeconds : seconds;
        if (_options.loading == AdLoading.GameClock)
        {
            ad.loadLeft = delay;
            _loadingOnClock.Add(ad);
            return;
        }
        FinishLater(ad, generation, delay);
    }

    // A method of its own: the closure over the advert is made on entry to the method that holds the lambda,
    // which for a load on the game clock (every run's end) would be made for nothing.
    private void FinishLater(Ad ad, int generation, double seconds) =>
        _ = Task.Delay(TimeSpan.FromSeconds(Math.Max(0, seconds))).ContinueWith(_ => Finish(ad, generation), TaskScheduler.Default);

    private void Finish(Ad ad, int generation)
    {
        lock (_sync)
        {
            if (ad.state != AdState.Loading || ad.generation != generation) return;
            ad.state = _options.fill switch
            {
                AdFill.Fill => AdState.Loaded,
                AdFill.NoFill => AdState.NoFill,
                _ => AdState.Failed,
            };
        }
    }

    private void AdvanceLoads(float dt)
    {
        for (int i = _loadingOnClock.Count - 1; i >= 0; i--)
        {
            var ad = _loadingOnClock[i];
            ad.loadLeft -= dt;
            // Sums of fixed steps land a hair short of whole seconds; count that as done.
            if (ad.loadLeft > 1e-5) continue;
            _loadingOnClock.RemoveAt(i);
            Finish(ad, ad.generation);
        }
    }

    private AdState StateOf(Ad ad)
    {
        lock (_sync) return ad.state;
    }

    private void SetState(Ad ad, AdState state)
    {
        lock (_sync) ad.state = state;
    }

    // ---- full-screen cards ----

    private bool BeginFullScreen(Ad ad, FullScreen kind)
    {
        if (_showing is not null) return false;
        lock (_sync)
        {
            if (ad.state != AdState.Loaded) return false;
            ad.state = AdState.Showing;
        }
        _showing = ad;
        _kind = kind;
        _shownSeconds = 0;
        _shownFrame = _world.time.frameCount;
        _rewardRaised = false;
        _closePressed = _hostClosePressed = _actionPressed = false;
        _card = NextCard();
        // The game's sound stops under the advert, as on a phone, and comes back as it was.
        _mutedDevice = _world.Get<IAudioDevice>()!;
        _volumeBefore = _mutedDevice.masterVolume;
        _mutedDevice.masterVolume = 0f;
        return true;
    }

    private IAudioDevice? _mutedDevice;
    private float _volumeBefore;

    // The cards in turn, leaving out those the game no longer offers; when none is left, the general card.
    private HouseAdCard NextCard()
    {
        var cards = _options.cards;
        for (int tried = 0; tried < cards.Count; tried++)
        {
            var c = cards[_nextCard % cards.Count];
            _nextCard = (_nextCard + 1) % cards.Count;
            if (Offered(c)) return c;
        }
        return _options.general ?? PlainCard;
    }

    private bool Offered(HouseAdCard card) =>
        ReferenceEquals(card, _options.general) || ReferenceEquals(card, PlainCard) || _options.offered is not { } offered || offered(card);

    private bool CanClose() => _kind == FullScreen.Video ? _rewardRaised : _shownSeconds + 1e-6 >= _options.closeAfterSeconds;

    private void Close()
    {
        if (_showing is null) return;
        SetState(_showing, AdState.Used);
        if (_showing is Interstitial done && !ReferenceEquals(done, _lastInterstitial)) _spareInterstitial = done;
        _showing = null;
        _kind = FullScreen.None;
        _closePressed = _hostClosePressed = _actionPressed = false;
        closeButtonRect = default;
        callToActionRect = default;
        if (_mutedDevice is not null) _mutedDevice.masterVolume = _volumeBefore;
        _mutedDevice = null;
    }

    /// <summary>
    /// Told of a press on the call to action of a card that carries an <see cref="HouseAdCard.action"/>, once the card
    /// can be closed: the card closes, and this is called with it at the start of the next frame the game is not held,
    /// so what it does happens in the game's own frame. Only the world's input presses it: devices kept beside a fed
    /// world (<see cref="World.hostInput"/>) only close cards, so nothing of theirs changes what is replayed.
    /// </summary>
    public Action<HouseAdCard>? onCallToAction { get; set; }

    /// <summary>The up card's call-to-action button, in pixels from the top left, as last drawn.</summary>
    public Rect callToActionRect { get; private set; }

    private HouseAdCard? _actionCard;
    private Action? _raiseAction;

    private void RaiseAction()
    {
        var card = _actionCard;
        _actionCard = null;
        if (card is not null) onCallToAction?.Invoke(card);
    }

    /// <summary>Closes the up card as its close button would; false when there is none or it cannot be closed yet.</summary>
    public bool TryClose()
    {
        if (_showing is null || !CanClose()) return false;
        Close();
        return true;
    }

    private void RaiseReward()
    {
        _rewardRaised = true;
        counters.rewardsRaised++;
        var handlers = _video.handlers;
        if (handlers is null) return;
        // The notification comes from a thread other than the game's, as a real service's does.
        _rewardNotice.Send(handlers, _video, wait: _options.loading == AdLoading.GameClock);
    }

    private static readonly AdReward VideoReward = new("coins", 1);

    // Made with the service (its thread with the first one) and sent again for every video watched, so a reward
    // costs the frame no garbage.
    private readonly RewardNotice _rewardNotice = RewardNotice.shared;

    /// <summary>
    /// Raises a video's reward on a thread of the adverts' own, one for the process, started with the first service
    /// and waiting between rewards; the sender may wait for the handlers to have run.
    /// </summary>
    private sealed class RewardNotice
    {
        private static readonly object s_made = new();
        private static RewardNotice? s_shared;

        private readonly object _gate = new();
        private EventHandler<AdReward>? _handlers;
        private object? _sender;
        private bool _pending;

        public static RewardNotice shared
        {
            get
            {
                lock (s_made) return s_shared ??= new RewardNotice();
            }
        }

        private RewardNotice()
        {
            // A first wait makes the monitor's waiting parts, on the managed heap in the ahead-of-time build: made
            // here, by the thread that builds the game and then waits for rewards, not at the first reward.
            lock (_gate) Monitor.Wait(_gate, 0);
            new Thread(Deliver) { IsBackground = true, Name = "advert reward" }.Start();
        }

        public void Send(EventHandler<AdReward> handlers, object sender, bool wait)
        {
            lock (_gate)
            {
                // One at a time: a notice waits for the one before it to have been delivered.
                while (_pending) Monitor.Wait(_gate);
                _handlers = handlers;
                _sender = sender;
                _pending = true;
                Monitor.PulseAll(_gate);
                if (!wait) return;
                while (_pending) Monitor.Wait(_gate);
            }
        }

        private void Deliver()
        {
            while (true)
            {
                EventHandler<AdReward> handlers;
                object? sender;
                lock (_gate)
                {
                    while (!_pending) Monitor.Wait(_gate);
                    handlers = _handlers!;
                    sender = _sender;
                }
                try
                {
                    handlers(sender, VideoReward);
                }
                finally
                {
                    lock (_gate)
                    {
                        _handlers = null;
                        _sender = null;
                        _pending = false;
                        Monitor.PulseAll(_gate);
                    }
                }
            }
        }
    }

    // ---- the frame ----

    public void DrawLayer(World world, ImmediateGui gui)
    {
        AdvanceLoads(world.time.deltaTime);
        CountBanners();
        if (_showing is null)
        {
            DrawBanners(world, gui);
            return;
        }
        bannerRect = default;
        if (world.time.frameCount != _shownFrame) _shownSeconds += world.time.unscaledDeltaTime;
        if (_kind == FullScreen.Video && !_rewardRaised && _shownSeconds + 1e-6 >= _options.videoSeconds) RaiseReward();
        bool closing = RouteInput(world);
        DrawCard(world, gui);
        if (closing) Close();
    }

    // The world's input closes the card, and so do the host's devices where they are kept apart from it (a replay
    // plays its recording, which may never close a card it did not show): a card whose close button shows can
    // always be closed by the person at the window. Both are read every frame, so each keeps its own press.
    private bool RouteInput(World world)
    {
        if (!CanClose()) return false;
        if (CallToActionClicked(world))
        {
            if (_card.action is null || onCallToAction is null) return true;
            _actionCard = _card;
            _raiseAction ??= RaiseAction;
            _world.Post(_raiseAction);
            return true;
        }
        bool close = Closes(world, world.input, ref _closePressed);
        if (world.hostInput is { } host && Closes(world, host, ref _hostClosePressed)) close = true;
        return close;
    }

    private bool CallToActionClicked(World world)
    {
        var input = world.input;
        var r = CallToActionRect(world.screen.width, world.screen.height, _card.callToAction);
        var p = input.pointerPosition;
        bool over = r.Contains(p.X, world.screen.height - p.Y);
        if (input.primaryDown) _actionPressed = over;
        if (!input.primaryUp) return false;
        bool click = _actionPressed && over;
        _actionPressed = false;
        return click;
    }

    private static bool Closes(World world, InputState input, ref bool pressed)
    {
        // The keys as pressed, whatever the player bound to the run's actions; the gamepad's B and A as well.
        var keys = input.device;
        if (keys.GetKeyDown(Key.Escape) || keys.GetKeyDown(Key.Enter)) return true;
        if (input.gamepad.GetButtonDown(PadButton.B) || input.gamepad.GetButtonDown(PadButton.A)) return true;
        var r = CloseRect(world.screen.width, world.screen.height);
        var p = input.pointerPosition;
        bool over = r.Contains(p.X, world.screen.height - p.Y);
        if (input.primaryDown) pressed = over;
        if (!input.primaryUp) return false;
        bool click = pressed && over;
        pressed = false;
        return click;
    }

    private void CountBanners()
    {
        for (int i = 0; i < _banners.Count; i++)
        {
            var b = _banners[i];
            bool onScreen = b.visible && StateOf(b) == AdState.Loaded;
            if (onScreen && !b.wasOnScreen) counters.bannersShown++;
            b.wasOnScreen = onScreen;
        }
    }

    /// <summary>The strip for a banner: standard proportions, scaled to the window, at its edge, shrunk until it clears every button.</summary>
    public Rect BannerRectFor(AdSize size, AdPosition position, int width, int height, Func<Rect, bool> coversButton)
    {
        float scale = MathF.Max(MinBannerScale, MathF.Min(width / NarrowWidth, height / ReferenceHeight));
        if (size.width * scale > width) scale = width / (float)size.width;
        for (int i = 0; i <= ShrinkTries; i++)
        {
            float w = size.width * scale, h = size.height * scale;
            var r = new Rect(MathF.Round((width - w) / 2f), position == AdPosition.Top ? 0f : MathF.Round(height - h), MathF.Round(w), MathF.Round(h));
            if (!coversButton(r)) return r;
            scale *= ShrinkStep;
        }
        return default;
    }

    private Func<Rect, bool>? _coversButton;

    private bool CoversButton(Rect r)
    {
        var ui = _world.Get<UiSystem>();
        if (ui is not null && ui.AnyButtonOverlaps(r)) return true;
        var commands = _world.gui.commands;
        for (int i = 0; i < commands.Count; i++)
            if (commands[i].kind == GuiCommandKind.Button && UiSystem.Overlap(commands[i].rect, r)) return true;
        return false;
    }

    private static readonly HouseAdCard PlainCard = new("Street Runner", "Run further, collect more coins.", "Play now", null,
        new Color(0.08f, 0.1f, 0.18f), new Color(0.95f, 0.75f, 0.2f));

    // ---- adverts ----

    private abstract class Ad
    {
        public AdState state = AdState.Created;
        public int generation;
        public double loadLeft;
    }

    private sealed class Banner : Ad, IBannerAd
    {
        private readonly HouseAds _owner;
        public readonly AdSize size;
        public readonly AdPosition position;
        public HouseAdCard card;
        public bool shown = true;
        public bool wasOnScreen;

        public Banner(HouseAds owner, string unitId, AdSize size, AdPosition position)
        {
            _owner = owner;
            this.size = size;
            this.position = position;
            card = owner.NextCard();
        }

        AdState IBannerAd.state => _owner.StateOf(this);
        public bool visible => shown && _owner.StateOf(this) != AdState.Destroyed;
        public void Load(AdRequest request) => _owner.StartLoad(this, _owner._options.bannerLoadSeconds);

        public void Show()
        {
            if (_owner.StateOf(this) != AdState.Destroyed) shown = true;
        }

        public void Hide() => shown = false;

        public void Destroy()
        {
            _owner.SetState(this, AdState.Destroyed);
            shown = false;
            _owner._banners.Remove(this);
        }
    }

    private sealed class Interstitial : Ad, IInterstitialAd
    {
        private readonly HouseAds _owner;

        public Interstitial(HouseAds owner, string unitId) => _owner = owner;

        AdState IInterstitialAd.state => _owner.StateOf(this);
        public bool IsLoaded() => _owner.StateOf(this) == AdState.Loaded;

        public void Load(AdRequest request)
        {
            if (_owner.StateOf(this) is AdState.Created or AdState.NoFill or AdState.Failed) _owner.counters.interstitialsRequested++;
            _owner.StartLoad(this, _owner._options.interstitialLoadSeconds);
        }

        public void Show()
        {
            if (_owner.BeginFullScreen(this, FullScreen.Interstitial)) _owner.counters.interstitialsShown++;
        }
    }

    private sealed class Video : Ad, IRewardedVideoAd
    {
        private readonly HouseAds _owner;
        public EventHandler<AdReward>? handlers;

        public Video(HouseAds owner) => _owner = owner;

        AdState IRewardedVideoAd.state => _owner.StateOf(this);

        public event EventHandler<AdReward>? OnAdRewarded
        {
            add => handlers += value;
            remove => handlers -= value;
        }

        public void LoadAd(AdRequest request, string unitId)
        {
            // A video that has been watched can be fetched again, as with any service.
            if (_owner.StateOf(this) == AdState.Used) _owner.SetState(this, AdState.Created);
            _owner.StartLoad(this, _owner._options.videoLoadSeconds);
        }

        public bool IsLoaded() => _owner.StateOf(this) == AdState.Loaded;

        public void Show()
        {
            if (_owner.BeginFullScreen(this, FullScreen.Video)) _owner.counters.videosShown++;
        }
    }
}
