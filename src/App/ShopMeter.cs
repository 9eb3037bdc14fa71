using System.Text.Json;
using Game;
using Platform;

namespace App;

/// <summary>
/// The shop's part of the report: which characters are owned (indices), which is selected, how many were bought in
/// this session, and the managed bytes allocated per frame over the frames the shop was shown, as the host's frame
/// meter counts each frame's bytes. Browsing begins with the third frame of each visit: the first switches
/// screens, and the second starts what the switch made live (the models' clip players start once, at their first
/// visit).
/// </summary>
internal sealed class ShopMeter : IFrameObserver
{
    /// <summary>Frames of each visit that belong to opening the shop, not to browsing it.</summary>
    public const int OpeningFrames = 2;

    private int framesInVisit;

    public long framesShown { get; private set; }
    public long bytesShown { get; private set; }

    public void AfterFrame(HostLoop loop)
    {
        bool shop = ScenesManager.instance is { shown: SceneEnum.Shop };
        framesInVisit = shop ? framesInVisit + 1 : 0;
        if (framesInVisit <= OpeningFrames) return;
        framesShown++;
        bytesShown += loop.meter.lastFrameBytes;
    }

    /// <summary>The report's "shop" section, when the world has a shop; the figures of the visits when it was metered.</summary>
    public static void WriteSection(Utf8JsonWriter w, World world, ShopMeter? meter)
    {
        var shop = world.FindObjectOfType<ShopCharacter>(includeInactive: true);
        if (shop is null) return;
        w.WriteStartObject("shop");
        w.WriteStartArray("owned");
        for (int i = 0; i < shop.players.Length; i++)
            if (shop.IsOwned(i)) w.WriteNumberValue(i);
        w.WriteEndArray();
        w.WriteNumber("selected", Prefs.GetInt(GameData.SelectPlayerKey));
        w.WriteNumber("purchases", shop.purchases);
        if (meter is not null)
        {
            w.WriteNumber("framesShown", meter.framesShown);
            w.WriteNumber("allocatedBytesPerFrameShown", meter.framesShown == 0 ? 0 : Math.Round((double)meter.bytesShown / meter.framesShown, 3));
        }
        w.WriteEndObject();
    }
}
