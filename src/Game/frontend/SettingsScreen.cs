using Platform;

namespace Game;

/// <summary>
/// The settings screen, opened over the title or the pause screen and closed back to it: music and effects
/// volumes (heard at once while they change), fullscreen (following F11 too), pausing on focus loss, the frame
/// counter, and the keys of each action with "Reset to defaults"; its "Assists" button shows the assists in their
/// place (game speed, no fail, reduced motion, high contrast, text size), and Back returns from there. Every change is saved at once. It loads the
/// stored settings when it is created and applies them, so they hold from the start whether or not it is opened.
/// <para>Keyboard and gamepad: the arrows (or D-pad, stick) move through the controls, left and right change a
/// volume, Enter (or A) presses; Escape (or B) goes back. Choosing a key: press a key button, then the key;
/// Escape, B or a click cancels; F11 and Enter cannot be chosen; a key another slot holds changes places.</para>
/// </summary>
public sealed partial class SettingsScreen : OverlayScreen
{
    /// <summary>How much one press of left or right changes a volume, in percent.</summary>
    public const int VolumeStep = 10;

    /// <summary>Seconds of real time between two samples of the effects volume while it changes.</summary>
    private const double PreviewEverySeconds = 0.15;

    /// <summary>The effect played as a sample of the effects volume.</summary>
    public const string PreviewSound = "GetCoin";

    public UiSlider? musicSlider, effectsSlider;
    public UiText? musicValue, effectsValue, fullscreenLabel, focusLabel, counterLabel, ghostLabel, status;
    public UiButton? musicRow, effectsRow, fullscreenButton, focusButton, counterButton, ghostButton, resetButton, backButton;

    /// <summary>One button per key slot, action by action, its label the key's name.</summary>
    public readonly UiButton?[] keyButtons = new UiButton?[KeyBindings.ActionCount * KeyBindings.SlotsPerAction];
    public readonly UiText?[] keyLabels = new UiText?[KeyBindings.ActionCount * KeyBindings.SlotsPerAction];

    /// <summary>The frame counter's group, shown while the setting is on.</summary>
    public UiCanvasGroup? frameCounter;

    public PlayerSettings settings { get; private set; } = null!;

    /// <summary>Waiting for the key of this slot (index action × 2 + slot), or -1.</summary>
    public int choosingSlot { get; private set; } = -1;

    private UiSlider? dragging;
    private int seenKeySwitches;
    private long choiceEndedFrame = -1;
    private double lastPreview = double.NegativeInfinity;
    private int shownKeysVersion = -1;

    private static readonly string[] Percent = BuildPercentLabels();


    /// <summary>Keys must not also move the menus: a choice is being made, or was made this frame.</summary>
    public bool holdsKeys => choosingSlot >= 0 || choiceEndedFrame == GameTime.frameCount;

    protected override void OnCreate()
    {
        var world = sceneObject.world;
        world.Set(this);
        settings = PlayerSettings.Load(world);
        assists = Assists.Read(world.prefs, world.log);
        ApplyTextSize(world, assists);
        settings.Apply(world);
        // A stored "windowed" must not undo --fullscreen; the window starts windowed otherwise anyway.
        if (settings.fullscreen) world.screen.RequestFullscreen(true);
        seenKeySwitches = world.screen.fullscreenKeySwitches;
        Hide();
        Refresh();
    }

    // The screen keys are made after this screen; by the first frame they exist.
    protected override void OnStart() => settings.Apply(sceneObject.world);

    /// <summary>Shows the screen over the current one; <paramref name="from"/> gets the focus back on closing.</summary>
    public void Open(UiButton? from)
    {
        ShowPage(assistsShown: false);
        choosingSlot = -1;
        dragging = null;
        if (status is not null) status.text = "";
        ShowOver(from);
        Refresh();
    }

    protected override void OnHide()
    {
        choosingSlot = -1;
        dragging = null;
    }

    // ---- controls' handlers ----

    public void AdjustMusic(int step) => SetMusic(settings.musicVolume + step * VolumeStep);

    public void AdjustEffects(int step) => SetEffects(settings.effectsVolume + step * VolumeStep);

    public void SetMusic(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        if (percent == settings.musicVolume) return;
        settings.musicVolume = percent;
        Changed();
    }

    public void SetEffects(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        if (percent == settings.effectsVolume) return;
        settings.effectsVolume = percent;
        Changed();
        double now = GameTime.realtimeSinceStartup;
        if (now - lastPreview < PreviewEverySeconds) return;
        lastPreview = now;
        SoundManager.instance?.PlayingSound(PreviewSound);
    }

    public void ToggleFullscreen()
    {
        settings.fullscreen = !settings.fullscreen;
        sceneObject.world.screen.RequestFullscreen(settings.fullscreen);
        Changed();
    }

    public void TogglePauseOnFocusLoss()
    {
        settings.pauseOnFocusLoss = !settings.pauseOnFocusLoss;
        Changed();
    }

    public void ToggleFrameCounter()
    {
        settings.showFrameCounter = !settings.showFrameCounter;
        Changed();
    }

    public void ToggleGhost()
    {
        settings.ghost = !settings.ghost;
        Changed();
    }

    /// <summary>Starts choosing the key of one slot: the next key pressed goes there.</summary>
    public void ChooseKey(InputAction action, int slot)
    {
        choosingSlot = (int)action * KeyBindings.SlotsPerAction + slot;
        if (status is not null) status.text = "Press a key for " + ActionName(action) + " (Esc cancels)";
        Refresh();
    }

