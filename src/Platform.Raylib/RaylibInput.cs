using System.Numerics;
using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>Reads the keyboard, the mouse (left button as the primary pointer) and the first gamepad into the platform's input state.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key key, KeyboardKey rl)[] Map = BuildMap();
    private static readonly Key[] FromRaylib = BuildReverseMap();

    // Keys that went down since the last frame, from the library's queue: a tap shorter than a frame is held
    // for this one frame and released in the next.
    private readonly bool[] _tapped = new bool[(int)Key.Count];
    private readonly ButtonEdges _primary = new();

    public void Poll(InputState state, long frame)
    {
        Array.Clear(_tapped);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (code > 0 && code < FromRaylib.Length && FromRaylib[code] != Key.None) _tapped[(int)FromRaylib[code]] = true;
        foreach (var (key, rl) in Map) state.SetKey(key, Raylib.IsKeyDown(rl) || _tapped[(int)key]);
        Vector2 m = Raylib.GetMousePosition();
        // The game's pointer origin is the bottom left of the window.
        state.pointerPosition = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        var (presses, releases) = GlfwButtonHook.Take();
        state.SetPrimary(_primary.Next(state.primaryHeld, Raylib.IsMouseButtonDown(MouseButton.Left), presses, releases, GlfwButtonHook.installed));
        RaylibGamepad.Poll(state.gamepad);
    }

    private static Key[] BuildReverseMap()
    {
        var reverse = new Key[512];
        foreach (var (key, rl) in Map) reverse[(int)rl] = key;
        return reverse;
    }

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (Key k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.F11, KeyboardKey.F11));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        for (Key k = Key.Digit0; k <= Key.Digit9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        return list.ToArray();
    }
}
