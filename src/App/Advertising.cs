using Game;
using Platform;

namespace App;

/// <summary>The advertising service the command line chose: the house adverts (filling, never filling or failing) or none.</summary>
internal static class Advertising
{
    public static IAdService Create(World world, string mode)
    {
        if (mode == "off") return new NoAds();
        var fill = mode switch { "nofill" => AdFill.NoFill, "fail" => AdFill.Fail, _ => AdFill.Fill };
        return new HouseAds(world, new HouseAdOptions
        {
            fill = fill,
            // Adverts load on the game clock in the window too: when one finishes loading then follows from the frame
            // steps a recording holds, so any run, in any host, replays with the same adverts at the same frames.
            loading = AdLoading.GameClock,
            cards = HouseAdCards.From(HomeContent.Characters, HouseAdPictures.Of),
        });
    }
}
