/*
 * Checks how ClipPlayer starts, advances, blends, pauses and stops clips, and what pose they leave
 * on the objects they drive. Rig builds a small hierarchy with a player at its root, a test plays
 * clips by name, and time then moves either through world frames or by a direct Advance. Results
 * are read in two places: the clip's state through the player's indexer, and the pose through the
 * local transform of Body or Arm. A default frame lasts a sixtieth of a second, so 30 frames are
 * half a second of clip time at normal speed.
 */
using System.Numerics;

namespace Platform.Tests;

public class ClipPlayerTests
{
    /// <summary>A runner with a "Body" child holding an "Arm", and a player knowing the clips given.</summary>
    private static ClipPlayer Rig(World w, params AnimationClip[] clips)
    {
        var root = new SceneObject(w, "runner");
        var body = new SceneObject(w, "Body");
        // Curve paths start below the player's own object, so these names and this nesting are
        // what make "Body" and "Body/Arm" resolve.
        body.transform.SetParent(root.transform, keepWorldPlacement: false);
        var arm = new SceneObject(w, "Arm");
        arm.transform.SetParent(body.transform, keepWorldPlacement: false);
        var player = root.AddComponent<ClipPlayer>();
        foreach (var c in clips) player.AddClip(c);
        return player;
    }

    private static Transform Body(ClipPlayer p) => p.transform.Find("Body")!;

    /// <summary>Body z goes from 0 to 10 over one looping second.</summary>
    private static AnimationClip Run() => new AnimationClip("Run", 1f, ClipWrap.Loop)
        .AddCurve("Body", ClipProperty.LocalPosition, new ClipKey(0, Vector3.Zero), new ClipKey(1, new Vector3(0, 0, 10)));

    /// <summary>Body y rises from 0 to 5 over half a second.</summary>
    private static AnimationClip Rise(string name = "Jump", ClipWrap wrap = ClipWrap.Once) => new AnimationClip(name, 0.5f, wrap)
        .AddCurve("Body", ClipProperty.LocalPosition, new ClipKey(0, Vector3.Zero), new ClipKey(0.5f, new Vector3(0, 5, 0)));

    /// <summary>
    /// With a single key the curve has the same value at any time, so a change in x during a blend
    /// comes from the blend alone.
    /// </summary>
    private static AnimationClip Hold(string name, float x) => new AnimationClip(name, 1f, ClipWrap.Loop)
        .AddCurve("Body", ClipProperty.LocalPosition, new ClipKey(0, new Vector3(x, 0, 0)));

