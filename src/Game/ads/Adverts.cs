using Platform;

namespace Game;

/// <summary>Adds the advert glue to the scene: its ids, the label the coin reward doubles, and the video buttons it keeps dimmed while no video is ready.</summary>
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
        return ads;
    }
}
