/*
 * Tests when ColliderSpawnCheck raises isCollision as a runner reaches it along z. Trigger builds
 * a parent at z = 10 with the check on a child, Player places the runner, and TestWorld steps the
 * frames. Timing matters: one frame finds the runner and the next is the first to compare
 * positions, so the tests step and assert one frame at a time around that point.
 */
using System.Numerics;
using Platform;
using Xunit;

namespace Game.Tests;

public class TrackTriggerTests
{
    // The trigger object at z = 10 with its check on a child `offset` further on.
    private static ColliderSpawnCheck Trigger(float offset)
    {
        var template = new Template("Trigger", root =>
        {
            var child = new SceneObject(root.world, "Check");
            child.transform.SetParent(root.transform);
            child.transform.localPosition = new Vector3(0f, 0f, offset);
            child.AddComponent(new ColliderSpawnCheck());
        });
        return Scene.Copy(template, new Vector3(0f, 0f, 10f)).GetComponentInChildren<ColliderSpawnCheck>()!;
    }

    private static SceneObject Player(float z)
    {
        var p = new SceneObject("Runner") { tag = "Player" };
        p.transform.position = new Vector3(0f, 0f, z);
        return p;
    }

    /// <summary>
    /// The limit is the child's world position, and level counts as reached. With offset 2 the
    /// check stands at 10 + 2 = 12: a runner at 11 is past the parent but raises nothing, while one
    /// at 12 does.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, true)]
    [InlineData(10f, 0f, true)]
    [InlineData(9.99f, 0f, false)]
    [InlineData(11f, 2f, false)]
    [InlineData(12f, 2f, true)]
    public void TheRunnerLevelWithOrPastTheChecksOwnObjectRaisesTheFlag(float playerZ, float offset, bool raised)
    {
        using var tw = new TestWorld();
        var check = Trigger(offset);
        Player(playerZ);

        tw.Frame();
        Assert.False(check.isCollision); // the frame that finds the runner compares nothing

        tw.Frame();
        Assert.Equal(raised, check.isCollision);
    }

    [Fact]
    public void TheFlagStaysRaisedAndAGoneRunnerIsLookedUpAgain()
    {
        using var tw = new TestWorld();
        var check = Trigger(0f);
        // With no runner in the world the check must keep running quietly and leave the flag down.
        tw.Frames(3);
        Assert.False(check.isCollision);

        var first = Player(50f);
        tw.Frames(2);
        Assert.True(check.isCollision);
        // Moves the runner back behind the check at 10: the flag must not follow it down.
        first.transform.position = Vector3.Zero;
        tw.Frames(2);
        Assert.True(check.isCollision);

        // Lowered by hand, since the check does not lower it itself; otherwise the old value would
        // hide whether the second runner is noticed.
        check.isCollision = false;
        tw.world.DestroyNow(first);
        Player(50f);
        // Spent on finding the new runner, so the flag is still down although the runner already
        // stands at 50.
        tw.Frame();
        Assert.False(check.isCollision);
        tw.Frame();
        Assert.True(check.isCollision);
    }
}
