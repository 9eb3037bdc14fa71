/*
 * Checks what items and power-ups do to the runner, the score, the lives, the sounds and the
 * camera. Most tests start from Running, which returns a scene with the runner already on the
 * ground, and place items with MakeItem. Some then call ItemGet directly to test the effect of a
 * touch alone, while others step frames so that the collision or the magnet has to cause it. A
 * collected item is recognised by its height, because it is moved far below the street.
 */
using System.Numerics;
using Platform;
using static Game.Tests.RunnerTestKit;

namespace Game.Tests;

public class PowerUpAndItemTests
{
    /// <summary>
    /// Builds an active item with a trigger sphere of radius 0.3 centred half a unit above its
    /// position, so one placed at street level sits at a running character's height. The defaults
    /// make a coin worth 1 and an obstacle cost one life.
    /// </summary>
    private static Item MakeItem(Item.TypeItem kind, Vector3 at, float scoreAdd = 1, int decreaseLife = 1, float duration = 3, float effect = 0)
    {
        var o = new SceneObject(kind.ToString()) { tag = "Item" };
        o.transform.position = at;
        var item = o.AddComponent(new Item { typeItem = kind, scoreAdd = scoreAdd, decreaseLife = decreaseLife, duration = duration, itemEffectValue = effect, itemActive = true });
        o.AddComponent(new SphereCollider { isTrigger = true, radius = 0.3f, center = new Vector3(0, 0.5f, 0) });
        return item;
    }

    [Fact]
    public void TheSprintEndsAtTheStarterSpeedPlusOneStepMoreThanTheIncreases()
    {
        using var t = new TestWorld();
        var s = Running(t);
        s.controller.countAddSpeed = 2;
        s.runner.Sprint(12, 3);
        Assert.Equal(12f, s.run.speed);
        // Three seconds are 180 frames: at 170 the sprint still holds its speed, and 15 frames
        // later it is over.
        t.Frames(170);
        Assert.Equal(12f, s.run.speed);
        t.Frames(15);
        // With two increases counted, the result is the starter speed plus three steps, not the
        // speed from before the sprint.
        Assert.Equal(6.5f, s.run.speed);
        Assert.True(s.runner.timeSprint <= 0);
    }

    [Fact]
    public void ASecondMagnetRestartsTheTimerAndTheZoneStaysActive()
    {
        using var t = new TestWorld();
        var s = Running(t);
        s.runner.Magnet(2);
        t.Frames(60);
        s.runner.Magnet(5);
        // The new duration replaces the rest of the old one; adding them would give about 6 here,
        // since one second of the first magnet was left.
        Assert.Equal(5f - TestWorld.Step, s.runner.timeMagnet, 4); // the countdown's first step ran at once
        // Now three seconds after the first pickup, past its two seconds, so only the restarted
        // timer can be keeping the zone on.
        t.Frames(120);
        Assert.True(s.runner.magnet!.activeSelf);
        // Brings the total since the second pickup to 320 frames, beyond its 300.
        t.Frames(200);
        Assert.False(s.runner.magnet!.activeSelf);
    }

    [Fact]
    public void ResetClearsEveryPowerUpTimerAfterTheRunnersOwnReset()
    {
        using var t = new TestWorld();
        var s = Running(t);
        s.runner.Magnet(5);
        s.runner.JumpDouble(5);
        s.runner.Multiply(5);
        s.runner.Sprint(10, 5);
        s.run.Reset();
        // The timers are expected at exactly zero although no frame has run since the pickups, so
        // the reset itself must clear them.
        Assert.Equal((0f, 0f, 0f, 0f), (s.runner.timeJump, s.runner.timeMagnet, s.runner.timeMultiply, s.runner.timeSprint));
        Assert.False(s.runner.isDoubleJump || s.runner.isMultiply || s.runner.magnet!.activeSelf);
    }

