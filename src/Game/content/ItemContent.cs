using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The track item templates, in pattern-number order; template number k is entry k - 1 of <see cref="All"/>, and
/// each number equals its item's kind so patterns read plainly:
/// 1 Coin, 2 Roadblock (jumpable obstacle), 3 LowBar (roll under it), 4 SpringJump (double jump), 5 Sprint,
/// 6 Magnet, 7 Multiply (coins ×2), 8 RunawayCart (moving obstacle).
/// Every item is tagged "Item" and draws as one mesh; spinning items carry the "CoinAnimation" clip.
/// </summary>
public static class ItemContent
{
    public const int CoinNumber = 1, RoadblockNumber = 2, LowBarNumber = 3, SpringJumpNumber = 4,
        SprintNumber = 5, MagnetNumber = 6, MultiplyNumber = 7, RunawayCartNumber = 8;

    /// <summary>Height of the roadblock's solid and front trigger: low enough that a jump (peak 1.6) clears it with time to spare.</summary>
    public const float RoadblockHeight = 0.75f;
    /// <summary>Underside of the low bar; a rolling runner passes, a standing one does not.</summary>
    public const float LowBarClearance = 1.0f;
    public const float CartHeight = 0.8f;
    public const float CartSpeedUnitsPerSecond = 4f;
    public const float SprintSpeed = 14f;
    public const float MultiplyFactor = 2f;
    public const float CoinHeight = 0.75f;
    public const float PowerUpHeight = 0.95f;

    /// <summary>Power-up durations in seconds.</summary>
    public const float JumpSeconds = 8f, SprintSeconds = 5f, MagnetSeconds = 8f, MultiplySeconds = 8f;

    private const string ModelChild = "Model";

    private static readonly Color Gold = ContentKit.Rgb(1f, 0.78f, 0.18f);
    private static readonly Color PaleGold = ContentKit.Rgb(1f, 0.92f, 0.5f);
    private static readonly Color JumpGreen = ContentKit.Rgb(0.3f, 0.85f, 0.3f);
    private static readonly Color SprintOrange = ContentKit.Rgb(1f, 0.45f, 0.1f);
    private static readonly Color MagnetRed = ContentKit.Rgb(0.9f, 0.15f, 0.15f);
    private static readonly Color MultiplyPurple = ContentKit.Rgb(0.6f, 0.3f, 0.9f);

    private static readonly Lazy<Template[]> s_templates = new(() => new[]
    {
        CoinTemplate(), RoadblockTemplate(), LowBarTemplate(),
        PowerUp("SpringJump", SpringJumpNumber, Item.TypeItem.ItemJump, SpringMesh(), ContrastMarks.PlateShape.Triangle, JumpSeconds, 0f),
        PowerUp("Sprint", SprintNumber, Item.TypeItem.ItemSprint, BoltMesh(), ContrastMarks.PlateShape.Diamond, SprintSeconds, SprintSpeed),
        PowerUp("Magnet", MagnetNumber, Item.TypeItem.ItemMagnet, MagnetMesh(), ContrastMarks.PlateShape.Square, MagnetSeconds, 0f),
        PowerUp("Multiply", MultiplyNumber, Item.TypeItem.ItemMultiply, MultiplyMesh(), ContrastMarks.PlateShape.Star, MultiplySeconds, MultiplyFactor),
        CartTemplate(),
    });

    /// <summary>The item templates, template number k at index k - 1.</summary>
    public static IReadOnlyList<Template> All => s_templates.Value;

    /// <summary>The hit effects the items leave on the runner, by the item number that leaves each.</summary>
    internal static IReadOnlyDictionary<int, Template> hitEffects => s_effects.Value;

    private static readonly Lazy<Dictionary<int, Template>> s_effects = new(() => new Dictionary<int, Template>
    {
        [CoinNumber] = Sparkle("CoinSparkle", SparkleMesh(Gold)),
        [SpringJumpNumber] = Burst("SpringJump", JumpGreen),
        [SprintNumber] = Burst("Sprint", SprintOrange),
        [MagnetNumber] = Burst("Magnet", MagnetRed),
        [MultiplyNumber] = Burst("Multiply", MultiplyPurple),
    });

