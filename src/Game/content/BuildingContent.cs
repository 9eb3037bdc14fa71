using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The street's building templates, in pattern-number order (template k is entry k - 1 of <see cref="All"/>).
/// Each is one mesh whose facade faces its own -x at x = <see cref="FacadeX"/> and whose footprint reaches out
/// along +x, centred on z = 0 and narrower than the 4-unit slot spacing. The street turns left buildings half a
/// turn, so the same model faces the road from either side and never reaches over it.
/// </summary>
public static class BuildingContent
{
    /// <summary>Local x of the facade: the building slot (x = ±3) plus a strip of pavement in front.</summary>
    public const float FacadeX = 0.6f;
    /// <summary>Widest any building may be along the street, leaving a gap in 4-unit slots.</summary>
    public const float MaxWidth = 3.9f;

    private static readonly Color LitA = ContentKit.Rgb(1f, 0.86f, 0.5f);
    private static readonly Color LitB = ContentKit.Rgb(0.98f, 0.95f, 0.74f);
    private static readonly Color DarkGlass = ContentKit.Rgb(0.16f, 0.22f, 0.32f);
    private static readonly Color Trim = ContentKit.Rgb(0.92f, 0.9f, 0.84f);

    /// <summary>Names in template order.</summary>
    public static readonly string[] Names = { "BrickHouse", "OfficeTower", "CornerShop", "Apartments", "GabledHouse", "Warehouse", "Townhouse" };

    private static readonly Lazy<(Mesh mesh, Mesh near, Bounds body)[]> s_made = new(() => new[]
    {
        BrickHouse(), OfficeTower(), CornerShop(), Apartments(), GabledHouse(), Warehouse(), Townhouse(),
    });

    // Near, a building is drawn without the faces no eye in the street sees, its side walls past the first unit
    // as sections left out while the building before it hides them.
    private static readonly Lazy<Mesh[]> s_meshes = new(() => Array.ConvertAll(s_made.Value, m => m.near));

    /// <summary>
    /// How far back from the facade a side wall is left out when hidden: the unit before it is always drawn, since
    /// the gap between two buildings shows it from the street.
    /// </summary>
    private const float SideSectionFromFacade = 1f;

    // Where the side walls are cut into bands: the heights of the lower buildings' walls, which hide what lies below.
    private static readonly float[] SideBands = { 4.4f, 5.4f, 6.6f, 8.2f, 11.2f };

    // How far out of its wall a side window's frame and pane reach.
    private const float SideRelief = 0.025f;

    /// <summary>Parts thinner than this (rods, rails, trims) are left out of the meshes drawn past the fog's start.</summary>
    internal const float FarDetailUnits = 0.3f;

    /// <summary>Faces narrower than this are under two pixels at 1280×720 past <see cref="MidDetailDistance"/>.</summary>
    internal const float MidDetailUnits = 0.06f;

    /// <summary>From here on the buildings are drawn without their sub-pixel faces (the sides of frames and sills), their flat details painted on.</summary>
    public const float MidDetailDistance = 25f;

    /// <summary>How far from the wall a detail may stand and still be painted on it from afar: frames, panes, doors, trims (sills and ledges stay).</summary>
    private const float PaintedReliefUnits = 0.1f;

    /// <summary>Texture resolution of the painted walls: about a texel a pixel at 1280×720 where they are first drawn.</summary>
    private const float PaintedTexelsPerUnit = 24f;

    // From afar the walls are single quads with their windows, doors and trims painted on.
    private static readonly Lazy<FacadeBake.Result[]> s_painted = new(() =>
        Array.ConvertAll(s_made.Value, m => FacadeBake.Flatten(m.mesh, m.body, PaintedReliefUnits, PaintedTexelsPerUnit, m.mesh.name + " painted")));

    // What the mid and far meshes are drawn with: the painted walls' texture.
    private static readonly Lazy<Material[]> s_paintedMaterials = new(() =>
        Array.ConvertAll(s_painted.Value, p => new Material(p.mesh.name, Color.White, p.texture)));

    private static readonly Lazy<Mesh[]> s_farMeshes = new(() => Distant(FarDetailUnits, " far"));

