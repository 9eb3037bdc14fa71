using System.Numerics;
using Platform;

namespace Game;

/// <summary>The settings screen, opened from the title and the pause screen, and the frame counter it switches on and off.</summary>
public static partial class Screens
{
    private const int SettingsOrder = 50, FrameCounterOrder = 90;

    private static readonly Color Shade = new(0.18f, 0.21f, 0.32f);

    // ---- settings ----

    private static SettingsScreen BuildSettings(World world, ScreenButtons buttons)
    {
        var s = new SettingsScreen();
        var (canvas, group) = Canvas(world, "SettingsCanvas", SettingsOrder);
        s.group = group;
        // Over the title or the pause screen: nothing beneath may take the pointer.
        Image(canvas, "Backdrop", UiAnchor.Fill, Vector2.Zero, Vector2.Zero, PanelColours.Dim).catchesPointer = true;
        // Lowered and a little shorter, so the heading keeps clear of the advert banner's strip at the top middle
        // and the Back button still fits on a wide window.
        var panel = Image(canvas, "Panel", UiAnchor.Center, new Vector2(0, 55), new Vector2(1900, 1360), PanelColours.Panel).sceneObject;
        Text(panel, "Heading", "Settings", 100, UiAnchor.Top, new Vector2(0, 30), new Vector2(1000, 130));

        Text(panel, "MusicCaption", "Music volume", 55, UiAnchor.TopLeft, new Vector2(60, 185), new Vector2(860, 70), TextAnchor.MiddleLeft);
        (s.musicRow, s.musicSlider, s.musicValue) = VolumeRow(panel, "Music", 260, s.AdjustMusic);
        Text(panel, "EffectsCaption", "Effects volume", 55, UiAnchor.TopLeft, new Vector2(60, 385), new Vector2(860, 70), TextAnchor.MiddleLeft);
        (s.effectsRow, s.effectsSlider, s.effectsValue) = VolumeRow(panel, "Effects", 460, s.AdjustEffects);
        (s.fullscreenButton, s.fullscreenLabel) = Toggle(panel, "Fullscreen", 620, s.ToggleFullscreen);
        (s.focusButton, s.focusLabel) = Toggle(panel, "PauseOnFocusLoss", 750, s.TogglePauseOnFocusLoss);
        (s.counterButton, s.counterLabel) = Toggle(panel, "FrameCounter", 880, s.ToggleFrameCounter);
        (s.ghostButton, s.ghostLabel) = Toggle(panel, "Ghost", 1010, s.ToggleGhost);

        Text(panel, "ControlsCaption", "Controls", 55, UiAnchor.TopRight, new Vector2(-60, 185), new Vector2(840, 70), TextAnchor.MiddleLeft);
        for (int a = 0; a < KeyBindings.ActionCount; a++)
        {
            var action = (InputAction)a;
            float y = 270 + a * 115;
            Text(panel, action + "Name", SettingsScreen.ActionName(action), 55, UiAnchor.TopRight, new Vector2(-600, y), new Vector2(300, 100), TextAnchor.MiddleLeft);
            for (int slot = 0; slot < KeyBindings.SlotsPerAction; slot++)
            {
                int i = a * KeyBindings.SlotsPerAction + slot, chosenSlot = slot;
                var b = Button(panel, action + "Key" + (slot + 1), "", 55, UiAnchor.TopRight, new Vector2(slot == 0 ? -330 : -60, y), new Vector2(250, 100), Shade,
                    () => s.ChooseKey(action, chosenSlot));
                s.keyButtons[i] = b;
                s.keyLabels[i] = b.sceneObject.GetComponentInChildren<UiText>();
            }
        }
        s.resetButton = Button(panel, "ResetKeys", "Reset to defaults", 55, UiAnchor.TopRight, new Vector2(-60, 855), new Vector2(840, 100), Calm, s.ResetKeys);
        Text(panel, "Gamepad", ControlsList.GamepadLine, 38, UiAnchor.TopRight, new Vector2(-60, 970), new Vector2(840, 70));

        s.status = Text(panel, "Status", "", 48, UiAnchor.Bottom, new Vector2(0, -165), new Vector2(1700, 80));
        s.status.color = Gold;
        s.backButton = buttons.settingsBack = Button(panel, "Back", "Back", 65, UiAnchor.Bottom, new Vector2(0, -40), new Vector2(500, 115), Calm, s.Close);

        canvas.AddComponent(s);
        return s;
    }

    private static (UiButton row, UiSlider bar, UiText value) VolumeRow(SceneObject panel, string name, float y, Action<int> adjust)
    {
        var row = Button(panel, name + "Volume", "", 50, UiAnchor.TopLeft, new Vector2(60, y), new Vector2(860, 100), Shade, static () => { });
        row.adjust = adjust;
        var bar = Slider(row.sceneObject, "Bar", UiAnchor.Left, new Vector2(30, 0), new Vector2(620, 36), Gold);
        bar.maxValue = 100f;
        var value = Text(row.sceneObject, "Value", "", 50, UiAnchor.Right, new Vector2(-20, 0), new Vector2(160, 80), TextAnchor.MiddleRight);
        return (row, bar, value);
    }

    private static (UiButton button, UiText label) Toggle(SceneObject panel, string name, float y, Action toggle)
    {
        var b = Button(panel, name, "", 50, UiAnchor.TopLeft, new Vector2(60, y), new Vector2(860, 100), Shade, toggle);
        return (b, b.sceneObject.GetComponentInChildren<UiText>()!);
    }

    // ---- the frame counter ----

    private static UiCanvasGroup BuildFrameCounter(World world)
    {
        var canvas = new SceneObject(world, "FrameCounterCanvas");
        canvas.AddComponent(new UiCanvas { sortOrder = FrameCounterOrder });
        var group = canvas.AddComponent(new UiCanvasGroup { alpha = 0f, interactable = false, blocksPointer = false });
        // Bottom left: the corners above hold the pause button and the record, the one on the right the quit button.
        var text = Text(canvas, "FrameCounter", "", 48, UiAnchor.BottomLeft, new Vector2(30, -20), new Vector2(320, 70), TextAnchor.MiddleLeft);
        text.sceneObject.AddComponent(new HUDFPS { text = text });
        return group;
    }
}
