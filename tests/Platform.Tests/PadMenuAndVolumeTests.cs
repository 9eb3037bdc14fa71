/*
 * Drives a small menu with scripted pad and key input, and plays sounds through a silent device to
 * read back the volumes they get. The menu tests build three buttons, run enough frames for the
 * script to finish, then compare the focused row, the adjusted value and the clicks. The volume
 * tests set the music and effects levels either before playing or while a voice is sounding, and
 * expect the level of the sound's channel multiplied by its own volume.
 */
using System.Numerics;

namespace Platform.Tests;

/// <summary>The gamepad in menus, adjustable controls, and the player's music and effects volumes.</summary>
public class PadMenuAndVolumeTests
{
    /// <summary>Three buttons in a column; the middle one adjusts a value with left and right.</summary>
    private sealed class Menu
    {
        /// <summary>
        /// Names of the clicked rows in click order, joined with commas for the comparison.
        /// </summary>
        public readonly List<string> clicks = new();
        public readonly UiButton[] rows = new UiButton[3];
        /// <summary>
        /// Running sum of the steps the middle row receives: right adds 1 and left takes 1 away.
        /// </summary>
        public int value;

        public Menu(World w)
        {
            // The directions and Tab are expected to move the focus, so this is switched on before
            // any frame runs.
            w.Get<UiSystem>()!.keyNavigation = true;
            var canvas = new SceneObject(w, "canvas");
            canvas.AddComponent(new UiCanvas());
            for (int i = 0; i < rows.Length; i++)
            {
                var o = new SceneObject(w, "row" + i);
                o.transform.SetParent(canvas.transform, keepWorldPlacement: false);
                o.AddComponent(new UiRect { anchor = UiAnchor.TopLeft, offset = new Vector2(0, 200 * i), size = new Vector2(300, 150) });
                // A local made anew on each pass gives each handler its own name; capturing i
                // would leave all three handlers sharing its final value.
                string name = "row" + i;
                rows[i] = o.AddComponent(new UiButton()).AddHandler(() => clicks.Add(name));
            }
            // Only this row takes left and right as steps; on the others they move the focus.
            rows[1].adjust = step => value += step;
        }
    }

    /// <summary>
    /// Each row holds a reason, a script keyed by frame, the focused row, the value and the clicks.
    /// Nothing has focus at first, so the first down or right lands on row 0 and the second on row
    /// 1, while a first up lands on row 2. In the adjusting case the steps are +1, +1, -1 and +1,
    /// which leaves 2.
    /// </summary>
    public static TheoryData<string, ScriptedGamepad, int, int, string> PadMenuCases => new()
    {
        { "D-pad down moves the focus down", new ScriptedGamepad().Press(2, PadButton.DPadDown).Press(4, PadButton.DPadDown), 1, 0, "" },
        { "the stick moves it once per push", new ScriptedGamepad().Stick(2, 0f, -1f).Stick(6, 0f, 0f).Stick(7, 0f, -1f), 1, 0, "" },
        { "up wraps round to the last", new ScriptedGamepad().Press(2, PadButton.DPadUp), 2, 0, "" },
        { "A presses the focused button", new ScriptedGamepad().Press(2, PadButton.DPadDown).Press(4, PadButton.DPadDown).Press(6, PadButton.DPadDown).Press(8, PadButton.A), 2, 0, "row2" },
        { "left and right adjust a control that adjusts", new ScriptedGamepad().Press(2, PadButton.DPadDown).Press(4, PadButton.DPadDown)
            .Press(6, PadButton.DPadRight).Stick(8, 1f, 0f).Stick(9, 0f, 0f).Press(10, PadButton.DPadLeft).Press(12, PadButton.DPadRight), 1, 2, "" },
        { "right moves the focus until a control that adjusts takes it", new ScriptedGamepad().Press(2, PadButton.DPadRight).Press(4, PadButton.DPadRight).Press(6, PadButton.DPadRight), 1, 1, "" },
    };