    /// <summary>
    /// Each setup runs on a scene that is already running, just before the coin is made. The third
    /// row sets multiplyValue without starting the power-up: the value alone must not raise the
    /// coin's worth, so the delta stays 1.
    /// </summary>
    public static TheoryData<string, Action<GameAttribute, Controller>, float, float, bool, string[]> Touches => new()
    {
        // case, setup, coin delta, life delta, visible afterwards, sounds
        { "coin", (_, _) => { }, 1f, 0f, false, new[] { "GetCoin" } },
        { "coin with multiplier 2", (ga, c) => { c.Multiply(5); ga.multiplyValue = 2; }, 2f, 0f, false, new[] { "GetCoin" } },
        { "coin after the multiplier ended", (ga, c) => { ga.multiplyValue = 2; }, 1f, 0f, false, new[] { "GetCoin" } },
        { "delayed detection", (ga, _) => ga.deleyDetect = true, 0f, 0f, true, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void TouchingACoin(string why, Action<GameAttribute, Controller> setup, float coins, float lifeDelta, bool visible, string[] sounds)
    {
        using var t = new TestWorld();
        var s = Running(t);
        setup(s.run, s.runner);
        var coin = MakeItem(Item.TypeItem.Coin, new Vector3(0, 0, 5));
        // Cleared after the setup, so sounds from starting the run or a power-up do not mix with
        // those of the touch.
        Sounds(t).ClearRecord();
        float before = s.run.coin, life = s.run.life;
        coin.ItemGet();
        Assert.True(coins == s.run.coin - before, why);
        Assert.Equal(life + lifeDelta, s.run.life);
        // The coin was placed at height 0, so anything below -50 means it was taken away.
        Assert.Equal(visible, coin.transform.position.Y > -50);
        Assert.Equal(sounds, SoundNames(t).ToArray());
    }

    /// <summary>
    /// The rows separate four outcomes that do not go together. A sprint saves the life and removes
    /// the obstacle but still shakes the camera; being ageless saves the life, leaves the obstacle
    /// and does not shake, though the hit is heard; rolling under a roll obstacle does nothing at
    /// all.
    /// </summary>
    public static TheoryData<string, Item.TypeItem, Action<GameAttribute, Controller>, float, bool, string[], bool> ObstacleTouches => new()
    {
        // case, kind, setup, life delta, visible afterwards, sounds, shakes
        { "obstacle", Item.TypeItem.Obstacle, (_, _) => { }, -1f, true, new[] { "HitOBJ" }, true },
        { "moving obstacle", Item.TypeItem.Moving_Obstacle, (_, _) => { }, -1f, true, new[] { "HitOBJ" }, true },
        { "obstacle in a sprint", Item.TypeItem.Obstacle, (_, c) => c.Sprint(10, 3), 0f, false, new[] { "HitOBJ" }, true },
        { "obstacle while ageless", Item.TypeItem.Obstacle, (ga, _) => ga.ageless = true, 0f, true, new[] { "HitOBJ" }, false },
        { "roll obstacle while rolling", Item.TypeItem.Obstacle_Roll, (_, c) => c.isRoll = true, 0f, true, Array.Empty<string>(), false },
        { "roll obstacle upright", Item.TypeItem.Obstacle_Roll, (_, _) => { }, -1f, true, new[] { "HitOBJ" }, true },
    };

    [Theory]
    [MemberData(nameof(ObstacleTouches))]
    public void TouchingAnObstacle(string why, Item.TypeItem kind, Action<GameAttribute, Controller> setup, float lifeDelta, bool visible, string[] sounds, bool shakes)
    {
        using var t = new TestWorld();
        var s = Running(t);
        // Set before the setup so the expected life is simply 3 plus the delta, for example 2
        // after one hit.
        s.run.life = 3;
        setup(s.run, s.runner);
        var item = MakeItem(kind, new Vector3(0, 0, 5));
        Sounds(t).ClearRecord();
        item.ItemGet();
        Assert.True(3 + lifeDelta == s.run.life, why);
        Assert.Equal(visible, item.transform.position.Y > -50);
        Assert.Equal(sounds, SoundNames(t).ToArray());
        Assert.Equal(shakes, s.camera.isShaking);
    }

    [Fact]
    public void APowerUpSpawnsItsEffectOnTheRunnerRaisedHalfAUnit()
    {
        using var t = new TestWorld();
        var s = Running(t);
        // The effect lives for half a second, or 30 frames, so the 31 frames below outlast it.
        var effect = new Template("Sparkle", r => r.AddComponent(new DestroyEffect { time = 0.5f }));
        var item = MakeItem(Item.TypeItem.ItemJump, new Vector3(0, 0, 5));
        item.effectHit = effect;
        item.ItemGet();
        var copy = t.world.FindByName("Sparkle")!;
        Assert.Same(s.runner.transform, copy.transform.parent);
        Assert.Equal(new Vector3(0, 0.5f, 0), copy.transform.localPosition);
        Assert.True(s.runner.isDoubleJump);
        Assert.Contains("GetItem", SoundNames(t));
        t.Frames(31);
        // It removed itself: back in the pool, out of sight, and reused by the next pickup.
        Assert.False(copy.activeSelf);
        Assert.Null(copy.transform.parent);
        Assert.Equal(1, EffectPool.FreeCount(effect));
        // A different kind of item with the same template must still draw from the same pool.
        var second = MakeItem(Item.TypeItem.ItemMagnet, new Vector3(0, 0, 5));
        second.effectHit = effect;
        second.ItemGet();
        Assert.True(copy.activeSelf);
        Assert.Same(s.runner.transform, copy.transform.parent);
        Assert.Equal(new Vector3(0, 0.5f, 0), copy.transform.localPosition);
        // A single object of this name after two pickups shows that the second one made no new
        // copy.
        Assert.Single(t.world.objects, o => o.name == "Sparkle");
    }

    [Fact]
    public void TheRunnerCollectsACoinItRunsThrough()
    {
        using var t = new TestWorld();
        var s = Running(t);
        var coin = MakeItem(Item.TypeItem.Coin, s.runner.transform.position + new Vector3(0, 0, 3));
        t.Frames(60);
        // The runner overlaps the trigger for several frames, yet the coin must count only once.
        Assert.Equal(1f, s.run.coin);
        Assert.Equal(1, s.runner.itemTouches[(int)Item.TypeItem.Coin]);
        Assert.True(coin.transform.position.Y < -50);
    }

    [Fact]
    public void AtTenFramesASecondAndSpeedTwentyNoCoinIsPassedThrough()
    {
        using var t = new TestWorld();
        var s = Running(t);
        s.run.speed = 20;
        var z = s.runner.transform.position.Z;
        // At speed 20 and 0.1 s a frame the runner moves 2 units at a time, while a coin is only
        // 0.6 across, so checking just the end of each step could miss one. Spacing them 2.5 apart
        // puts them at different points within a step: 4, 6.5, 9, 11.5 and 14 units ahead.
        for (int i = 0; i < 5; i++) MakeItem(Item.TypeItem.Coin, new Vector3(0, 0, z + 4 + i * 2.5f));
        t.Frames(20, 0.1f);
        Assert.Equal(5f, s.run.coin);
    }

    [Fact]
    public void AMagnetPulledCoinCountsWithinSixTenthsAndIsGoneAFrameLater()
    {
        using var t = new TestWorld();
        var s = Running(t);
        s.runner.Magnet(10);
        s.run.pause = true; // the pull ignores the pause; the runner stands still meanwhile
        s.runner.characterController!.enabled = false; // only the magnet zone may take it here
        // About 2.06 units from the zone's centre, so the coin has to be pulled in before it can
        // come within the 0.6 checked below.
        var coin = MakeItem(Item.TypeItem.Coin, s.runner.magnet!.transform.position + new Vector3(1.8f, 0, 1f));
        t.FramesUntil(() => s.run.coin > 0, limit: 120);
        Assert.True(Vector3.Distance(coin.transform.position, s.runner.magnet.transform.position) < 0.6f);
        Assert.True(coin.useAbsorb);
        Assert.True(coin.itemActive);
        // The coin is counted in one frame and put away in the next; the last assertion makes sure
        // that the extra frame does not count it again.
        t.Frame();
        Assert.False(coin.itemActive);
        Assert.False(coin.useAbsorb);
        Assert.True(coin.transform.position.Y < -50);
        Assert.Equal(1f, s.run.coin);
    }

    [Fact]
    public void AMovingObstacleWaitsForTheLookAheadStopsWhenPausedAndForGoodWhenFreed()
    {
        using var t = new TestWorld();
        var s = Running(t);
        s.run.pause = true;
        var far = MakeItem(Item.TypeItem.Moving_Obstacle, s.runner.transform.position + new Vector3(0, 0, 40));
        far.speedMove = 4;
        t.Frames(10);
        Assert.Equal(s.runner.transform.position.Z + 40, far.transform.position.Z, 3);
        // Switches the movement on, but the pause still has to hold the obstacle in place.
        far.UseMovingItem();
        t.Frames(10);
        Assert.Equal(s.runner.transform.position.Z + 40, far.transform.position.Z, 3); // paused
        s.run.pause = false;
        t.Frames(30);
        float moved = far.transform.position.Z;
        Assert.True(moved < s.runner.transform.position.Z + 40);
        // An inactive item must stop even though its movement was switched on and the game is not
        // paused.
        far.itemActive = false;
        t.Frames(10);
        Assert.Equal(moved, far.transform.position.Z, 3);
    }

    [Fact]
    public void EffectsAreFoundByExactNameAndTheFirstRecordWins()
    {
        using var t = new TestWorld();
        var s = Running(t);
        var sm = SoundManager.instance!;
        var first = AudioClip.Synthesize("first", new Tone(Waveform.Sine, 300, 300, 0.05f));
        sm.sound_List.Insert(0, new SoundManager.SoundGroup { soundName = "Jump", audioClip = first });
        Assert.Equal(0, sm.FindSound("Jump"));
        // An unknown name gives the list's length, one past the last valid index, so a caller has
        // to check the result before using it. Matching is case-sensitive, which makes "jump"
        // unknown.
        Assert.Equal(sm.sound_List.Count, sm.FindSound("jump"));
        Sounds(t).ClearRecord();
        sm.PlayingSound("Jump");
        sm.PlayingSound("jump");
        sm.PlayingSound("Jump");
        // Three requests give two sounds: the unknown name is passed over without an error.
        Assert.Equal(new[] { "first", "first" }, SoundNames(t).ToArray());
    }

    [Fact]
    public void TheMusicStartsHalfASecondAfterCreationOnceTheStreetIsBuilt()
    {
        using var t = new TestWorld();
        var s = new RunScene(t);              // loading already complete
        var sm = RunnerStandIns.CreateSoundManager();
        // Half a second is 30 frames, so the music is checked just before and just after that
        // point.
        t.Frames(29);
        Assert.False(sm.bgmSound!.isPlaying);
        t.Frames(2);
        Assert.True(sm.bgmSound.isPlaying);
    }
}
