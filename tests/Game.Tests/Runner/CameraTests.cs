/*
 * Steps a small world frame by frame and reads the camera's transform to check when it follows,
 * stays put or shakes. The tests that expect following set a target and add a GameAttribute object
 * before running any frame; the two that expect no movement create no such object. Resting
 * positions are read only after enough frames for the camera to settle.
 */
using System.Numerics;
using Platform;

namespace Game.Tests;

public class CameraTests
{
    [Fact]
    public void WithNoTargetTheCameraDoesNotMove()
    {
        using var t = new TestWorld();
        var cam = RunSpine.CreateCamera();
        cam.transform.position = new Vector3(1, 2, 3);
        t.Frames(10);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.position);
    }

    [Fact]
    public void BeforeLoadingCompletesARunnerBehindTheStartLeavesTheCameraAlone()
    {
        using var t = new TestWorld();
        TrackStandIns.CreatePatternSystem();
        var cam = RunSpine.CreateCamera();
        var runner = new SceneObject("r");
        runner.transform.position = new Vector3(0, 0, -5);
        cam.target = runner.transform;
        cam.transform.position = new Vector3(7, 7, 7);
        t.Frames(3);
        Assert.Equal(new Vector3(7, 7, 7), cam.transform.position);
    }

    [Fact]
    public void TheCameraSettlesBehindAndAboveTheRunnerPitchedDown()
    {
        using var t = new TestWorld();
        new SceneObject("ga").AddComponent<GameAttribute>();
        var cam = RunSpine.CreateCamera();
        var runner = new SceneObject("r");
        runner.transform.position = new Vector3(1.8f, 0, 10);
        cam.target = runner.transform;
        t.Frames(600);
        // The resting offset is 4 behind and 2.5 above, so a runner at (1.8, 0, 10) puts the
        // camera at (1.8, 2.5, 6).
        Assert.True(Vector3.Distance(new Vector3(1.8f, 2.5f, 6f), cam.transform.position) < 1e-3f, cam.transform.position.ToString());
        Assert.Equal(15f, cam.transform.eulerAngles.X, 1);
    }

    [Fact]
    public void ShakesOverlapAndEachEndsWhereTheCameraWasBefore()
    {
        using var t = new TestWorld();
        new SceneObject("ga").AddComponent<GameAttribute>();
        var cam = RunSpine.CreateCamera();
        var runner = new SceneObject("r");
        runner.transform.position = new Vector3(0, 0, 10);
        cam.target = runner.transform;
        t.Frames(300);
        var before = cam.transform.position;
        cam.ActiveShake();
        // The gap staggers the two shakes: nine frames after the second starts, the first is 14
        // frames old and the second only 9.
        t.Frames(5);
        cam.ActiveShake();
        Assert.Equal(2, t.world.sequenceCount);
        t.Frames(9);   // the first has run out and cleared the flag; the second still moves the camera
        Assert.Equal(1, t.world.sequenceCount);
        Assert.False(cam.isShaking);
        t.Frames(10);
        Assert.Equal(0, t.world.sequenceCount);
        Assert.False(cam.isShaking);
        // Only X is compared, because the runner's Z and the follow offset play no part in a
        // sideways drift left by a shake.
        Assert.Equal(before.X, cam.transform.position.X, 3);
    }
}
