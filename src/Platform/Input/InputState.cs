using System.Numerics;

namespace Platform;

/// <summary>Which kind of device the player touched last.</summary>
public enum InputDevice { Keyboard, Pointer, Gamepad }

/// <summary>
/// This frame's input: the pointer in pixels with the origin at the bottom left, the primary button's
/// down/held/up edges, keys held or pressed this frame, and the gamepad. Input sources write it once per frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];

    public Vector2 pointerPosition;
    public bool primaryDown;
    public bool primaryHeld;
    public bool primaryUp;

    /// <summary>Any key or the primary button went down this frame (or a gamepad button or push, through <see cref="BoundInput"/>).</summary>
    public bool anyKeyDown;

    /// <summary>The first gamepad, as the host sees it.</summary>
    public readonly GamepadState gamepad = new();

    /// <summary>The player's keys; <see cref="BoundInput"/> reads them when it writes this state.</summary>
    public readonly KeyBindings bindings = new();

    /// <summary>The device touched last: a key, the pointer or the gamepad going down.</summary>
    public InputDevice lastDevice;

    /// <summary>
    /// The keyboard and pointer as the devices report them, before the player's bindings are applied; this state
    /// itself when no binding stage writes it. Menus and the key chooser read keys here.
    /// </summary>
    public InputState device => _device ?? this;

    private InputState? _device;

    /// <summary>Gives this state the devices' own state behind it (a binding stage, or a replay putting one back); null: none.</summary>
    public void SetDevice(InputState? raw) => _device = raw;

    public bool GetKey(Key k) => _held[(int)k];
    public bool GetKeyDown(Key k) => _down[(int)k];
    public bool GetKeyUp(Key k) => _up[(int)k];

    /// <summary>Clears this frame's edges; held states carry over.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        primaryDown = primaryUp = false;
        anyKeyDown = false;
        gamepad.BeginFrame();
    }

    public void SetKey(Key k, bool held)
    {
        int i = (int)k;
        if (held && !_held[i]) { _down[i] = true; anyKeyDown = true; lastDevice = InputDevice.Keyboard; }
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    /// <summary>
    /// Sets a key from another state's key (an input stage copying or remapping keys): its held state, plus any
    /// edges that state saw, so a tap that went down and up within one frame survives. Leaves <see cref="anyKeyDown"/> alone.
    /// </summary>
    public void CopyKey(Key k, bool held, bool down, bool up)
    {
        int i = (int)k;
        _down[i] |= down || (held && !_held[i]);
        _up[i] |= up || (!held && _held[i]);
        _held[i] = held;
    }

    /// <summary>Sets a key's held state and this frame's edges exactly as given (a replay putting back a recorded frame).</summary>
    public void SetKeyState(Key k, bool held, bool down, bool up)
    {
        int i = (int)k;
        _held[i] = held;
        _down[i] = down;
        _up[i] = up;
    }

    public void SetPrimary(bool held)
    {
        if (held && !primaryHeld) { primaryDown = true; anyKeyDown = true; lastDevice = InputDevice.Pointer; }
        if (!held && primaryHeld) primaryUp = true;
        primaryHeld = held;
    }

    public void ReleaseAll()
    {
        for (int i = 0; i < _held.Length; i++) SetKey((Key)i, false);
        SetPrimary(false);
    }
}

/// <summary>Writes each frame's input; the window, a script or the autopilot.</summary>
public interface IInputSource
{
    /// <summary>Called at the start of every frame, after the state's edges were cleared.</summary>
    void Poll(InputState state, long frame);
}
