namespace Platform;

/// <summary>Whether the simulated service's requests fill, never fill, or fail.</summary>
public enum AdFill { Fill, NoFill, Fail }

/// <summary>What times the simulated service's loading: the game clock (deterministic: headless runs and tests) or real time on worker threads (the window).</summary>
public enum AdLoading { GameClock, WorkerThread }

/// <summary>One house advert: the game's own message, a picture and its colours.</summary>
public sealed record HouseAdCard(string headline, string body, string callToAction, Texture? picture, Color background, Color accent)
{
    /// <summary>
    /// What pressing the card's call to action asks the game to do, in the game's own words (handed to
    /// <see cref="HouseAds.onCallToAction"/>); null: the button only closes the card.
    /// </summary>
    public string? action { get; init; }
}

/// <summary>How the simulated advertising service behaves: fill, timing and what its adverts show.</summary>
public sealed record HouseAdOptions
{
    public AdFill fill { get; init; } = AdFill.Fill;
    public AdLoading loading { get; init; } = AdLoading.GameClock;

    /// <summary>Seconds from a load request to a loaded (or unfilled) advert, by kind.</summary>
    public float bannerLoadSeconds { get; init; } = 1f;
    public float interstitialLoadSeconds { get; init; } = 2f;
    public float videoLoadSeconds { get; init; } = 3f;

    /// <summary>Seconds before a request made in <see cref="AdFill.Fail"/> mode reports its failure.</summary>
    public float failSeconds { get; init; } = 0.5f;

    /// <summary>Seconds an interstitial stays up before its close button appears.</summary>
    public float closeAfterSeconds { get; init; } = 1f;

    /// <summary>Length of the rewarded video; the reward is raised when it has played to the end.</summary>
    public float videoSeconds { get; init; } = 5f;

    /// <summary>What the adverts show, in turn; without any, a plain card.</summary>
    public IReadOnlyList<HouseAdCard> cards { get; init; } = Array.Empty<HouseAdCard>();

    /// <summary>
    /// Whether a card of <see cref="cards"/> may be shown now (the game leaves out what the player already has);
    /// asked on the frame loop each time a card is chosen, and each frame of a banner's card. Null: every card.
    /// </summary>
    public Func<HouseAdCard, bool>? offered { get; init; }

    /// <summary>The card shown when none of <see cref="cards"/> may be; null: a plain card.</summary>
    public HouseAdCard? general { get; init; }
}
