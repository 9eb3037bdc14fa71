using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// What high contrast adds to the street's items: a dark cage along the edges of each obstacle with a bright line
/// round its face, and behind each power-up a plate of its own shape (triangle, diamond, square, star), so no
/// power-up reads as a round coin. Each mark is a child of its item with a renderer and nothing else (no collider, no
/// script), switched on when the item is placed: it changes how the street looks, never what happens on it.
/// </summary>
public static class ContrastMarks
{
    public const string MarkChild = "ContrastMark";

    private static readonly Color Ink = ContentKit.Rgb(0.02f, 0.02f, 0.03f);
    private static readonly Color Bright = ContentKit.Rgb(1f, 1f, 0.92f);

    // Thick enough to read as a line a few pixels wide at the fog's start.
    private const float CageBar = 0.11f, FaceLine = 0.05f;

    /// <summary>The plate shapes, one per power-up kind; round is left to the coin.</summary>
    public enum PlateShape { Triangle, Diamond, Square, Star }

    /// <summary>Whether the player has high contrast on: the settings screen holds the setting as it is now.</summary>
    public static bool Shown(World world) => world.Get<SettingsScreen>() is { assists.highContrast: true };

    /// <summary>Shows or hides the marks of every item already made, placed or not: the setting was changed.</summary>
    public static void ShowAll(World world, bool shown)
    {
        var items = new List<Item>();
        world.FindObjectsOfType(items, includeInactive: true);
        foreach (var item in items) item.contrastMark?.SetActive(shown && item.itemActive);
    }

    /// <summary>Adds the switched-off mark <paramref name="mesh"/> under <paramref name="parent"/> and tells the item of it.</summary>
    public static void Attach(Item item, Transform parent, Mesh mesh)
    {
        var mark = new SceneObject(parent.sceneObject.world, MarkChild);
        mark.transform.SetParent(parent);
        mark.transform.localPosition = Vector3.Zero;
        // Unlit: the ink stays black and the line bright whatever the light and the fog's tint on the rest.
        MeshRenderer.AddTo(mark, mesh, ContentKit.Glow);
        mark.SetActive(false);
        item.contrastMark = mark;
    }

    /// <summary>A cage along the twelve edges of <paramref name="b"/>, with a bright line round the face towards the runner (−z).</summary>
    public static Mesh Outline(string name, Bounds b)
    {
        var builder = new MeshBuilder();
        var lo = b.min - new Vector3(CageBar * 0.3f);
        var hi = b.max + new Vector3(CageBar * 0.3f);
        var size = hi - lo;
        var mid = (lo + hi) * 0.5f;
        foreach (float y in new[] { lo.Y, hi.Y })
            foreach (float z in new[] { lo.Z, hi.Z })
                builder.AddBox(new Vector3(mid.X, y, z), new Vector3(size.X + CageBar, CageBar, CageBar), Ink);
        foreach (float x in new[] { lo.X, hi.X })
        {
            foreach (float z in new[] { lo.Z, hi.Z })
                builder.AddBox(new Vector3(x, mid.Y, z), new Vector3(CageBar, size.Y + CageBar, CageBar), Ink);
            foreach (float y in new[] { lo.Y, hi.Y })
                builder.AddBox(new Vector3(x, y, mid.Z), new Vector3(CageBar, CageBar, size.Z + CageBar), Ink);
        }
        // The bright line stands just in front of the ink of the face the runner sees, so it is framed by it.
        float front = lo.Z - CageBar * 0.5f - 0.01f;
        foreach (float y in new[] { lo.Y, hi.Y })
            builder.AddBox(new Vector3(mid.X, y, front), new Vector3(size.X, FaceLine, 0.02f), Bright);
        foreach (float x in new[] { lo.X, hi.X })
            builder.AddBox(new Vector3(x, mid.Y, front), new Vector3(FaceLine, size.Y, 0.02f), Bright);
        return builder.Build(name + " outline");
    }

    /// <summary>A flat plate of <paramref name="shape"/> about <paramref name="radius"/> from its middle to its corners: a bright face in a dark rim, seen from both sides.</summary>
    public static Mesh Plate(string name, PlateShape shape, float radius)
    {
        var b = new MeshBuilder();
        // The dark rim is thinner than the bright face, so the face shows on both sides and the rim only round it;
        // both are thinner than the power-up's own disc, which stays in front of them.
        AddShape(b, shape, radius, 0.03f, Ink);
        AddShape(b, shape, radius * 0.84f, 0.05f, Bright);
        return b.Build(name + " plate");
    }

    private static void AddShape(MeshBuilder b, PlateShape shape, float r, float depth, Color colour)
    {
        switch (shape)
        {
            case PlateShape.Triangle:
                AddPolygon(b, r, 3, 90f, depth, colour);
                break;
            case PlateShape.Diamond:
                AddPolygon(b, r, 4, 90f, depth, colour);
                break;
            case PlateShape.Square:
                AddPolygon(b, r, 4, 45f, depth, colour);
                break;
            default:
                // Two triangles, one up and one down: a six-pointed star.
                AddPolygon(b, r, 3, 90f, depth, colour);
                AddPolygon(b, r, 3, -90f, depth, colour);
                break;
        }
    }

    private static void AddPolygon(MeshBuilder b, float r, int corners, float firstDegrees, float depth, Color colour)
    {
        Span<Vector2> outline = stackalloc Vector2[corners];
        for (int k = 0; k < corners; k++)
        {
            float a = (firstDegrees + k * 360f / corners) * MathUtil.Deg2Rad;
            outline[k] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        b.AddMesh(ContentKit.Prism("Plate", outline, -depth * 0.5f, depth * 0.5f), Matrix4x4.Identity, colour);
    }
}
