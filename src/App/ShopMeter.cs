using System.Runtime.CompilerServices;
using System.Text.Json;
using Game;
using Platform;

namespace App;

/// <summary>
/// The shop's part of the report: which characters are owned (indices), which is selected, how many were bought in
/// this session, and the managed bytes allocated per frame over the frames the shop was shown (from the third frame
/// of each visit: the first switches screens, the second starts what the switch made live).
/// </summary>
internal sealed class ShopMeter
{
    private static readonly ConditionalWeakTable<World, ShopMeter> s_meters = new();

    private readonly World world;
    private long lastBytes = GC.GetAllocatedBytesForCurrentThread();
    private int framesInVisit;

    private ShopMeter(World world) => this.world = world;

    public static ShopMeter For(World world) => s_meters.GetValue(world, w => new ShopMeter(w));

    public long framesShown { get; private set; }
    public long bytesShown { get; private set; }

    /// <summary>Called after every frame the host runs.</summary>
    public void AfterFrame(long frame)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        bool shop = ScenesManager.instance is { shown: SceneEnum.Shop };
        framesInVisit = shop ? framesInVisit + 1 : 0;
        // The frame that opens the shop switches screens, and the next one starts what the switch made live (the
        // models' clip players start once, at their first visit): browsing begins after them.
        if (framesInVisit > 2)
        {
            framesShown++;
            bytesShown += now - lastBytes;
        }
        lastBytes = now;
    }

    public static void WriteSection(Utf8JsonWriter w, World world)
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
        if (s_meters.TryGetValue(world, out var meter))
        {
            w.WriteNumber("framesShown", meter.framesShown);
            w.WriteNumber("allocatedBytesPerFrameShown",
                meter.framesShown == 0 ? 0 : Math.Round((double)meter.bytesShown / meter.framesShown, 3));
        }
        w.WriteEndObject();
    }
}