    /// <summary>The coin's spin: a full turn a second, looping.</summary>
    internal static readonly Lazy<AnimationClip> CoinSpin = new(() =>
        new AnimationClip(ItemRotate.CoinClip, 1f, ClipWrap.Loop)
            .AddCurve(ModelChild, ClipProperty.LocalEuler, new ClipKey(0f, Vector3.Zero), new ClipKey(0.5f, new Vector3(0, 180, 0)), new ClipKey(1f, new Vector3(0, 360, 0))));

    /// <summary>Power-ups turn more slowly and bob as they turn.</summary>
    internal static readonly Lazy<AnimationClip> PowerUpSpin = new(() =>
        new AnimationClip(ItemRotate.CoinClip, 1.6f, ClipWrap.Loop)
            .AddCurve(ModelChild, ClipProperty.LocalEuler, new ClipKey(0f, Vector3.Zero), new ClipKey(0.8f, new Vector3(0, 180, 0)), new ClipKey(1.6f, new Vector3(0, 360, 0)))
            .AddCurve(ModelChild, ClipProperty.LocalPosition,
                new ClipKey(0f, new Vector3(0, PowerUpHeight, 0)), new ClipKey(0.4f, new Vector3(0, PowerUpHeight + 0.12f, 0)),
                new ClipKey(0.8f, new Vector3(0, PowerUpHeight, 0)), new ClipKey(1.2f, new Vector3(0, PowerUpHeight + 0.12f, 0)),
                new ClipKey(1.6f, new Vector3(0, PowerUpHeight, 0))));

    // ---- templates ----

    private static Template CoinTemplate()
    {
        var mesh = coinMeshes[0];
        var mid = coinMeshes[1];
        var far = coinMeshes[2];
        var effect = hitEffects[CoinNumber];
        return new Template("Coin", root =>
        {
            var item = ItemRoot(root, Item.TypeItem.Coin);
            item.scoreAdd = 1f;
            item.effectHit = effect;
            root.AddComponent(new SphereCollider { isTrigger = true, radius = 0.45f, center = new Vector3(0, CoinHeight, 0) });
            item.itemRotate = Spinner(root, mesh, CoinSpin.Value, CoinHeight);
            var renderer = root.transform.GetChild(0).sceneObject.GetComponent<MeshRenderer>()!;
            renderer.midMesh = mid;
            renderer.farMesh = far;
        });
    }

    private static Template RoadblockTemplate()
    {
        var mesh = RoadblockMesh();
        var outline = ContrastMarks.Outline("Roadblock", mesh.bounds);
        return new Template("Roadblock", root =>
        {
            var item = ItemRoot(root, Item.TypeItem.Obstacle);
            item.decreaseLife = 1;
            MeshRenderer.AddTo(root, mesh, ContentKit.Painted);
            ContrastMarks.Attach(item, root.transform, outline);
            AddObstacleColliders(root, width: 1.3f, height: RoadblockHeight, depth: 0.5f);
        });
    }

