/*
 * Drives the settings screen by scripted input and reads the results back from the bindings, the
 * stored preferences, the focus, the labels and the audio device. A test builds a TestWorld and
 * then a SettingsKit, whose key, pad and pointer scripts pass through BoundInput. Scripted events
 * wait for a coming frame, so frames must run before anything is asserted. The tests of stored
 * settings fill the preferences or report the window state first, because building the kit is what
 * applies them.
 */
using Platform;

namespace Game.Tests;

/// <summary>The settings screen as a player drives it: keys and gamepad, choosing keys, volumes, switches, going back.</summary>
public class SettingsScreenTests
{
    /// <summary>
    /// The expected key arrays follow this order, Left, Right, Jump, Roll, Pause, so changing the
    /// enum's values shifts the slots in ChoiceCases too.
    /// </summary>
    private static readonly InputAction[] Actions = Enum.GetValues<InputAction>();

    /// <summary>
    /// The defaults are A/Left, D/Right, W/Up, S/Down and Escape/P. In the swap case slot 0 takes W
    /// from slot 4, Jump's first key, and slot 4 gets the A that slot 0 gave up. Slot 9 is 4 × 2 +
    /// 1, Pause's second key.
    /// </summary>
    public static TheoryData<string, int, Key[], Key[], string> ChoiceCases => new()
    {
        // slot index = action × 2 + slot; keys pressed in turn; all ten keys after; start of the status line
        { "a free key", 0, new[] { Key.J }, new[] { Key.J, Key.Left, Key.D, Key.Right, Key.W, Key.Up, Key.S, Key.Down, Key.Escape, Key.P }, "J is now Left" },
        { "another action's key swaps", 0, new[] { Key.W }, new[] { Key.W, Key.Left, Key.D, Key.Right, Key.A, Key.Up, Key.S, Key.Down, Key.Escape, Key.P }, "W is now Left; A took" },
        { "Escape cancels", 4, new[] { Key.Escape }, new[] { Key.A, Key.Left, Key.D, Key.Right, Key.W, Key.Up, Key.S, Key.Down, Key.Escape, Key.P }, "Not changed" },
        { "F11 is refused and the choice stays open", 4, new[] { Key.F11 }, new[] { Key.A, Key.Left, Key.D, Key.Right, Key.W, Key.Up, Key.S, Key.Down, Key.Escape, Key.P }, "F11 cannot be chosen" },
        { "Enter is refused, then another key is taken", 9, new[] { Key.Enter, Key.Q }, new[] { Key.A, Key.Left, Key.D, Key.Right, Key.W, Key.Up, Key.S, Key.Down, Key.Escape, Key.Q }, "Q is now Pause" },
    };

    /// <summary>
    /// The slot is clicked only once, so in the Enter case Q can land in it only if the refusal
    /// left the choice open.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChoiceCases))]
    public void ChoosingAKey(string why, int slot, Key[] pressed, Key[] after, string status)
    {
        using var t = new TestWorld();
        var k = new SettingsKit(t);
        k.OpenFromTitle();
        k.Click(k.settings.keyButtons[slot]!);
        Assert.Equal("...", k.settings.keyLabels[slot]!.text);
        foreach (var key in pressed) k.Tap(key);
        var keys = t.world.input.bindings;
        // Flattens the bindings into the order of the expected array, so an unwanted change in
        // another slot fails as well.
        Assert.True(after.SequenceEqual(Actions.SelectMany(a => new[] { keys[a, 0], keys[a, 1] })), why);
        Assert.StartsWith(status, k.settings.status!.text);
        Assert.True(k.settings.isOpen, "the screen stays open: " + why);
        // After F11 is refused the chosen slot still waits for a key and its label names none, so
        // that one label is skipped while holdsKeys is set.
        for (int i = 0; i < after.Length; i++)
            if (i != slot || !k.settings.holdsKeys) Assert.Equal(KeyNames.Of(after[i]), k.settings.keyLabels[i]!.text);
    }

