/*
 * Checks what the title, the pause screen and the first run's hint show, and how keys, pointer and
 * gamepad drive a run and the shop. Most tests go through Kit, which fills the preferences and
 * builds a SettingsKit on the chosen scene, then script input for coming frames and run them.
 * Waits given in seconds are turned into frames at 60 a second, with a few added as a margin. The
 * shop test puts its own BoundInput over a ShopFixture.
 */
using System.Numerics;
using Platform;

namespace Game.Tests;

/// <summary>The title's record, the pause screen's controls, the first run's hint, and the gamepad on the run's screens.</summary>
public class TitlePauseAndHintTests
{
    /// <summary>
    /// The fill has to run before the kit is built, as the scene reads the stored score and coins
    /// from its start.
    /// </summary>
    private static SettingsKit Kit(TestWorld t, SceneEnum start, Action<PreferenceStore>? fill = null)
    {
        fill?.Invoke(t.world.prefs);
        return new SettingsKit(t, start);
    }

    [Fact]
    public void TheTitleShowsTheBestScoreAndTheCoinTotalAndFollowsThem()
    {
        using var t = new TestWorld();
        var k = Kit(t, SceneEnum.Title, p => { p.SetInt("Score", 1234); p.SetInt("Coin", 567); });
        var stats = t.world.FindObjectOfType<TitleStats>()!;
        Assert.Equal(("1234", "567"), (stats.bestScore!.text, stats.coins!.text));
        // The change is relative: 567 less 67 gives 500, and one frame is enough for the text to
        // follow.
        GameData.ChangeCoin(-67);
        t.Frames(1);
        Assert.Equal("500", stats.coins.text);
    }

    [Fact]
    public void ThePauseScreenListsTheCurrentControls()
    {
        using var t = new TestWorld();
        var k = Kit(t, SceneEnum.Game);
        k.Tap(Key.Escape);
        var list = t.world.FindObjectOfType<ControlsList>()!;
        Assert.Equal(new[] { "Left: A / \u2190", "Right: D / \u2192", "Jump: W / \u2191", "Roll: S / \u2193", "Pause: Esc / P" }, list.lines.Select(l => l!.text));
        // Rebinds the live bindings while the pause screen is up, so the list must be refreshed
        // and not written once on opening.
        t.world.input.bindings.Rebind(InputAction.Jump, 0, Key.Space);
        t.Frames(1);
        Assert.Equal("Jump: Space / \u2191", list.lines[2]!.text);
    }

    /// <summary>
    /// The last column is the start of the hint, since the test compares with StartsWith. Each
    /// touch happens on the title, before the run is loaded.
    /// </summary>
    public static TheoryData<string, Action<SettingsKit>, string> HintCases => new()
    {
        { "keys as bound", k => k.Tap(Key.Tab), "A / \u2190 and D / \u2192 change lane" },
        { "the gamepad", k => k.Press(PadButton.Y), ControlsHint.PadHint },
        // A click on Play says little about how the run is played: the keys are named beside the swipes.
        { "swipes", k => { var f = k.scene.world.world.time.frameCount + 1; k.keys.PointerDown(f, 5, 5).PointerUp(f + 1, 5, 5); k.scene.world.Frames(2); },
            ControlsHint.SwipeHint + "  -  or keys: A / \u2190 and D / \u2192 lanes, W / \u2191 jump, S / \u2193 roll" },
    };

    /// <summary>
    /// The device used on the title has to be remembered across the load of the game scene, where
    /// the hint chooses its text.
    /// </summary>
    [Theory]
    [MemberData(nameof(HintCases))]
    public void AFirstRunShowsAHintForTheDeviceLastUsedThatFadesOnTheFirstAction(string why, Action<SettingsKit> touch, string hint)
    {
        using var t = new TestWorld();
        var k = Kit(t, SceneEnum.Title);
        touch(k);
        k.scene.screens.Load(SceneEnum.Game);
        k.scene.UntilRunning();
        var h = t.world.FindObjectOfType<ControlsHint>()!;
        Assert.True(h.isShowing, why);
        Assert.StartsWith(hint, h.text!.text);
        Assert.Equal(1f, h.group!.alpha);
        t.Frames(30);
        Assert.Equal(1f, h.group.alpha); // it waits for the player
        k.Tap(Key.D);
        // Runs the whole fade plus two frames, so the alpha has reached 0 and is not merely
        // falling.
        t.Frames((int)(ControlsHint.FadeSeconds * 60) + 2);
        Assert.False(h.isShowing);
        Assert.Equal(0f, h.group.alpha);
    }

