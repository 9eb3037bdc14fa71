/*
 * Plays a long run on a street of one item pattern and watches each item's spin frame by frame. An
 * item without a parent is parked and must not be spinning; once it has a parent again, its clip
 * must be running. The set of taken items carries an item from the first state to the second.
 */
using Platform;

namespace Game.Tests;

public class ParkedItemTests
{
    [Fact]
    public void AParkedItemHoldsItsSpinAndSpinsAgainOnceItIsPlaced()
    {
        using var t = new TestWorld(seed: 3);
        // Coins down the middle lane on every floor: the runner takes them and the floors come round again.
        var s = new ContentRun(t, ContentRun.OnlyItemPattern(0));
        t.world.inputSource = new RunnerAutopilot();
        s.StartRun();
        int recycles = s.track.recycleCount;
        var taken = new HashSet<Item>();
        var placedAgainSpinning = 0;
        for (int f = 0; f < 60 * 60; f++)
        {
            t.Frame();
            foreach (var item in Items(t.world))
            {
                var player = item.GetComponent<ClipPlayer>();
                if (player is null) continue;
                bool parked = item.transform.parent is null;
                if (parked)
                {
                    Assert.True(!player.isPlaying || player.paused, item.name + " spins while parked");
                    // An item whose clip is stopped and not paused is not remembered, so only a
                    // held spin is expected to resume.
                    if (player.isPlaying) taken.Add(item);
                }
                else if (taken.Remove(item))
                {
                    Assert.True(player.isPlaying && !player.paused, item.name + " was placed again without its spin");
                    placedAgainSpinning++;
                }
            }
        }
        // Guards against an empty pass: without recycled floors no coin would be placed again and
        // the loop would prove nothing.
        Assert.True(s.track.recycleCount - recycles >= 3, "too few recycles: " + (s.track.recycleCount - recycles));
        Assert.True(placedAgainSpinning > 0, "no spinning coin came round again");
    }

    private static IEnumerable<Item> Items(World w)
    {
        foreach (var o in w.objects)
            if (!o.isDestroyed && o.GetComponent<Item>() is { } item) yield return item;
    }
}