    /// <summary>
    /// Slot 2 is Right's first key. Stored names count slots from 1, so it is saved under Right.1
    /// while the bindings index it as 0.
    /// </summary>
    [Fact]
    public void ResetToDefaultsRestoresAllAndIsSaved()
    {
        using var t = new TestWorld();
        var k = new SettingsKit(t);
        k.OpenFromTitle();
        k.Click(k.settings.keyButtons[2]!);
        k.Tap(Key.K);
        Assert.Equal("K", t.world.prefs.GetString("Settings.Key.Right.1"));
        k.Click(k.settings.resetButton!);
        Assert.True(t.world.input.bindings.isDefault);
        Assert.Equal("D", t.world.prefs.GetString("Settings.Key.Right.1"));
        Assert.Equal("D", k.settings.keyLabels[2]!.text);
    }

    /// <summary>
    /// Down is also the menu's own move key, so a press handled by both the choice and the menu
    /// would show as a shifted focus.
    /// </summary>
    [Fact]
    public void AKeyBeingChosenDoesNotAlsoMoveTheMenu()
    {
        using var t = new TestWorld();
        var k = new SettingsKit(t);
        k.OpenFromTitle();
        k.Click(k.settings.keyButtons[4]!);
        var focused = k.ui.focused;
        k.Tap(Key.Down); // becomes jump's first key; the focus stays where it was
        Assert.Equal(Key.Down, t.world.input.bindings[InputAction.Jump, 0]);
        Assert.Same(focused, k.ui.focused);
        Assert.True(k.settings.isOpen);
    }

    [Fact]
    public void TheKeyboardReachesEveryControlAndChangesTheVolumes()
    {
        using var t = new TestWorld();
        var k = new SettingsKit(t);
        k.OpenFromTitle();
        var s = k.settings;
        // The order in which Down should visit the controls, 19 in all. A control added to the
        // screen or moved there needs its place here too.
        var controls = new List<UiButton?> { s.musicRow, s.effectsRow, s.fullscreenButton, s.focusButton, s.counterButton, s.ghostButton };
        controls.AddRange(s.keyButtons);
        controls.Add(s.resetButton);
        controls.Add(s.assistsButton);
        controls.Add(s.backButton);
        var seen = new List<UiButton?>();
        // Records the focus before each tap, so the first entry is the control focused on opening
        // and the nineteenth tap is the one that wraps.
        for (int i = 0; i < controls.Count; i++)
        {
            seen.Add(k.ui.focused);
            k.Tap(Key.Down);
        }
        Assert.Equal(controls, seen);
        Assert.Same(s.musicRow, k.ui.focused); // wrapped round

        // Each tap takes 10 off, 100 to 90 to 80. The setting and the store hold percentages,
        // while AudioLevels holds the fraction 0.8.
        k.Tap(Key.Left);
        k.Tap(Key.Left);
        Assert.Equal(80, s.settings.musicVolume);
        Assert.Equal(80, t.world.prefs.GetInt("Settings.MusicVolume"));
        Assert.Equal(0.8f, t.world.Get<AudioLevels>()!.music, 3);
        k.Tap(Key.Down);
        k.Tap(Key.Enter); // presses nothing on a volume row
        k.Tap(Key.Down);
        k.Tap(Key.Enter);
        Assert.True(s.settings.fullscreen);
        Assert.Equal(true, t.world.screen.fullscreenRequest);
        // From here Down then Enter flips the next switch from its default, and the check covers
        // what acts on it as well as the setting.
        k.Tap(Key.Down);
        k.Tap(Key.Enter);
        Assert.False(s.settings.pauseOnFocusLoss);
        Assert.False(t.world.FindObjectOfType<ScreenKeys>()!.pauseOnFocusLoss);
        k.Tap(Key.Down);
        k.Tap(Key.Enter);
        Assert.True(s.settings.showFrameCounter);
        Assert.Equal(1f, s.frameCounter!.alpha);
        k.Tap(Key.Down);
        k.Tap(Key.Enter);
        Assert.False(s.settings.ghost);
        Assert.False(PlayerSettings.GhostOn(t.world.prefs));
    }