    /// <summary>
    /// The pause lasts 30 frames longer than the hint's whole time, so a clock that ran on through
    /// it would have started the fade. After resuming, the hint is checked 30 frames short of its
    /// time, which leaves room for the frames run before the pause, and then again once the rest
    /// and the fade are over.
    /// </summary>
    [Fact]
    public void AHintThePlayerDoesNotActOnGoesAfterAFewSecondsOfTheRunAndAPauseDoesNotUseThemUp()
    {
        using var t = new TestWorld();
        var k = Kit(t, SceneEnum.Game);
        k.scene.UntilRunning();
        var h = t.world.FindObjectOfType<ControlsHint>()!;
        Assert.True(h.isShowing);
        k.scene.run.Pause(true);
        t.Frames((int)(ControlsHint.ShownSeconds * 60) + 30);
        Assert.Equal(1f, h.group!.alpha);
        k.scene.run.Pause(false);
        t.Frames((int)(ControlsHint.ShownSeconds * 60) - 30);
        Assert.Equal(1f, h.group.alpha);
        t.Frames(30 + (int)(ControlsHint.FadeSeconds * 60) + 5);
        Assert.False(h.isShowing);
        Assert.Equal(0f, h.group.alpha);
    }

    /// <summary>
    /// A stored score of 10 means this is not a first run, so the hint must stay hidden from the
    /// start.
    /// </summary>
    [Fact]
    public void WithABestScoreStoredNoHintIsShown()
    {
        using var t = new TestWorld();
        var k = Kit(t, SceneEnum.Game, p => p.SetInt("Score", 10));
        t.Frames(30);
        var h = t.world.FindObjectOfType<ControlsHint>()!;
        Assert.False(h.isShowing);
        Assert.Equal(0f, h.group!.alpha);
    }

    [Fact]
    public void UnpluggingTheGamepadDuringARunPausesIt()
    {
        using var t = new TestWorld();
        var k = Kit(t, SceneEnum.Game);
        long f = t.world.time.frameCount + 1;
        // The pad is plugged in on the next frame and pulled two frames later, so the three frames
        // run below just reach the unplugging.
        k.pad.Plug(f).Unplug(f + 2);
        t.Frames(3);
        Assert.True(k.scene.run.pause);
        Assert.True(PlayGuiManager.IsShown(k.scene.play.pauseGroup));
        k.Press(PadButton.B); // back: resumes
        Assert.False(k.scene.run.pause);
    }

    [Fact]
    public void UnpluggingOnTheTitleDoesNothing()
    {
        using var t = new TestWorld();
        var k = Kit(t, SceneEnum.Title);
        long f = t.world.time.frameCount + 1;
        k.pad.Plug(f).Unplug(f + 2);
        t.Frames(3);
        Assert.Equal(SceneEnum.Title, k.scene.screens.shown);
    }

    [Fact]
    public void TheGamepadPlaysARun()
    {
        using var t = new TestWorld();
        var k = Kit(t, SceneEnum.Game);
        var c = Controller.instace!;
        k.Press(PadButton.DPadLeft);
        t.Frames(40);
        Assert.Equal(Controller.Position.Left, c.positionStand);
        long f = t.world.time.frameCount + 1;
        // The runner stands in the left lane. A stick that repeated while held would carry it past
        // the middle to the right.
        k.pad.Stick(f, 1f, 0f).Stick(f + 30, 0f, 0f); // held for half a second: one lane only
        t.Frames(60);
        Assert.Equal(Controller.Position.Middle, c.positionStand);
        int jumps = c.jumps;
        k.Press(PadButton.A);
        Assert.Equal(jumps + 1, c.jumps);
        k.Press(PadButton.Start);
        Assert.True(k.scene.run.pause);
        k.Press(PadButton.Start);
        Assert.False(k.scene.run.pause);
    }

