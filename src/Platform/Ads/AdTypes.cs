namespace Platform;

/// <summary>An advert's size in device-independent points; <see cref="Banner"/> is the standard 320 × 50 strip.</summary>
public readonly record struct AdSize(int width, int height)
{
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom }

/// <summary>What an advert request asks for. The game only ever builds the empty default request: no targeting, no extras.</summary>
public sealed class AdRequest
{
    internal AdRequest() { }

    /// <summary>The empty default request. It holds nothing, so one serves every request (the game asks at every run's end).</summary>
    internal static readonly AdRequest Default = new();
}

/// <summary>What a watched rewarded video pays, as the service states it (the game is free to ignore it).</summary>
public sealed record AdReward(string type, double amount);

/// <summary>How far an advert has got: made, fetching, ready, failed or without a fill, on screen, used up or released.</summary>
public enum AdState { Created, Loading, Loaded, NoFill, Failed, Showing, Used, Destroyed }
