using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// A playable character as the shop and the run see it: its name, its price in coins, the runner template, a display
/// model, and whether every player owns it without paying.
/// </summary>
public sealed record CharacterEntry(string name, int price, Template template, Template model, bool isIncluded = false);

/// <summary>
/// The playable characters, in shop order (the first is free). Each is built from parts, one mesh each, under a
/// "Model" pivot: "Body" (with "Head", "ArmL" and "ArmR" on it) and "LegL", "LegR", jointed at neck, shoulders and
/// hips so the clips can swing them. The runner template fits the model with the runner's rig (<see cref="RunnerRig"/>)
/// and the seven clips made here; the display model only stands and breathes.
/// </summary>
public static class CharacterContent
{
    /// <summary>The clip the title's and the shop's models play.</summary>
    public const string IdleClip = "Idle";

    /// <summary>Length of the roll clip, seconds: the roll window lasts most of it.</summary>
    public const float RollSeconds = 0.7f;

    /// <summary>The child paths of the parts, from the character's root.</summary>
    public static readonly string[] PartPaths = { Model, BodyPath, HeadPath, ArmLPath, ArmRPath, LegLPath, LegRPath };

    private const string Model = "Model";
    private const string BodyPath = "Model/Body", HeadPath = "Model/Body/Head", ArmLPath = "Model/Body/ArmL", ArmRPath = "Model/Body/ArmR",
        LegLPath = "Model/LegL", LegRPath = "Model/LegR";

    // Joint positions: hips above the feet, shoulders and neck on the body.
    private static readonly Vector3 HipsAt = new(0f, 0.78f, 0f);
    private static readonly Vector3 NeckAt = new(0f, 0.58f, 0f);
    private static readonly Vector3 ShoulderLAt = new(-0.3f, 0.5f, 0f), ShoulderRAt = new(0.3f, 0.5f, 0f);
    private static readonly Vector3 HipLAt = new(-0.12f, 0.78f, 0f), HipRAt = new(0.12f, 0.78f, 0f);

    private enum Headwear { ShortHair, Ponytail, Headphones, Beanie, Helmet }
    private enum Extra { None, Stripes, Backpack, Visor }

    private sealed record Look(string name, int price, Color skin, Color hair, Color top, Color sleeve, Color legs, Color shoes, Color accent, Headwear headwear, Extra extra, bool included = false);

    private static readonly Look[] Looks =
    {
        new("Dash", 0, ContentKit.Rgb(0.96f, 0.78f, 0.62f), ContentKit.Rgb(0.36f, 0.22f, 0.12f), ContentKit.Rgb(0.86f, 0.22f, 0.2f),
            ContentKit.Rgb(0.86f, 0.22f, 0.2f), ContentKit.Rgb(0.22f, 0.32f, 0.56f), ContentKit.Rgb(0.95f, 0.95f, 0.95f), Color.White, Headwear.ShortHair, Extra.None),
        new("Juno", 300, ContentKit.Rgb(0.78f, 0.55f, 0.4f), ContentKit.Rgb(0.1f, 0.08f, 0.08f), ContentKit.Rgb(0.1f, 0.62f, 0.6f),
            ContentKit.Rgb(0.1f, 0.62f, 0.6f), ContentKit.Rgb(0.45f, 0.25f, 0.62f), ContentKit.Rgb(1f, 0.5f, 0.62f), ContentKit.Rgb(1f, 0.85f, 0.3f), Headwear.Ponytail, Extra.None, included: true),
        new("Bolt", 500, ContentKit.Rgb(0.55f, 0.37f, 0.25f), ContentKit.Rgb(0.08f, 0.06f, 0.05f), ContentKit.Rgb(0.98f, 0.82f, 0.15f),
            ContentKit.Rgb(0.98f, 0.82f, 0.15f), ContentKit.Rgb(0.98f, 0.82f, 0.15f), ContentKit.Rgb(0.12f, 0.12f, 0.14f), ContentKit.Rgb(0.12f, 0.12f, 0.14f), Headwear.Headphones, Extra.Stripes),
        new("Rook", 1500, ContentKit.Rgb(0.93f, 0.73f, 0.6f), ContentKit.Rgb(0.75f, 0.35f, 0.12f), ContentKit.Rgb(0.95f, 0.5f, 0.12f),
            ContentKit.Rgb(0.55f, 0.56f, 0.6f), ContentKit.Rgb(0.4f, 0.32f, 0.2f), ContentKit.Rgb(0.3f, 0.2f, 0.12f), ContentKit.Rgb(0.2f, 0.55f, 0.3f), Headwear.Beanie, Extra.Backpack),
        new("Nova", 6000, ContentKit.Rgb(0.9f, 0.75f, 0.65f), ContentKit.Rgb(0.9f, 0.92f, 0.96f), ContentKit.Rgb(0.92f, 0.94f, 0.98f),
            ContentKit.Rgb(0.92f, 0.94f, 0.98f), ContentKit.Rgb(0.92f, 0.94f, 0.98f), ContentKit.Rgb(0.45f, 0.48f, 0.55f), ContentKit.Rgb(0.2f, 0.9f, 1f), Headwear.Helmet, Extra.Visor),
    };

