/*
 * Checks how the game controller places the runner, counts distance, raises the speed and banks
 * coins at a run's end. Each test builds its own TestWorld with a RunScene on it, sets run or
 * controller state directly, advances frames by hand and reads the result back. The character is
 * already placed when the RunScene constructor returns, so preferences read on entry have to be
 * stored before it.
 */
using System.Numerics;
using Platform;

namespace Game.Tests;

public class GameControllerTests
{
    [Fact]
    public void EnteringWhenLoadingIsCompletePlacesTheCharacterAtOnceAndCountsFromTheNextFrame()
    {
        using var t = new TestWorld();
        var s = new RunScene(t);
        // Loading was complete in the frame WaitLoading first saw it: the character is placed.
        Assert.NotNull(s.controller.character);
        Assert.Equal(new Vector3(0, 0, 1), s.controller.character!.transform.position);
        float before = s.run.distance;
        t.Frame();
        t.Frame();
        Assert.True(s.run.distance > before);
    }

    [Fact]
    public void ReenablingDoesNotPlaceASecondCharacter()
    {
        using var t = new TestWorld();
        var s = new RunScene(t);
        var first = s.controller.character;
        // Switching the object off and on enables the controller again, and the frames that follow
        // give a second placement time to show. The count by tag also catches a duplicate that the
        // controller itself does not refer to.
        s.controller.sceneObject.SetActive(false);
        s.controller.sceneObject.SetActive(true);
        t.Frames(3);
        Assert.Same(first, s.controller.character);
        Assert.Single(t.world.objects, o => o.tag == "Player");
    }

    [Fact]
    public void ThreeHundredUnitsAtSpeedFiveGiveOneIncrease()
    {
        using var t = new TestWorld();
        var s = new RunScene(t);
        t.Frame();
        s.run.distance = 0;
        // At speed 5 a frame of 1/60 s adds about 0.083 units, so 300 units take about 3600
        // frames, inside the limit of 4000. The range below allows for a frame's step around 300.
        t.FramesUntil(() => s.controller.countAddSpeed == 1, limit: 4000);
        Assert.Equal(5.5f, s.run.speed);
        Assert.InRange(s.run.distance, 299.9f, 300.2f);
    }

    [Fact]
    public void AnIncreaseDropsTheRestOfTheFramesDistance()
    {
        using var t = new TestWorld();
        var s = new RunScene(t);
        t.Frame();
        s.run.speed = 6 * 60; // 6 units in one 1/60 s frame
        s.controller.speedAddEveryDistance = 300;
        // 299 + 6 = 305 passes 300 by 5, and the counter has to end at 0, not at 5.
        SetDistanceCheck(s.controller, 299);
        t.Frame();
        Assert.Equal(1, s.controller.countAddSpeed);
        Assert.Equal(0f, GetDistanceCheck(s.controller));
    }

    [Theory]
    [InlineData(19.8f, 20f)]
    [InlineData(20f, 20f)]
    [InlineData(10f, 10.5f)]
    public void IncreasesAreCappedAtTheMaximumButStillCounted(float speed, float expected)
    {
        using var t = new TestWorld();
        var s = new RunScene(t);
        t.Frame();
        s.run.speed = speed;
        // Even at speed 10 one frame adds about 0.17, enough to carry 299.99 over 300. An increase
        // is 0.5, so 19.8 would reach 20.3 and is held at 20.
        SetDistanceCheck(s.controller, 299.99f);
        t.Frame();
        Assert.Equal(expected, s.run.speed);
        Assert.Equal(1, s.controller.countAddSpeed);
    }

    public static TheoryData<string, Action<RunScene>> Stopped => new()
    {
        { "paused", s => s.run.pause = true },
        { "not playing", s => s.run.isPlaying = false },
        { "life 0", s => s.run.life = 0 },
        { "runner at z 0", s => s.controller.character!.transform.position = Vector3.Zero },
        { "runner behind the start", s => s.controller.character!.transform.position = new Vector3(0, 0, -5) },
    };

    [Theory]
    [MemberData(nameof(Stopped))]
    public void NoDistanceIsCountedWhileTheRunIsStopped(string why, Action<RunScene> stop)
    {
        using var t = new TestWorld();
        var s = new RunScene(t);
        t.Frames(2);
        stop(s);
        // Read after the stop and compared exactly, so a single counted frame fails the case.
        float d = s.run.distance;
        t.Frames(10);
        Assert.True(d == s.run.distance, why);
    }

    [Theory]
    [InlineData(100, 12.9f, 112)]
    [InlineData(0, 0f, 0)]
    [InlineData(2147483642, 15f, 2147483647)]   // a total near the top stays at the top instead of wrapping negative
    [InlineData(2147483647, 1f, 2147483647)]
    [InlineData(5, 3e12f, 2147483647)]
    public void ResetGameBanksTheWholeCoinsAndEndsTheRun(int stored, float runCoins, int expected)
    {
        using var t = new TestWorld();
        var s = new RunScene(t);
        Prefs.SetInt(GameData.CoinKey, stored);
        // Fractions are dropped: 100 + 12.9 banks 112. 3e12 exceeds an int by itself, so that case
        // covers the conversion as well as the sum.
        s.run.coin = runCoins;
        s.controller.countAddSpeed = 3;
        s.controller.ResetGame();
        Assert.Equal(expected, GameData.LoadCoin());
        Assert.False(s.run.isPlaying);
        Assert.Equal(0, s.controller.countAddSpeed);
        Assert.Contains("SaveCoin" + expected, t.log.lines);
    }

    [Fact]
    public void TheSelectionIsReadWhenEnabledAndABadIndexFallsBackToTheFirstCharacter()
    {
        using var t = new TestWorld();
        Prefs.SetInt(GameData.SelectPlayerKey, 7);
        var s = new RunScene(t);
        // The stored 7 is kept as the selection; only the choice of character falls back.
        Assert.Equal(7, s.controller.selectPlayer);
        Assert.Equal("Runner", s.controller.character!.name);
    }

    /// <summary>
    /// The counter is private and is reached by name through reflection: renaming the field still
    /// compiles, but both helpers then throw at run time.
    /// </summary>
    private static void SetDistanceCheck(GameController c, float v) =>
        typeof(GameController).GetField("distanceCheck", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(c, v);

    private static float GetDistanceCheck(GameController c) =>
        (float)typeof(GameController).GetField("distanceCheck", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(c)!;
}
