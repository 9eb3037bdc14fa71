/*
 * Exercises the GUIManager display: its text counters, its power-up seconds and its pause button.
 * Counters builds a bare display by hand beside a street that is still loading, while the other
 * tests bring a whole ScreensScene to a running game. Each test then sets the run's or the
 * runner's values directly, advances frames and reads the texts and pictures back. The frames
 * matter, because the display changes only when one is run after the value is set.
 */
using System.Numerics;
using Platform;

namespace Game.Tests;

public class LegacyHudTests
{
    /// <summary>A display with three counters (one of an unknown kind) and the street still loading.</summary>
    private static (PatternSystem track, GUIManager hud) Counters(TestWorld t)
    {
        // The counter test later sets distance and coins through the static
        // GameAttribute.gameAttribute, so a component of that type has to exist in the world.
        new SceneObject("GameAttribute").AddComponent<GameAttribute>();
        var track = TrackStandIns.CreatePatternSystem();
        var o = new SceneObject("Hud");
        o.AddComponent<CalOnGUI>();
        var hud = new GUIManager();
        string[] names = { "Distance", "Coin", "Banner" };
        // The texts start as "stale" so that a blank one shows the display has written to it, not
        // that it was never filled.
        hud.guiTextArr = names.Select(n => new SceneObject(n).AddComponent(new ScreenText { text = "stale" })).ToArray();
        // Names and order match guiTextArr, so entry i describes text i.
        foreach (var n in names) hud.positionSet.Add(new GUIManager.RectGroup { name = n, x = 1024, y = 900, sizeX = 4 });
        // The display is added last, with its texts and positions already filled in, so they are
        // there from its first frame.
        o.AddComponent(hud);
        return (track, hud);
    }

    [Fact]
    public void EveryCounterIsBlankWhileLoadingAndOnlyKnownNamesAreFilledAfter()
    {
        using var t = new TestWorld();
        var (track, hud) = Counters(t);
        t.Frames(2);
        // Guards the premise: were the street already loaded after two frames, the blank texts
        // would say nothing about loading.
        Assert.False(track.loadingComplete);
        Assert.All(hud.guiTextArr, text => Assert.Equal("", text.text));

        t.FramesUntil(() => track.loadingComplete);
        // The fractions tell cutting from rounding: 42.7 must read 42, where rounding would give
        // 43.
        GameAttribute.gameAttribute!.distance = 42.7f;
        GameAttribute.gameAttribute.coin = 3.2f;
        // "Banner" is the name the display has no value for. It was blanked while loading, but a
        // text put there afterwards must survive the next frame.
        hud.guiTextArr[2].text = "kept";
        t.Frame();
        Assert.Equal(new[] { "42", "3", "kept" }, hud.guiTextArr.Select(x => x.text));
        // k = whole part of (1280 / 2048) × 10 = 6, times the entry's whole sizeX.
        Assert.All(hud.guiTextArr, text => Assert.Equal(24, text.fontSize));
    }

    /// <summary>
    /// Half a second still reads "1s", so a running timer is not shown as "0s" here. At zero or
    /// below both picture and text are hidden, and a null text means the wording is not checked.
    /// </summary>
    [Theory]
    [InlineData(2.4f, true, "2s")]
    [InlineData(4.6f, true, "5s")]
    [InlineData(0.5f, true, "1s")]
    [InlineData(0f, false, null)]
    [InlineData(-1f, false, null)]
    public void APowerUpDisplayShowsRoundedSecondsWhileItsTimerRuns(float left, bool shown, string? text)
    {
        using var t = new TestWorld();
        var s = new ScreensScene(t, SceneEnum.Game);
        s.UntilRunning();
        var magnet = s.hud.itemStateSet.Single(e => e.itemType == Item.TypeItem.ItemMagnet);
        var jump = s.hud.itemStateSet.Single(e => e.itemType == Item.TypeItem.ItemJump);

        Controller.instace!.timeMagnet = left;
        t.Frame();

        Assert.Equal(shown, magnet.guiTexture!.enabled);
        Assert.Equal(shown, magnet.guiText!.enabled);
        if (text is not null) Assert.Equal(text, magnet.guiText.text);
        // The magnet's timer must light its own entry only, so another kind's picture has to stay
        // off.
        Assert.False(jump.guiTexture!.enabled);
    }

