using Platform;

namespace Game.Tests;

/// <summary>The screens with the input stage of the window in front: keys and a gamepad scripted by frame, through the player's bindings.</summary>
public sealed class SettingsKit
{
    public readonly ScreensScene scene;
    public readonly ScriptedInput keys = new();
    public readonly ScriptedGamepad pad;
    private readonly TestWorld t;

    public SettingsKit(TestWorld t, SceneEnum start = SceneEnum.Title)
    {
        this.t = t;
        pad = new ScriptedGamepad { also = keys };
        scene = new ScreensScene(t, start);
        t.world.inputSource = new BoundInput(pad);
        if (start == SceneEnum.Title) t.FramesUntil(() => scene.screens.shown == SceneEnum.Title);
        else scene.UntilRunning();
        t.Frames(3);
    }

    public SettingsScreen settings => t.world.Get<SettingsScreen>()!;
    public UiSystem ui => t.world.Get<UiSystem>()!;
    private long next => t.world.time.frameCount + 1;

    /// <summary>Taps a key and lets the frame after it run too.</summary>
    public void Tap(Key key)
    {
        keys.Tap(next, key);
        t.Frames(2);
    }

    public void Press(PadButton button)
    {
        pad.Press(next, button);
        t.Frames(2);
    }

    /// <summary>Presses a button with the pointer, through the input stage.</summary>
    public void Click(UiButton button)
    {
        var c = scene.Centre(button);
        keys.PointerDown(next, c.X, c.Y).PointerUp(next + 1, c.X, c.Y);
        t.Frames(3);
    }

    /// <summary>Opens the settings from the title's button and waits for the focus to land.</summary>
    public void OpenFromTitle()
    {
        Click(scene.buttons.settings!);
        t.Frames(2);
    }
}
