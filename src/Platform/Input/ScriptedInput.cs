using System.Numerics;

namespace Platform;

/// <summary>An input source for tests: key and pointer changes scheduled by frame number.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<(long frame, Action<InputState> change)> _events = new();

    /// <summary>Presses <paramref name="key"/> at <paramref name="frame"/> and releases it <paramref name="holdFrames"/> later.</summary>
    public ScriptedInput Tap(long frame, Key key, int holdFrames = 1)
    {
        _events.Add((frame, s => s.SetKey(key, true)));
        _events.Add((frame + holdFrames, s => s.SetKey(key, false)));
        return this;
    }

    public ScriptedInput KeyDown(long frame, Key key) { _events.Add((frame, s => s.SetKey(key, true))); return this; }

    public ScriptedInput KeyUp(long frame, Key key) { _events.Add((frame, s => s.SetKey(key, false))); return this; }

    /// <summary>Pointer pressed at (x, y), pixels from the bottom left.</summary>
    public ScriptedInput PointerDown(long frame, float x, float y)
    {
        _events.Add((frame, s => { s.pointerPosition = new Vector2(x, y); s.SetPrimary(true); }));
        return this;
    }

    public ScriptedInput PointerMove(long frame, float x, float y)
    {
        _events.Add((frame, s => s.pointerPosition = new Vector2(x, y)));
        return this;
    }

    public ScriptedInput PointerUp(long frame, float x, float y)
    {
        _events.Add((frame, s => { s.pointerPosition = new Vector2(x, y); s.SetPrimary(false); }));
        return this;
    }

    /// <summary>A press at one point, moved to another over the frames between, released at the last.</summary>
    public ScriptedInput Swipe(long frame, Vector2 from, Vector2 to, int frames)
    {
        PointerDown(frame, from.X, from.Y);
        for (int i = 1; i < frames; i++)
        {
            var p = PortableVector.Lerp(from, to, i / (float)frames);
            PointerMove(frame + i, p.X, p.Y);
        }
        return PointerUp(frame + frames, to.X, to.Y);
    }

    public void Poll(InputState state, long frame)
    {
        foreach (var (f, change) in _events)
            if (f == frame) change(state);
    }
}
