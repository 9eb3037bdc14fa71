using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The street's own templates: a 32-unit floor section (three-lane road with lane lines, kerbs, pavements, street
/// lamps and a crossing, all one mesh, over solid ground) and the recycle trigger. A floor's origin is its middle.
/// </summary>
public static class StreetContent
{
    public const float FloorLength = 32f;
    /// <summary>Half the width of the asphalt: the outer lanes' centres at ±1.8 plus half a lane.</summary>
    public const float RoadHalfWidth = 2.8f;
    /// <summary>Where the pavement starts; buildings stand a little further out.</summary>
    public const float PavementInnerX = 3.0f;
    public const float PavementOuterX = 11f;

    private static readonly Color Asphalt = ContentKit.Rgb(0.2f, 0.2f, 0.23f);
    private static readonly Color Paint = ContentKit.Rgb(0.92f, 0.92f, 0.86f);
    private static readonly Color EdgePaint = ContentKit.Rgb(0.95f, 0.8f, 0.25f);
    private static readonly Color Kerb = ContentKit.Rgb(0.62f, 0.62f, 0.6f);
    private static readonly Color SlabA = ContentKit.Rgb(0.72f, 0.7f, 0.66f);
    private static readonly Color SlabB = ContentKit.Rgb(0.66f, 0.64f, 0.6f);
    private static readonly Color Metal = ContentKit.Rgb(0.25f, 0.27f, 0.3f);
    private static readonly Color LampLight = ContentKit.Rgb(1f, 0.93f, 0.65f);

    // The paint's edges (a hundredth of a unit high) are under a pixel and a half wherever the camera can see the
    // road from, yet cost software GL a long sliver each: the floor is drawn without them even near.
    private const float PaintEdgeUnits = 0.02f;

    private static readonly Lazy<Mesh> s_floorMesh = new(() => MeshSimplify.WithoutSmallParts(BuildFloorMesh(FloorDetail.Near), PaintEdgeUnits, "Floor"));

    /// <summary>How round the street's furniture is made: sides of the hydrants, their caps' bands, the bins and the lamp poles.</summary>
    private readonly record struct FloorDetail(int hydrantSides, int hydrantBands, int binSides, int poleSides)
    {
        public static readonly FloorDetail Near = new(10, 5, 10, 8);
        // From the mid-detail distance on a hydrant is a few pixels across, and eight sides read as round as ten.
        public static readonly FloorDetail Mid = new(8, 4, 8, 8);
        // Past the fog's start a hydrant or a bin is a couple of pixels and a pole one.
        public static readonly FloorDetail Far = new(6, 3, 6, 6);
    }

    /// <summary>Texture resolution of the painted ground: every line's and slab's edge falls on a texel's edge.</summary>
    private const float PaintedTexelsPerUnit = 20f;

    // How far above its surface a detail may lie and still be painted on it: the paint and the manhole covers.
    private const float PaintedReliefUnits = 0.02f;

    // Further off, the road with its paint and covers, and each side's two-tone slabs, are one quad each, painted;
    // the kerbs, the plain pavement under the buildings and the furniture stand as they are, the furniture less round.
    private static readonly Lazy<FacadeBake.Result> s_floorMid = new(() => Painted(FloorDetail.Mid, "Floor painted mid"));
    private static readonly Lazy<FacadeBake.Result> s_floorFar = new(() => Painted(FloorDetail.Far, "Floor painted far"));
    private static readonly Lazy<Material> s_floorPaintedMaterial = new(() => new Material("Floor painted", Color.White, s_floorMid.Value.texture));

    /// <summary>One floor section; its ground is solid across the road so the runner stands on it.</summary>
    public static Template Floor() => new("Floor", root =>
    {
        var renderer = MeshRenderer.AddTo(root, s_floorMesh.Value, ContentKit.Painted);
        renderer.midMesh = s_floorMid.Value.mesh;
        renderer.farMesh = s_floorFar.Value.mesh;
        renderer.distantMaterial = s_floorPaintedMaterial.Value;
        // What stands on the street hides much of it: drawn after them, those pixels are not shaded twice.
        renderer.ground = true;
        root.AddComponent(new BoxCollider { isTrigger = false, center = new Vector3(0f, -0.5f, 0f), size = new Vector3(8f, 1f, FloorLength) });
    });

    /// <summary>The recycle trigger: an empty object whose check sits on a child, level with it.</summary>
    public static Template RecycleTrigger() => new("SpawnCheck", root =>
    {
        var check = new SceneObject(root.world, "Check");
        check.transform.SetParent(root.transform);
        check.AddComponent(new ColliderSpawnCheck());
    });

    internal static Mesh floorMesh => s_floorMesh.Value;

    internal static Mesh floorMidMesh => s_floorMid.Value.mesh;

    internal static Mesh floorFarMesh => s_floorFar.Value.mesh;

    internal static Material floorPaintedMaterial => s_floorPaintedMaterial.Value;