    [Fact]
    public void TheGamepadReachesTheControlsAdjustsAndGoesBack()
    {
        using var t = new TestWorld();
        var k = new SettingsKit(t);
        k.Press(PadButton.DPadRight); // title: focus moves on to the next button
        k.Click(k.scene.buttons.settings!);
        t.Frames(2);
        var s = k.settings;
        Assert.Same(s.musicRow, k.ui.focused);
        k.Press(PadButton.DPadDown);
        Assert.Same(s.effectsRow, k.ui.focused);
        // The stick is pushed left on the next frame and centred two frames later, and must count
        // as one step, 100 to 90.
        k.pad.Stick(t.world.time.frameCount + 1, -1f, 0f).Stick(t.world.time.frameCount + 3, 0f, 0f);
        t.Frames(4);
        Assert.Equal(90, s.settings.effectsVolume);
        for (int i = 0; i < 5; i++) k.Press(PadButton.DPadDown); // past the fullscreen, focus, counter and ghost switches
        Assert.Same(s.keyButtons[0], k.ui.focused);
        k.Press(PadButton.A);
        Assert.Equal(0, s.choosingSlot);
        k.Press(PadButton.B); // cancels the choice, not the screen
        // A choosingSlot of -1 means no choice is open. Cancelling has to use up this press,
        // because the next B closes the screen.
        Assert.Equal(-1, s.choosingSlot);
        Assert.True(s.isOpen);
        k.Press(PadButton.B);
        Assert.False(s.isOpen);
        Assert.Same(k.scene.buttons.settings, k.ui.focused);
        Assert.Equal(SceneEnum.Title, k.scene.screens.shown);
    }

    /// <summary>
    /// Escape both pauses and goes back, so a press handled twice would close the settings and
    /// resume the run at once.
    /// </summary>
    [Fact]
    public void FromThePauseScreenBackReturnsToItAndTheRunStaysPaused()
    {
        using var t = new TestWorld();
        var k = new SettingsKit(t, SceneEnum.Game);
        var play = k.scene.play;
        k.Tap(Key.Escape);
        Assert.True(k.scene.run.pause);
        k.Click(k.scene.buttons.pauseSettings!);
        Assert.True(k.settings.isOpen);
        k.Tap(Key.Escape); // back from the settings only
        Assert.False(k.settings.isOpen);
        Assert.True(k.scene.run.pause);
        Assert.True(PlayGuiManager.IsShown(play.pauseGroup));
        Assert.Same(k.scene.buttons.pauseSettings, k.ui.focused);
        k.Tap(Key.P); // the pause action's second key resumes
        Assert.False(k.scene.run.pause);
    }

    /// <summary>
    /// With byKey the window has already changed, so the setting and the store follow it and no
    /// request is made of the window.
    /// </summary>
    [Fact]
    public void F11IsFollowedAndSaved()
    {
        using var t = new TestWorld();
        var k = new SettingsKit(t);
        t.world.screen.ReportFullscreen(true, byKey: true);
        t.Frames(2);
        Assert.True(k.settings.settings.fullscreen);
        Assert.Equal(1, t.world.prefs.GetInt("Settings.Fullscreen"));
        Assert.Null(t.world.screen.fullscreenRequest);
    }

    /// <summary>
    /// With 50 and 30, Jump plays at 0.5 and the music at 0.3 of its own volume. The zero cases
    /// show that silencing one leaves the other at full.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(100, 0)]
    [InlineData(50, 30)]
    public void EachVolumeSilencesOnlyItsOwnSounds(int effects, int music)
    {
        using var t = new TestWorld();
        var k = new SettingsKit(t);
        var device = (SilentAudioDevice)t.world.Get<IAudioDevice>()!;
        t.FramesUntil(() => device.voiceCount > 0); // the music has started
        k.OpenFromTitle();
        k.settings.SetEffects(effects);
        k.settings.SetMusic(music);
        // Empties the record so that Single sees Jump alone, without any sound played while the
        // screen was opened and the volumes set.
        device.ClearRecord();
        SoundManager.instance!.PlayingSound("Jump");
        var bgm = SoundManager.instance.bgmSound!;
        Assert.Equal(effects / 100f, device.played.Single().volume, 3);
        Assert.Equal(bgm.volume * music / 100f, device.VoiceVolume(1), 3);
        Assert.Equal(music > 0, device.VoiceVolume(1) > 0);
    }

