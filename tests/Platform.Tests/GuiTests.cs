/*
 * Runs one component's GUI pass in a test world and checks what it leaves behind: the recorded
 * commands with their clips and owner, and the clicks counted from scripted pointer input.
 */
namespace Platform.Tests;

public class GuiTests
{
    private sealed class Panel : Component
    {
        public int clicks;
        protected override void OnGuiPass()
        {
            Gui.BeginGroup(new Rect(100, 50, 40, 30));
            Gui.Box(new Rect(0, 0, 200, 30));
            Gui.EndGroup();
            Gui.Label(new Rect(5, 5, 50, 20), "hello");
            if (Gui.Button(new Rect(300, 300, 100, 50), "Go")) clicks++;
        }
    }

    [Fact]
    public void APassRecordsRectanglesTextsAndClips()
    {
        using var w = new TestWorld();
        new SceneObject(w.world, "panel").AddComponent<Panel>();
        w.Frames(1);
        var cmds = w.world.gui.commands;
        Assert.Equal(3, cmds.Count);
        // The box keeps its full width of 200 and is only shifted by the group's origin; the
        // group's 40 by 30 area goes into the clip.
        Assert.Equal(new Rect(100, 50, 200, 30), cmds[0].rect);
        Assert.Equal(new Rect(100, 50, 40, 30), cmds[0].clip);
        Assert.Equal("hello", cmds[1].text);
        Assert.Equal(new Rect(0, 0, 1280, 720), cmds[1].clip);
        Assert.Equal("panel", cmds[2].owner);
    }

    [Theory]
    [InlineData(350f, 720f - 325f, 350f, 720f - 325f, 1)] // press and release inside (pointer y from the bottom)
    [InlineData(350f, 720f - 325f, 10f, 10f, 0)]          // released outside
    [InlineData(10f, 10f, 350f, 720f - 325f, 0)]          // pressed outside, released inside
    public void AButtonClicksWhenPressedAndReleasedOverIt(float downX, float downY, float upX, float upY, int expected)
    {
        using var w = new TestWorld();
        var p = new SceneObject(w.world, "panel").AddComponent<Panel>();
        // GUI y runs down from the top, so pointer y 720 − 325 = 395 is GUI y 325, halfway down
        // the button's 300 to 350.
        w.world.inputSource = new ScriptedInput().PointerDown(2, downX, downY).PointerUp(4, upX, upY);
        w.Frames(6);
        Assert.Equal(expected, p.clicks);
    }
}