    // The mid and far floors are drawn with one material, the mid floor's texture: the ground painted, and so the
    // texture, is the same whatever the furniture's detail.
    private static FacadeBake.Result Painted(FloorDetail detail, string name)
    {
        float half = FloorLength * 0.5f;
        const float slabTop = 0.15f;
        var faces = new[]
        {
            new FacadeBake.FlatFace(MathUtil.Up, Bounds.FromMinMax(new Vector3(-RoadHalfWidth, 0f, -half), new Vector3(RoadHalfWidth, 0f, half))),
            new FacadeBake.FlatFace(MathUtil.Up, Bounds.FromMinMax(new Vector3(-SlabsOuterX, slabTop, -half), new Vector3(-PavementInnerX, slabTop, half))),
            new FacadeBake.FlatFace(MathUtil.Up, Bounds.FromMinMax(new Vector3(PavementInnerX, slabTop, -half), new Vector3(SlabsOuterX, slabTop, half))),
        };
        var floor = MeshSimplify.WithoutSmallParts(BuildFloorMesh(detail), PaintEdgeUnits, name);
        return FacadeBake.Flatten(floor, faces, PaintedReliefUnits, PaintedTexelsPerUnit, name);
    }

    // The two-tone slabs reach from the pavement's inner edge to here.
    private const float SlabsOuterX = PavementInnerX + 1.5f;

    private static Mesh BuildFloorMesh(FloorDetail detail)
    {
        var b = new MeshBuilder();
        float half = FloorLength * 0.5f;

        b.AddBox(new Vector3(0f, -0.05f, 0f), new Vector3(RoadHalfWidth * 2f, 0.1f, FloorLength), Asphalt);

        // Dashed lines between the lanes, broken where the crossing is painted.
        const float crossingZ0 = 9.6f, crossingZ1 = 12.8f;
        foreach (float x in new[] { -0.9f, 0.9f })
            for (float z = -half + 1f; z < half; z += 4f)
            {
                if (z + 1f > crossingZ0 - 0.2f && z - 1f < crossingZ1 + 0.2f) continue;
                b.AddBox(new Vector3(x, 0.006f, z), new Vector3(0.1f, 0.012f, 2f), Paint);
            }
        foreach (float x in new[] { -RoadHalfWidth + 0.15f, RoadHalfWidth - 0.15f })
            b.AddBox(new Vector3(x, 0.006f, 0f), new Vector3(0.1f, 0.012f, FloorLength), EdgePaint);

        // A zebra crossing: stripes run along the street.
        for (float x = -2.25f; x <= 2.3f; x += 0.75f)
            b.AddBox(new Vector3(x, 0.007f, (crossingZ0 + crossingZ1) * 0.5f), new Vector3(0.4f, 0.014f, crossingZ1 - crossingZ0), Paint);

        // Manhole covers in the lanes (flush, so nothing trips the runner).
        b.AddCylinder(new Vector3(-1.8f, 0.006f, 2f), 0.36f, 0.012f, Metal, 12);
        b.AddCylinder(new Vector3(1.8f, 0.006f, -6f), 0.36f, 0.012f, Metal, 12);

        foreach (int side in new[] { -1, 1 })
        {
            // Kerb between road and pavement.
            float kerbX = side * (RoadHalfWidth + 0.1f);
            b.AddBox(new Vector3(kerbX, 0.04f, 0f), new Vector3(0.2f, 0.28f, FloorLength), Kerb);

            // Pavement slabs in two tones near the street, one plain slab under the buildings.
            for (int k = 0; k < 16; k++)
            {
                float z = -half + 1f + 2f * k;
                b.AddBox(new Vector3(side * (PavementInnerX + 0.75f), 0.025f, z), new Vector3(1.5f, 0.25f, 2f), k % 2 == 0 ? SlabA : SlabB);
            }
            float innerEdge = SlabsOuterX;
            b.AddBox(new Vector3(side * (innerEdge + PavementOuterX) * 0.5f, 0.02f, 0f), new Vector3(PavementOuterX - innerEdge, 0.24f, FloorLength), SlabB);

            // One street lamp per side, staggered so they alternate along the street.
            float lampZ = side < 0 ? 6f : -10f;
            float poleX = side * (PavementInnerX + 0.25f);
            b.AddCylinder(new Vector3(poleX, 0.15f + 1.9f, lampZ), 0.06f, 3.8f, Metal, detail.poleSides);
            b.AddBox(new Vector3(poleX - side * 0.4f, 3.95f, lampZ), new Vector3(0.9f, 0.07f, 0.07f), Metal);
            b.AddBox(new Vector3(poleX - side * 0.85f, 3.9f, lampZ), new Vector3(0.4f, 0.12f, 0.26f), Metal);
            b.AddBox(new Vector3(poleX - side * 0.85f, 3.83f, lampZ), new Vector3(0.34f, 0.03f, 0.2f), LampLight);

            // A fire hydrant and a litter bin at the kerb.
            float hydrantZ = side < 0 ? -3f : 4f;
            b.AddCylinder(new Vector3(side * (PavementInnerX + 0.3f), 0.45f, hydrantZ), 0.11f, 0.6f, ContentKit.Rgb(0.8f, 0.15f, 0.12f), detail.hydrantSides);
            b.AddSphere(new Vector3(side * (PavementInnerX + 0.3f), 0.75f, hydrantZ), 0.11f, ContentKit.Rgb(0.8f, 0.15f, 0.12f), detail.hydrantSides, detail.hydrantBands);
            float binZ = side < 0 ? -13f : 13f;
            b.AddCylinder(new Vector3(side * (PavementInnerX + 0.3f), 0.5f, binZ), 0.2f, 0.7f, ContentKit.Rgb(0.2f, 0.42f, 0.3f), detail.binSides);
        }
        // Nothing is seen from under the street, nor where slabs, kerbs and paint meet.
        return b.Build("Floor", new UnseenFaces(groundY: 0f));
    }
}