    /// <summary>The parts' meshes of one character, shared by all its copies.</summary>
    private sealed record PartMeshes(Mesh body, Mesh head, Mesh armL, Mesh armR, Mesh legL, Mesh legR);

    private static readonly Lazy<CharacterEntry[]> s_entries = new(() =>
    {
        var list = new CharacterEntry[Looks.Length];
        for (int i = 0; i < Looks.Length; i++)
        {
            var look = Looks[i];
            var meshes = BuildParts(look);
            list[i] = new CharacterEntry(look.name, look.price, RunnerTemplate(look.name, meshes), DisplayTemplate(look.name + "Model", meshes), look.included);
        }
        return list;
    });

    private static readonly Lazy<AnimationClip[]> s_runnerClips = new(() => new[]
    {
        RunClipMaker(), Turn(RunnerRig.TurnLeftClip, 1f), Turn(RunnerRig.TurnRightClip, -1f), JumpUp(), JumpLoop(), Roll(), Dead(),
    });

    private static readonly Lazy<AnimationClip> s_idle = new(Idle);

    /// <summary>The characters in shop order; the first costs nothing.</summary>
    public static IReadOnlyList<CharacterEntry> All => s_entries.Value;

    internal static IReadOnlyList<AnimationClip> runnerClips => s_runnerClips.Value;

    // ---- templates ----

    private static Template RunnerTemplate(string name, PartMeshes meshes) => new(name, root =>
    {
        AddParts(root, meshes);
        RunnerRig.Fit(root, s_runnerClips.Value);
    });

    private static Template DisplayTemplate(string name, PartMeshes meshes) => new(name, root =>
    {
        AddParts(root, meshes);
        var clips = root.AddComponent(new ClipPlayer());
        clips.AddClip(s_idle.Value);
        clips.AddClip(s_runnerClips.Value[0]);
        root.AddComponent(new ModelPose { clip = IdleClip });
    });

    private static void AddParts(SceneObject root, PartMeshes m)
    {
        var model = Child(root, Model, Vector3.Zero, null);
        var body = Child(model, "Body", HipsAt, m.body);
        Child(body, "Head", NeckAt, m.head);
        Child(body, "ArmL", ShoulderLAt, m.armL);
        Child(body, "ArmR", ShoulderRAt, m.armR);
        Child(model, "LegL", HipLAt, m.legL);
        Child(model, "LegR", HipRAt, m.legR);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 at, Mesh? mesh)
    {
        var o = new SceneObject(parent.world, name);
        o.transform.SetParent(parent.transform);
        o.transform.localPosition = at;
        if (mesh is not null) MeshRenderer.AddTo(o, mesh, ContentKit.Painted);
        return o;
    }

    // ---- part meshes (each in its joint's space: limbs hang down from the joint, the body rises from the hips) ----

