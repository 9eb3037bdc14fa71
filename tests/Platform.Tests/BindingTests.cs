/*
 * Checks how key bindings change and how BoundInput turns physical keys and gamepad actions into
 * the keys the game reads. The binding tests call Rebind and compare the whole table of slots
 * afterwards. The input tests give a TestWorld a scripted keyboard or gamepad, run it frame by
 * frame, and write what the game would read into a list of strings that can be compared. Scripts
 * count frames from 1 while the lists start at 0, so the entry at index 1 belongs to frame 2.
 */
using System.Numerics;

namespace Platform.Tests;

/// <summary>The player's keys: choosing a key for a slot, and the input stage that presents bound keys to the game.</summary>
public class BindingTests
{
    /// <summary>
    /// Two keys for each action, in the order left, right, jump, roll, pause. A slot's index is the
    /// action's number times two plus the slot, so jump's first key is at 4 and pause's second at
    /// 9.
    /// </summary>
    private static readonly Key[] Defaults = { Key.A, Key.Left, Key.D, Key.Right, Key.W, Key.Up, Key.S, Key.Down, Key.Escape, Key.P };

    private static Key[] All(KeyBindings b)
    {
        var keys = new Key[KeyBindings.ActionCount * KeyBindings.SlotsPerAction];
        // The 2 here must match SlotsPerAction, or the loop would read the wrong slots.
        for (int i = 0; i < keys.Length; i++) keys[i] = b[(InputAction)(i / 2), i % 2];
        return keys;
    }

    private static Key[] DefaultsWith(params (int index, Key key)[] changes)
    {
        // Works on a copy, because Defaults is shared by the tests and must stay unchanged.
        var keys = (Key[])Defaults.Clone();
        foreach (var (i, k) in changes) keys[i] = k;
        return keys;
    }

    /// <summary>
    /// The last column is the full table after the call, so a row also proves that the other slots
    /// were left alone. In the second row left takes W from jump at index 4, and jump gets A in
    /// return: a swap leaves no slot empty and no key in two slots. Refused and cancelled choices
    /// leave the table as it was.
    /// </summary>
    public static TheoryData<string, InputAction, int, Key, RebindResult, Key[]> RebindCases => new()
    {
        { "a free key takes the slot", InputAction.Jump, 0, Key.Space, RebindResult.Bound, DefaultsWith((4, Key.Space)) },
        { "another action's key swaps", InputAction.Left, 0, Key.W, RebindResult.Swapped, DefaultsWith((0, Key.W), (4, Key.A)) },
        { "the pause key P swaps with a lane key", InputAction.Right, 1, Key.P, RebindResult.Swapped, DefaultsWith((3, Key.P), (9, Key.Right)) },
        { "the action's other slot swaps", InputAction.Roll, 0, Key.Down, RebindResult.Swapped, DefaultsWith((6, Key.Down), (7, Key.S)) },
        { "the key already there changes nothing", InputAction.Left, 1, Key.Left, RebindResult.Bound, Defaults },
        { "Escape cancels", InputAction.Jump, 1, Key.Escape, RebindResult.Cancelled, Defaults },
        { "F11 is refused", InputAction.Jump, 1, Key.F11, RebindResult.Refused, Defaults },
        { "Enter is refused", InputAction.Pause, 1, Key.Enter, RebindResult.Refused, Defaults },
        { "no key is refused", InputAction.Pause, 1, Key.None, RebindResult.Refused, Defaults },
    };

    [Theory]
    [MemberData(nameof(RebindCases))]
    public void ChoosingAKeyForASlot(string why, InputAction action, int slot, Key key, RebindResult expected, Key[] after)
    {
        var b = new KeyBindings();
        Assert.True(b.isDefault);
        Assert.Equal(expected, b.Rebind(action, slot, key));
        Assert.True(after.SequenceEqual(All(b)), why + ": " + string.Join(",", All(b)));
        Assert.Equal(after.Distinct().Count(), All(b).Distinct().Count());
    }

    [Fact]
    public void ResetToDefaultsRestoresEverySlot()
    {
        var b = new KeyBindings();
        b.Rebind(InputAction.Left, 0, Key.J);
        // The arrow key Left still sits in left's second slot, so this is a swap that moves Up
        // there. The reset thus has to undo both replaced and exchanged keys.
        b.Rebind(InputAction.Jump, 1, Key.Left);
        b.Rebind(InputAction.Pause, 0, Key.Q);
        Assert.False(b.isDefault);
        int version = b.version;
        b.ResetToDefaults();
        Assert.True(b.isDefault);
        Assert.Equal(Defaults, All(b));
        // The version must grow on a reset too, so that a reader who compares versions can tell
        // that the bindings changed.
        Assert.True(b.version > version);
    }

    // ---- the input stage ----

