using Platform;

namespace Game;

/// <summary>
/// Stand-in street content until the real models exist: a bare floor, the recycle trigger, two buildings,
/// a coin and an obstacle, and a street generator wired with them. Building and item template numbers, as
/// the pattern files use them: buildings 1 = "BuildingA", 2 = "BuildingB"; items 1 = "Coin", 2 = "Obstacle".
/// </summary>
public static class TrackStandIns
{
    /// <summary>A 32-unit floor with solid ground under the three lanes and the pavements.</summary>
    public static Template Floor() => new("Floor", root =>
        root.AddComponent(new BoxCollider { isTrigger = false, center = new System.Numerics.Vector3(0, -0.5f, 0), size = new System.Numerics.Vector3(8f, 1f, 32f) }));

    /// <summary>The trigger object; its check sits on a child, as real trigger templates may place it.</summary>
    public static Template RecycleTrigger() => new("SpawnCheck", root =>
    {
        var check = new SceneObject(root.world, "Check");
        check.transform.SetParent(root.transform);
        check.AddComponent(new ColliderSpawnCheck());
    });

    public static Template BuildingA() => new("BuildingA", root => root.AddComponent(new Building()));

    public static Template BuildingB() => new("BuildingB", root => root.AddComponent(new Building()));

    public static Template Coin() => new("Coin", root =>
    {
        root.tag = "Item";
        root.AddComponent(new Item { typeItem = Item.TypeItem.Coin, scoreAdd = 1f });
        root.AddComponent(new SphereCollider { isTrigger = true, radius = 0.35f, center = new System.Numerics.Vector3(0, 0.6f, 0) });
    });

    public static Template Obstacle() => new("Obstacle", root =>
    {
        root.tag = "Item";
        root.AddComponent(new Item { typeItem = Item.TypeItem.Obstacle, decreaseLife = 1 });
        // Solid sides brush the runner aside; touching the front (the trigger ahead of the solid) costs life.
        root.AddComponent(new BoxCollider { isTrigger = false, center = new System.Numerics.Vector3(0, 0.5f, 0), size = new System.Numerics.Vector3(1.0f, 1.0f, 0.6f) });
        root.AddComponent(new BoxCollider { isTrigger = true, center = new System.Numerics.Vector3(0, 0.5f, -0.3f), size = new System.Numerics.Vector3(1.1f, 1.0f, 0.4f) });
    });

    /// <summary>Gives a street generator the stand-in floor, trigger, buildings and items.</summary>
    public static void Furnish(PatternSystem ps)
    {
        ps.floor_Pref = Floor();
        ps.spawnObj_Pref = RecycleTrigger();
        ps.building_Pref = new List<Template> { BuildingA(), BuildingB() };
        ps.item_Pref = new List<Template> { Coin(), Obstacle() };
    }

    /// <summary>
    /// Makes the "PatternSystem" object in the current world with the stand-in templates and, if given, the
    /// pattern configuration; without one the generator's construction defaults stand.
    /// </summary>
    public static PatternSystem CreatePatternSystem(PatternConfig? config = null)
    {
        var ps = new PatternSystem();
        Furnish(ps);
        if (config is not null) PatternFile.Apply(config, ps);
        new SceneObject("PatternSystem").AddComponent(ps);
        return ps;
    }
}