    internal static IReadOnlyList<Mesh> farMeshes => s_farMeshes.Value;

    private static readonly Lazy<Mesh[]> s_midMeshes = new(() => Distant(MidDetailUnits, " mid"));

    // The painted walls without the parts thinner than the given size, their side walls as sections as near.
    private static Mesh[] Distant(float detailUnits, string suffix)
    {
        var painted = s_painted.Value;
        var meshes = new Mesh[painted.Length];
        for (int i = 0; i < meshes.Length; i++)
        {
            var name = painted[i].mesh.name + suffix;
            meshes[i] = MeshSections.Split(MeshSimplify.WithoutSmallParts(painted[i].mesh, detailUnits, name), SideSections(s_made.Value[i].body), name);
        }
        return meshes;
    }

    internal static IReadOnlyList<Mesh> midMeshes => s_midMeshes.Value;

    /// <summary>The building templates, template number k at index k - 1.</summary>
    public static IReadOnlyList<Template> All => s_templates.Value;

    private static readonly Lazy<Template[]> s_templates = new(() =>
    {
        var list = new Template[Names.Length];
        for (int i = 0; i < list.Length; i++)
        {
            int index = i;
            list[i] = new Template(Names[i], root =>
            {
                root.AddComponent(new Building());
                var renderer = MeshRenderer.AddTo(root, s_meshes.Value[index], ContentKit.Painted);
                renderer.occluder = s_made.Value[index].body;
                renderer.midMesh = s_midMeshes.Value[index];
                renderer.farMesh = s_farMeshes.Value[index];
                renderer.distantMaterial = s_paintedMaterials.Value[index];
            });
        }
        return list;
    });

    internal static IReadOnlyList<Mesh> meshes => s_meshes.Value;

    // ---- the buildings ----

