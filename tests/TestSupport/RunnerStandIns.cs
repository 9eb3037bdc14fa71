using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Stand-in runner content for tests: a character fitted with the runner's rig, a sound manager with
/// short synthesised effects, and solid ground.
/// </summary>
public static class RunnerStandIns
{
    /// <summary>The seven clips every character carries: name, length in seconds, looping.</summary>
    private static readonly (string name, float length, ClipWrap wrap)[] Clips =
    {
        (RunnerRig.RunClip, 0.6f, ClipWrap.Loop), (RunnerRig.TurnLeftClip, 0.3f, ClipWrap.Once), (RunnerRig.TurnRightClip, 0.3f, ClipWrap.Once),
        (RunnerRig.JumpUpClip, 0.25f, ClipWrap.Once), (RunnerRig.JumpLoopClip, 0.5f, ClipWrap.Loop), (RunnerRig.RollClip, 0.7f, ClipWrap.Once),
        // The death handler plays every frame: the clip holds its last pose instead of starting over.
        (RunnerRig.DeadClip, 0.8f, ClipWrap.Hold),
    };

    /// <summary>A character: a "Body" child the clips bob up and down, fitted with the runner's rig.</summary>
    public static Template Character(string name = "Runner") => new(name, root =>
    {
        var body = new SceneObject(root.world, "Body");
        body.transform.SetParent(root.transform);
        RunnerRig.Fit(root, s_clips.Value);
    });

    private static readonly Lazy<AnimationClip[]> s_clips = new(() => Array.ConvertAll(Clips, c =>
        new AnimationClip(c.name, c.length, c.wrap)
            .AddCurve("Body", ClipProperty.LocalPosition, new ClipKey(0, Vector3.Zero), new ClipKey(c.length / 2, new Vector3(0, 0.1f, 0)), new ClipKey(c.length, Vector3.Zero))));

    /// <summary>A solid slab the runner stands on before the first floor: from z = -20 to the first floor's rear edge.</summary>
    public static SceneObject CreateStartGround()
    {
        var ground = new SceneObject("StartGround");
        ground.transform.position = new Vector3(0, -0.5f, -2f);
        ground.AddComponent(new BoxCollider { isTrigger = false, size = new Vector3(8f, 1f, 36f) });
        return ground;
    }

    /// <summary>The sound manager with one short synthesised effect for each name the game plays.</summary>
    public static SoundManager CreateSoundManager() => RunSpine.CreateSoundManager(StandInContent.instance);
}
