using System.Numerics;
using Platform;

namespace Game;

/// <summary>The settings screen, opened from the title and the pause screen, and the frame counter it switches on and off.</summary>
public static partial class Screens
{
    // The frame counter is drawn over the run's display and under every screen that comes over it (pause, result,
    // the quit offer, the settings), which hide it rather than have it over their buttons.
    private const int SettingsOrder = 50, FrameCounterOrder = PlayOrder;

    /// <summary>Narrower windows than this (width over height) get the settings in one column.</summary>
    private const float SettingsNarrowAspect = 1.3f;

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
        // A portrait window puts the keys under the volumes and switches, in one column.
        NarrowBelow(canvas, SettingsNarrowAspect, 1100f, 2520f);
        Narrow(panel, UiAnchor.Center, new Vector2(0, 60), new Vector2(1000, 2280));
        Text(panel, "Heading", "Settings", 100, UiAnchor.Top, new Vector2(0, 30), new Vector2(1000, 130));
        // Two pages share the panel: the settings, and the assists the "Assists" button opens in their place.
        var main = Place(panel, "MainPage", UiAnchor.Fill, Vector2.Zero, Vector2.Zero);
        s.mainPage = main.AddComponent(new UiCanvasGroup());
        // The two columns fill the panel side by side; stacked, each is a block of its own height.
        var left = Narrow(Place(main, "SoundAndScreen", UiAnchor.Fill, Vector2.Zero, Vector2.Zero), UiAnchor.TopLeft, Vector2.Zero, new Vector2(1000, 1120));
        var right = Narrow(Place(main, "Keys", UiAnchor.Fill, Vector2.Zero, Vector2.Zero), UiAnchor.TopLeft, new Vector2(0, 935), new Vector2(1000, 1110));
        // In the heading's row, clear of the heading: the right corner, on a portrait window too.
        s.assistsButton = Narrow(Button(main, "Assists", "Assists", 50, UiAnchor.TopRight, new Vector2(-60, 45), new Vector2(360, 100), Shade, s.OpenAssists),
            UiAnchor.TopRight, new Vector2(-30, 45), new Vector2(250, 100));
        BuildAssistsPage(s, panel);

        Text(left, "MusicCaption", "Music volume", 55, UiAnchor.TopLeft, new Vector2(60, 185), new Vector2(860, 70), TextAnchor.MiddleLeft);
        (s.musicRow, s.musicSlider, s.musicValue) = VolumeRow(left, "Music", 260, s.AdjustMusic);
        Text(left, "EffectsCaption", "Effects volume", 55, UiAnchor.TopLeft, new Vector2(60, 385), new Vector2(860, 70), TextAnchor.MiddleLeft);
        (s.effectsRow, s.effectsSlider, s.effectsValue) = VolumeRow(left, "Effects", 460, s.AdjustEffects);
        (s.fullscreenButton, s.fullscreenLabel) = Toggle(left, "Fullscreen", 620, s.ToggleFullscreen);
        (s.focusButton, s.focusLabel) = Toggle(left, "PauseOnFocusLoss", 750, s.TogglePauseOnFocusLoss);
        (s.counterButton, s.counterLabel) = Toggle(left, "FrameCounter", 880, s.ToggleFrameCounter);
        (s.ghostButton, s.ghostLabel) = Toggle(left, "Ghost", 1010, s.ToggleGhost);
        // The switches read as one list: one size however long each label is.
        var switches = new UiTextSizeGroup();
        foreach (var label in new[] { s.fullscreenLabel, s.focusLabel, s.counterLabel, s.ghostLabel }) switches.Add(label);
        var keys = new UiTextSizeGroup();

