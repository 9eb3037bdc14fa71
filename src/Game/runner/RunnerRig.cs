using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Makes a character's root a runner: tagged "Player", with the capsule mover, the seven clips and the animation
/// sets that play them, the look-ahead trigger riding ahead, the magnet zone around it (switched off: only the
/// magnet power-up turns it on) and the controller. The runner's tuning is set here, once, for every character.
/// </summary>
public static class RunnerRig
{
    /// <summary>Upward speed a jump starts with, units per second.</summary>
    public const float JumpValue = 8f;

    /// <summary>Downward pull, units per second squared.</summary>
    public const float Gravity = 20f;

    /// <summary>How far ahead the look-ahead trigger rides: coins start spinning and carts start rolling there.</summary>
    public const float LookAheadUnits = 14f;

    /// <summary>Depth of the look-ahead box along the street, units.</summary>
    public const float LookAheadDepth = 1f;

    /// <summary>Radius of the magnet zone, units: coins that come this close are pulled in while the magnet runs.</summary>
    public const float MagnetRadius = 3f;

    /// <summary>The capsule mover's radius and height, units; the capsule stands on the root's origin.</summary>
    public const float MoverRadius = 0.35f, MoverHeight = 1.6f;

    /// <summary>The clips every runner carries, by name, in the order of the animation sets.</summary>
    public const string RunClip = "Run", TurnLeftClip = "TurnLeft", TurnRightClip = "TurnRight", JumpUpClip = "JumpUp",
        JumpLoopClip = "JumpLoop", RollClip = "Roll", DeadClip = "Dead";

    /// <summary>The seven clip names in the order <see cref="Fit"/> takes the clips.</summary>
    public static readonly string[] ClipNames = { RunClip, TurnLeftClip, TurnRightClip, JumpUpClip, JumpLoopClip, RollClip, DeadClip };

    // The look-ahead box spans the three lanes and the pavements' edges; both triggers sit at the body's middle.
    private static readonly Vector3 LookAheadSize = new(5f, 2f, LookAheadDepth);
    private const float TriggerHeight = MoverHeight * 0.5f;

    /// <summary>
    /// Fits <paramref name="root"/> (its model already built) with the runner's parts. <paramref name="clips"/> are
    /// the seven clips in the order of <see cref="ClipNames"/>; a character's copies may share them.
    /// </summary>
    public static Controller Fit(SceneObject root, IReadOnlyList<AnimationClip> clips)
    {
        if (clips.Count != ClipNames.Length)
            throw new ArgumentException($"a runner needs {ClipNames.Length} clips, got {clips.Count}", nameof(clips));
        for (int i = 0; i < ClipNames.Length; i++)
            if (clips[i].name != ClipNames[i])
                throw new ArgumentException($"clip {i} must be \"{ClipNames[i]}\", got \"{clips[i].name}\"", nameof(clips));

        root.tag = TagName.Player;
        root.AddComponent(new CharacterMover { radius = MoverRadius, height = MoverHeight, center = new Vector3(0f, MoverHeight * 0.5f, 0f) });
        // A shadow on the street under the runner makes jumps and landings easy to judge.
        root.AddComponent(new BlobShadow { radius = 0.6f, opacity = 0.8f, maxHeight = 3.5f });
        var player = root.AddComponent(new ClipPlayer());
        foreach (var clip in clips) player.AddClip(clip);
        root.AddComponent(new AnimationManager
        {
            run = { animation = clips[0] },
            turnLeft = { animation = clips[1] },
            turnRight = { animation = clips[2] },
            jumpUp = { animation = clips[3] },
            jumpLoop = { animation = clips[4] },
            roll = { animation = clips[5] },
            dead = { animation = clips[6] },
        });

        var lookAhead = new SceneObject(root.world, "LookAhead");
        lookAhead.transform.SetParent(root.transform);
        lookAhead.transform.localPosition = new Vector3(0f, TriggerHeight, LookAheadUnits);
        lookAhead.AddComponent(new BoxCollider { isTrigger = true, seeksContacts = true, size = LookAheadSize });
        lookAhead.AddComponent(new CoinRotation());

        var magnet = new SceneObject(root.world, "Magnet");
        magnet.transform.SetParent(root.transform);
        magnet.transform.localPosition = new Vector3(0f, TriggerHeight, 0f);
        magnet.AddComponent(new SphereCollider { isTrigger = true, seeksContacts = true, radius = MagnetRadius });
        magnet.AddComponent(new Magnet());
        magnet.SetActive(false);

        return root.AddComponent(new Controller
        {
            magnet = magnet,
            gravity = Gravity,
            jumpValue = JumpValue,
            keyInput = true,
            touchInput = true,
        });
    }
}