    private static Template LowBarTemplate()
    {
        var mesh = LowBarMesh();
        var outline = ContrastMarks.Outline("LowBar", mesh.bounds);
        return new Template("LowBar", root =>
        {
            var item = ItemRoot(root, Item.TypeItem.Obstacle_Roll);
            item.decreaseLife = 1;
            MeshRenderer.AddTo(root, mesh, ContentKit.Painted);
            ContrastMarks.Attach(item, root.transform, outline);
            // Trigger only: a rolling runner goes straight through, a standing one loses life but is not stopped.
            root.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, 0.8f, 0), size = new Vector3(1.5f, 1.6f, 0.3f) });
        });
    }

    private static Template CartTemplate()
    {
        var mesh = CartMesh();
        var outline = ContrastMarks.Outline("RunawayCart", mesh.bounds);
        return new Template("RunawayCart", root =>
        {
            var item = ItemRoot(root, Item.TypeItem.Moving_Obstacle);
            item.decreaseLife = 1;
            item.speedMove = CartSpeedUnitsPerSecond;
            MeshRenderer.AddTo(root, mesh, ContentKit.Painted);
            ContrastMarks.Attach(item, root.transform, outline);
            AddObstacleColliders(root, width: 1.2f, height: CartHeight, depth: 1.6f);
        });
    }

    private static Template PowerUp(string name, int number, Item.TypeItem kind, Mesh mesh, ContrastMarks.PlateShape shape, float seconds, float effectValue)
    {
        var effect = hitEffects[number];
        // Wider than the power-up's disc (0.36) at its narrowest, so the plate's shape shows round it.
        var plate = ContrastMarks.Plate(name, shape, shape == ContrastMarks.PlateShape.Triangle ? 0.62f : 0.54f);
        return new Template(name, root =>
        {
            var item = ItemRoot(root, kind);
            item.duration = seconds;
            item.itemEffectValue = effectValue;
            item.effectHit = effect;
            root.AddComponent(new SphereCollider { isTrigger = true, radius = 0.5f, center = new Vector3(0, PowerUpHeight, 0) });
            item.itemRotate = Spinner(root, mesh, PowerUpSpin.Value, PowerUpHeight);
            // On the spinning model, so the plate turns and bobs with it.
            ContrastMarks.Attach(item, root.transform.Find(ModelChild)!, plate);
        });
    }

    private static Item ItemRoot(SceneObject root, Item.TypeItem kind)
    {
        root.tag = "Item";
        // Every item casts a soft shadow on the street, so a floating coin reads as above the road.
        root.AddComponent(new BlobShadow { radius = kind == Item.TypeItem.Moving_Obstacle ? 0.9f : 0.42f, opacity = 0.6f });
        return root.AddComponent(new Item { typeItem = kind });
    }

    /// <summary>The model on a child the spin clip turns, so the item's own placement and trigger stay put.</summary>
    private static ItemRotate Spinner(SceneObject root, Mesh mesh, AnimationClip spin, float height)
    {
        var model = new SceneObject(root.world, ModelChild);
        model.transform.SetParent(root.transform);
        model.transform.localPosition = new Vector3(0, height, 0);
        MeshRenderer.AddTo(model, mesh, ContentKit.Painted);
        root.AddComponent(new ClipPlayer()).AddClip(spin);
        return root.AddComponent(new ItemRotate());
    }

    /// <summary>
    /// A solid the runner is stopped by and slides along, and a trigger just in front of it: running into the front
    /// costs life, brushing the side during a lane change only sends the runner back.
    /// </summary>
    private static void AddObstacleColliders(SceneObject root, float width, float height, float depth)
    {
        root.AddComponent(new BoxCollider { isTrigger = false, center = new Vector3(0, height * 0.5f, 0), size = new Vector3(width, height, depth) });
        root.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, height * 0.5f, -depth * 0.5f - 0.1f), size = new Vector3(width + 0.1f, height, 0.4f) });
    }

    private static Template Burst(string name, Color colour) => Effect(name + "Burst", RingMesh(colour), 0.6f, 0.3f, 1.7f);

    /// <summary>
    /// A twinkle of little stars that rises from the runner and fades as it goes: its own glowing material per
    /// copy, so each copy fades on its own; it faces the camera and does not spin, so the stars stay flat to the eye.
    /// </summary>
    private static Template Sparkle(string name, Mesh mesh) => new(name, root =>
    {
        var glow = new Material(name, Color.White) { unlit = true, doubleSided = true };
        MeshRenderer.AddTo(root, mesh, glow);
        root.AddComponent(new EffectPop
        {
            seconds = SparkleSeconds, fromScale = 0.6f, toScale = 1.15f, spinDegreesPerSecond = 0f,
            riseUnitsPerSecond = 1.6f, fadeMaterial = glow,
        });
        root.AddComponent(new DestroyEffect { time = SparkleSeconds });
    });

    private const float SparkleSeconds = 0.55f;

    private static Template Effect(string name, Mesh mesh, float seconds, float fromScale, float toScale) => new(name, root =>
    {
        MeshRenderer.AddTo(root, mesh, ContentKit.Glow);
        root.AddComponent(new EffectPop { seconds = seconds, fromScale = fromScale, toScale = toScale });
        root.AddComponent(new DestroyEffect { time = seconds });
    });

    // ---- meshes ----

    private static readonly Quaternion FaceRunner = ContentKit.Euler(90f, 0f, 0f);

    private const int CoinSegments = 20;
    // A coin is about 16 pixels across at 1280×720 where the mid detail begins, and its rim's corners no longer show.
    private const int MidCoinSegments = 12;
    // Past the fog's start a coin is a few pixels across: eight sides read as round there.
    private const int FarCoinSegments = 8;

    /// <summary>The coin near, from the mid-detail distance and past the fog's start.</summary>
    internal static IReadOnlyList<Mesh> coinMeshes => s_coinMeshes.Value;

    private static readonly Lazy<Mesh[]> s_coinMeshes = new(() => new[] { CoinMesh(CoinSegments), CoinMesh(MidCoinSegments), CoinMesh(FarCoinSegments) });

    // The raised face and the bar on it stand a hundredth of a unit out of the coin, a quarter of a pixel where
    // the mid detail begins: from there on they are drawn as their faces alone, without their rims.
    private static Mesh CoinMesh(int segments)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.32f, 0.08f, Gold, segments, FaceRunner);
        var bar = ContentKit.Shade(Gold, 0.8f);
        if (segments == CoinSegments)
        {
            b.AddCylinder(Vector3.Zero, 0.24f, 0.1f, PaleGold, segments, FaceRunner);
            b.AddBox(Vector3.Zero, new Vector3(0.07f, 0.26f, 0.12f), bar);
        }
        else
        {
            b.AddDiscs(Vector3.Zero, 0.24f, 0.1f, PaleGold, segments, FaceRunner);
            foreach (float side in new[] { -1f, 1f })
                b.AddPlane(new Vector3(0f, 0f, side * 0.06f), 0.07f, 0.26f, bar, Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * MathF.PI * 0.5f));
        }
        return b.Build(segments switch { CoinSegments => "Coin", MidCoinSegments => "Coin mid", _ => "Coin far" });
    }

    private static Mesh RoadblockMesh()
    {
        var b = new MeshBuilder();
        const float h = RoadblockHeight;
        var leg = ContentKit.Rgb(0.3f, 0.3f, 0.32f);
        foreach (float x in new[] { -0.55f, 0.55f })
        {
            b.AddBox(new Vector3(x, h * 0.5f, -0.12f), new Vector3(0.08f, h, 0.08f), leg, ContentKit.Euler(-12f, 0f, 0f));
            b.AddBox(new Vector3(x, h * 0.5f, 0.12f), new Vector3(0.08f, h, 0.08f), leg, ContentKit.Euler(12f, 0f, 0f));
            b.AddBox(new Vector3(x, 0.03f, 0f), new Vector3(0.14f, 0.06f, 0.5f), leg);
        }
        // Red and white striped boards.
        for (int row = 0; row < 2; row++)
        {
            float y = h - 0.13f - row * 0.3f;
            for (int k = 0; k < 6; k++)
            {
                var colour = (k + row) % 2 == 0 ? ContentKit.Rgb(0.9f, 0.15f, 0.12f) : ContentKit.Rgb(0.96f, 0.96f, 0.94f);
                b.AddBox(new Vector3(-0.65f + (k + 0.5f) * (1.3f / 6f), y, -0.13f), new Vector3(1.3f / 6f, 0.22f, 0.05f), colour);
            }
        }
        // Warning lamps on top.
        foreach (float x in new[] { -0.55f, 0.55f })
            b.AddCylinder(new Vector3(x, h + 0.05f, -0.13f), 0.06f, 0.1f, ContentKit.Rgb(1f, 0.6f, 0.1f), 8);
        return b.Build("Roadblock");
    }

    private static Mesh LowBarMesh()
    {
        var b = new MeshBuilder();
        var post = ContentKit.Rgb(0.35f, 0.35f, 0.38f);
        float top = LowBarClearance + 0.3f;
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            b.AddBox(new Vector3(x, top * 0.5f + 0.1f, 0f), new Vector3(0.1f, top + 0.2f, 0.1f), post);
            b.AddBox(new Vector3(x, 0.04f, 0f), new Vector3(0.3f, 0.08f, 0.3f), post);
        }
        // Yellow and black chevrons across the bar.
        const int stripes = 8;
        for (int k = 0; k < stripes; k++)
        {
            var colour = k % 2 == 0 ? ContentKit.Rgb(1f, 0.82f, 0.1f) : ContentKit.Rgb(0.1f, 0.1f, 0.1f);
            b.AddBox(new Vector3(-0.85f + (k + 0.5f) * (1.7f / stripes), LowBarClearance + 0.15f, 0f), new Vector3(1.7f / stripes, 0.3f, 0.12f), colour);
        }
        b.AddSphere(new Vector3(0f, LowBarClearance + 0.42f, 0f), 0.09f, ContentKit.Rgb(1f, 0.2f, 0.1f), 8, 4);
        return b.Build("LowBar");
    }

    private static Mesh CartMesh()
    {
        var b = new MeshBuilder();
        var body = ContentKit.Rgb(0.2f, 0.45f, 0.85f);
        var wood = ContentKit.Rgb(0.7f, 0.48f, 0.25f);
        var tyre = ContentKit.Rgb(0.08f, 0.08f, 0.09f);
        b.AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(1.2f, 0.2f, 1.6f), body);
        // A crate riding on it, with darker slats.
        b.AddBox(new Vector3(0f, 0.6f, 0.1f), new Vector3(1.0f, 0.4f, 1.2f), wood);
        foreach (float y in new[] { 0.5f, 0.7f })
            b.AddBox(new Vector3(0f, y, 0.1f), new Vector3(1.04f, 0.05f, 1.24f), ContentKit.Shade(wood, 0.7f));
        var axle = ContentKit.Euler(0f, 0f, 90f);
        foreach (float x in new[] { -0.55f, 0.55f })
            foreach (float z in new[] { -0.55f, 0.55f })
                b.AddCylinder(new Vector3(x, 0.16f, z), 0.16f, 0.14f, tyre, 12, axle);
        // Headlights and a bumper on the side that faces the runner.
        b.AddBox(new Vector3(0f, 0.3f, -0.83f), new Vector3(1.24f, 0.12f, 0.08f), ContentKit.Rgb(0.85f, 0.85f, 0.88f));
        foreach (float x in new[] { -0.4f, 0.4f })
            b.AddBox(new Vector3(x, 0.45f, -0.62f), new Vector3(0.22f, 0.12f, 0.04f), ContentKit.Rgb(1f, 0.95f, 0.6f));
        b.AddBox(new Vector3(0f, CartHeight - 0.01f, 0.1f), new Vector3(0.3f, 0.02f, 0.3f), ContentKit.Rgb(0.9f, 0.2f, 0.2f));
        return b.Build("RunawayCart");
    }

    private static Mesh SpringMesh()
    {
        var b = new MeshBuilder();
        var dark = ContentKit.Shade(JumpGreen, 0.6f);
        for (int k = 0; k < 3; k++)
            b.AddCylinder(new Vector3(0f, -0.28f + k * 0.1f, 0f), 0.26f, 0.05f, k % 2 == 0 ? JumpGreen : dark, 16);
        b.AddCylinder(new Vector3(0f, -0.1f, 0f), 0.08f, 0.3f, Color.White, 10);
        // An upward arrow above the coil.
        b.AddBox(new Vector3(0f, 0.08f, 0f), new Vector3(0.14f, 0.2f, 0.14f), JumpGreen);
        b.AddCone(new Vector3(0f, 0.3f, 0f), 0.26f, 0f, 0.26f, ContentKit.Shade(JumpGreen, 1.2f), 4);
        return b.Build("SpringJump");
    }

    private static Mesh BoltMesh()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.36f, 0.08f, SprintOrange, 20, FaceRunner);
        var yellow = ContentKit.Rgb(1f, 0.93f, 0.2f);
        Span<Vector2> upper = stackalloc Vector2[] { new(0.13f, 0.34f), new(-0.15f, -0.03f), new(0.09f, 0.06f) };
        Span<Vector2> lower = stackalloc Vector2[] { new(-0.13f, -0.34f), new(0.15f, 0.03f), new(-0.09f, -0.06f) };
        b.AddMesh(ContentKit.Prism("BoltUpper", upper, -0.07f, 0.07f), Matrix4x4.Identity, yellow);
        b.AddMesh(ContentKit.Prism("BoltLower", lower, -0.07f, 0.07f), Matrix4x4.Identity, yellow);
        return b.Build("Sprint");
    }

    private static Mesh MagnetMesh()
    {
        var b = new MeshBuilder();
        var steel = ContentKit.Rgb(0.85f, 0.87f, 0.9f);
        const float r = 0.2f, arm = 0.3f, bar = 0.13f, depth = 0.14f;
        foreach (float x in new[] { -r, r })
        {
            b.AddBox(new Vector3(x, arm * 0.5f - 0.05f, 0f), new Vector3(bar, arm, depth), MagnetRed);
            b.AddBox(new Vector3(x, arm + 0.02f, 0f), new Vector3(bar, 0.14f, depth), steel);
        }
        // The bend: short blocks around a half circle.
        const int pieces = 7;
        for (int k = 0; k < pieces; k++)
        {
            float a = MathF.PI + (k + 0.5f) * MathF.PI / pieces;
            var at = new Vector3(MathF.Cos(a) * r, -0.05f + MathF.Sin(a) * r, 0f);
            b.AddBox(at, new Vector3(bar, r * MathF.PI / pieces + 0.03f, depth), MagnetRed, ContentKit.Euler(0f, 0f, a * MathUtil.Rad2Deg));
        }
        return b.Build("Magnet");
    }

    private static Mesh MultiplyMesh()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.36f, 0.08f, MultiplyPurple, 20, FaceRunner);
        b.AddCylinder(Vector3.Zero, 0.3f, 0.09f, ContentKit.Shade(MultiplyPurple, 0.7f), 20, FaceRunner);
        var ink = Color.White;
        const float t = 0.05f, depth = 0.12f;
        // "x"
        b.AddBox(new Vector3(-0.12f, -0.03f, 0f), new Vector3(t, 0.2f, depth), ink, ContentKit.Euler(0f, 0f, 45f));
        b.AddBox(new Vector3(-0.12f, -0.03f, 0f), new Vector3(t, 0.2f, depth), ink, ContentKit.Euler(0f, 0f, -45f));
        // "2" in segments, at +x: the runner looks along +z, so +x is its right and the face reads "x2".
        const float cx = 0.1f, half = 0.08f;
        b.AddBox(new Vector3(cx, 0.14f, 0f), new Vector3(half * 2f + t, t, depth), ink);
        b.AddBox(new Vector3(cx + half, 0.07f, 0f), new Vector3(t, 0.14f, depth), ink);
        b.AddBox(new Vector3(cx, 0f, 0f), new Vector3(half * 2f + t, t, depth), ink);
        b.AddBox(new Vector3(cx - half, -0.07f, 0f), new Vector3(t, 0.14f, depth), ink);
        b.AddBox(new Vector3(cx, -0.14f, 0f), new Vector3(half * 2f + t, t, depth), ink);
        return b.Build("Multiply");
    }

    /// <summary>Four little diamonds around the centre.</summary>
    private static Mesh SparkleMesh(Color colour)
    {
        // Four-pointed stars, flat across the street so the camera behind the runner sees them face on, scattered
        // around the runner's chest at a few sizes; the brightest in the middle.
        var b = new MeshBuilder();
        var stars = new (float x, float y, float size, float shade)[]
        {
            (0f, 0.35f, 0.34f, 1.6f), (-0.32f, 0.18f, 0.2f, 1.3f), (0.34f, 0.26f, 0.24f, 1.3f),
            (-0.18f, 0.62f, 0.16f, 1.45f), (0.22f, 0.66f, 0.18f, 1.45f), (0.05f, 0.02f, 0.14f, 1.2f),
        };
        foreach (var (x, y, size, shade) in stars)
        {
            var c = ContentKit.Shade(colour, shade);
            var at = new Vector3(x, y, 0f);
            b.AddBox(at, new Vector3(size * 0.22f, size, 0.01f), c, ContentKit.Euler(0f, 0f, 0f));
            b.AddBox(at, new Vector3(size, size * 0.22f, 0.01f), c, ContentKit.Euler(0f, 0f, 0f));
            b.AddBox(at, new Vector3(size * 0.3f, size * 0.3f, 0.012f), Color.White, ContentKit.Euler(0f, 0f, 45f));
        }
        return b.Build("Sparkle");
    }

    /// <summary>A ring of small cubes in the power-up's colour around the runner.</summary>
    private static Mesh RingMesh(Color colour)
    {
        var b = new MeshBuilder();
        const int pieces = 10;
        for (int k = 0; k < pieces; k++)
        {
            float a = k * MathF.Tau / pieces;
            b.AddBox(new Vector3(MathF.Cos(a) * 0.6f, 0.3f, MathF.Sin(a) * 0.6f), new Vector3(0.12f, 0.12f, 0.12f),
                k % 2 == 0 ? colour : ContentKit.Shade(colour, 1.5f), ContentKit.Euler(45f, a * MathUtil.Rad2Deg, 45f));
        }
        return b.Build("Ring");
    }
}

