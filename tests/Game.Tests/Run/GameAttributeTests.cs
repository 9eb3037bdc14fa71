/*
 * Checks the run's shared state, GameAttribute: how it starts, pauses, counts distance, revives
 * and resets. Simple cases add the component to a bare TestWorld and need a frame before its
 * starter values apply; those that involve the controller or the street build a RunScene.
 */
using Platform;

namespace Game.Tests;

public class GameAttributeTests
{
    [Fact]
    public void StartingTakesTheStarterValuesNotTheConstructedOnes()
    {
        using var t = new TestWorld();
        var ga = new SceneObject("ga").AddComponent(new GameAttribute { starterLife = 2, starterSpeed = 7 });
        // Still the constructed value: the starter values are taken when the first frame runs.
        Assert.Equal(3f, ga.life);
        t.Frame();
        Assert.Same(ga, GameAttribute.gameAttribute);
        Assert.Equal(2f, ga.life);
        Assert.Equal(7f, ga.speed);
        Assert.True(ga.isPlaying);
        Assert.True(ga.sceneObject.keepAcrossLoads);
    }

    /// <summary>
    /// The speed is 5 plus half of each increase, at most 20: 4 increases give 5 + 4 × 0.5 = 7, and
    /// none give 5.
    /// </summary>
    [Theory]
    [InlineData(40, 20f)] // 5 + 40 × 0.5 = 25, capped
    [InlineData(4, 7f)]
    [InlineData(0, 5f)]
    public void RevivalSpeedComesFromTheIncreasesEarnedAndIsCapped(int countAddSpeed, float expected)
    {
        using var t = new TestWorld();
        var s = new RunScene(t);
        s.controller.countAddSpeed = countAddSpeed;
        s.run.Revival();
        Assert.Equal(expected, s.run.speed);
    }

    [Fact]
    public void RevivalKeepsDistanceAndCoinsAndSetsLifeToOne()
    {
        using var t = new TestWorld();
        var s = new RunScene(t);
        // Differs from the expected life of 1, so a revival that refilled from the starter value
        // would fail.
        s.run.starterLife = 3;
        s.run.distance = 321;
        s.run.coin = 12;
        s.run.life = 0;
        s.run.isPlaying = false;
        s.run.pause = true;
        s.run.ageless = true;
        s.run.deleyDetect = true;
        s.run.Revival();
        Assert.Equal((321f, 12f, 1f, 1), (s.run.distance, s.run.coin, s.run.life, s.run.revivalCount));
        Assert.True(s.run.isPlaying);
        Assert.False(s.run.pause || s.run.ageless || s.run.deleyDetect);
    }

    [Fact]
    public void ResetStartsANewRunAndKeepsTheMultiplier()
    {
        using var t = new TestWorld();
        var s = new RunScene(t);
        s.run.distance = 500;
        s.run.coin = 40;
        s.run.revivalCount = 2;
        s.run.multiplyValue = 3;
        s.run.level = 9;
        s.run.speed = 14;
        s.run.Reset();
        // All fields start away from their reset values, so a forgotten one shows; the multiplier
        // alone stays, at 3.
        Assert.Equal((0f, 0f, 0, 3f, 0, 5f, 1f), (s.run.distance, s.run.coin, s.run.revivalCount, s.run.multiplyValue, s.run.level, s.run.speed, s.run.life));
    }

    [Fact]
    public void ResetLaysTheStreetAfresh()
    {
        using var t = new TestWorld();
        var s = new RunScene(t);
        s.run.Reset();
        t.Frames(5);
        Assert.True(s.track.loadingComplete);
        var z = s.track.queneFloor.Select(q => q.floorObj.transform.position.Z).ToArray();
        // Four floors, 32 apart, the first at 32.
        Assert.Equal(new[] { 32f, 64f, 96f, 128f }, z);
    }

    [Fact]
    public void PauseAndResumeTouchOnlyThePauseFlag()
    {
        using var t = new TestWorld();
        var ga = new SceneObject("ga").AddComponent<GameAttribute>();
        t.Frame();
        ga.Pause(true);
        Assert.True(ga.pause && ga.isPlaying);
        ga.Resume();
        Assert.False(ga.pause);
        Assert.True(ga.isPlaying);
    }

    [Fact]
    public void CountDistanceUsesTheSmoothedFrameTime()
    {
        using var t = new TestWorld();
        var ga = new SceneObject("ga").AddComponent<GameAttribute>();
        t.Frames(10);
        // Clears whatever the ten warm-up frames added, so one call is measured alone.
        ga.distance = 0;
        ga.CountDistance(6);
        // Speed 6 over a smoothed frame of 1/60 s adds 0.1, compared to four decimals.
        Assert.Equal(6f / 60f, ga.distance, 4);
    }
}
