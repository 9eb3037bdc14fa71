using Platform;

namespace Game.Tests;

public class RunnerRigTests
{
    public static TheoryData<string[]> ClipsThatDoNotFit => new()
    {
        new[] { "Run", "TurnLeft", "TurnRight", "JumpUp", "JumpLoop", "Roll" },
        new[] { "Run", "TurnLeft", "TurnRight", "JumpUp", "JumpLoop", "Roll", "Dead", "Idle" },
        new[] { "TurnLeft", "Run", "TurnRight", "JumpUp", "JumpLoop", "Roll", "Dead" },
        new[] { "Run", "TurnLeft", "TurnRight", "JumpUp", "JumpLoop", "roll", "Dead" },
    };

    /// <summary>A clip in the wrong set would play a roll for a jump without a word: the rig says so instead, and fits nothing.</summary>
    [Theory]
    [MemberData(nameof(ClipsThatDoNotFit))]
    public void ARigRefusesClipsThatDoNotMatchTheAnimationSetsOneForOne(string[] names)
    {
        using var t = new TestWorld();
        var root = new SceneObject("Runner");
        var clips = Array.ConvertAll(names, n => new AnimationClip(n, 0.5f, ClipWrap.Loop));
        Assert.Throws<ArgumentException>(() => RunnerRig.Fit(root, clips));
        Assert.Null(root.GetComponent<CharacterMover>());
        Assert.Null(root.GetComponent<Controller>());
    }
}