    private static PartMeshes BuildParts(Look look)
    {
        var eye = ContentKit.Rgb(0.1f, 0.1f, 0.12f);

        var body = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.27f, 0f), new Vector3(0.46f, 0.54f, 0.26f), look.top)
            .AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(0.47f, 0.07f, 0.27f), ContentKit.Shade(look.legs, 0.7f))
            .AddCylinder(new Vector3(0f, 0.56f, 0f), 0.07f, 0.06f, look.skin, 8);
        switch (look.extra)
        {
            case Extra.None:
                // Hoodie pocket and drawstrings.
                body.AddBox(new Vector3(0f, 0.14f, 0.135f), new Vector3(0.28f, 0.12f, 0.02f), ContentKit.Shade(look.top, 0.8f));
                foreach (float x in new[] { -0.06f, 0.06f })
                    body.AddBox(new Vector3(x, 0.42f, 0.135f), new Vector3(0.025f, 0.14f, 0.02f), look.accent);
                break;
            case Extra.Stripes:
                body.AddBox(new Vector3(0f, 0.27f, 0.135f), new Vector3(0.06f, 0.54f, 0.02f), look.accent);
                break;
            case Extra.Backpack:
                body.AddBox(new Vector3(0f, 0.3f, -0.21f), new Vector3(0.36f, 0.42f, 0.16f), ContentKit.Rgb(0.45f, 0.3f, 0.15f));
                body.AddBox(new Vector3(0f, 0.38f, -0.3f), new Vector3(0.3f, 0.12f, 0.03f), look.accent);
                foreach (float x in new[] { -0.14f, 0.14f })
                    body.AddBox(new Vector3(x, 0.32f, 0.135f), new Vector3(0.05f, 0.44f, 0.02f), ContentKit.Rgb(0.3f, 0.2f, 0.1f));
                break;
            case Extra.Visor:
                body.AddBox(new Vector3(0f, 0.3f, 0.135f), new Vector3(0.18f, 0.12f, 0.02f), look.accent);
                body.AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(0.48f, 0.05f, 0.28f), look.accent);
                break;
        }

        var head = new MeshBuilder();
        if (look.headwear == Headwear.Helmet)
        {
            head.AddBox(new Vector3(0f, 0.2f, 0f), new Vector3(0.4f, 0.4f, 0.38f), look.hair);
            head.AddBox(new Vector3(0f, 0.21f, 0.185f), new Vector3(0.32f, 0.16f, 0.03f), look.accent);
            head.AddCylinder(new Vector3(0.16f, 0.44f, -0.05f), 0.015f, 0.14f, ContentKit.Rgb(0.6f, 0.6f, 0.65f), 6);
            head.AddSphere(new Vector3(0.16f, 0.52f, -0.05f), 0.035f, look.accent, 8, 4);
        }
        else
        {
            head.AddBox(new Vector3(0f, 0.19f, 0f), new Vector3(0.34f, 0.34f, 0.32f), look.skin);
            foreach (float x in new[] { -0.075f, 0.075f })
            {
                head.AddBox(new Vector3(x, 0.21f, 0.161f), new Vector3(0.05f, 0.06f, 0.01f), eye);
                head.AddBox(new Vector3(x, 0.27f, 0.161f), new Vector3(0.08f, 0.02f, 0.01f), ContentKit.Shade(look.hair, 0.9f));
            }
            head.AddBox(new Vector3(0f, 0.1f, 0.161f), new Vector3(0.1f, 0.025f, 0.01f), ContentKit.Rgb(0.6f, 0.25f, 0.25f));
            head.AddBox(new Vector3(0f, 0.16f, 0.17f), new Vector3(0.05f, 0.06f, 0.03f), ContentKit.Shade(look.skin, 0.9f));
            switch (look.headwear)
            {
                case Headwear.ShortHair:
                    head.AddBox(new Vector3(0f, 0.37f, -0.01f), new Vector3(0.36f, 0.08f, 0.34f), look.hair);
                    head.AddBox(new Vector3(0f, 0.25f, -0.155f), new Vector3(0.36f, 0.22f, 0.05f), look.hair);
                    head.AddBox(new Vector3(0.04f, 0.33f, 0.15f), new Vector3(0.26f, 0.06f, 0.05f), look.hair);
                    break;
                case Headwear.Ponytail:
                    head.AddBox(new Vector3(0f, 0.37f, -0.01f), new Vector3(0.36f, 0.08f, 0.34f), look.hair);
                    head.AddBox(new Vector3(0f, 0.22f, -0.155f), new Vector3(0.36f, 0.28f, 0.05f), look.hair);
                    head.AddBox(new Vector3(0f, 0.2f, -0.24f), new Vector3(0.1f, 0.3f, 0.1f), look.hair, ContentKit.Euler(-20f, 0f, 0f));
                    head.AddBox(new Vector3(0f, 0.33f, -0.2f), new Vector3(0.12f, 0.05f, 0.06f), look.accent);
                    break;
                case Headwear.Headphones:
                    head.AddBox(new Vector3(0f, 0.37f, 0f), new Vector3(0.35f, 0.06f, 0.33f), look.hair);
                    head.AddBox(new Vector3(0f, 0.42f, 0f), new Vector3(0.42f, 0.04f, 0.06f), ContentKit.Rgb(0.85f, 0.15f, 0.2f));
                    foreach (float x in new[] { -0.19f, 0.19f })
                    {
                        head.AddBox(new Vector3(x, 0.32f, 0f), new Vector3(0.04f, 0.16f, 0.06f), ContentKit.Rgb(0.85f, 0.15f, 0.2f));
                        head.AddCylinder(new Vector3(x, 0.2f, 0f), 0.08f, 0.06f, ContentKit.Rgb(0.15f, 0.15f, 0.17f), 10, ContentKit.Euler(0f, 0f, 90f));
                    }
                    break;
                case Headwear.Beanie:
                    head.AddBox(new Vector3(0f, 0.36f, 0f), new Vector3(0.37f, 0.14f, 0.35f), look.accent);
                    head.AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(0.38f, 0.05f, 0.36f), ContentKit.Shade(look.accent, 0.7f));
                    head.AddSphere(new Vector3(0f, 0.47f, 0f), 0.06f, Color.White, 8, 4);
                    head.AddBox(new Vector3(0f, 0.22f, -0.155f), new Vector3(0.34f, 0.14f, 0.04f), look.hair);
                    break;
            }
        }

        return new PartMeshes(body.Build(look.name + "Body"), head.Build(look.name + "Head"),
            Arm(look, -1f).Build(look.name + "ArmL"), Arm(look, 1f).Build(look.name + "ArmR"),
            Leg(look).Build(look.name + "LegL"), Leg(look).Build(look.name + "LegR"));
    }

    private static MeshBuilder Arm(Look look, float side)
    {
        var b = new MeshBuilder()
            .AddBox(new Vector3(0f, -0.17f, 0f), new Vector3(0.13f, 0.36f, 0.14f), look.sleeve)
            .AddBox(new Vector3(0f, -0.43f, 0f), new Vector3(0.11f, 0.18f, 0.12f), look.skin);
        if (look.extra == Extra.Stripes)
            b.AddBox(new Vector3(side * 0.066f, -0.17f, 0f), new Vector3(0.01f, 0.36f, 0.05f), look.accent);
        if (look.extra == Extra.Visor)
            b.AddBox(new Vector3(0f, -0.33f, 0f), new Vector3(0.14f, 0.04f, 0.15f), look.accent);
        return b;
    }

    private static MeshBuilder Leg(Look look)
    {
        var b = new MeshBuilder()
            .AddBox(new Vector3(0f, -0.35f, 0f), new Vector3(0.17f, 0.64f, 0.19f), look.legs)
            .AddBox(new Vector3(0f, -0.72f, 0.04f), new Vector3(0.19f, 0.12f, 0.28f), look.shoes)
            .AddBox(new Vector3(0f, -0.775f, 0.04f), new Vector3(0.2f, 0.03f, 0.29f), ContentKit.Shade(look.shoes, 0.6f));
        if (look.extra == Extra.Stripes)
            foreach (float x in new[] { -0.086f, 0.086f })
                b.AddBox(new Vector3(x, -0.35f, 0f), new Vector3(0.01f, 0.62f, 0.05f), look.accent);
        return b;
    }

    // ---- clips ----

    /// <summary>
    /// A whole-body pose. Every clip keys all of it, so whichever clip plays last fully decides the pose and a clip
    /// cut short never leaves a limb behind. Angles in degrees: +x tips a part's top forward (a hanging limb swings
    /// back), +z tips it toward the runner's left.
    /// </summary>
    private readonly record struct Pose(
        Vector3 modelAt, Vector3 modelTurn, float modelScale, Vector3 body, Vector3 head, Vector3 armL, Vector3 armR, Vector3 legL, Vector3 legR)
    {
        /// <summary>Standing, arms a little out from the body.</summary>
        public static readonly Pose Stand = new(Vector3.Zero, Vector3.Zero, 1f, Vector3.Zero, Vector3.Zero,
            new Vector3(0f, 0f, -6f), new Vector3(0f, 0f, 6f), Vector3.Zero, Vector3.Zero);
    }

    private static AnimationClip Clip(string name, float length, ClipWrap wrap, params (float time, Pose pose)[] keys)
    {
        var clip = new AnimationClip(name, length, wrap);
        void Curve(string path, ClipProperty property, Func<Pose, Vector3> pick)
        {
            var k = new ClipKey[keys.Length];
            for (int i = 0; i < keys.Length; i++) k[i] = new ClipKey(keys[i].time, pick(keys[i].pose));
            clip.AddCurve(path, property, k);
        }
        Curve(Model, ClipProperty.LocalPosition, p => p.modelAt);
        Curve(Model, ClipProperty.LocalEuler, p => p.modelTurn);
        Curve(Model, ClipProperty.LocalScale, p => new Vector3(p.modelScale));
        Curve(BodyPath, ClipProperty.LocalEuler, p => p.body);
        Curve(HeadPath, ClipProperty.LocalEuler, p => p.head);
        Curve(ArmLPath, ClipProperty.LocalEuler, p => p.armL);
        Curve(ArmRPath, ClipProperty.LocalEuler, p => p.armR);
        Curve(LegLPath, ClipProperty.LocalEuler, p => p.legL);
        Curve(LegRPath, ClipProperty.LocalEuler, p => p.legR);
        return clip;
    }

    /// <summary>One stride of the run: legs forward and back, arms against them, a bob at each passing.</summary>
    private static Pose Stride(float swing, float bob) => Pose.Stand with
    {
        modelAt = new Vector3(0f, bob, 0f),
        body = new Vector3(8f, 0f, 0f),
        head = new Vector3(-6f, 0f, 0f),
        armL = new Vector3(swing * 40f, 0f, -6f),
        armR = new Vector3(-swing * 40f, 0f, 6f),
        legL = new Vector3(-swing * 38f, 0f, 0f),
        legR = new Vector3(swing * 38f, 0f, 0f),
    };

    private static AnimationClip RunClipMaker() => Clip(RunnerRig.RunClip, 0.6f, ClipWrap.Loop,
        (0f, Stride(1f, 0f)), (0.15f, Stride(0f, 0.07f)), (0.3f, Stride(-1f, 0f)), (0.45f, Stride(0f, 0.07f)), (0.6f, Stride(1f, 0f)));

    /// <summary>A quick lean into the change of lane; <paramref name="side"/> 1 leans left, -1 right.</summary>
    private static AnimationClip Turn(string name, float side)
    {
        var lean = Stride(0.5f, 0.05f) with
        {
            modelTurn = new Vector3(0f, -side * 12f, side * 14f),
            head = new Vector3(-6f, -side * 15f, 0f),
            armL = new Vector3(-20f, 0f, -6f - (side > 0 ? 0f : 30f)),
            armR = new Vector3(-20f, 0f, 6f + (side > 0 ? 30f : 0f)),
        };
        return Clip(name, 0.3f, ClipWrap.Once, (0f, Stride(0f, 0f)), (0.12f, lean), (0.3f, Stride(-0.5f, 0f)));
    }

    private static Pose Tuck(float amount) => Pose.Stand with
    {
        body = new Vector3(12f * amount, 0f, 0f),
        armL = new Vector3(-150f * amount, 0f, -6f - 14f * amount),
        armR = new Vector3(-150f * amount, 0f, 6f + 14f * amount),
        legL = new Vector3(-65f * amount, 0f, 0f),
        legR = new Vector3(-15f * amount, 0f, 0f),
    };

    private static AnimationClip JumpUp() => Clip(RunnerRig.JumpUpClip, 0.25f, ClipWrap.Once,
        (0f, Tuck(0.2f) with { modelAt = new Vector3(0f, -0.06f, 0f) }), (0.25f, Tuck(1f)));

    private static AnimationClip JumpLoop()
    {
        var a = Tuck(1f);
        var b = Tuck(1f) with { legL = new Vector3(-20f, 0f, 0f), legR = new Vector3(-55f, 0f, 0f), armL = new Vector3(-135f, 0f, -25f), armR = new Vector3(-160f, 0f, 15f) };
        return Clip(RunnerRig.JumpLoopClip, 0.5f, ClipWrap.Loop, (0f, a), (0.25f, b), (0.5f, a));
    }

    /// <summary>
    /// A forward somersault: the runner curls into a ball at once, shrinks a little and turns a full circle about
    /// the ball's centre just above the ground, so all of it passes under the low bar, then unfolds. The model's
    /// position is keyed to keep the ball's centre still while it turns.
    /// </summary>
    private static AnimationClip Roll()
    {
        const float length = RollSeconds, curled = 0.06f, unfold = 0.62f, scale = 0.75f;
        var ballInModel = new Vector3(0f, 0.95f, 0.3f);
        var ballOnGround = new Vector3(0f, 0.42f, 0f);
        var keys = new List<(float, Pose)> { (0f, Pose.Stand) };
        const int steps = 8;
        Pose ball = default;
        for (int k = 0; k <= steps; k++)
        {
            float u = k / (float)steps;
            float angle = u * 360f;
            var turn = ContentKit.Euler(angle, 0f, 0f);
            ball = Pose.Stand with
            {
                modelAt = ballOnGround - Vector3.Transform(ballInModel * scale, turn),
                modelTurn = new Vector3(angle, 0f, 0f),
                modelScale = scale,
                body = new Vector3(65f, 0f, 0f),
                head = new Vector3(35f, 0f, 0f),
                armL = new Vector3(-80f, 0f, -10f),
                armR = new Vector3(-80f, 0f, 10f),
                legL = new Vector3(-120f, 0f, 0f),
                legR = new Vector3(-112f, 0f, 0f),
            };
            keys.Add((curled + u * (unfold - curled), ball));
        }
        // Unfold facing forward again; a whole turn on is the same as none, so the run clip takes over seamlessly.
        keys.Add((length, Stride(0f, 0f) with { modelTurn = new Vector3(360f, 0f, 0f) }));
        return Clip(RunnerRig.RollClip, length, ClipWrap.Once, keys.ToArray());
    }

    /// <summary>Knocked back onto the ground, arms flung out; held on the last pose.</summary>
    private static AnimationClip Dead()
    {
        var recoil = Pose.Stand with
        {
            modelTurn = new Vector3(-15f, 0f, 0f),
            head = new Vector3(-20f, 0f, 0f),
            armL = new Vector3(-120f, 0f, -40f),
            armR = new Vector3(-120f, 0f, 40f),
            legL = new Vector3(-20f, 0f, 0f),
        };
        var down = Pose.Stand with
        {
            modelAt = new Vector3(0f, 0.14f, -0.1f),
            modelTurn = new Vector3(-88f, 0f, 0f),
            head = new Vector3(10f, 20f, 0f),
            armL = new Vector3(-30f, 0f, -75f),
            armR = new Vector3(-40f, 0f, 80f),
            legL = new Vector3(-10f, 0f, -12f),
            legR = new Vector3(5f, 0f, 10f),
        };
        var mid = down with { modelAt = new Vector3(0f, 0.25f, -0.05f), modelTurn = new Vector3(-60f, 0f, 0f) };
        return Clip(RunnerRig.DeadClip, 0.8f, ClipWrap.Hold, (0f, Pose.Stand), (0.15f, recoil), (0.45f, mid), (0.65f, down), (0.8f, down with { modelTurn = new Vector3(-86f, 0f, 0f) }));
    }

    /// <summary>Standing and breathing, with a glance to each side: for the title and the shop.</summary>
    private static AnimationClip Idle()
    {
        var inhale = Pose.Stand with { body = new Vector3(-2f, 0f, 0f), armL = new Vector3(0f, 0f, -9f), armR = new Vector3(0f, 0f, 9f), head = new Vector3(-3f, 12f, 0f) };
        var exhale = Pose.Stand with { modelAt = new Vector3(0f, -0.01f, 0f), body = new Vector3(2f, 0f, 0f), head = new Vector3(2f, -12f, 0f) };
        return Clip(IdleClip, 3f, ClipWrap.Loop, (0f, Pose.Stand), (0.75f, inhale), (1.5f, Pose.Stand), (2.25f, exhale), (3f, Pose.Stand));
    }
}

/// <summary>Plays one clip of the object's clip player each time the object is switched on (the title's and the shop's models).</summary>
public sealed class ModelPose : Component
{
    public string clip = CharacterContent.IdleClip;

    protected override void OnEnable() => GetComponent<ClipPlayer>()?.Play(clip);
}