    [Fact]
    public void DraggingAVolumeIsHeardWhileItMoves()
    {
        using var t = new TestWorld();
        var k = new SettingsKit(t);
        var device = (SilentAudioDevice)t.world.Get<IAudioDevice>()!;
        t.FramesUntil(() => device.voiceCount > 0);
        k.OpenFromTitle();
        var bar = k.settings.musicSlider!.GetComponent<UiRect>()!.screenRect;
        // The pointer and screenRect measure height from opposite edges of the screen, so the
        // bar's centre is subtracted from the screen height.
        float y = t.world.screen.height - (bar.y + bar.height / 2);
        long f = t.world.time.frameCount + 1;
        // Pressing at 90% and moving to 30% take one frame each, and just those two frames run
        // before the checks.
        k.keys.PointerDown(f, bar.x + bar.width * 0.9f, y).PointerMove(f + 1, bar.x + bar.width * 0.3f, y);
        t.Frames(2);
        float bgm = SoundManager.instance!.bgmSound!.volume;
        Assert.Equal(30, k.settings.settings.musicVolume);
        Assert.Equal(bgm * 0.3f, device.VoiceVolume(1), 3); // before the pointer is let go
        // The pointer goes 50 past the bar's left end, where the volume must stop at 0 and not
        // turn negative.
        k.keys.PointerMove(f + 2, bar.x - 50, y).PointerUp(f + 3, bar.x - 50, y);
        t.Frames(2);
        Assert.Equal(0, k.settings.settings.musicVolume);
        Assert.Equal(0, t.world.prefs.GetInt("Settings.MusicVolume"));

        device.ClearRecord();
        var fx = k.settings.effectsSlider!.GetComponent<UiRect>()!.screenRect;
        y = t.world.screen.height - (fx.y + fx.height / 2);
        f = t.world.time.frameCount + 1;
        k.keys.PointerDown(f, fx.x + fx.width * 0.5f, y).PointerUp(f + 1, fx.x + fx.width * 0.5f, y);
        t.Frames(2);
        Assert.Equal(50, k.settings.settings.effectsVolume);
        Assert.Equal(0.5f, device.played.Single(p => p.clipName == "GetCoin").volume, 3); // a sample at the new volume
    }
}

public class SettingsAtStartTests
{
    [Fact]
    public void StoredSettingsTakeEffectWhenTheGameStarts()
    {
        using var t = new TestWorld();
        var p = t.world.prefs;
        p.SetInt("Settings.Fullscreen", 1);
        p.SetInt("Settings.PauseOnFocusLoss", 0);
        p.SetInt("Settings.ShowFrameCounter", 1);
        p.SetInt("Settings.MusicVolume", 20);
        p.SetInt("Settings.EffectsVolume", 70);
        p.SetString("Settings.Key.Jump.1", "Space");
        var k = new SettingsKit(t);
        Assert.Equal(true, t.world.screen.fullscreenRequest);
        Assert.False(t.world.FindObjectOfType<ScreenKeys>()!.pauseOnFocusLoss);
        Assert.Equal(1f, k.settings.frameCounter!.alpha);
        Assert.Equal((0.2f, 0.7f), (t.world.Get<AudioLevels>()!.music, t.world.Get<AudioLevels>()!.effects));
        Assert.Equal(Key.Space, t.world.input.bindings[InputAction.Jump, 0]);
    }

    /// <summary>
    /// A stored 1 asks the window for fullscreen, but a stored 0 asks for nothing, so a window
    /// already fullscreen stays so. The report must come before the kit, which applies the setting.
    /// </summary>
    [Fact]
    public void AStoredWindowedDoesNotUndoAFullscreenStart()
    {
        using var t = new TestWorld();
        t.world.prefs.SetInt("Settings.Fullscreen", 0);
        t.world.screen.ReportFullscreen(true); // as the window host reports a --fullscreen start
        _ = new SettingsKit(t);
        Assert.Null(t.world.screen.fullscreenRequest);
        Assert.True(t.world.screen.fullscreen);
    }
}
