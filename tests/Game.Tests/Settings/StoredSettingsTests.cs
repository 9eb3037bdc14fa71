/*
 * Checks how PlayerSettings reads and writes the preference store, and which lines are written
 * when a stored value is odd. The table tests fill a store, build a TestWorld on it, load the
 * settings and then count the lines from both the store and the world's log. Other tests save over
 * a store holding unrelated game data, or change keys on the real screen and start the game as a
 * second process on the same preferences file, comparing the bindings in its JSON report.
 */
using System.Diagnostics;
using System.Text.Json;
using Platform;

namespace Game.Tests;

/// <summary>Settings in the preference store: odd values read as defaults with one line, other data untouched, and a second process reads what the first chose.</summary>
public class StoredSettingsTests
{

    /// <summary>
    /// Holds the case name, what to store, a check on the loaded settings, and a piece of the
    /// expected line, or null where nothing may be written. In the case of one key in two slots,
    /// Left.1 is not stored and so defaults to A; Right.1 asks for A as well and ends as None, not
    /// as its own default D.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, Func<PlayerSettings, bool>, string?> OddValues => new()
    {
        { "nothing stored: defaults, quietly", _ => { }, s => s.musicVolume == 100 && s.effectsVolume == 100 && !s.fullscreen && s.pauseOnFocusLoss && !s.showFrameCounter && s.ghost && s.keys.isDefault, null },
        { "a good value is read", p => p.SetInt("Settings.MusicVolume", 35), s => s.musicVolume == 35, null },
        { "volume out of range", p => p.SetInt("Settings.MusicVolume", 250), s => s.musicVolume == 100, "\"Settings.MusicVolume\" holds 250" },
        { "negative volume", p => p.SetInt("Settings.EffectsVolume", -5), s => s.effectsVolume == 100, "\"Settings.EffectsVolume\" holds -5" },
        { "volume stored as text", p => p.SetString("Settings.EffectsVolume", "loud"), s => s.effectsVolume == 100, "where a number is expected" },
        { "a switch that is neither 0 nor 1", p => p.SetInt("Settings.Fullscreen", 2), s => !s.fullscreen, "\"Settings.Fullscreen\" holds 2" },
        { "a switch stored as text", p => p.SetString("Settings.PauseOnFocusLoss", "no"), s => s.pauseOnFocusLoss, "where a number is expected" },
        { "an unknown key name", p => p.SetString("Settings.Key.Jump.1", "Banana"), s => s.keys[InputAction.Jump, 0] == Key.W, "\"Settings.Key.Jump.1\" holds \"Banana\"" },
        { "a key given as a number", p => p.SetString("Settings.Key.Jump.1", "5"), s => s.keys[InputAction.Jump, 0] == Key.W, "holds \"5\"" },
        { "a key stored as a number", p => p.SetInt("Settings.Key.Roll.2", 7), s => s.keys[InputAction.Roll, 1] == Key.Down, "where a text is expected" },
        { "F11 cannot be a binding", p => p.SetString("Settings.Key.Left.1", "F11"), s => s.keys[InputAction.Left, 0] == Key.A, "\"Settings.Key.Left.1\" holds \"F11\"" },
        { "Enter cannot be a binding", p => p.SetString("Settings.Key.Pause.2", "Enter"), s => s.keys[InputAction.Pause, 1] == Key.P, "\"Settings.Key.Pause.2\" holds \"Enter\"" },
        { "one key in two slots: the second is left empty", p => p.SetString("Settings.Key.Right.1", "A"),
            s => s.keys[InputAction.Left, 0] == Key.A && s.keys[InputAction.Right, 0] == Key.None, "\"Settings.Key.Right.1\" repeats the key A" },
        { "the ghost switched off is read", p => p.SetInt("Settings.Ghost", 0), s => !s.ghost, null },
        { "a good binding is read", p => p.SetString("Settings.Key.Left.1", "J"), s => s.keys[InputAction.Left, 0] == Key.J, null },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void OddStoredValuesReadAsTheirDefaultsWithOneLine(string why, Action<PreferenceStore> fill, Func<PlayerSettings, bool> check, string? line)
    {
        var lines = new List<string>();
        // A null path gives a store with no file behind it, and its messages go to the same list
        // that later receives the log's lines.
        var store = new PreferenceStore(null, lines.Add); // the store's own lines count too
        fill(store);
        using var t = new TestWorld(prefs: store);
        // Building the world may log lines of its own, so only those added after this count are
        // taken.
        int before = t.log.lineCount;
        var s = PlayerSettings.Load(t.world);
        Assert.True(check(s), why);
        lines.AddRange(t.log.lines.Skip(before));
        // Single fails on no line and on two, so an odd value must be reported exactly once.
        if (line is null) Assert.Empty(lines);
        else Assert.Contains(line, Assert.Single(lines));
    }

    /// <summary>
    /// There is no column for the expected value, because the test compares two readers of the same
    /// switch with each other.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>> GhostValues => new()
    {
        { "nothing stored", _ => { } },
        { "switched on", p => p.SetInt("Settings.Ghost", 1) },
        { "switched off", p => p.SetInt("Settings.Ghost", 0) },
        { "neither 0 nor 1", p => p.SetInt("Settings.Ghost", 2) },
        { "negative", p => p.SetInt("Settings.Ghost", -1) },
        { "stored as text", p => p.SetString("Settings.Ghost", "off") },
    };

    [Theory]
    [MemberData(nameof(GhostValues))]
    public void TheGhostReadsItsSwitchAsTheSettingsScreenDoesAndQuietly(string why, Action<PreferenceStore> fill)
    {
        var lines = new List<string>();
        var store = new PreferenceStore(null, lines.Add);
        fill(store);
        using var t = new TestWorld(prefs: store);
        int before = t.log.lineCount;
        bool ghostSees = PlayerSettings.GhostOn(store);
        // Both counts are taken before Load runs, since Load reports odd values itself. A stored
        // 2, for example, must add nothing to either count when only GhostOn has read it.
        int storeLines = lines.Count;
        int logLines = t.log.lineCount - before;
        Assert.Equal(PlayerSettings.Load(t.world).ghost, ghostSees);
        Assert.True(logLines == 0, why + ": the ghost's read writes no line of its own");
        // Only the store itself speaks, and only about text where a number belongs.
        Assert.Equal(why == "stored as text" ? 1 : 0, storeLines);
    }

    /// <summary>
    /// The first four values belong to other parts of the game and must come through a save
    /// unchanged. Save writes the music volume too, though only the effects volume and a key were
    /// altered, which is how 999 becomes 100.
    /// </summary>
    [Fact]
    public void SettingsKeepToTheirOwnKeysAndLeaveTheRunsTheShopsAndTheCoinsAlone()
    {
        using var t = new TestWorld();
        var p = t.world.prefs;
        p.SetInt("Coin", 321);
        p.SetInt("Score", 4567);
        p.SetInt("SelectPlayer", 2);
        p.SetString("Player_2", "True");
        p.SetInt("Settings.MusicVolume", 999); // odd: read as the default, then saved over
        var s = PlayerSettings.Load(t.world);
        s.effectsVolume = 40;
        s.keys.Rebind(InputAction.Jump, 0, Key.Space);
        s.Save();

        Assert.Equal((321, 4567, 2, "True"), (p.GetInt("Coin"), p.GetInt("Score"), p.GetInt("SelectPlayer"), p.GetString("Player_2")));
        Assert.Equal(100, p.GetInt("Settings.MusicVolume"));
        Assert.Equal(40, p.GetInt("Settings.EffectsVolume"));
        Assert.Equal("Space", p.GetString("Settings.Key.Jump.1"));
        // A second load from the same store shows that the saved names and numbers are ones the
        // reader accepts.
        var again = PlayerSettings.Load(t.world);
        Assert.Equal((100, 40, Key.Space), (again.musicVolume, again.effectsVolume, again.keys[InputAction.Jump, 0]));
    }

    [Fact]
    public void AKeyChosenOnTheSettingsScreenIsThereInASecondProcessReadingTheSameFile()
    {
        var dir = Directory.CreateTempSubdirectory("runner-keys-");
        try
        {
            string prefs = Path.Combine(dir.FullName, "prefs.json"), report = Path.Combine(dir.FullName, "report.json");
            // The first world is disposed at the end of this block, before the second process
            // opens the file.
            using (var t = new TestWorld(prefs: new PreferenceStore(prefs)))
            {
                var k = new SettingsKit(t);
                k.OpenFromTitle();
                // Slot 0 goes from A to J, which frees A. Slot 5 then takes A with no swap, so
                // Jump ends as W and A, while Right keeps D and Right as a control.
                k.Click(k.settings.keyButtons[0]!);      // left, first key
                k.Tap(Key.J);
                k.Click(k.settings.keyButtons[5]!);      // jump, second key
                k.Tap(Key.A);                           // A is free now: it takes the slot
                Assert.Equal(Key.J, t.world.input.bindings[InputAction.Left, 0]);
                Assert.False(t.world.prefs.IsDirty);    // written at the end of the frame that changed it
            }

            var psi = new ProcessStartInfo("dotnet");
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"), "--headless", "--frames", "5", "--seed", "1", "--prefs", prefs, "--report", report })
                psi.ArgumentList.Add(a);
            // A run that fails or writes an error is stopped here with its error text as the
            // message, before the report is read.
            var (code, _, stderr) = WindowProcess.Exec(psi, TimeSpan.FromMinutes(1));
            Assert.True(code == 0, stderr);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var keys = doc.RootElement.GetProperty("settings").GetProperty("keys");
            Assert.Equal(new[] { "J", "Left" }, keys.GetProperty("Left").EnumerateArray().Select(e => e.GetString()));
            Assert.Equal(new[] { "W", "A" }, keys.GetProperty("Jump").EnumerateArray().Select(e => e.GetString()));
            Assert.Equal(new[] { "D", "Right" }, keys.GetProperty("Right").EnumerateArray().Select(e => e.GetString()));
        }
        finally
        {
            // Runs on a failed assertion too, so no temporary directory is left behind.
            dir.Delete(recursive: true);
        }
    }
}