    private static void Near(float expected, float actual, float eps = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < eps, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Thirty frames bring Run to 0.5, and the repeated Play must not rewind it, so six more give
    /// 0.6 and z = 6. Switching to Jump ends Run, which is why the last Play finds Run stopped and
    /// begins again at 0 instead of going on from about 0.7.
    /// </summary>
    [Fact]
    public void PlayLeavesAPlayingClipWhereItIsAndStartsAnyOtherFromItsBeginning()
    {
        using var w = new TestWorld();
        var p = Rig(w.world, Run(), Rise());
        p.Play("Run");
        w.Frames(30);
        p.Play("Run");
        Near(0.5f, p["Run"].time);
        w.Frames(6);
        Near(0.6f, p["Run"].time);
        Near(6f, Body(p).localPosition.Z);

        p.Play("Jump");
        Assert.False(p.IsPlaying("Run"));
        Assert.True(p.IsPlaying("Jump"));
        Assert.Equal(0f, p["Jump"].time);
        w.Frames(6);
        Near(0.1f, p["Jump"].time);

        p.Play("Run");
        Assert.Equal(0f, p["Run"].time);
    }

    /// <summary>
    /// The clip is read a quarter of the way through, so each expected value is from + (to - from)
    /// / 4. Scale starts at one, not zero: 1 + (3 - 1) / 4 = 1.5 and 1 + (5 - 1) / 4 = 2.
    /// </summary>
    [Theory]
    [InlineData(ClipProperty.LocalPosition, 4f, 8f, 0f, 1f, 2f, 0f)]
    [InlineData(ClipProperty.LocalEuler, 0f, 90f, 0f, 0f, 22.5f, 0f)]
    [InlineData(ClipProperty.LocalScale, 3f, 3f, 5f, 1.5f, 1.5f, 2f)]
    public void CurvesDriveTheirChildByPathAndInterpolateLinearly(ClipProperty property, float x, float y, float z, float ex, float ey, float ez)
    {
        using var w = new TestWorld();
        var from = property == ClipProperty.LocalScale ? Vector3.One : Vector3.Zero;
        var clip = new AnimationClip("Wave", 1f).AddCurve("Body/Arm", property, new ClipKey(0, from), new ClipKey(1, new Vector3(x, y, z)));
        var p = Rig(w.world, clip);
        p.Play("Wave");
        p.Advance(0.25f);
        var arm = Body(p).Find("Arm")!;
        var actual = property switch
        {
            ClipProperty.LocalPosition => arm.localPosition,
            ClipProperty.LocalScale => arm.localScale,
            _ => arm.localEulerAngles,
        };
        Near(new Vector3(ex, ey, ez), actual);
        // The path ends at the arm, so its parent must keep its own position.
        Assert.Equal(Vector3.Zero, Body(p).localPosition);
    }

    /// <summary>
    /// The keys are handed over out of order, at 2, 0 and 1, and must still be read by time. At 0.5
    /// the value lies between 2 and 10, giving 6; at 1.5 between 10 and 5, giving 7.5. Before the
    /// first key and after the last, the nearest end value holds.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 6f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 7.5f)]
    [InlineData(2f, 5f)]
    [InlineData(9f, 5f)]
    public void ACurveTakesTheKeysAroundTheTimeAndHoldsItsEndsOutside(float time, float expected)
    {
        var clip = new AnimationClip("c", 2f).AddCurve("", ClipProperty.LocalPosition,
            new ClipKey(2, new Vector3(5)), new ClipKey(0, new Vector3(2)), new ClipKey(1, new Vector3(10)));
        Near(expected, clip.curves[0].Sample(time).X);
    }

    /// <summary>
    /// Thirty-six frames are 0.6 s of a 0.5 s clip. Loop wraps to 0.1 s, a normalized time of 0.2
    /// and a height of 1. Once and Hold both rest on the final pose at 1, and differ only in
    /// whether the clip still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(ClipWrap.Once, false, 1f, 5f)]
    [InlineData(ClipWrap.Hold, true, 1f, 5f)]
    [InlineData(ClipWrap.Loop, true, 0.2f, 1f)]
    public void TheWrapModeDecidesWhatHappensAfterTheEnd(ClipWrap wrap, bool playing, float normalizedTime, float y)
    {
        using var w = new TestWorld();
        var p = Rig(w.world, Rise("Clip", wrap));
        p.Play("Clip");
        w.Frames(36);
        Assert.Equal(playing, p.IsPlaying("Clip"));
        Assert.Equal(playing, p.isPlaying);
        Near(normalizedTime, p["Clip"].normalizedTime);
        Near(y, Body(p).localPosition.Y);
    }

    /// <summary>Plays its clip every tick and notes whether it ever read it past 95 %, as the animation handlers do.</summary>
    private sealed class HandOver : Component
    {
        public int seenNearEnd;

        protected override void OnTick()
        {
            var p = GetComponent<ClipPlayer>()!;
            // Play comes before the read, so a clip that had already stopped would be back at 0 by
            // the next line. The end is visible here only if the clip still counts as playing for
            // a tick after reaching it.
            p.Play("Jump");
            if (p["Jump"].normalizedTime > 0.95f) seenNearEnd++;
        }
    }

    [Theory]
    [InlineData(60)]
    [InlineData(10)]
    [InlineData(3)]
    public void AOnceClipIsReadAtItsEndBeforeItStopsAtAnyFrameRate(int fps)
    {
        using var w = new TestWorld();
        var p = Rig(w.world, Rise());
        var reader = p.sceneObject.AddComponent<HandOver>();
        // The frames needed to reach the end, plus one so that a tick follows it. At 3 frames a
        // second that is 2 + 1, and the second step overshoots 0.5 s, so the end has to be held
        // rather than skipped.
        int frames = (int)MathF.Ceiling(0.5f * fps) + 1;
        w.Frames(frames, 1f / fps);
        Assert.True(reader.seenNearEnd > 0, "the clip restarted before a tick saw it at its end");
    }

    /// <summary>
    /// Half a second of world time is multiplied by the speed. At 3 that makes 1.5 s, which the
    /// one-second loop wraps to 0.5; z is ten times the clip time.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 0.5f)]
    [InlineData(1.5f, 0.75f)]
    [InlineData(3f, 0.5f)]
    public void SpeedScalesHowFastTheClipAdvances(float speed, float expectedTime)
    {
        using var w = new TestWorld();
        var p = Rig(w.world, Run());
        p["Run"].speed = speed;
        p.Play("Run");
        w.Frames(30);
        Near(expectedTime, p["Run"].time);
        Near(expectedTime * 10f, Body(p).localPosition.Z);
    }

    [Fact]
    public void NormalizedTimeCanBeSetAndThePoseFollowsAtTheNextAdvance()
    {
        using var w = new TestWorld();
        var p = Rig(w.world, Rise(wrap: ClipWrap.Once));
        p.Play("Jump");
        w.Frames(40);
        Assert.False(p.IsPlaying("Jump"));
        // The clip has run out after 40 frames, so this starts it afresh before its time is set.
        p.Play("Jump");
        p["Jump"].normalizedTime = 0.5f;
        Near(0.25f, p["Jump"].time);
        // Advancing by zero applies the pose without moving the time: halfway through the rise, y
        // is 2.5.
        p.Advance(0f);
        Near(2.5f, Body(p).localPosition.Y);
        Assert.True(p.IsPlaying("Jump"));
    }

    [Fact]
    public void CrossFadeBlendsFromThePoseAtTheCallIntoTheNewClipWithoutRestartingWhenRepeated()
    {
        using var w = new TestWorld();
        var p = Rig(w.world, Hold("Left", 10f), Hold("Right", 0f));
        p.Play("Left");
        // The fade starts from the pose on the object, so Left needs a frame to put Body at x = 10
        // first.
        w.Frames(1);
        Near(10f, Body(p).localPosition.X);

        p.CrossFade("Right", 0.3f);
        Assert.False(p.IsPlaying("Left"));
        Assert.True(p.IsPlaying("Right"));
        for (int i = 0; i < 9; i++)
        {
            w.Frames(1);
            // Repeating the call each frame must leave the running fade alone. Nine frames are
            // 0.15 s of 0.3 s, so the weight is 0.5 and x is halfway from 10 to 0; a restarted
            // fade would hardly have moved.
            p.CrossFade("Right", 0.3f);
        }
        Near(5f, Body(p).localPosition.X, 0.01f);
        Near(0.5f, p["Right"].weight, 0.01f);
        w.Frames(9);
        Near(0f, Body(p).localPosition.X);
        Assert.Equal(1f, p["Right"].weight);
    }

    /// <summary>
    /// Jump has finished and Run has reached 0.25 s when Stop is called, so the rewind must cover
    /// finished clips as well as the playing one. The frames afterwards show that Body stays at z =
    /// 2.5, where Run left it.
    /// </summary>
    [Fact]
    public void StopStopsEveryClipRewindsThemAndLeavesThePose()
    {
        using var w = new TestWorld();
        var p = Rig(w.world, Run(), Rise());
        p.Play("Jump");
        w.Frames(40);
        p.Play("Run");
        w.Frames(15);
        p.Stop();
        w.Frames(5);
        Assert.False(p.isPlaying);
        Assert.Equal(0f, p["Run"].time);
        Assert.Equal(0f, p["Jump"].time);
        Near(2.5f, Body(p).localPosition.Z);
    }

    /// <summary>
    /// Play, CrossFade, IsPlaying and TryGetState answer false for an unknown name, while the
    /// indexer throws. Its message must carry both the clip's name and that of the player's object,
    /// "runner".
    /// </summary>
    [Fact]
    public void AnUnknownClipIsNotPlayedAndAskingForItsStateNamesIt()
    {
        using var w = new TestWorld();
        var p = Rig(w.world, Run());
        Assert.False(p.Play("Fly"));
        Assert.False(p.CrossFade("Fly"));
        Assert.False(p.IsPlaying("Fly"));
        Assert.False(p.TryGetState("Fly", out _));
        var e = Assert.Throws<KeyNotFoundException>(() => p["Fly"]);
        Assert.Contains("Fly", e.Message);
        Assert.Contains("runner", e.Message);
    }

    [Fact]
    public void APausedPlayerHoldsItsClipAndPoseAndGoesOnFromThereWhenLetGo()
    {
        using var w = new TestWorld();
        var p = Rig(w.world, Run());
        p.Play("Run");
        w.Frames(12);
        p.paused = true;
        float z = Body(p).localPosition.Z;
        w.Frames(30);
        Assert.True(p.IsPlaying("Run"));
        Near(0.2f, p["Run"].time);
        Assert.Equal(z, Body(p).localPosition.Z);

        p.paused = false;
        w.Frames(6);
        Near(0.3f, p["Run"].time);
        Near(3f, Body(p).localPosition.Z);

        // A clip played while paused waits at its start.
        p.paused = true;
        // Without this rewind, Play would find Run still playing and leave it at 0.3.
        p.Stop();
        p.Play("Run");
        w.Frames(5);
        Assert.Equal(0f, p["Run"].time);
    }

    // About y, x and z alone, and about two axes at once.
    public static TheoryData<Vector3> Spins => new() { new Vector3(0, 360, 0), new Vector3(-270, 0, 0), new Vector3(0, 0, 90), new Vector3(0, 90, 30) };

    /// <summary>
    /// The angles themselves must be interpolated, not the end rotations: a full turn ends where it
    /// began, and -270 degrees would otherwise take the short way round as +90. The eight rounds of
    /// seven frames stay within the first loop.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spins))]
    public void ASpinTurnsTheWayItsEulerKeysSayOnOneAxisOrSeveral(Vector3 endAngles)
    {
        using var w = new TestWorld();
        var spin = new AnimationClip("Spin", 1f, ClipWrap.Loop)
            .AddCurve("Body", ClipProperty.LocalEuler, new ClipKey(0, Vector3.Zero), new ClipKey(1, endAngles));
        var p = Rig(w.world, spin);
        p.Play("Spin");
        for (int f = 1; f <= 50; f += 7)
        {
            w.Frames(7);
            var expected = MathUtil.FromEuler(endAngles * p["Spin"].time);
            var actual = Body(p).localRotation;
            // A quaternion and its negative are the same rotation, hence the absolute value of the
            // dot product.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"at {p["Spin"].time}: {actual} instead of {expected}");
        }
    }
}
