/*
 * Checks how a pointer movement becomes a direction command, first through the angle and distance
 * rules alone and then through a whole press in a running scene. GetAngle turns two points into
 * degrees, and SwipeCommand combines that angle with the two distances. The last test plays
 * pointer events one per frame and records the command seen after each.
 */
using System.Numerics;
using Platform;

namespace Game.Tests;

public class SwipeTests
{
    /// <summary>
    /// The signs of the distances matter as well as the angle: (21, 30) and (-21, -30) both lie at
    /// about 55 degrees, yet one is Up and the other Down.
    /// </summary>
    [Theory]
    [InlineData(21, 5, Controller.DirectionInput.Right)]
    [InlineData(21, 30, Controller.DirectionInput.Up)]
    [InlineData(21, -30, Controller.DirectionInput.Down)]
    [InlineData(-21, 5, Controller.DirectionInput.Left)]
    [InlineData(-21, 30, Controller.DirectionInput.Up)]
    [InlineData(-21, -30, Controller.DirectionInput.Down)]
    [InlineData(20, 0, Controller.DirectionInput.Null)]   // exactly the threshold: nothing yet
    [InlineData(0, 20, Controller.DirectionInput.Null)]
    // Steep swipes give Up or Down whatever their sideways part.
    [InlineData(0, 100, Controller.DirectionInput.Up)]
    [InlineData(1, 100, Controller.DirectionInput.Up)]
    [InlineData(-1, 100, Controller.DirectionInput.Up)]
    [InlineData(10, 100, Controller.DirectionInput.Up)]
    [InlineData(-10, 100, Controller.DirectionInput.Up)]
    [InlineData(0, -100, Controller.DirectionInput.Down)]
    [InlineData(1, -100, Controller.DirectionInput.Down)]
    [InlineData(-1, -100, Controller.DirectionInput.Down)]
    [InlineData(10, -100, Controller.DirectionInput.Down)]
    [InlineData(-10, -100, Controller.DirectionInput.Down)]
    [InlineData(20, 21, Controller.DirectionInput.Up)]     // within the sideways threshold, just past the vertical one
    [InlineData(-20, -21, Controller.DirectionInput.Down)]
    [InlineData(10, 10, Controller.DirectionInput.Null)]
    public void SwipesAreRecognisedByDistanceAndAngle(float dx, float dy, Controller.DirectionInput expected)
    {
        float a = CalculateAngle.GetAngle(Vector3.Zero, new Vector3(dx, dy, 0));
        Assert.Equal(expected, Controller.SwipeCommand(a, dx, dy));
    }

    [Fact]
    public void AngleIsTheArcTangentInDegrees()
    {
        // The Z values differ widely and must not affect the result.
        Assert.Equal(45f, CalculateAngle.GetAngle(new Vector3(1, 1, 9), new Vector3(2, 2, -9)), 4);
        // A full-circle angle would be 135 here. The plain arc tangent gives -45, the same as for
        // (1, -1), so the angle alone cannot tell opposite directions apart.
        Assert.Equal(-45f, CalculateAngle.GetAngle(Vector3.Zero, new Vector3(-1, 1, 0)), 4);
        Assert.Equal(180f, CalculateAngle.RadToDegree(3.1415927f), 4);
    }

    [Fact]
    public void ASwipeThroughThePointerGivesOneCommandPerPress()
    {
        using var t = new TestWorld();
        var s = RunnerTestKit.Running(t);
        // The first event falls in the next frame, so the five frames stepped below match the five
        // events one to one.
        long f = t.world.time.frameCount + 1;
        var script = new ScriptedInput()
            .PointerDown(f, 600, 300)
            .PointerMove(f + 1, 620, 300)   // 20 px: nothing yet
            .PointerMove(f + 2, 621, 302)   // 21 px: Right
            .PointerMove(f + 3, 700, 300)   // same press: no second command
            .PointerUp(f + 4, 700, 300);
        t.world.inputSource = script;
        var seen = new List<Controller.DirectionInput>();
        for (int i = 0; i < 5; i++)
        {
            t.Frame();
            seen.Add(s.runner.directInput);
        }
        // The key reader runs first and clears a held command, so each command lasts one frame.
        Assert.Equal(new[]
        {
            Controller.DirectionInput.Null, Controller.DirectionInput.Null, Controller.DirectionInput.Right,
            Controller.DirectionInput.Null, Controller.DirectionInput.Null,
        }, seen);
        Assert.Equal(Controller.Position.Right, s.runner.positionStand);
    }
}
