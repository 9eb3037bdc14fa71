using Game;
using Platform;

namespace App;

/// <summary>The advertising service the command line chose: the house adverts (filling, never filling or failing) or none.</summary>
internal static class Advertising
{
    public static IAdService Create(World world, string mode, bool headless)
    {
        if (mode == "off") return new NoAds();
        var fill = mode switch { "nofill" => AdFill.NoFill, "fail" => AdFill.Fail, _ => AdFill.Fill };
        return new HouseAds(world, HouseAdCards.From(HomeContent.Characters, HouseAdPictures.Of).Into(new HouseAdOptions
        {
            fill = fill,
            // Headless runs time their adverts on the game clock, so that a seed replays a session exactly.
            loading = headless ? AdLoading.GameClock : AdLoading.WorkerThread,
        }));
    }
}
