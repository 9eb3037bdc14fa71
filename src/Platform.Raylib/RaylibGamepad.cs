/*
 * Copies one gamepad's buttons and left stick into the caller's state on each poll, remembering
 * the chosen slot in a static field between calls.
 */
using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>Reads the first gamepad Raylib knows of into the platform's gamepad state (stick y turned to count upwards).</summary>
internal static class RaylibGamepad
{
    private const int MaxPads = 4;

    private static readonly (PadButton pad, GamepadButton rl)[] Buttons =
    {
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    };

    /// <summary>
    /// Slot in use, or -1 while none is; FirstAvailable returns the same -1, so the next poll
    /// searches again.
    /// </summary>
    private static int s_pad = -1;

    public static void Poll(GamepadState state)
    {
        // The slot is kept while its pad stays available, so a pad appearing in a lower slot does
        // not take over; losing it picks the lowest available one.
        if (s_pad < 0 || !Raylib.IsGamepadAvailable(s_pad)) s_pad = FirstAvailable();
        if (s_pad < 0)
        {
            state.SetConnected(false);
            return;
        }
        state.SetConnected(true);
        foreach (var (pad, rl) in Buttons) state.SetButton(pad, Raylib.IsGamepadButtonDown(s_pad, rl));
        // Raylib's y grows downwards: a stick pushed fully up reads -1 and is stored as 1.
        state.SetStick(Raylib.GetGamepadAxisMovement(s_pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(s_pad, GamepadAxis.LeftY));
    }

    private static int FirstAvailable()
    {
        for (int i = 0; i < MaxPads; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }
}
