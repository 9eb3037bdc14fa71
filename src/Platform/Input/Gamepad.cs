using System.Numerics;

namespace Platform;

/// <summary>The gamepad buttons the game reads, by their place on a common pad (A is the bottom face button).</summary>
public enum PadButton
{
    A, B, X, Y, Start, Back, DPadUp, DPadDown, DPadLeft, DPadRight,
    Count,
}

/// <summary>A push of the D-pad or the left stick.</summary>
public enum PadDirection { None, Left, Right, Up, Down }

/// <summary>
/// One gamepad as this frame sees it: connected or not, buttons held and their edges, and the left stick
/// (x right, y up, each -1 to 1). The stick counts as one push at a time: it is pushed once it leaves
/// <see cref="PushThreshold"/> along its stronger axis, in that direction, and stays so until it is back inside
/// the <see cref="DeadZone"/>; only then can the next push come. Unplugging releases everything.
/// </summary>
public sealed class GamepadState
{
    /// <summary>How far the stick must lean, along its stronger axis, before it counts as a push.</summary>
    public const float PushThreshold = 0.5f;

    /// <summary>Within this lean on both axes the stick counts as released (drift of a worn stick stays inside).</summary>
    public const float DeadZone = 0.25f;

    private readonly bool[] _held = new bool[(int)PadButton.Count];
    private readonly bool[] _down = new bool[(int)PadButton.Count];
    private readonly bool[] _up = new bool[(int)PadButton.Count];

    public bool connected { get; private set; }

    /// <summary>The pad was unplugged this frame.</summary>
    public bool unplugged { get; private set; }

    public Vector2 leftStick { get; private set; }

    /// <summary>The direction the stick is pushed in, until it is released into the dead zone.</summary>
    public PadDirection stickDirection { get; private set; }

    /// <summary>The stick was pushed this frame (a new push), or None.</summary>
    public PadDirection stickPushed { get; private set; }

    /// <summary>A button went down or the stick was pushed this frame.</summary>
    public bool anyDown { get; private set; }

    public bool GetButton(PadButton b) => _held[(int)b];
    public bool GetButtonDown(PadButton b) => _down[(int)b];
    public bool GetButtonUp(PadButton b) => _up[(int)b];

    /// <summary>This frame's push for moving through menus: a new stick push, else a D-pad button going down.</summary>
    public PadDirection pushed =>
        stickPushed != PadDirection.None ? stickPushed
        : _down[(int)PadButton.DPadLeft] ? PadDirection.Left
        : _down[(int)PadButton.DPadRight] ? PadDirection.Right
        : _down[(int)PadButton.DPadUp] ? PadDirection.Up
        : _down[(int)PadButton.DPadDown] ? PadDirection.Down
        : PadDirection.None;

    /// <summary>Clears this frame's edges; held buttons and the stick carry over.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        unplugged = false;
        stickPushed = PadDirection.None;
        anyDown = false;
    }

    public void SetConnected(bool value)
    {
        if (connected && !value)
        {
            unplugged = true;
            for (int i = 0; i < _held.Length; i++) SetButton((PadButton)i, false);
            SetStick(0f, 0f);
        }
        connected = value;
    }

    public void SetButton(PadButton b, bool held)
    {
        int i = (int)b;
        if (held && !_held[i]) { _down[i] = true; anyDown = true; }
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    public void SetStick(float x, float y)
    {
        x = Math.Clamp(x, -1f, 1f);
        y = Math.Clamp(y, -1f, 1f);
        leftStick = new Vector2(x, y);
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        if (stickDirection != PadDirection.None)
        {
            if (ax < DeadZone && ay < DeadZone) stickDirection = PadDirection.None;
            return;
        }
        if (MathF.Max(ax, ay) < PushThreshold) return;
        stickDirection = ax >= ay ? (x < 0 ? PadDirection.Left : PadDirection.Right) : (y > 0 ? PadDirection.Up : PadDirection.Down);
        stickPushed = stickDirection;
        anyDown = true;
    }

    /// <summary>The held buttons as bits (bit n for button n); <see cref="downMask"/> and <see cref="upMask"/> give this frame's edges.</summary>
    public uint heldMask => Mask(_held);
    public uint downMask => Mask(_down);
    public uint upMask => Mask(_up);

    private static uint Mask(bool[] flags)
    {
        uint m = 0;
        for (int i = 0; i < flags.Length; i++) if (flags[i]) m |= 1u << i;
        return m;
    }

    /// <summary>Puts back a state exactly as recorded, edges and the stick's push included (a replay).</summary>
    public void Restore(bool connected, bool unplugged, bool anyDown, uint held, uint down, uint up, Vector2 stick, PadDirection direction, PadDirection pushed)
    {
        for (int i = 0; i < _held.Length; i++)
        {
            _held[i] = (held & (1u << i)) != 0;
            _down[i] = (down & (1u << i)) != 0;
            _up[i] = (up & (1u << i)) != 0;
        }
        this.connected = connected;
        this.unplugged = unplugged;
        this.anyDown = anyDown;
        leftStick = stick;
        stickDirection = direction;
        stickPushed = pushed;
    }

    /// <summary>Makes this state a copy of <paramref name="other"/>, edges included.</summary>
    public void CopyFrom(GamepadState other)
    {
        Array.Copy(other._held, _held, _held.Length);
        Array.Copy(other._down, _down, _down.Length);
        Array.Copy(other._up, _up, _up.Length);
        connected = other.connected;
        unplugged = other.unplugged;
        leftStick = other.leftStick;
        stickDirection = other.stickDirection;
        stickPushed = other.stickPushed;
        anyDown = other.anyDown;
    }
}
