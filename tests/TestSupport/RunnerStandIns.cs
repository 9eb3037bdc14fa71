using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Stand-in runner content for tests and the headless run: a character with the runner's mover, clips, animation
/// handlers and its three triggers, a camera, a sound manager with short synthesised effects, and solid ground.
/// The clip names follow the animation sets: "Run", "TurnLeft", "TurnRight", "JumpUp", "JumpLoop", "Roll", "Dead".
/// </summary>
public static class RunnerStandIns
{
    public const float JumpValue = 8f;
    public const float Gravity = 20f;
    public const float LookAheadUnits = 14f;
    public const float MagnetRadius = 3f;

    /// <summary>The seven clips every character carries: name, length in seconds, looping.</summary>
    public static readonly (string name, float length, ClipWrap wrap)[] Clips =
    {
        ("Run", 0.6f, ClipWrap.Loop), ("TurnLeft", 0.3f, ClipWrap.Once), ("TurnRight", 0.3f, ClipWrap.Once),
        ("JumpUp", 0.25f, ClipWrap.Once), ("JumpLoop", 0.5f, ClipWrap.Loop), ("Roll", 0.7f, ClipWrap.Once),
        // The death handler plays every frame: the clip holds its last pose instead of starting over.
        ("Dead", 0.8f, ClipWrap.Hold),
    };

    /// <summary>A character: root tagged "Player" with a "Body" child the clips move.</summary>
    public static Template Character(string name = "Runner") => new(name, root =>
    {
        root.tag = "Player";
        var body = new SceneObject(root.world, "Body");
        body.transform.SetParent(root.transform);
        AddRunnerParts(root);
    });

    /// <summary>Gives a character root its mover, clips, animation handlers, controller and the look-ahead and magnet triggers.</summary>
    public static Controller AddRunnerParts(SceneObject root)
    {
        root.AddComponent(new CharacterMover { radius = 0.35f, height = 1.6f, center = new Vector3(0, 0.8f, 0) });
        var clips = root.AddComponent(new ClipPlayer());
        var sets = new Dictionary<string, AnimationClip>();
        foreach (var (clipName, length, wrap) in Clips)
        {
            var clip = new AnimationClip(clipName, length, wrap)
                .AddCurve("Body", ClipProperty.LocalPosition, new ClipKey(0, Vector3.Zero), new ClipKey(length / 2, new Vector3(0, 0.1f, 0)), new ClipKey(length, Vector3.Zero));
            clips.AddClip(clip);
            sets[clipName] = clip;
        }
        root.AddComponent(new AnimationManager
        {
            run = { animation = sets["Run"] },
            turnLeft = { animation = sets["TurnLeft"] },
            turnRight = { animation = sets["TurnRight"] },
            jumpUp = { animation = sets["JumpUp"] },
            jumpLoop = { animation = sets["JumpLoop"] },
            roll = { animation = sets["Roll"] },
            dead = { animation = sets["Dead"] },
        });

        var lookAhead = new SceneObject(root.world, "LookAhead");
        lookAhead.transform.SetParent(root.transform);
        lookAhead.transform.localPosition = new Vector3(0, 0.8f, LookAheadUnits);
        lookAhead.AddComponent(new BoxCollider { isTrigger = true, seeksContacts = true, size = new Vector3(5f, 2f, 1f) });
        lookAhead.AddComponent(new CoinRotation());

        var magnet = new SceneObject(root.world, "Magnet");
        magnet.transform.SetParent(root.transform);
        magnet.transform.localPosition = new Vector3(0, 0.8f, 0);
        magnet.AddComponent(new SphereCollider { isTrigger = true, seeksContacts = true, radius = MagnetRadius });
        magnet.AddComponent(new Magnet());

        return root.AddComponent(new Controller
        {
            magnet = magnet,
            gravity = Gravity,
            jumpValue = JumpValue,
            keyInput = true,
            touchInput = true,
        });
    }

    /// <summary>The game camera, tagged "MainCamera", with its follower.</summary>
    public static CameraFollow CreateCamera()
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        return cam.AddComponent(new CameraFollow());
    }

    /// <summary>A solid slab the runner stands on before the first floor: from z = -20 to the first floor's rear edge.</summary>
    public static SceneObject CreateStartGround()
    {
        var ground = new SceneObject("StartGround");
        ground.transform.position = new Vector3(0, -0.5f, -2f);
        ground.AddComponent(new BoxCollider { isTrigger = false, size = new Vector3(8f, 1f, 36f) });
        return ground;
    }

    /// <summary>The sound manager with one short synthesised effect for each name the game plays.</summary>
    public static SoundManager CreateSoundManager()
    {
        var o = new SceneObject("SoundManager");
        var bgm = o.AddComponent(new AudioSource { loop = true, clip = AudioClip.Synthesize("Music", new Tone(Waveform.Sine, 220f, 220f, 1f, 0.2f)) });
        var sm = o.AddComponent(new SoundManager { bgmSound = bgm });
        foreach (var n in EffectNames)
            sm.sound_List.Add(new SoundManager.SoundGroup { soundName = n, audioClip = AudioClip.Synthesize(n, new Tone(Waveform.Square, 440f, 660f, 0.08f, 0.3f)) });
        return sm;
    }

    public static readonly string[] EffectNames = { "GetCoin", "HitOBJ", "GetItem", "Jump", "Step", "Roll" };
}
