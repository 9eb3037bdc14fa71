using Platform;

namespace Game;

/// <summary>
/// The way into the advert glue from the rest of the game: it adds the glue to the scene (its ids, the label the
/// coin reward doubles, and the video buttons it keeps dimmed while no video is ready), and shows, offers and
/// counts adverts through it. Code outside the adverts' folder goes through here, never to the glue's classes;
/// without the glue in the scene every call does nothing.
/// </summary>
public static class Adverts
{
    public static admobads Build(World world, AdUnits units, UiText? goldtext, params UiButton?[] videoButtons)
    {
        var obj = new SceneObject(world, "Adverts");
        var ads = obj.AddComponent(new admobads
        {
            goldtext = goldtext,
            appid = units.appId,
            bannerid = units.banner,
            intersitialid = units.interstitial,
            admobrewardedvideoid = units.rewardedVideo,
        });
        var dim = new VideoButtons { ads = ads };
        foreach (var b in videoButtons) if (b is not null) dim.buttons.Add(b);
        obj.AddComponent(dim);
        obj.AddComponent(new HouseAdActions());
        return ads;
    }

    /// <summary>Shows the interstitial loaded before and asks for the next one.</summary>
    public static void ShowInterstitial() => Scene.FindObjectOfType<admobads>()?.ShowInterstitialThenRequestNext();

    /// <summary>Offers the rewarded video for a second chance; without a loaded video nothing happens.</summary>
    public static void OfferRevivalVideo() => Scene.FindObjectOfType<admobads>()?.showad(admobads.RewardRevival);

    /// <summary>Offers the rewarded video that pays the run's coins again; without a loaded video nothing happens.</summary>
    public static void OfferCoinVideo() => Scene.FindObjectOfType<admobads>()?.showad(admobads.RewardCoins);

    /// <summary>A rewarded video has loaded in <paramref name="world"/>, so offering it would show it.</summary>
    public static bool VideoReady(World world) => world.FindObjectOfType<admobads>()?.rewardbasedad is { } video && video.IsLoaded();

    /// <summary>What the glue in <paramref name="world"/> has requested and paid so far, for the report; all zero without the glue.</summary>
    public static AdvertTally Tally(World world) =>
        world.FindObjectOfType<admobads>(includeInactive: true) is { } glue
            ? new AdvertTally(glue.interstitialsRequested, glue.coinRewards, glue.revivalRewards, glue.otherRewards, glue.rewardCoins)
            : default;
}

/// <summary>The glue's own counts: interstitials it asked for, rewards by kind, and the coins the coin rewards added to the stored total.</summary>
public readonly record struct AdvertTally(int interstitialsRequested, int coinRewards, int revivalRewards, int otherRewards, int rewardCoins);
