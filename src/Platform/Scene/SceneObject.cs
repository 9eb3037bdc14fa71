namespace Platform;

/// <summary>
/// An object of the scene graph: a name, a tag, an own active flag, a transform and attached components.
/// It belongs to the world that was current when it was made.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Makes an object in the current world.</summary>
    public SceneObject(string name) : this(World.current, name) { }

    public SceneObject(World world, string name)
    {
        this.world = world;
        this.name = name;
        transform = new Transform(this);
        world.Register(this);
    }

    public World world { get; }

    public string name { get; set; }

    public string tag { get; set; } = "Untagged";

    public Transform transform { get; }

    /// <summary>Kept when another scene is loaded.</summary>
    public bool keepAcrossLoads { get; internal set; }

    public bool isDestroyed { get; internal set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeSelf && !isDestroyed && (transform.parent?.sceneObject.activeInHierarchy ?? true);

    public IReadOnlyList<Component> components => _components;

    /// <summary>True when <paramref name="o"/> is set and not destroyed.</summary>
    public static bool IsAlive(SceneObject? o) => o is not null && !o.isDestroyed;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches <paramref name="c"/>; outside a template recipe it is created (and enabled) at once.</summary>
    public T AddComponent<T>(T c) where T : Component
    {
        c.sceneObject = this;
        _components.Add(c);
        world.Attach(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.destroyed && TypeMatch<T>.As(c) is { } t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).sceneObject.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (!c.destroyed && TypeMatch<T>.As(c) is { } t) into.Add(t);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).sceneObject.GetComponentsInChildren(into);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        world.RefreshSubtree(this);
    }

    internal void OnParentChanged() => world.RefreshSubtree(this);

    internal List<Component> componentList => _components;

    public override string ToString() => name;
}