    /// <summary>
    /// Positions are compared exactly, frame by frame, so a key passed on even one frame late by
    /// BoundInput would fail.
    /// </summary>
    [Fact]
    public void ARunPlaysTheSameThroughTheDefaultBindingsAsFromTheBareKeyboard()
    {
        static List<Vector3> Play(bool bound)
        {
            // Controller.instace is static, so this world is disposed on return, before the other
            // run builds its own.
            using var t = new TestWorld();
            var s = new ScreensScene(t, SceneEnum.Game);
            s.UntilRunning();
            long f = t.world.time.frameCount;
            // Frames count from when the run is going, and the last input starts at 200, well
            // inside the 260 recorded. The taps mix first and second keys, and D and Up fall on
            // neighbouring frames.
            var script = new ScriptedInput().Tap(f + 2, Key.A).Tap(f + 40, Key.Right, 3).Tap(f + 80, Key.W).Tap(f + 130, Key.Down)
                .Tap(f + 170, Key.D).Tap(f + 171, Key.Up).Swipe(f + 200, new Vector2(600, 300), new Vector2(500, 305), 4);
            t.world.inputSource = bound ? new BoundInput(script) : script;
            var track = new List<Vector3>();
            for (int i = 0; i < 260; i++)
            {
                t.Frame();
                track.Add(Controller.instace!.transform.position);
            }
            return track;
        }
        // Without these two checks, two runs in which the runner stood still would also be equal.
        var bare = Play(bound: false);
        Assert.Contains(bare, p => p.X < -1f);   // the script did move the runner about
        Assert.Contains(bare, p => p.Y > 0.5f);
        Assert.Equal(bare, Play(bound: true));
    }

    /// <summary>
    /// A is tried first and must leave the runner in the middle; the same wait after J then shows
    /// that 40 frames are enough for a change of lane.
    /// </summary>
    [Fact]
    public void ARunReadsTheBoundKeyAndNotTheOneItReplaced()
    {
        using var t = new TestWorld();
        var k = Kit(t, SceneEnum.Game);
        t.world.input.bindings.Rebind(InputAction.Left, 0, Key.J);
        var c = Controller.instace!;
        k.Tap(Key.A);
        t.Frames(40);
        Assert.Equal(Controller.Position.Middle, c.positionStand);
        k.Tap(Key.J);
        t.Frames(40);
        Assert.Equal(Controller.Position.Left, c.positionStand);
    }
}

public class ShopOnTheGamepadTests
{
    [Fact]
    public void TheGamepadMovesThroughTheShopAndLeavesItAndReboundKeysDoNotTakeItsArrows()
    {
        using var t = new TestWorld();
        var f = new ShopFixture(t);
        f.Open();
        f.Settle();
        // The arrows are bound to other actions: the shop still reads them as arrows.
        t.world.input.bindings.Rebind(InputAction.Left, 1, Key.Q);
        var keys = new ScriptedInput();
        var pad = new ScriptedGamepad { also = keys };
        t.world.inputSource = new BoundInput(pad);
        long n = t.world.time.frameCount + 1;
        pad.Press(n, PadButton.DPadRight); // the row moves along as the right arrow button moves it
        t.Frames(2);
        Assert.Equal(1, f.shop.indexSelect);
        f.Settle();
        // Settle may run frames, so the next frame number is worked out afresh before each
        // scripted press.
        n = t.world.time.frameCount + 1;
        keys.Tap(n, Key.Left);
        t.Frames(2);
        Assert.Equal(0, f.shop.indexSelect);
        f.Settle();
        n = t.world.time.frameCount + 1;
        pad.Press(n, PadButton.B);
        t.Frames(2);
        Assert.Equal(SceneEnum.Title, f.screens.shown);
    }
}
