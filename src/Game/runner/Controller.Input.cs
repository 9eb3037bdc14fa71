using System.Numerics;
using Platform;

namespace Game;

public partial class Controller
{
    /// <summary>Pixels the pointer must travel from the press, along either axis, before a swipe counts.</summary>
    private const float SwipeThresholdPixels = 20f;

    /// <summary>Letter keys (and the arrow keys, which act as them) to one command a press.</summary>
    private void KeyInput()
    {
        if (GameInput.anyKeyDown) activeInput = true;
        else if (!activeInput)
        {
            directInput = DirectionInput.Null;
            return;
        }

        if (checkSideCollision)
        {
            directInput = DirectionInput.Null;
            return;
        }

        DirectionInput command;
        if (GameInput.GetKey(Key.A) || GameInput.GetKey(Key.Left)) command = DirectionInput.Left;
        else if (GameInput.GetKey(Key.D) || GameInput.GetKey(Key.Right)) command = DirectionInput.Right;
        else if (GameInput.GetKey(Key.W) || GameInput.GetKey(Key.Up)) command = DirectionInput.Up;
        else if (GameInput.GetKey(Key.S) || GameInput.GetKey(Key.Down)) command = DirectionInput.Down;
        else return;

        directInput = command;
        activeInput = false;
    }

    /// <summary>Pointer swipes, recognised by distance from the press point and angle.</summary>
    private void DirectionAngleInput()
    {
        var pointer = GameInput.pointerPosition;
        if (GameInput.primaryDown)
        {
            currentPos = pointer;
            activeInput = true;
        }

        if (GameInput.primaryHeld && !checkSideCollision && activeInput)
        {
            float a = CalculateAngle.GetAngle(new Vector3(currentPos.X, currentPos.Y, 0), new Vector3(pointer.X, pointer.Y, 0));
            float dx = pointer.X - currentPos.X;
            float dy = pointer.Y - currentPos.Y;
            var command = SwipeCommand(a, dx, dy);
            if (command != DirectionInput.Null)
            {
                directInput = command;
                activeInput = false;
            }
        }

        if (GameInput.primaryUp)
        {
            directInput = DirectionInput.Null;
            activeInput = false;
        }
    }

    /// <summary>The command for a swipe of (dx, dy) pixels at angle <paramref name="a"/>; Null for none.</summary>
    internal static DirectionInput SwipeCommand(float a, float dx, float dy)
    {
        const float t = SwipeThresholdPixels;
        if (dx > t)
        {
            if (a > -45 && a < 45) return DirectionInput.Right;
            if (a >= 45) return DirectionInput.Up;
            if (a <= -45) return DirectionInput.Down;
            return DirectionInput.Null;
        }
        if (dx < -t)
        {
            if (a > -45 && a < 45) return DirectionInput.Left;
            if (a >= 45) return DirectionInput.Down;
            if (a <= -45) return DirectionInput.Up;
            return DirectionInput.Null;
        }
        // Within the sideways threshold the move is steeper than 45 degrees: its vertical sense decides,
        // straight up and the near-vertical bands included.
        if (dy > t) return DirectionInput.Up;
        if (dy < -t) return DirectionInput.Down;
        return DirectionInput.Null;
    }
}