    /// <summary>Every key's held and down state, frame by frame, as the game reads them.</summary>
    private static List<string> Trace(IInputSource source, int frames, Action<KeyBindings>? bind = null)
    {
        using var w = new TestWorld();
        bind?.Invoke(w.world.input.bindings);
        w.world.inputSource = source;
        var trace = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            w.world.RunFrame(TestWorld.Step);
            var s = w.world.input;
            // Starts at 1 to leave out Key.None. A key is listed if it is held, went down or came
            // up in this frame; v marks going down, ^ coming up, and - a key that is not held at
            // the end. A key released in this frame therefore reads A^-.
            var keys = Enumerable.Range(1, (int)Key.Count - 1).Select(i => (Key)i)
                .Where(k => s.GetKey(k) || s.GetKeyDown(k) || s.GetKeyUp(k))
                .Select(k => $"{k}{(s.GetKeyDown(k) ? "v" : "")}{(s.GetKeyUp(k) ? "^" : "")}{(s.GetKey(k) ? "" : "-")}");
            trace.Add($"{string.Join(" ", keys)} any={s.anyKeyDown} ptr={s.pointerPosition} {s.primaryDown}{s.primaryHeld}{s.primaryUp}");
        }
        return trace;
    }

    /// <summary>
    /// Builds a new script on every call, so the two runs being compared do not share one source.
    /// It touches all ten default keys, some unbound ones, overlapping presses and a pointer swipe,
    /// which have to pass through unchanged.
    /// </summary>
    private static ScriptedInput Script() => new ScriptedInput()
        .Tap(2, Key.A, 3).Tap(3, Key.D).Tap(4, Key.W, 2).Tap(6, Key.S).Tap(7, Key.Left).Tap(8, Key.Right, 2)
        .Tap(9, Key.Up).Tap(10, Key.Down).Tap(11, Key.Escape).Tap(12, Key.P).Tap(13, Key.Enter).Tap(14, Key.Tab)
        .KeyDown(15, Key.LeftShift).Tap(16, Key.J).KeyUp(17, Key.LeftShift)
        .Swipe(18, new Vector2(100, 100), new Vector2(160, 110), 4);

    [Fact]
    public void WithTheDefaultBindingsTheGameReadsExactlyWhatTheKeyboardGives()
    {
        Assert.Equal(Trace(Script(), 26), Trace(new BoundInput(Script()), 26));
    }

    [Fact]
    public void ABoundKeyActsAsItsSlotsDefaultKeyAndTheKeyItReplacedGoesQuiet()
    {
        var script = new ScriptedInput().Tap(2, Key.J).Tap(4, Key.A).Tap(6, Key.W).Tap(8, Key.Up);
        var trace = Trace(new BoundInput(script), 9, b =>
        {
            b.Rebind(InputAction.Left, 0, Key.J);      // A is free now
            b.Rebind(InputAction.Roll, 1, Key.Up);     // Up and Down change places
        });
        Assert.StartsWith("Av J", trace[1]);          // J is read as A (and passes as itself)
        // With no key to list the line begins with the blank that stands before any=, hence the
        // leading space.
        Assert.StartsWith(" any=True", trace[3]);     // A is bound nowhere: only "a key went down"
        Assert.StartsWith("Wv", trace[5]);
        Assert.StartsWith("Downv", trace[7]);         // Up sits in roll's second slot, whose default is Down
    }

    [Fact]
    public void MenusReadTheKeyboardAsItIsWhateverIsBound()
    {
        using var w = new TestWorld();
        w.world.input.bindings.Rebind(InputAction.Jump, 1, Key.Down); // Up and Down change places
        w.world.inputSource = new BoundInput(new ScriptedInput().Tap(2, Key.Down));
        w.Frames(2);
        // The physical Down key now sits in jump's second slot, whose default is Up, so the game
        // reads Up. The device view skips the bindings and still shows Down.
        Assert.True(w.world.input.GetKeyDown(Key.Up));
        Assert.True(w.world.input.device.GetKeyDown(Key.Down));
        Assert.False(w.world.input.device.GetKeyDown(Key.Up));
    }

    // ---- the gamepad ----

    /// <summary>Runs a pad script through the input stage and lists, per frame, the keys that went down.</summary>
    private static List<string> PadTrace(ScriptedGamepad pad, int frames)
    {
        using var w = new TestWorld();
        w.world.inputSource = new BoundInput(pad);
        var downs = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            w.world.RunFrame(TestWorld.Step);
            var s = w.world.input;
            var keys = Enumerable.Range(1, (int)Key.Count - 1).Select(i => (Key)i).Where(s.GetKeyDown).ToList();
            // A key the pad taps must also count as some key going down, as a real key press does.
            if (keys.Count > 0) Assert.True(s.anyKeyDown);
            downs.Add(string.Join("+", keys));
        }
        return downs;
    }

    /// <summary>
    /// The last column lists frame:key for frames in which a key went down. Pad actions arrive as
    /// the default keys of the first slots: A, D, W, S and Escape. A push fires once and is armed
    /// again only after the stick falls back far enough: 0.3 is not enough, 0.1 is. For a diagonal
    /// the larger part decides, so 0.55 across and 0.8 up gives W, a jump.
    /// </summary>
    public static TheoryData<string, ScriptedGamepad, string> PadCases => new()
    {
        { "inside the dead zone nothing happens", new ScriptedGamepad().Stick(2, -0.45f, 0.2f), "" },
        { "a push left is one lane, however long it is held", new ScriptedGamepad().Stick(2, -0.9f, 0f).Stick(9, 0f, 0f), "2:A" },
        { "a second push needs a release into the dead zone first",
            new ScriptedGamepad().Stick(2, 0.9f, 0f).Stick(3, 0.3f, 0f).Stick(4, 0.9f, 0f).Stick(5, 0.1f, 0f).Stick(6, 0.9f, 0f), "2:D 6:D" },
        { "rolling the stick round without a release is still one push", new ScriptedGamepad().Stick(2, -0.9f, 0f).Stick(3, -0.6f, 0.6f).Stick(4, 0f, 0.9f), "2:A" },
        { "a diagonal goes by its stronger axis", new ScriptedGamepad().Stick(2, 0.55f, 0.8f), "2:W" },
        { "stick up jumps and stick down rolls", new ScriptedGamepad().Stick(2, 0f, 1f).Stick(3, 0f, 0f).Stick(4, 0f, -1f), "2:W 4:S" },
        { "the D-pad works as the stick does, one lane per press",
            new ScriptedGamepad().Press(2, PadButton.DPadLeft, 5).Press(8, PadButton.DPadRight).Press(10, PadButton.DPadUp).Press(12, PadButton.DPadDown), "2:A 8:D 10:W 12:S" },
        { "A jumps, B rolls, Start pauses", new ScriptedGamepad().Press(2, PadButton.A, 4).Press(7, PadButton.B).Press(9, PadButton.Start), "2:W 7:S 9:Escape" },
        { "other buttons are only 'a button went down'", new ScriptedGamepad().Press(2, PadButton.X), "" },
        { "unplugging with the stick pushed releases it", new ScriptedGamepad().Stick(2, -1f, 0f).Unplug(4).Plug(6).Stick(7, -1f, 0f), "2:A 7:A" },
    };

    [Theory]
    [MemberData(nameof(PadCases))]
    public void TheGamepadTapsTheActionsKeysOncePerPush(string why, ScriptedGamepad pad, string expected)
    {
        // Fourteen frames reach past the last scripted event, at frame 12, so a late extra tap
        // would show as well.
        var downs = PadTrace(pad, 14);
        var got = string.Join(" ", downs.Select((d, i) => (d, frame: i + 1)).Where(x => x.d != "").Select(x => x.frame + ":" + x.d));
        Assert.True(expected == got, why + ": got \"" + got + "\"");
    }

    [Fact]
    public void AnOtherButtonStillCountsAsAKeyGoingDown()
    {
        using var w = new TestWorld();
        // X belongs to no action and taps no key, but it still raises anyKeyDown and makes the
        // gamepad the last device.
        w.world.inputSource = new BoundInput(new ScriptedGamepad().Press(2, PadButton.X));
        w.Frames(2);
        Assert.True(w.world.input.anyKeyDown);
        Assert.Equal(InputDevice.Gamepad, w.world.input.lastDevice);
    }

    [Fact]
    public void UnpluggingIsSeenOnceInItsFrame()
    {
        using var w = new TestWorld();
        // The unplugged flag is true in frame 3 alone, while connected stays false from that frame
        // on, so code reacting to the loss has to read the flag in that very frame.
        w.world.inputSource = new BoundInput(new ScriptedGamepad().Unplug(3));
        w.Frames(2);
        Assert.True(w.world.input.gamepad.connected);
        w.Frames(1);
        Assert.True(w.world.input.gamepad.unplugged);
        Assert.False(w.world.input.gamepad.connected);
        w.Frames(1);
        Assert.False(w.world.input.gamepad.unplugged);
    }

    [Fact]
    public void TheLastDeviceFollowsWhatWasTouched()
    {
        using var w = new TestWorld();
        var keys = new ScriptedInput().Tap(2, Key.A).PointerDown(4, 5, 5).PointerUp(5, 5, 5);
        // The also source feeds keyboard and pointer events into the same frames as the pad's. The
        // device starts as Keyboard before anything is touched, and frame 3, in which nothing new
        // is pressed, keeps the last answer.
        w.world.inputSource = new BoundInput(new ScriptedGamepad { also = keys }.Press(6, PadButton.A));
        var seen = new List<InputDevice>();
        for (int i = 0; i < 6; i++) { w.Frames(1); seen.Add(w.world.input.lastDevice); }
        Assert.Equal(new[] { InputDevice.Keyboard, InputDevice.Keyboard, InputDevice.Keyboard, InputDevice.Pointer, InputDevice.Pointer, InputDevice.Gamepad }, seen);
    }
}
