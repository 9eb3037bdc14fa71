namespace Platform;

/// <summary>A gamepad for tests: plugging, buttons and the left stick scheduled by frame number, beside another source.</summary>
public sealed class ScriptedGamepad : IInputSource
{
    private readonly List<(long frame, Action<GamepadState> change)> _events = new();

    /// <summary>Another source polled first (keys and pointer), or null.</summary>
    public IInputSource? also { get; set; }

    /// <summary>A pad plugged in from the first frame.</summary>
    public ScriptedGamepad() => Plug(1);

    public ScriptedGamepad Plug(long frame) { _events.Add((frame, p => p.SetConnected(true))); return this; }

    public ScriptedGamepad Unplug(long frame) { _events.Add((frame, p => p.SetConnected(false))); return this; }

    /// <summary>Presses <paramref name="button"/> at <paramref name="frame"/> and releases it <paramref name="holdFrames"/> later.</summary>
    public ScriptedGamepad Press(long frame, PadButton button, int holdFrames = 1)
    {
        _events.Add((frame, p => p.SetButton(button, true)));
        _events.Add((frame + holdFrames, p => p.SetButton(button, false)));
        return this;
    }

    /// <summary>Leans the left stick to (x, y) at <paramref name="frame"/> (y up), where it stays until moved again.</summary>
    public ScriptedGamepad Stick(long frame, float x, float y) { _events.Add((frame, p => p.SetStick(x, y))); return this; }

    public void Poll(InputState state, long frame)
    {
        also?.Poll(state, frame);
        foreach (var (f, change) in _events)
            if (f == frame) change(state.gamepad);
    }
}
