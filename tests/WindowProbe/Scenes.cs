using System.Globalization;
using System.Numerics;
using Platform;
using Raylib = Raylib_cs.Raylib;
using Color = Platform.Color;

namespace WindowProbe;

/// <summary>The probe's scenes, with the colours and places the window tests look for.</summary>
public static class Scenes
{
    public static readonly Color Sky = new(0.1f, 0.2f, 0.5f);
    public static readonly Color Fog = new(1f, 0f, 1f);

    /// <summary>
    /// Camera at (0, 1, -10) looking along +z. Unlit red box at x = -3 and blue at x = +3; a lit white box above
    /// the middle; a far white box wholly in the fog; a lit green ground; a textured card above the blue box; a
    /// yellow world text over the red box; a white GUI label at the top left.
    /// </summary>
    public static void Picture(World world)
    {
        var cam = new SceneObject(world, "Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 1, -10);
        cam.AddComponent(new Camera { backgroundColor = Sky, farClipPlane = 500f });

        var sun = new SceneObject(world, "Sun");
        var light = sun.AddComponent(new DirectionalLight { ambientColor = new Color(0.3f, 0.3f, 0.3f) });
        light.direction = new Vector3(0.3f, -0.8f, 0.5f);

        var fog = world.Get<RenderScene>()!.fogAndDetail;
        fog.fog = true;
        fog.fogColor = Fog;
        fog.fogStartDistance = 40f;
        fog.fogEndDistance = 80f;

        var cube = MeshFactory.Box(new Vector3(1.5f, 1.5f, 1.5f));
        Place(world, "Red", cube, new Vector3(-3, 1, 0), new Material("Red", new Color(1, 0, 0)) { unlit = true });
        Place(world, "Blue", cube, new Vector3(3, 1, 0), new Material("Blue", new Color(0, 0, 1)) { unlit = true });
        Place(world, "Lit", cube, new Vector3(0, 3.5f, 0), new Material("Lit", Color.White));
        Place(world, "Far", MeshFactory.Box(new Vector3(30, 30, 30)), new Vector3(0, 1, 150), new Material("Far", Color.White) { unlit = true });
        Place(world, "Ground", MeshFactory.Plane(60, 400), new Vector3(0, 0, 150), new Material("Ground", new Color(0.2f, 0.7f, 0.2f)));

        // A card facing the camera whose texture is cyan on its left half and orange on its right.
        var card = new SceneObject(world, "Card");
        card.transform.position = new Vector3(4.5f, 3.5f, 0);
        card.transform.localEulerAngles = new Vector3(-90, 0, 0);
        var texture = new Texture("Card", 2, 1, new[] { new Color(0, 1, 1), new Color(1, 0.5f, 0) });
        MeshRenderer.AddTo(card, MeshFactory.Plane(1.5f, 1.5f), new Material("Card", Color.White, texture) { unlit = true });

        var label = new SceneObject(world, "Sign");
        label.transform.position = new Vector3(-3, 3.2f, 0);
        label.AddComponent(new WorldText { text = "HELLO", color = new Color(1, 1, 0), characterSize = 0.6f });

        new SceneObject(world, "Hud").AddComponent<HudLabel>();
    }

    /// <summary>Shrinks the window to 1×1 at frame 5 and restores 1280×720 at frame 15; returns the screen sizes the world saw, in order.</summary>
    public static List<int[]> AddResizer(World world)
    {
        var sizes = new List<int[]>();
        new SceneObject(world, "Resizer").AddComponent(new Resizer { sizes = sizes });
        return sizes;
    }

    /// <summary>
    /// Four floors of street, each a merged road and pavements, 16 merged buildings and 60 pickups and obstacles
    /// (308 renderers), with the camera running along it at 20 units a second and floors moved ahead once passed.
    /// </summary>
    /// <summary>
    /// A still grid of one coin mesh in one material, turned and scaled every way (a mirrored one too), lit and
    /// partly fogged: the same picture drawn instanced or one by one. Returns the number of copies.
    /// </summary>
    public static int Copies(World world)
    {
        var cam = new SceneObject(world, "Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 2, -8);
        cam.AddComponent(new Camera { backgroundColor = new Color(0.55f, 0.75f, 0.95f), farClipPlane = 100f });
        var sun = new SceneObject(world, "Sun");
        sun.AddComponent(new DirectionalLight()).direction = new Vector3(-0.4f, -0.8f, 0.45f);
        var fog = world.Get<RenderScene>()!.fogAndDetail;
        fog.fog = true;
        fog.fogStartDistance = 10f;
        fog.fogEndDistance = 40f;
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.5f, 0.15f, new Color(1f, 0.8f, 0.2f), 16, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        b.AddBox(new Vector3(0, 0, -0.1f), new Vector3(0.2f, 0.6f, 0.1f), new Color(0.8f, 0.5f, 0.1f));
        var coin = b.Build("Coin");
        var gold = new Material("Gold", Color.White);
        int n = 0;
        for (int row = 0; row < 6; row++)
        for (int col = -4; col <= 4; col++)
        {
            var o = new SceneObject(world, "Coin");
            o.transform.position = new Vector3(col * 1.4f, 0.5f + row * 0.9f, row * 4f);
            o.transform.localRotation = Quaternion.CreateFromYawPitchRoll(col * 0.4f, row * 0.3f, (col + row) * 0.2f);
            o.transform.localScale = (col + row) % 3 == 0 ? new Vector3(1.3f, 0.7f, 1f) : (col == 2 && row == 1 ? new Vector3(-1, 1, 1) : Vector3.One);
            MeshRenderer.AddTo(o, coin, gold);
            n++;
        }
        return n;
    }

    /// <summary>
    /// A still street of buildings of several heights on both sides, each drawn without its unseen faces and with
    /// its side walls as sections, its body the occluder: some side walls stand behind the building before them,
    /// some rise above it. Returns the number of buildings.
    /// </summary>
    public static int Sides(World world)
    {
        var cam = new SceneObject(world, "Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0.8f, 3.5f, -6);
        cam.transform.localEulerAngles = new Vector3(10, 0, 0);
        cam.AddComponent(new Camera { backgroundColor = new Color(0.55f, 0.75f, 0.95f), farClipPlane = 120f });
        var sun = new SceneObject(world, "Sun");
        sun.AddComponent(new DirectionalLight()).direction = new Vector3(-0.4f, -0.8f, 0.45f);
        var fog = world.Get<RenderScene>()!.fogAndDetail;
        fog.fog = true;
        fog.fogColor = new Color(0.55f, 0.75f, 0.95f);
        fog.fogStartDistance = 40f;
        fog.fogEndDistance = 110f;
        Place(world, "Ground", MeshFactory.Plane(40, 200), new Vector3(0, 0, 80), new Material("Ground", new Color(0.45f, 0.45f, 0.47f)));
        float[] heights = { 5f, 9f, 6f, 6f, 12f, 4f, 8f, 7f, 10f, 5f, 6f, 11f };
        var wall = new Material("Wall", Color.White);
        int n = 0;
        for (int k = 0; k < 24; k++)
        {
            int side = k % 2 == 0 ? 1 : -1;
            float h = heights[(k / 2 + (side < 0 ? 5 : 0)) % heights.Length];
            var (mesh, body) = SidedBuilding(h, 3.4f + 0.1f * (k % 4), 4f + (k % 3));
            var o = new SceneObject(world, "Building " + k);
            o.transform.position = new Vector3(side * 3f, 0, (k / 2) * 4f);
            if (side < 0) o.transform.localEulerAngles = new Vector3(0, 180, 0);
            MeshRenderer.AddTo(o, mesh, wall).occluder = body;
            n++;
        }
        return n;
    }

    // A body facing -x from x = 0.6 with framed windows on its front and on both side walls.
    private static (Mesh mesh, Bounds body) SidedBuilding(float height, float width, float depth)
    {
        var b = new MeshBuilder();
        var frame = new Color(0.92f, 0.9f, 0.84f);
        var glass = new Color(0.25f, 0.34f, 0.5f);
        for (float y = 1.5f; y < height - 0.8f; y += 2f)
        {
            for (float z = -width * 0.5f + 0.8f; z < width * 0.5f - 0.5f; z += 1.2f)
            {
                b.AddBox(new Vector3(0.58f, y, z), new Vector3(0.06f, 1.1f, 0.8f), frame);
                b.AddBox(new Vector3(0.545f, y, z), new Vector3(0.02f, 1f, 0.7f), glass);
            }
            foreach (int s in new[] { -1, 1 })
                for (float x = 1.8f; x < depth; x += 1.5f)
                {
                    b.AddBox(new Vector3(x, y, s * (width * 0.5f + 0.02f)), new Vector3(0.8f, 1.1f, 0.06f), frame);
                    b.AddBox(new Vector3(x, y, s * (width * 0.5f + 0.055f)), new Vector3(0.7f, 1f, 0.02f), glass);
                }
        }
        var centre = new Vector3(0.6f + depth * 0.5f, height * 0.5f, 0);
        var size = new Vector3(depth, height, width);
        b.AddBox(centre, size, new Color(0.7f, 0.5f, 0.4f));
        var body = new Bounds(centre, size * 0.5f);
        var unseen = new UnseenFaces(groundY: 0f, sideCutX: body.min.X + 1f, sideAZ: body.min.Z + 0.025f, sideBZ: body.max.Z - 0.025f,
            sideBands: new[] { 4f, 6f, 8f, 10f });
        return (b.Build("Sided building", unseen), body);
    }

    public static int Street(World world)
    {
        const int floors = 4;
        const float floorLength = 80f;
        var cam = new SceneObject(world, "Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 3, -6);
        cam.transform.localEulerAngles = new Vector3(10, 0, 0);
        cam.AddComponent(new Camera { backgroundColor = new Color(0.55f, 0.75f, 0.95f), farClipPlane = 170f });

        var sun = new SceneObject(world, "Sun");
        sun.AddComponent(new DirectionalLight()).direction = new Vector3(-0.4f, -0.8f, 0.45f);
        var fog = world.Get<RenderScene>()!.fogAndDetail;
        fog.fog = true;
        fog.fogColor = new Color(0.55f, 0.75f, 0.95f);
        fog.fogStartDistance = 70f;
        fog.fogEndDistance = 160f;

        var road = MeshFactory.Merge("Road",
            new MeshPart(MeshFactory.Plane(8, floorLength), Vector3.Zero, new Color(0.3f, 0.3f, 0.32f)),
            new MeshPart(MeshFactory.Box(new Vector3(3, 0.3f, floorLength)), new Vector3(-5.5f, 0.15f, 0), new Color(0.7f, 0.7f, 0.65f)),
            new MeshPart(MeshFactory.Box(new Vector3(3, 0.3f, floorLength)), new Vector3(5.5f, 0.15f, 0), new Color(0.7f, 0.7f, 0.65f)));
        var buildings = new Mesh[4];
        for (int i = 0; i < buildings.Length; i++) buildings[i] = Building(i);
        var coin = MeshFactory.Cylinder(0.4f, 0.1f, 16);
        var crate = MeshFactory.Box(new Vector3(1.5f, 1.5f, 1.5f));
        var gold = new Material("Coin", new Color(1f, 0.8f, 0.1f)) { unlit = true };
        var wood = new Material("Crate", new Color(0.6f, 0.4f, 0.2f));
        var wall = new Material("Building", Color.White);
        var asphalt = new Material("Road", Color.White);

        int renderers = 0;
        var roots = new SceneObject[floors];
        for (int f = 0; f < floors; f++)
        {
            var root = roots[f] = new SceneObject(world, "Floor " + f);
            root.transform.position = new Vector3(0, 0, f * floorLength);
            Child(root, "Road", road, Vector3.Zero, asphalt); renderers++;
            for (int b = 0; b < 16; b++)
            {
                bool left = b < 8;
                float z = -floorLength / 2 + 5 + (b % 8) * 10;
                var obj = Child(root, "Building", buildings[(b + f) % buildings.Length], new Vector3(left ? -10 : 10, 0, z), wall);
                // The right-hand row is the left-hand row mirrored, as a street would be built.
                if (!left) obj.transform.localScale = new Vector3(-1, 1, 1);
                renderers++;
            }
            for (int k = 0; k < 60; k++)
            {
                float z = -floorLength / 2 + 1 + k * (floorLength - 2) / 60f;
                int lane = (k * 7 + f) % 3 - 1;
                if (k % 6 == 5)
                    Child(root, "Crate", crate, new Vector3(lane * 2.5f, 0.75f, z), wood);
                else
                    Child(root, "Coin", coin, new Vector3(lane * 2.5f, 1f, z), gold).AddComponent<Spinner>();
                renderers++;
            }
        }
        cam.AddComponent(new Runner { floors = roots, floorLength = floorLength });
        new SceneObject(world, "Hud").AddComponent<HudLabel>();
        return renderers;
    }

    /// <summary>One building: a body, a roof, a door and rows of windows, merged into one coloured mesh.</summary>
    private static Mesh Building(int variant)
    {
        var b = new MeshBuilder();
        float height = 8 + variant * 3;
        var body = new Color(0.55f + 0.1f * variant, 0.45f, 0.4f + 0.08f * variant);
        b.AddBox(new Vector3(0, height / 2, 0), new Vector3(8, height, 9), body);
        b.AddBox(new Vector3(0, height + 0.3f, 0), new Vector3(8.4f, 0.6f, 9.4f), new Color(0.3f, 0.3f, 0.3f));
        b.AddBox(new Vector3(4.05f, 1.2f, 0), new Vector3(0.1f, 2.4f, 1.6f), new Color(0.35f, 0.2f, 0.1f));
        var glass = new Color(0.6f, 0.8f, 0.95f);
        for (float y = 3; y < height - 1; y += 2.5f)
            for (float z = -3; z <= 3; z += 2)
                b.AddBox(new Vector3(4.05f, y, z), new Vector3(0.1f, 1.2f, 1f), glass);
        return b.Build("Building " + variant);
    }

    private static void Place(World world, string name, Mesh mesh, Vector3 at, Material material)
    {
        var o = new SceneObject(world, name);
        o.transform.position = at;
        MeshRenderer.AddTo(o, mesh, material);
    }

    private static SceneObject Child(SceneObject parent, string name, Mesh mesh, Vector3 local, Material material)
    {
        var o = new SceneObject(parent.world, name);
        o.transform.SetParent(parent.transform, keepWorldPlacement: false);
        o.transform.localPosition = local;
        MeshRenderer.AddTo(o, mesh, material);
        return o;
    }

    /// <summary>A white label at the top left and a counter whose text changes every half second (formatted once per value).</summary>
    private sealed class HudLabel : Component
    {
        private static readonly GuiStyle Style = new() { fontSize = 40, alignment = TextAnchor.UpperLeft, normal = { textColor = Color.White } };
        private static readonly GuiStyle Small = new() { fontSize = 18, alignment = TextAnchor.UpperRight, normal = { textColor = Color.White } };
        private readonly string[] _numbers = new string[1000];
        private int _shown = -1;
        private string _text = "";

        protected override void OnCreate()
        {
            for (int i = 0; i < _numbers.Length; i++) _numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        protected override void OnGuiPass()
        {
            Gui.Label(new Rect(10, 10, 300, 60), "LEFT", Style);
            int n = (int)(GameTime.frameCount / 30 % 1000);
            if (n != _shown)
            {
                _shown = n;
                _text = _numbers[n];
            }
            Gui.Label(new Rect(GameScreen.width - 210, 10, 200, 30), _text, Small);
        }
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void OnTick()
        {
            _angle = (_angle + 180f * GameTime.deltaTime) % 360f;
            transform.localRotation = Quaternion.CreateFromYawPitchRoll(_angle * MathUtil.Deg2Rad, MathF.PI / 2, 0);
        }
    }

    /// <summary>Moves the camera along the street and moves each floor ahead once the camera has passed it.</summary>
    private sealed class Runner : Component
    {
        public SceneObject[] floors = Array.Empty<SceneObject>();
        public float floorLength;

        protected override void OnTick()
        {
            var p = transform.position;
            p.Z += 20f * GameTime.deltaTime;
            transform.position = p;
            foreach (var f in floors)
            {
                var fp = f.transform.position;
                if (fp.Z + floorLength / 2 + 10 < p.Z) f.transform.position = fp + new Vector3(0, 0, floorLength * floors.Length);
            }
        }
    }

    private sealed class Resizer : Component
    {
        public List<int[]> sizes = new();

        protected override void OnTick()
        {
            var s = World.current.screen;
            if (sizes.Count == 0 || sizes[^1][0] != s.width || sizes[^1][1] != s.height) sizes.Add(new[] { s.width, s.height });
            if (GameTime.frameCount == 5) Raylib.SetWindowSize(1, 1);
            if (GameTime.frameCount == 15) Raylib.SetWindowSize(1280, 720);
        }
    }
}
