namespace Platform;

/// <summary>
/// The input stage between the devices and the game: it polls the devices (keyboard, pointer, gamepad) into a
/// state of its own, <see cref="InputState.device"/>, and writes the world's state from it through the player's
/// <see cref="InputState.bindings"/>. The game reads each action through the keys its slots hold by default, so
/// every such key is given the state of the key the player put in that slot; other keys and the pointer pass
/// through as they are. With the default bindings the world's state is exactly the devices' state.
/// <para>The gamepad adds one-frame taps of the first slot's key of each action, once per push: D-pad or stick
/// left and right for the lanes, A, D-pad up or stick up for jump, B, D-pad down or stick down for roll, Start for
/// pause. A push, a button going down, counts as a key going down for <see cref="InputState.anyKeyDown"/>.</para>
/// </summary>
public sealed class BoundInput : IInputSource
{
    private readonly IInputSource? _devices;
    private readonly InputState _raw = new();

    /// <param name="devices">Writes the devices' state each frame: the window's input, or a script in tests.</param>
    public BoundInput(IInputSource? devices) => _devices = devices;

    public void Poll(InputState state, long frame)
    {
        _raw.BeginFrame();
        _devices?.Poll(_raw, frame);
        Apply(_raw, state);
    }

    private static void Apply(InputState raw, InputState state)
    {
        var pad = raw.gamepad;
        if (pad.anyDown) raw.lastDevice = InputDevice.Gamepad;
        var bindings = state.bindings;
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!KeyBindings.IsHomeKey(k, out var action, out int slot))
            {
                state.CopyKey(k, raw.GetKey(k), raw.GetKeyDown(k), raw.GetKeyUp(k));
                continue;
            }
            var from = bindings[action, slot];
            bool held = from != Key.None && raw.GetKey(from);
            bool down = from != Key.None && raw.GetKeyDown(from);
            bool up = from != Key.None && raw.GetKeyUp(from);
            if (slot == 0 && PadPushed(pad, action))
            {
                held = true;
                down = true;
            }
            state.CopyKey(k, held, down, up);
        }

        state.pointerPosition = raw.pointerPosition;
        state.primaryDown = raw.primaryDown;
        state.primaryHeld = raw.primaryHeld;
        state.primaryUp = raw.primaryUp;
        state.anyKeyDown = raw.anyKeyDown || pad.anyDown;
        state.gamepad.CopyFrom(pad);
        state.lastDevice = raw.lastDevice;
        state.SetDevice(raw);
    }

    /// <summary>The pad pushed toward <paramref name="action"/> this frame (a new push only, never a held one).</summary>
    private static bool PadPushed(GamepadState pad, InputAction action) => action switch
    {
        InputAction.Left => pad.GetButtonDown(PadButton.DPadLeft) || pad.stickPushed == PadDirection.Left,
        InputAction.Right => pad.GetButtonDown(PadButton.DPadRight) || pad.stickPushed == PadDirection.Right,
        InputAction.Jump => pad.GetButtonDown(PadButton.A) || pad.GetButtonDown(PadButton.DPadUp) || pad.stickPushed == PadDirection.Up,
        InputAction.Roll => pad.GetButtonDown(PadButton.B) || pad.GetButtonDown(PadButton.DPadDown) || pad.stickPushed == PadDirection.Down,
        InputAction.Pause => pad.GetButtonDown(PadButton.Start),
        _ => false,
    };
}
