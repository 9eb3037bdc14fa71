/*
 * Checks what the title screen shows and accepts: the character's place in the camera's view, the
 * street laid again after a run, and the offer to quit. Each test builds its own TestWorld and
 * calls OnTitle, which runs frames until the switcher shows the title. Input then goes in as
 * clicks through ScreensScene or keys through Press, and the checks read the world's objects, the
 * focused control and quitRequested.
 */
using System.Numerics;
using Platform;

namespace Game.Tests;

public class TitleTests
{
    private static ScreensScene OnTitle(TestWorld t)
    {
        var s = new ScreensScene(t, SceneEnum.Title);
        t.FramesUntil(() => s.screens.shown == SceneEnum.Title);
        t.Frames(3);
        return s;
    }

    /// <summary>
    /// Searches World.current rather than a world passed in, so the test's world must be the
    /// current one. Assert.Single fails when no model is active as well as when two are.
    /// </summary>
    private static SceneObject ShownModel() =>
        Assert.Single(World.current.FindObjectOfType<TitleCharacter>()!.players, p => p.activeInHierarchy);

    private static void AssertTitleView(ScreensScene s)
    {
        var model = ShownModel().transform.position;
        var cam = s.camera.transform;
        Assert.Equal(new Vector3(0f, 0f, Controller.StartZ), model);
        // The camera stands in front of the character, above its feet, and looks towards it.
        Assert.True(cam.position.Z < model.Z - 3f && cam.position.Y > 1f, cam.position.ToString());
        // The target is one unit above the model's origin. With unit vectors, a dot product above
        // 0.95 keeps it within about 18 degrees of the camera's forward axis.
        var toModel = Vector3.Normalize(model + new Vector3(0, 1f, 0) - cam.position);
        Assert.True(Vector3.Dot(cam.forward, toModel) > 0.95f, "the character is in the middle of the view");
    }

    [Fact]
    public void TheTitleShowsTheCharacterStandingOnTheStreetAtTheStart()
    {
        using var t = new TestWorld();
        var s = OnTitle(t);
        AssertTitleView(s);
        // The ground under the character is the start ground's floor.
        var solids = new List<BoxCollider>();
        t.world.FindObjectsOfType(solids);
        bool standsOnGround = false;
        foreach (var b in solids.Where(b => !b.isTrigger))
        {
            b.GetWorldBounds(out var min, out var max);
            // A floor must span both X 0 and StartZ, with its top within 0.05 of height zero; a
            // box there with its top at 0.2 does not count.
            if (min.X <= 0 && max.X >= 0 && min.Z <= Controller.StartZ && max.Z >= Controller.StartZ && MathF.Abs(max.Y) < 0.05f) standsOnGround = true;
        }
        Assert.True(standsOnGround, "a floor lies under the character's feet");
    }

    [Fact]
    public void AfterARunTheTitleLaysTheStreetAfreshWithNothingLeftAroundTheStart()
    {
        using var t = new TestWorld();
        var s = OnTitle(t);
        s.Click(s.buttons.play!);
        s.UntilRunning();
        // Run on until the street has been recycled and the runner stands far down it.
        t.FramesUntil(() => s.track.recycleCount >= 2, limit: 5000);
        s.Click(s.buttons.pause!);
        s.Click(s.buttons.pauseExit!);
        t.FramesUntil(() => s.screens.shown == SceneEnum.Title);
        t.Frames(5);

        AssertTitleView(s);
        // Compared in queue order, so the four floors must be queued nearest first, 32 units
        // apart.
        Assert.Equal(new[] { 32f, 64f, 96f, 128f }, s.track.queneFloor.Select(q => q.floorObj.transform.position.Z));
        var items = new List<Item>();
        t.world.FindObjectsOfType(items);
        Assert.DoesNotContain(items, i => i.sceneObject.activeInHierarchy && MathF.Abs(i.transform.position.Z - Controller.StartZ) < 15f);
    }

    [Fact]
    public void EscapeOnTheTitleOffersToQuitAndEscapeAgainTakesItBack()
    {
        using var t = new TestWorld();
        var s = OnTitle(t);
        var offer = t.world.FindObjectOfType<QuitOffer>()!;
        var ui = t.world.Get<UiSystem>()!;
        Assert.False(offer.isShown);

        Press(t, Key.Escape);
        Assert.True(offer.isShown);
        // The safe answer has the focus: Escape then Enter out of habit does not close the game.
        Assert.Same(s.buttons.quitStay, ui.focused);

        Press(t, Key.Escape);
        Assert.False(offer.isShown);
        Assert.Same(s.buttons.play, ui.focused);
        Assert.False(t.world.quitRequested);

        Press(t, Key.Escape);
        Press(t, Key.Enter);
        Assert.False(offer.isShown);
        Assert.False(t.world.quitRequested);

        Press(t, Key.Escape);
        // The reopened offer focuses staying again, so Left is needed before Enter can confirm the
        // quit.
        Press(t, Key.Left);
        Assert.Same(s.buttons.quitConfirm, ui.focused);
        Press(t, Key.Enter);
        Assert.True(t.world.quitRequested);
    }

    [Theory]
    [InlineData("title")]
    [InlineData("offer")]
    public void TheQuitButtonsCloseTheGameAndStayKeepsTheTitle(string which)
    {
        using var t = new TestWorld();
        var s = OnTitle(t);
        if (which == "offer")
        {
            // Staying closes the offer, so a second Escape must reopen it before the confirm
            // button is clicked.
            Press(t, Key.Escape);
            s.Click(s.buttons.quitStay!);
            Assert.False(t.world.FindObjectOfType<QuitOffer>()!.isShown);
            Assert.False(t.world.quitRequested);
            Press(t, Key.Escape);
        }
        s.Click(which == "offer" ? s.buttons.quitConfirm! : s.buttons.quit!);
        Assert.True(t.world.quitRequested);
        Assert.Equal(SceneEnum.Title, s.screens.shown);
    }

    private static void Press(TestWorld t, Key key)
    {
        // The tap is tied to the frame after the current count, so the script has to be built
        // right before its frames run, and each press needs a new one.
        t.world.inputSource = new ScriptedInput().Tap(t.world.time.frameCount + 1, key);
        t.Frames(4);
        t.world.inputSource = null;
    }
}