    public void ResetKeys()
    {
        settings.keys.ResetToDefaults();
        if (status is not null) status.text = "Keys reset to defaults";
        Changed();
    }

    private void Changed()
    {
        settings.Apply(sceneObject.world);
        settings.Save();
        Refresh();
    }

    // ---- each frame ----

    protected override void OnTick()
    {
        var world = sceneObject.world;
        FollowKeySwitches(world);
        if (frameCounter is not null) frameCounter.alpha = settings.showFrameCounter ? 1f : 0f;
        if (shownKeysVersion != settings.keys.version) Refresh();
        if (!isOpen) return;

        var input = world.input;
        var device = input.device;
        if (choosingSlot >= 0)
        {
            TakeKey(device, input.gamepad);
            return;
        }
        if (device.GetKeyDown(Key.Escape) || input.gamepad.GetButtonDown(PadButton.B))
        {
            Back();
            return;
        }
        Drag(world, input);
    }

    private void FollowKeySwitches(World world)
    {
        int switches = world.screen.fullscreenKeySwitches;
        if (switches == seenKeySwitches) return;
        seenKeySwitches = switches;
        if (settings.fullscreen == world.screen.fullscreen) return;
        settings.fullscreen = world.screen.fullscreen;
        settings.Save();
        Refresh();
    }

    private void TakeKey(InputState device, GamepadState pad)
    {
        var action = (InputAction)(choosingSlot / KeyBindings.SlotsPerAction);
        int slot = choosingSlot % KeyBindings.SlotsPerAction;
        if (device.primaryDown || pad.GetButtonDown(PadButton.B))
        {
            EndChoice("Not changed");
            return;
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!device.GetKeyDown(k)) continue;
            var old = settings.keys[action, slot];
            var result = settings.keys.Rebind(action, slot, k);
            switch (result)
            {
                case RebindResult.Cancelled:
                    EndChoice("Not changed");
                    return;
                case RebindResult.Refused:
                    // The choice stays open: the player can press another key.
                    if (status is not null) status.text = KeyNames.Of(k) + " cannot be chosen; press another key (Esc cancels)";
                    return;
                case RebindResult.Swapped:
                    EndChoice(KeyNames.Of(k) + " is now " + ActionName(action) + "; " + KeyNames.Of(old) + " took its old place");
                    return;
                default:
                    EndChoice(KeyNames.Of(k) + " is now " + ActionName(action));
                    return;
            }
        }
    }

    private void EndChoice(string message)
    {
        choosingSlot = -1;
        choiceEndedFrame = GameTime.frameCount;
        if (status is not null) status.text = message;
        settings.Save();
        Refresh();
    }

    /// <summary>A volume bar follows the pointer while it is held after a press on the bar.</summary>
    private void Drag(World world, InputState input)
    {
        if (input.primaryDown) dragging = SliderUnder(world, input, musicSlider) ?? SliderUnder(world, input, effectsSlider);
        if (!input.primaryHeld)
        {
            dragging = null;
            return;
        }
        if (dragging?.GetComponent<UiRect>() is not { } r || r.screenRect.width <= 0) return;
        float f = (input.pointerPosition.X - r.screenRect.x) / r.screenRect.width;
        int percent = (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 100f);
        if (ReferenceEquals(dragging, musicSlider)) SetMusic(percent);
        else SetEffects(percent);
    }

    private static UiSlider? SliderUnder(World world, InputState input, UiSlider? slider)
    {
        if (slider?.GetComponent<UiRect>() is not { } r) return null;
        var rect = r.screenRect;
        // A little taller than the bar, so a thin bar is easy to catch.
        float x = input.pointerPosition.X, y = world.screen.height - input.pointerPosition.Y;
        float slack = rect.height;
        return x >= rect.x && x <= rect.x + rect.width && y >= rect.y - slack && y <= rect.y + rect.height + slack ? slider : null;
    }

    // ---- what is shown ----

    private void Refresh()
    {
        var s = settings;
        if (musicSlider is not null) musicSlider.value = s.musicVolume;
        if (effectsSlider is not null) effectsSlider.value = s.effectsVolume;
        if (musicValue is not null) musicValue.text = Percent[s.musicVolume];
        if (effectsValue is not null) effectsValue.text = Percent[s.effectsVolume];
        if (fullscreenLabel is not null) fullscreenLabel.text = s.fullscreen ? "Fullscreen: On" : "Fullscreen: Off";
        if (focusLabel is not null) focusLabel.text = s.pauseOnFocusLoss ? "Pause on focus loss: On" : "Pause on focus loss: Off";
        if (counterLabel is not null) counterLabel.text = s.showFrameCounter ? "Frame counter: On" : "Frame counter: Off";
        if (ghostLabel is not null) ghostLabel.text = s.ghost ? "Best run's ghost: On" : "Best run's ghost: Off";
        RefreshAssists();
        for (int i = 0; i < keyLabels.Length; i++)
        {
            if (keyLabels[i] is not { } label) continue;
            label.text = i == choosingSlot ? "..." : KeyNames.Of(s.keys[(InputAction)(i / KeyBindings.SlotsPerAction), i % KeyBindings.SlotsPerAction]);
        }
        shownKeysVersion = s.keys.version;
    }

    public static string ActionName(InputAction action) => action switch
    {
        InputAction.Left => "Left",
        InputAction.Right => "Right",
        InputAction.Jump => "Jump",
        InputAction.Roll => "Roll",
        _ => "Pause",
    };

    private static string[] BuildPercentLabels()
    {
        var labels = new string[Assists.MaxTextSize + 1];
        for (int i = 0; i < labels.Length; i++) labels[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return labels;
    }
}