    private static (Mesh mesh, Mesh near, Bounds body) BrickHouse()
    {
        const int kind = 1;
        const float w = 3.7f, d = 4.5f, h = 6.6f;
        var brick = ContentKit.Rgb(0.64f, 0.27f, 0.21f);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(FacadeX + d * 0.5f - 0.03f, 0.25f, 0f), new Vector3(d + 0.1f, 0.5f, w + 0.06f), ContentKit.Shade(brick, 0.6f));
        foreach (float y in new[] { 2.45f, 4.55f })
            b.AddBox(new Vector3(FacadeX + d * 0.5f - 0.03f, y, 0f), new Vector3(d + 0.1f, 0.12f, w + 0.06f), Trim);
        Cornice(b, w, d, h, Trim);
        Door(b, 1.0f, -0.95f, 0.95f, 2.0f, ContentKit.Rgb(0.33f, 0.19f, 0.12f));
        Window(b, kind, 0, 0, 1.35f, 0.75f, 1.3f, 1.1f, Trim);
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                Window(b, kind, row + 1, col, 3.5f + row * 2.1f, -1.15f + col * 1.15f, 0.7f, 1.15f, Trim);
        SideWindows(b, kind, w, d, new[] { 3.5f, 5.6f }, 2, 0.7f, 1.0f, Trim);
        b.AddBox(new Vector3(FacadeX + d * 0.7f, h + 0.6f, 1.1f), new Vector3(0.5f, 1.2f, 0.6f), ContentKit.Shade(brick, 0.8f));
        var body = Body(b, w, d, h, brick);
        return Made(b, "BrickHouse", body);
    }

    private static (Mesh mesh, Mesh near, Bounds body) OfficeTower()
    {
        const int kind = 2;
        const float w = 3.8f, d = 6f, h = 15f;
        var concrete = ContentKit.Rgb(0.52f, 0.57f, 0.64f);
        var b = new MeshBuilder();
        // Lobby glass across the ground floor, under a canopy.
        b.AddBox(new Vector3(FacadeX - 0.03f, 1.2f, 0f), new Vector3(0.04f, 2f, w - 0.5f), LitB);
        b.AddBox(new Vector3(FacadeX - 0.28f, 2.4f, 0f), new Vector3(0.56f, 0.12f, w - 0.2f), ContentKit.Shade(concrete, 0.6f));
        // Pilasters between the window columns.
        for (int k = 0; k < 5; k++)
            b.AddBox(new Vector3(FacadeX - 0.04f, (2.6f + h) * 0.5f, -1.6f + k * 0.8f), new Vector3(0.08f, h - 2.6f, 0.12f), ContentKit.Shade(concrete, 1.15f));
        int row = 0;
        for (float y = 3.3f; y < h - 0.6f; y += 1.3f, row++)
        {
            for (int col = 0; col < 4; col++)
                Glass(b, kind, row, col, y, -1.2f + col * 0.8f, 0.62f, 0.85f, 0.45f, ContentKit.Rgb(0.25f, 0.34f, 0.5f));
            foreach (int side in new[] { -1, 1 })
                for (int col = 0; col < 5; col++)
                    SideGlass(b, kind, row, col + side * 10, FacadeX + 0.7f + col * 1.1f, y, side * w * 0.5f, 0.62f, 0.85f, 0.45f, ContentKit.Rgb(0.25f, 0.34f, 0.5f));
        }
        b.AddBox(new Vector3(FacadeX + d * 0.55f, h + 0.6f, 0f), new Vector3(d - 1.8f, 1.2f, w - 1f), ContentKit.Shade(concrete, 0.85f));
        b.AddCylinder(new Vector3(FacadeX + d * 0.6f, h + 2.4f, 0.5f), 0.05f, 2.4f, ContentKit.Rgb(0.3f, 0.3f, 0.32f), 6);
        b.AddSphere(new Vector3(FacadeX + d * 0.6f, h + 3.65f, 0.5f), 0.12f, ContentKit.Rgb(1f, 0.2f, 0.2f), 8, 4);
        var body = Body(b, w, d, h, concrete);
        return Made(b, "OfficeTower", body);
    }

    private static (Mesh mesh, Mesh near, Bounds body) CornerShop()
    {
        const int kind = 3;
        const float w = 3.8f, d = 4f, h = 5.4f;
        var mint = ContentKit.Rgb(0.46f, 0.72f, 0.57f);
        var b = new MeshBuilder();
        Cornice(b, w, d, h, Trim);
        // Shop window and door.
        b.AddBox(new Vector3(FacadeX - 0.03f, 1.25f, -0.55f), new Vector3(0.06f, 1.9f, 2.5f), ContentKit.Rgb(0.95f, 0.95f, 0.9f));
        b.AddBox(new Vector3(FacadeX - 0.06f, 1.25f, -0.55f), new Vector3(0.02f, 1.7f, 2.3f), LitA);
        Door(b, 1.05f, 1.25f, 0.8f, 2.05f, ContentKit.Rgb(0.28f, 0.42f, 0.48f));
        // Striped awning sloping down toward the street.
        var red = ContentKit.Rgb(0.86f, 0.2f, 0.2f);
        var slope = ContentKit.Euler(0f, 0f, 22f);
        const int stripes = 8;
        for (int k = 0; k < stripes; k++)
        {
            float z = -w * 0.5f + (k + 0.5f) * w / stripes;
            b.AddBox(new Vector3(FacadeX - 0.28f, 2.55f, z), new Vector3(0.6f, 0.05f, w / stripes), k % 2 == 0 ? red : Color.White, slope);
        }
        // Sign board with blocky lettering.
        b.AddBox(new Vector3(FacadeX - 0.05f, 3.25f, 0f), new Vector3(0.1f, 0.6f, 3.3f), ContentKit.Rgb(0.14f, 0.24f, 0.58f));
        for (int k = 0; k < 6; k++)
            b.AddBox(new Vector3(FacadeX - 0.11f, 3.25f, -1.25f + k * 0.5f), new Vector3(0.03f, 0.34f, 0.26f), ContentKit.Rgb(1f, 0.85f, 0.3f));
        Window(b, kind, 1, 0, 4.45f, -0.9f, 0.8f, 1f, Trim);
        Window(b, kind, 1, 1, 4.45f, 0.9f, 0.8f, 1f, Trim);
        SideWindows(b, kind, w, d, new[] { 4.45f }, 2, 0.7f, 0.9f, Trim);
        var body = Body(b, w, d, h, mint);
        return Made(b, "CornerShop", body);
    }

    private static (Mesh mesh, Mesh near, Bounds body) Apartments()
    {
        const int kind = 4;
        const float w = 3.8f, d = 5f, h = 11.2f;
        var cream = ContentKit.Rgb(0.9f, 0.8f, 0.6f);
        var rail = ContentKit.Rgb(0.95f, 0.95f, 0.95f);
        var b = new MeshBuilder();
        Cornice(b, w, d, h, ContentKit.Shade(cream, 0.75f));
        Door(b, 1.05f, 0f, 1.0f, 2.1f, ContentKit.Rgb(0.42f, 0.26f, 0.16f));
        b.AddBox(new Vector3(FacadeX - 0.3f, 2.25f, 0f), new Vector3(0.6f, 0.08f, 1.5f), ContentKit.Shade(cream, 0.7f));
        Window(b, kind, 0, 0, 1.4f, -1.3f, 0.6f, 0.9f, Trim);
        Window(b, kind, 0, 1, 1.4f, 1.3f, 0.6f, 0.9f, Trim);
        for (int storey = 1; storey <= 4; storey++)
        {
            float y = 1.4f + storey * 2.1f;
            for (int col = 0; col < 2; col++)
            {
                float z = col == 0 ? -0.9f : 0.9f;
                Window(b, kind, storey, col, y, z, 0.9f, 1.2f, Trim);
                if ((storey + col) % 2 == 0)
                {
                    float floorY = y - 0.7f;
                    b.AddBox(new Vector3(FacadeX - 0.3f, floorY, z), new Vector3(0.6f, 0.08f, 1.3f), ContentKit.Shade(cream, 0.7f));
                    b.AddBox(new Vector3(FacadeX - 0.58f, floorY + 0.3f, z), new Vector3(0.04f, 0.5f, 1.3f), rail);
                }
            }
        }
        SideWindows(b, kind, w, d, new[] { 3.5f, 5.6f, 7.7f, 9.8f }, 2, 0.7f, 1.0f, Trim);
        // Water tank on the roof.
        var wood = ContentKit.Rgb(0.5f, 0.33f, 0.2f);
        b.AddCylinder(new Vector3(FacadeX + d * 0.6f, h + 1.2f, 0.4f), 0.6f, 1.2f, wood, 12);
        b.AddCone(new Vector3(FacadeX + d * 0.6f, h + 2.05f, 0.4f), 0.68f, 0.05f, 0.5f, ContentKit.Shade(wood, 0.7f), 12);
        foreach (float dz in new[] { -0.3f, 0.3f })
            b.AddBox(new Vector3(FacadeX + d * 0.6f, h + 0.3f, 0.4f + dz), new Vector3(0.9f, 0.6f, 0.08f), ContentKit.Shade(wood, 0.5f));
        var body = Body(b, w, d, h, cream);
        return Made(b, "Apartments", body);
    }

    private static (Mesh mesh, Mesh near, Bounds body) GabledHouse()
    {
        const int kind = 5;
        const float w = 3.4f, d = 4.2f, h = 4.4f, rise = 1.6f;
        var wall = ContentKit.Rgb(0.55f, 0.66f, 0.8f);
        var roof = ContentKit.Rgb(0.55f, 0.18f, 0.15f);
        var shutter = ContentKit.Rgb(0.2f, 0.45f, 0.3f);
        var b = new MeshBuilder();
        // Gable ends under a roof whose ridge runs along the street.
        Span<Vector2> gable = stackalloc Vector2[] { new(FacadeX, h), new(FacadeX + d, h), new(FacadeX + d * 0.5f, h + rise) };
        b.AddMesh(ContentKit.Prism("Gable", gable, -w * 0.5f, w * 0.5f), Matrix4x4.Identity, wall);
        float slopeLength = MathF.Sqrt(d * d * 0.25f + rise * rise) + 0.35f;
        float angle = MathF.Atan2(rise, d * 0.5f) * MathUtil.Rad2Deg;
        b.AddBox(new Vector3(FacadeX + d * 0.25f - 0.05f, h + rise * 0.5f + 0.08f, 0f), new Vector3(slopeLength, 0.14f, w + 0.3f), roof, ContentKit.Euler(0f, 0f, angle));
        b.AddBox(new Vector3(FacadeX + d * 0.75f + 0.05f, h + rise * 0.5f + 0.08f, 0f), new Vector3(slopeLength, 0.14f, w + 0.3f), roof, ContentKit.Euler(0f, 0f, -angle));
        b.AddBox(new Vector3(FacadeX + d * 0.7f, h + rise + 0.2f, -0.9f), new Vector3(0.45f, 1.2f, 0.45f), ContentKit.Rgb(0.6f, 0.3f, 0.24f));
        // White corner boards.
        foreach (float z in new[] { -w * 0.5f, w * 0.5f })
            b.AddBox(new Vector3(FacadeX - 0.02f, h * 0.5f, z), new Vector3(0.06f, h, 0.14f), Trim);
        Door(b, 1.0f, -0.8f, 0.85f, 1.95f, ContentKit.Rgb(0.75f, 0.55f, 0.2f));
        Window(b, kind, 0, 0, 1.35f, 0.8f, 0.8f, 1f, Trim);
        for (int col = 0; col < 2; col++)
        {
            float z = col == 0 ? -0.8f : 0.8f;
            Window(b, kind, 1, col, 3.35f, z, 0.7f, 0.95f, Trim);
            foreach (float s in new[] { -1f, 1f })
                b.AddBox(new Vector3(FacadeX - 0.04f, 3.35f, z + s * 0.55f), new Vector3(0.05f, 1.05f, 0.3f), shutter);
        }
        SideWindows(b, kind, w, d, new[] { 1.35f, 3.35f }, 2, 0.6f, 0.85f, Trim);
        var body = Body(b, w, d, h, wall);
        return Made(b, "GabledHouse", body);
    }

    private static (Mesh mesh, Mesh near, Bounds body) Warehouse()
    {
        const int kind = 6;
        const float w = 3.8f, d = 6f, h = 5.6f;
        var steel = ContentKit.Rgb(0.33f, 0.5f, 0.53f);
        var b = new MeshBuilder();
        // Corrugated ribs.
        for (float z = -w * 0.5f + 0.2f; z < w * 0.5f; z += 0.4f)
            b.AddBox(new Vector3(FacadeX - 0.025f, h * 0.5f + 1.6f, z), new Vector3(0.05f, h - 3.2f, 0.06f), ContentKit.Shade(steel, 0.75f));
        // Roller door with slats.
        for (int k = 0; k < 9; k++)
            b.AddBox(new Vector3(FacadeX - 0.04f, 0.16f + k * 0.32f, -0.3f), new Vector3(0.06f, 0.3f, 2.3f), k % 2 == 0 ? ContentKit.Rgb(0.72f, 0.72f, 0.7f) : ContentKit.Rgb(0.62f, 0.62f, 0.6f));
        b.AddBox(new Vector3(FacadeX - 0.05f, 3.0f, -0.3f), new Vector3(0.08f, 0.14f, 2.5f), ContentKit.Rgb(0.95f, 0.75f, 0.1f));
        Door(b, 1.0f, 1.45f, 0.7f, 2f, ContentKit.Rgb(0.2f, 0.25f, 0.28f));
        for (int col = 0; col < 4; col++)
            Window(b, kind, 1, col, 4.4f, -1.35f + col * 0.9f, 0.55f, 0.5f, ContentKit.Shade(steel, 0.6f));
        SideWindows(b, kind, w, d, new[] { 4.4f }, 3, 0.55f, 0.5f, ContentKit.Shade(steel, 0.6f));
        // A billboard on the roof, facing the street.
        var post = ContentKit.Rgb(0.25f, 0.25f, 0.27f);
        foreach (float z in new[] { -1.3f, 1.3f })
            b.AddBox(new Vector3(FacadeX + 1.3f, h + 0.8f, z), new Vector3(0.12f, 1.6f, 0.12f), post);
        b.AddBox(new Vector3(FacadeX + 1.2f, h + 2.2f, 0f), new Vector3(0.12f, 1.6f, 3.6f), ContentKit.Rgb(0.95f, 0.55f, 0.15f));
        b.AddBox(new Vector3(FacadeX + 1.13f, h + 2.2f, -0.8f), new Vector3(0.04f, 1.1f, 1.1f), Color.White);
        b.AddBox(new Vector3(FacadeX + 1.1f, h + 2.2f, -0.8f), new Vector3(0.04f, 0.7f, 0.7f), ContentKit.Rgb(0.9f, 0.2f, 0.25f));
        for (int k = 0; k < 3; k++)
            b.AddBox(new Vector3(FacadeX + 1.13f, h + 2.6f - k * 0.38f, 0.75f), new Vector3(0.04f, 0.18f, 1.5f - k * 0.3f), Color.White);
        var body = Body(b, w, d, h, steel);
        return Made(b, "Warehouse", body);
    }

    private static (Mesh mesh, Mesh near, Bounds body) Townhouse()
    {
        const int kind = 7;
        const float w = 3.2f, d = 4.6f, h = 8.2f;
        var pink = ContentKit.Rgb(0.88f, 0.58f, 0.64f);
        var b = new MeshBuilder();
        // A bay window over two storeys.
        b.AddBox(new Vector3(FacadeX - 0.25f, 4.4f, 0f), new Vector3(0.5f, 3.8f, 1.9f), ContentKit.Shade(pink, 1.1f));
        for (int storey = 0; storey < 2; storey++)
        {
            float y = 3.55f + storey * 1.9f;
            for (int col = 0; col < 2; col++)
            {
                bool lit = ContentKit.Hash(kind, storey + 1, col) < 0.6f;
                var glass = lit ? (col == 0 ? LitA : LitB) : DarkGlass;
                b.AddBox(new Vector3(FacadeX - 0.515f, y, -0.42f + col * 0.84f), new Vector3(0.03f, 1.2f, 0.7f), glass);
            }
            b.AddBox(new Vector3(FacadeX - 0.53f, y - 0.75f, 0f), new Vector3(0.06f, 0.1f, 1.9f), Trim);
        }
        // Mansard top.
        var slate = ContentKit.Rgb(0.3f, 0.32f, 0.38f);
        b.AddBox(new Vector3(FacadeX + d * 0.5f + 0.2f, h + 0.45f, 0f), new Vector3(d - 0.2f, 0.9f, w - 0.1f), slate, ContentKit.Euler(0f, 0f, 0f));
        b.AddBox(new Vector3(FacadeX + 0.25f, h + 0.4f, 0f), new Vector3(0.14f, 1.0f, w), slate, ContentKit.Euler(0f, 0f, -18f));
        Window(b, kind, 3, 0, h + 0.45f, 0f, 0.6f, 0.55f, Trim);
        Cornice(b, w, d, h, Trim);
        Door(b, 1.05f, -0.9f, 0.8f, 2.05f, ContentKit.Rgb(0.15f, 0.2f, 0.42f));
        Window(b, kind, 0, 1, 1.4f, 0.75f, 0.8f, 1.0f, Trim);
        SideWindows(b, kind, w, d, new[] { 1.4f, 3.6f, 5.5f, 7.2f }, 2, 0.6f, 0.9f, Trim);
        var body = Body(b, w, d, h, pink);
        return Made(b, "Townhouse", body);
    }

    // ---- pieces ----

    // The building's mesh as made, which the painted walls are made from, and the one drawn near.
    private static (Mesh mesh, Mesh near, Bounds body) Made(MeshBuilder b, string name, Bounds body)
    {
        return (b.Build(name), b.Build(name, SideSections(body)), body);
    }

    private static UnseenFaces SideSections(Bounds body) => new(groundY: 0f, sideCutX: body.min.X + SideSectionFromFacade,
        sideAZ: body.min.Z + SideRelief, sideBZ: body.max.Z - SideRelief, sideBands: SideBands);

    // Added last of a building's parts: what stands on the walls is then drawn before them, and the depth test
    // spares the wall pixels it hides. Returns the box, for painting the walls.
    private static Bounds Body(MeshBuilder b, float width, float depth, float height, Color wall)
    {
        var centre = new Vector3(FacadeX + depth * 0.5f, height * 0.5f, 0f);
        var size = new Vector3(depth, height, width);
        b.AddBox(centre, size, wall);
        return new Bounds(centre, size * 0.5f);
    }

    private static void Cornice(MeshBuilder b, float width, float depth, float height, Color color) =>
        b.AddBox(new Vector3(FacadeX + depth * 0.5f - 0.05f, height + 0.12f, 0f), new Vector3(depth + 0.1f, 0.24f, width + 0.1f), color);

    private static void Door(MeshBuilder b, float centreY, float z, float width, float height, Color color)
    {
        b.AddBox(new Vector3(FacadeX - 0.02f, centreY, z), new Vector3(0.06f, height + 0.1f, width + 0.14f), Trim);
        b.AddBox(new Vector3(FacadeX - 0.05f, centreY - 0.03f, z), new Vector3(0.03f, height - 0.04f, width), color);
        b.AddBox(new Vector3(FacadeX - 0.18f, 0.07f, z), new Vector3(0.36f, 0.14f, width + 0.3f), ContentKit.Rgb(0.6f, 0.6f, 0.58f));
    }

    /// <summary>A framed facade window with a sill; whether it is lit is fixed by the building, row and column.</summary>
    private static void Window(MeshBuilder b, int kind, int row, int col, float y, float z, float width, float height, Color frame)
    {
        b.AddBox(new Vector3(FacadeX - 0.02f, y, z), new Vector3(0.06f, height + 0.12f, width + 0.12f), frame);
        b.AddBox(new Vector3(FacadeX - 0.055f, y, z), new Vector3(0.02f, height, width), GlassColour(kind, row, col, 0.55f, DarkGlass));
        b.AddBox(new Vector3(FacadeX - 0.08f, y - height * 0.5f - 0.08f, z), new Vector3(0.16f, 0.06f, width + 0.2f), frame);
    }

    /// <summary>A bare pane flush with the wall, for curtain-wall buildings.</summary>
    private static void Glass(MeshBuilder b, int kind, int row, int col, float y, float z, float width, float height, float litChance, Color dark) =>
        b.AddBox(new Vector3(FacadeX - 0.02f, y, z), new Vector3(0.04f, height, width), GlassColour(kind, row, col, litChance, dark));

    private static void SideGlass(MeshBuilder b, int kind, int row, int col, float x, float y, float sideZ, float width, float height, float litChance, Color dark) =>
        b.AddBox(new Vector3(x, y, sideZ), new Vector3(width, height, 0.04f), GlassColour(kind, row, col, litChance, dark));

    /// <summary>Windows on both side walls (seen along the street), <paramref name="columns"/> per row from the facade back.</summary>
    private static void SideWindows(MeshBuilder b, int kind, float width, float depth, float[] rows, int columns, float winWidth, float winHeight, Color frame)
    {
        float step = depth / (columns + 1);
        foreach (int side in new[] { -1, 1 })
            for (int r = 0; r < rows.Length; r++)
                for (int c = 0; c < columns; c++)
                {
                    float x = FacadeX + step * (c + 1);
                    float z = side * width * 0.5f;
                    b.AddBox(new Vector3(x, rows[r], z + side * 0.02f), new Vector3(winWidth + 0.12f, winHeight + 0.12f, 0.06f), frame);
                    b.AddBox(new Vector3(x, rows[r], z + side * 0.055f), new Vector3(winWidth, winHeight, 0.02f), GlassColour(kind, 10 + r, c + side * 7, 0.5f, DarkGlass));
                }
    }

    private static Color GlassColour(int kind, int row, int col, float litChance, Color dark)
    {
        float roll = ContentKit.Hash(kind, row, col);
        if (roll < litChance) return roll < litChance * 0.5f ? LitA : LitB;
        return ContentKit.Shade(dark, 0.85f + 0.3f * ContentKit.Hash(col, kind, row));
    }
}
