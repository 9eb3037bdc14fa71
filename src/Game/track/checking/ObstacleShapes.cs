using System.Numerics;
using Platform;

namespace Game;

/// <summary>An axis-aligned box, min and max corners in floor-local units.</summary>
public readonly record struct Box3(Vector3 min, Vector3 max)
{
    public Box3 Moved(Vector3 by) => new(min + by, max + by);

    public bool Overlaps(in Box3 o) =>
        min.X < o.max.X && max.X > o.min.X && min.Y < o.max.Y && max.Y > o.min.Y && min.Z < o.max.Z && max.Z > o.min.Z;
}

/// <summary>
/// What an item template puts in the runner's way, read off a copy of the template: its kind, the solids that
/// stop the mover and the triggers whose touch costs life, relative to the item's own position.
/// </summary>
public sealed record ObstacleShape(Item.TypeItem kind, float speedMove, Box3[] solids, Box3[] triggers)
{
    /// <summary>Whether rolling lets the runner through its triggers.</summary>
    public bool rollUnder => kind == Item.TypeItem.Obstacle_Roll;

    public bool moves => kind == Item.TypeItem.Moving_Obstacle;

    public static bool IsObstacle(Item.TypeItem kind) =>
        kind is Item.TypeItem.Obstacle or Item.TypeItem.Obstacle_Roll or Item.TypeItem.Moving_Obstacle;

    /// <summary>
    /// The shapes of <paramref name="templates"/> (template number k at index k - 1); null for an item that is no
    /// obstacle. The copies are made in a world of their own, which is thrown away: the caller's statics are
    /// left alone only if it has none, so call this before a game world is made or after it is gone.
    /// </summary>
    public static ObstacleShape?[] Read(IReadOnlyList<Template> templates)
    {
        var shapes = new ObstacleShape?[templates.Count];
        using var world = new World(0, log: new GameLog { echoToConsole = false });
        for (int i = 0; i < templates.Count; i++)
        {
            var copy = templates[i].Copy(world, Vector3.Zero);
            var item = copy.GetComponent<Item>();
            if (item is null || !IsObstacle(item.typeItem)) continue;
            var solids = new List<Box3>();
            var triggers = new List<Box3>();
            foreach (var box in copy.components.OfType<BoxCollider>())
            {
                var half = box.size * 0.5f;
                var b = new Box3(box.center - half, box.center + half);
                (box.isTrigger ? triggers : solids).Add(b);
            }
            shapes[i] = new ObstacleShape(item.typeItem, item.speedMove, solids.ToArray(), triggers.ToArray());
        }
        return shapes;
    }
}
