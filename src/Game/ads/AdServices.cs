using Platform;

namespace Game;

/// <summary>The advert services a world can have, by the names the command line and the recordings use (see <see cref="RunRecording.AdModes"/>).</summary>
public static class AdServices
{
    /// <summary>The house adverts filling ("house"), never filling ("nofill") or failing ("fail"), or none ("off").</summary>
    public static IAdService Create(World world, string mode)
    {
        if (mode == "off") return new NoAds();
        var fill = mode switch { "nofill" => AdFill.NoFill, "fail" => AdFill.Fail, _ => AdFill.Fill };
        return new HouseAds(world, HouseAdCards.From(HomeContent.Characters, HouseAdPictures.Of).Into(new HouseAdOptions
        {
            fill = fill,
            // Adverts load on the game clock in the window too: when one finishes loading then follows from the frame
            // steps a recording holds, so any run, in any host, replays with the same adverts at the same frames.
            loading = AdLoading.GameClock,
        }));
    }

    /// <summary>The name <see cref="Create"/> would take to make <paramref name="ads"/>.</summary>
    public static string ModeOf(IAdService? ads) => ads switch
    {
        HouseAds h => h.options.fill switch { AdFill.NoFill => "nofill", AdFill.Fail => "fail", _ => "house" },
        _ => "off",
    };
}