/// <summary>
/// A hit effect's motion: grows from one scale to another while it turns, over its short life; it may also rise
/// from where it was put and fade its own material away as it goes.
/// </summary>
public sealed class EffectPop : Component
{
    public float seconds = 0.5f;
    public float fromScale = 0.5f;
    public float toScale = 1.3f;
    /// <summary>Turn rate about y, degrees per second.</summary>
    public float spinDegreesPerSecond = 360f;
    /// <summary>Upward speed, scene units per second (0: stays where it was put).</summary>
    public float riseUnitsPerSecond;
    /// <summary>A material of this effect's own whose opacity falls to nothing over the effect's life (null: none).</summary>
    public Material? fadeMaterial;

    private float _age;
    private bool _placed;
    private Vector3 _from;

    protected override void OnEnable()
    {
        _age = 0f;
        _placed = false;
        transform.localScale = new Vector3(fromScale);
        if (fadeMaterial is not null) fadeMaterial.color = fadeMaterial.color with { a = 1f };
    }

    protected override void OnTick()
    {
        float dt = sceneObject.world.time.deltaTime;
        _age += dt;
        float t = seconds > 0f ? MathUtil.Clamp01(_age / seconds) : 1f;
        // Out quickly, then shrink away in the last third so the effect leaves without popping off.
        float grow = MathUtil.Lerp(fromScale, toScale, MathF.Sqrt(t));
        float fade = t < 0.66f ? 1f : MathUtil.Clamp01((1f - t) / 0.34f);
        transform.localScale = new Vector3(grow * fade);
        transform.localRotation = ContentKit.Euler(0f, _age * spinDegreesPerSecond, 0f);
        if (riseUnitsPerSecond != 0f)
        {
            // The spawner places the effect after enabling it, so its starting point is read at the first step.
            if (!_placed)
            {
                _placed = true;
                _from = transform.localPosition;
            }
            transform.localPosition = _from + new Vector3(0f, riseUnitsPerSecond * _age, 0f);
        }
        if (fadeMaterial is not null) fadeMaterial.color = fadeMaterial.color with { a = 1f - t * t };
    }
}