        Text(right, "ControlsCaption", "Controls", 55, UiAnchor.TopRight, new Vector2(-60, 185), new Vector2(840, 70), TextAnchor.MiddleLeft);
        for (int a = 0; a < KeyBindings.ActionCount; a++)
        {
            var action = (InputAction)a;
            float y = 270 + a * 115;
            keys.Add(Text(right, action + "Name", SettingsScreen.ActionName(action), 55, UiAnchor.TopRight, new Vector2(-600, y), new Vector2(300, 100), TextAnchor.MiddleLeft));
            for (int slot = 0; slot < KeyBindings.SlotsPerAction; slot++)
            {
                int i = a * KeyBindings.SlotsPerAction + slot, chosenSlot = slot;
                var b = Button(right, action + "Key" + (slot + 1), "", 55, UiAnchor.TopRight, new Vector2(slot == 0 ? -330 : -60, y), new Vector2(250, 100), Shade,
                    () => s.ChooseKey(action, chosenSlot));
                s.keyButtons[i] = b;
                s.keyLabels[i] = keys.Add(b.sceneObject.GetComponentInChildren<UiText>()!);
            }
        }
        s.resetButton = Button(right, "ResetKeys", "Reset to defaults", 55, UiAnchor.TopRight, new Vector2(-60, 855), new Vector2(840, 100), Calm, s.ResetKeys);
        Text(right, "Gamepad", ControlsList.GamepadLine, 46, UiAnchor.TopRight, new Vector2(-60, 965), new Vector2(840, 110)).wrap = true;

        s.status = Text(panel, "Status", "", 48, UiAnchor.Bottom, new Vector2(0, -165), new Vector2(1700, 80));
        s.status.color = Gold;
        s.backButton = buttons.settingsBack = Button(panel, "Back", "Back", 65, UiAnchor.Bottom, new Vector2(0, -40), new Vector2(500, 115), Calm, s.Back);

        canvas.AddComponent(s);
        return s;
    }

    // One column of rows under the heading, narrow enough for a portrait window's panel.
    private static void BuildAssistsPage(SettingsScreen s, SceneObject panel)
    {
        var page = HiddenGroup(panel, "AssistsPage");
        page.interactable = false;
        s.assistsPage = page;
        var at = page.sceneObject;
        Text(at, "AssistsCaption", "Assists", 55, UiAnchor.Top, new Vector2(0, 185), new Vector2(900, 70));
        (s.gameSpeedRow, s.gameSpeedLabel) = AssistRow(at, "GameSpeed", 280, s.CycleGameSpeed);
        s.gameSpeedRow.adjust = s.AdjustGameSpeed;
        (s.noFailButton, s.noFailLabel) = AssistRow(at, "NoFail", 400, s.ToggleNoFail);
        (s.reducedMotionButton, s.reducedMotionLabel) = AssistRow(at, "ReducedMotion", 520, s.ToggleReducedMotion);
        (s.highContrastButton, s.highContrastLabel) = AssistRow(at, "HighContrast", 640, s.ToggleHighContrast);
        (s.textSizeRow, s.textSizeLabel) = AssistRow(at, "TextSize", 760, s.CycleTextSize);
        s.textSizeRow.adjust = s.AdjustTextSize;
        var rows = new UiTextSizeGroup();
        foreach (var label in new[] { s.gameSpeedLabel, s.noFailLabel, s.reducedMotionLabel, s.highContrastLabel, s.textSizeLabel }) rows.Add(label);
        Text(at, "AssistsNote", "A run at a game speed under 100% or with no fail is marked as assisted and kept off the score boards.",
            46, UiAnchor.Top, new Vector2(0, 885), new Vector2(900, 170)).wrap = true;
    }

    private static (UiButton button, UiText label) AssistRow(SceneObject page, string name, float y, Action press)
    {
        var b = Button(page, name, "", 50, UiAnchor.Top, new Vector2(0, y), new Vector2(860, 100), Shade, press);
        return (b, b.sceneObject.GetComponentInChildren<UiText>()!);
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
        // Made after the run's display, so drawn over it, and as narrow, so as large on a portrait window.
        canvas.AddComponent(new UiCanvas { sortOrder = FrameCounterOrder, referenceWidth = PlayReferenceWidth });
        var group = canvas.AddComponent(new UiCanvasGroup { alpha = 0f, interactable = false, blocksPointer = false });
        // At the right edge a little below the middle: every corner holds a button or a counter on some screen, and
        // there only the street, the shop's floor or a panel that covers it is found: the shop's arrow stands higher,
        // the power-ups are on the left and the buttons along the top and bottom.
        var text = Text(canvas, "FrameCounter", "", 48, UiAnchor.Right, new Vector2(-30, 150), new Vector2(320, 70), TextAnchor.MiddleRight);
        text.sceneObject.AddComponent(new HUDFPS { text = text });
        return group;
    }
}