    /// <summary>
    /// The cases are successive moments of one death: the later ones pass through the earlier,
    /// first waiting for the save-me screen and then giving up to reach the result.
    /// </summary>
    [Theory]
    [InlineData("the runner falling")]
    [InlineData("the save-me offer")]
    [InlineData("the result")]
    public void ThePowerUpSecondsAreGoneOnceTheRunnerHasFallen(string when)
    {
        using var t = new TestWorld();
        var s = new ScreensScene(t, SceneEnum.Game);
        s.UntilRunning();
        var runner = Controller.instace!;
        // Thirty seconds outlast the whole death sequence, so the displays can only vanish because
        // of the fall. The check on timeMagnet further down confirms it.
        runner.timeMagnet = runner.timeSprint = 30f;
        t.Frame();
        Assert.All(new[] { Item.TypeItem.ItemMagnet, Item.TypeItem.ItemSprint }, k => Assert.True(Display(s, k).guiText!.enabled));

        s.run.life = 0;
        t.Frame();
        if (when != "the runner falling") t.FramesUntil(() => PlayGuiManager.IsShown(s.play.savemeGroup));
        if (when == "the result")
        {
            s.Click(s.buttons.giveUp!);
            Assert.True(PlayGuiManager.IsShown(s.play.resultGroup));
        }
        t.Frames(2);

        Assert.True(runner.timeMagnet > 0, "the timer itself was not what ran out");
        foreach (var e in s.hud.itemStateSet)
        {
            Assert.False(e.guiTexture!.enabled, e.name + " on " + when);
            Assert.False(e.guiText!.enabled, e.name + " on " + when);
        }
    }

    private static GUIManager.GroupGUITexture Display(ScreensScene s, Item.TypeItem kind) => s.hud.itemStateSet.Single(e => e.itemType == kind);

    /// <summary>The running game screen with one legacy pause button added to the display.</summary>
    private static (ScreensScene s, GUIManager.GroupGUIButton button, Texture normal, Texture active) WithPauseButton(TestWorld t)
    {
        var s = new ScreensScene(t, SceneEnum.Game);
        s.UntilRunning();
        var normal = new Texture("Normal", 1, 1);
        var active = new Texture("Active", 1, 1);
        var b = new GUIManager.GroupGUIButton
        {
            name = "Pause",
            buttonType = GUIManager.ButtonType.pause,
            guiTexture = new SceneObject("PausePicture").AddComponent(new ScreenTexture { texture = normal }),
            buttonNormal = normal,
            buttonActive = active,
            x = 1024, y = 700, sizeX = 160, sizeY = 160,
        };
        // The button joins a display that is already running, so one frame is run for the display
        // to take it in before a test asks where its picture lies.
        s.hud.menuButtonSet.Add(b);
        t.Frame();
        return (s, b, normal, active);
    }

    /// <summary>
    /// Gives the middle of the picture in screen pixels measured from the bottom left, the point
    /// the tests hand to the pointer.
    /// </summary>
    private static Vector2 Centre(ScreenTexture p)
    {
        var r = p.ScreenRectBottomLeft(p.sceneObject.world.screen.width, p.sceneObject.world.screen.height);
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    [Fact]
    public void APressReleasedOutsideTheButtonDoesNothingAndLeavesTheNormalLook()
    {
        using var t = new TestWorld();
        var (s, b, normal, active) = WithPauseButton(t);
        var inside = Centre(b.guiTexture!);

        var script = new ScriptedInput();
        // Input is keyed by frame number: with the count at N, the press falls on N + 1 and the
        // release on N + 2, so each single frame run below handles exactly one of them.
        long f = t.world.time.frameCount + 1;
        script.PointerDown(f, inside.X, inside.Y).PointerUp(f + 1, 10, 10);
        t.world.inputSource = script;
        t.Frame();
        // The active picture while held proves the press did land on the button, so the later lack
        // of a pause is due to the release at (10, 10).
        Assert.Same(active, b.guiTexture!.texture);
        t.Frame();

        Assert.Same(normal, b.guiTexture.texture);
        Assert.False(s.run.pause);
    }

    /// <summary>
    /// The same click is made with and without life. Only the pause flag may differ; the normal
    /// picture has to come back in both cases.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void ThePauseButtonPausesOnlyWhileLifeIsLeft(float life, bool paused)
    {
        using var t = new TestWorld();
        var (s, b, normal, _) = WithPauseButton(t);
        s.run.life = life;
        var inside = Centre(b.guiTexture!);

        s.ClickAt(inside, inside);

        Assert.Equal(paused, s.run.pause);
        Assert.Same(normal, b.guiTexture!.texture);
    }
}