    [Theory]
    [MemberData(nameof(PadMenuCases))]
    public void TheGamepadDrivesMenus(string why, ScriptedGamepad pad, int focusedRow, int value, string clicked)
    {
        using var w = new TestWorld();
        var menu = new Menu(w.world);
        w.world.inputSource = new BoundInput(pad);
        // The last scripted press is at frame 12, so 14 frames play every script out.
        w.Frames(14);
        Assert.True(ReferenceEquals(menu.rows[focusedRow], w.world.Get<UiSystem>()!.focused), why);
        Assert.Equal(value, menu.value);
        Assert.Equal(clicked, string.Join(",", menu.clicks));
    }

    [Fact]
    public void TheArrowKeysAdjustTheFocusedControlToo()
    {
        using var w = new TestWorld();
        var menu = new Menu(w.world);
        // Two downs focus the middle row, two lefts bring its value to -2, and Tab then moves on
        // to row 2.
        w.world.inputSource = new ScriptedInput().Tap(2, Key.Down).Tap(4, Key.Down).Tap(6, Key.Left).Tap(8, Key.Left).Tap(10, Key.Tab);
        w.Frames(11);
        Assert.Equal(-2, menu.value);
        Assert.Same(menu.rows[2], w.world.Get<UiSystem>()!.focused);
    }

    // ---- volumes ----

    private static readonly AudioClip Beep = AudioClip.Synthesize("Beep", new Tone(Waveform.Sine, 440, 440, 0.2f), sampleRate: 8000);
    /// <summary>
    /// The clip names matter: the test below picks its plays out of the device's record by them.
    /// </summary>
    private static readonly AudioClip Tune = AudioClip.Synthesize("Tune", new Tone(Waveform.Sine, 220, 220, 1f), sampleRate: 8000);

    [Theory]
    [InlineData(0f, 1f, 0f, 0.5f)]    // effects off: effects silent, music at its own volume
    [InlineData(1f, 0f, 1f, 0f)]      // music off: effects as loud as asked, music silent
    [InlineData(0.5f, 0.4f, 0.5f, 0.2f)]
    public void EachVolumeScalesOnlyItsOwnSounds(float effects, float music, float heardEffect, float heardMusic)
    {
        using var w = new TestWorld();
        var device = (SilentAudioDevice)w.world.Get<IAudioDevice>()!;
        var levels = w.world.Get<AudioLevels>()!;
        levels.effects = effects;
        levels.music = music;
        var o = new SceneObject(w.world, "sounds");
        // The song's own volume of 0.5 is multiplied by the music level, so a level of 0.4 is
        // heard as 0.2.
        var song = o.AddComponent(new AudioSource { clip = Tune, loop = true, volume = 0.5f, channel = SoundChannel.Music });
        var chime = o.AddComponent(new AudioSource { clip = Beep });
        song.Play();
        chime.Play();
        // A clip played at a point must follow the effects level just as the chime does.
        Audio.PlayClipAtPoint(Beep, Vector3.Zero);
        Assert.Equal(heardMusic, device.played.Single(p => p.clipName == "Tune").volume, 3);
        Assert.All(device.played.Where(p => p.clipName == "Beep"), p => Assert.Equal(heardEffect, p.volume, 3));
    }

    [Fact]
    public void AVolumeChangeReachesPlayingVoicesAtOnce()
    {
        using var w = new TestWorld();
        var device = (SilentAudioDevice)w.world.Get<IAudioDevice>()!;
        var levels = w.world.Get<AudioLevels>()!;
        var o = new SceneObject(w.world, "sounds");
        var song = o.AddComponent(new AudioSource { clip = Tune, loop = true, volume = 0.5f, channel = SoundChannel.Music });
        song.Play();
        int voice = device.voiceCount;
        // The song is the only voice, and the checks below address it as voice 1.
        Assert.Equal(1, voice);
        levels.music = 0.2f;
        // 0.5 of its own times the new level of 0.2 gives 0.1, with no frame run in between.
        Assert.Equal(0.1f, device.VoiceVolume(1), 3);
        levels.effects = 0f;
        Assert.Equal(0.1f, device.VoiceVolume(1), 3);
        song.volume = 1f;
        // The source's own volume also reaches the voice at once: 1 times 0.2.
        Assert.Equal(0.2f, device.VoiceVolume(1), 3);
        song.Stop();
        levels.music = 1f; // a stopped source is no longer followed
        // The device answers -1 for the stopped voice, and raising the music level must not change
        // that.
        Assert.Equal(-1f, device.VoiceVolume(1));
    }
}
