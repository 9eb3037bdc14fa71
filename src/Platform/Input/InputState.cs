using System.Numerics;

namespace Platform;

/// <summary>
/// This frame's input: the pointer in pixels with the origin at the bottom left, the primary button's
/// down/held/up edges, and keys held or pressed this frame. Input sources write it once per frame.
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

    /// <summary>Any key or the primary button went down this frame.</summary>
    public bool anyKeyDown;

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
    }

    public void SetKey(Key k, bool held)
    {
        int i = (int)k;
        if (held && !_held[i]) { _down[i] = true; anyKeyDown = true; }
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    public void SetPrimary(bool held)
    {
        if (held && !primaryHeld) { primaryDown = true; anyKeyDown = true; }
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
