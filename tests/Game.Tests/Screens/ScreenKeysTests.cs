/*
 * Checks what the keyboard and the window focus do to the screens: pausing and resuming a run,
 * moving the button focus and starting a run from the title. Each test builds a ScreensScene in
 * its own TestWorld, brings it to the screen it needs, feeds input and reads the shown groups or
 * the UiSystem's focus. Running and Press carry the shared setup and timing.
 */
using Platform;

namespace Game.Tests;

public class ScreenKeysTests
{
    private static ScreensScene Running(TestWorld t)
    {
        var s = new ScreensScene(t, SceneEnum.Game);
        s.UntilRunning();
        return s;
    }

    /// <summary>
    /// Runs two frames after handing over the key, so callers can assert at once.
    /// </summary>
    private static void Press(TestWorld t, Key key)
    {
        RunnerTestKit.Press(t, key);
        t.Frames(2);
    }

    [Fact]
    public void EscapePausesARunInPlayAndResumesIt()
    {
        using var t = new TestWorld();
        var s = Running(t);

        Press(t, Key.Escape);
        Assert.True(s.run.pause);
        Assert.True(PlayGuiManager.IsShown(s.play.pauseGroup));

        Press(t, Key.Escape);
        Assert.False(s.run.pause);
        Assert.False(PlayGuiManager.IsShown(s.play.pauseGroup));
        Assert.True(PlayGuiManager.IsShown(s.play.playGroup));
    }

    [Fact]
    public void EscapeLeavesTheSaveMeScreenAlone()
    {
        using var t = new TestWorld();
        var s = Running(t);
        // Puts the save-me screen up directly, without steering the runner into a crash.
        s.run.life = 0;
        s.play.DieEvent();

        Press(t, Key.Escape);

        Assert.True(PlayGuiManager.IsShown(s.play.savemeGroup));
        Assert.False(PlayGuiManager.IsShown(s.play.pauseGroup));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LosingTheWindowFocusPausesARunUnlessTurnedOff(bool setting, bool paused)
    {
        using var t = new TestWorld();
        var s = Running(t);
        t.world.FindObjectOfType<ScreenKeys>()!.pauseOnFocusLoss = setting;
        t.world.focus.Set(false);
        t.Frame();
        Assert.Equal(paused, s.run.pause);
        Assert.Equal(paused, PlayGuiManager.IsShown(s.play.pauseGroup));
    }

    [Fact]
    public void OnThePauseScreenTheFirstButtonHasTheFocusAndEnterPressesTheFocusedOne()
    {
        using var t = new TestWorld();
        var s = Running(t);
        var ui = t.world.Get<UiSystem>()!;
        // Key navigation is off during play, where the arrow keys steer the runner, and must be
        // off again after resuming.
        Assert.False(ui.keyNavigation);

        s.Click(s.buttons.pause!);
        t.Frames(2);
        Assert.True(ui.keyNavigation);
        Assert.Same(s.buttons.resume, ui.focused);

        Press(t, Key.Down);
        Assert.Same(s.buttons.pauseRestart, ui.focused);
        // Moves the focus back to resume; Enter would otherwise press restart.
        Press(t, Key.Up);
        Press(t, Key.Enter);

        Assert.False(s.run.pause);
        Assert.False(PlayGuiManager.IsShown(s.play.pauseGroup));
        Assert.False(ui.keyNavigation);
        Assert.Null(ui.focused);
    }

    [Fact]
    public void TheKeyboardStartsARunFromTheTitle()
    {
        using var t = new TestWorld();
        var s = new ScreensScene(t);
        t.FramesUntil(() => s.screens.shown == SceneEnum.Title);
        t.Frames(2);
        // The play button holds the focus before any key is pressed, so a single Enter is enough.
        Assert.Same(s.buttons.play, t.world.Get<UiSystem>()!.focused);

        Press(t, Key.Enter);

        Assert.Equal(SceneEnum.Game, s.screens.shown);
    }
}
