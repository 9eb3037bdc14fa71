/*
 * Checks the loading bar the game controller draws while the track loads: its geometry, its
 * percentage over time and when it disappears. The scenes are built with loadTrack: false, so
 * loading is still under way and advances with the frames each test runs.
 */
using Platform;

namespace Game.Tests;

public class LoadingBarTests
{
    [Fact]
    public void TheBarIsTheFullLengthFillCutAtTheShownPercentage()
    {
        using var t = new TestWorld();
        t.world.screen.Set(1024, 768);
        var s = new RunScene(t, loadTrack: false);
        t.Frames(3);
        Assert.False(s.track.loadingComplete);
        var cmds = t.world.gui.commands.Where(c => c.owner == "GameController").ToList();
        float p = s.controller.shownLoadingPercent;
        Assert.InRange(p, 0.01f, 99f);
        // rect_progressbar (424, 1300, 1200, 48) at factor 0.5: left 212, top 650 - 12, width 600, height 24
        var fill = cmds[0];
        // The rectangle keeps its full width and only the clip shrinks: at 25 percent the clip
        // would be 600 * 25 / 100 = 150 wide.
        Assert.Equal(new Rect(212, 638, 600, 24), fill.rect);
        Assert.Equal(212, fill.clip.x, 3);
        Assert.Equal(600 * p / 100, fill.clip.width, 2);
        var label = cmds.Single(c => c.kind == GuiCommandKind.Label);
        Assert.Equal(((int)MathF.Round(p)).ToString() + "%", label.text);
    }

    [Fact]
    public void ThePercentageStartsAtZeroAndFollowsTheLoadingSmoothly()
    {
        using var t = new TestWorld();
        var s = new RunScene(t, loadTrack: false);
        var shown = new List<float>();
        var loading = new List<float>();
        while (!s.track.loadingComplete)
        {
            t.Frame();
            shown.Add(s.controller.shownLoadingPercent);
            loading.Add(s.track.loadingPercent);
        }
        Assert.Equal(0f, shown[0], 0);
        // The shown value may lag behind the real one of the same frame, but may neither pass it
        // nor fall back.
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] >= shown[i - 1] && shown[i] <= loading[i]);
        // The last entry comes from the frame that completed loading, so the one before it is the
        // last shown while still loading.
        Assert.True(shown[^2] > 90f);
    }

    [Fact]
    public void NothingIsDrawnOnceLoadingIsCompleteOrWithoutThePercentLabel()
    {
        using var t = new TestWorld();
        var s = new RunScene(t, loadTrack: false);
        s.controller.useShowPercent = false;
        t.Frames(2);
        Assert.DoesNotContain(t.world.gui.commands, c => c.kind == GuiCommandKind.Label);
        t.FramesUntil(() => s.track.loadingComplete);
        // One more frame, so that the commands checked come from a frame that began with loading
        // complete.
        t.Frame();
        Assert.DoesNotContain(t.world.gui.commands, c => c.owner == "GameController");
    }
}
