namespace Platform;

/// <summary>
/// What one world has to draw: its live mesh renderers, cameras, lights and world texts (components add
/// themselves while live), and its <see cref="FogAndDetail"/>. Made with the world, so every new world starts
/// with an empty one: <c>world.Get&lt;RenderScene&gt;()</c>.
/// </summary>
public sealed class RenderScene
{
    private readonly List<MeshRenderer> _renderers = new(512);
    // Sized for every screen's cameras, lights and texts at once: one shown for the first time mid-game adds
    // itself without growing a list.
    private readonly List<Camera> _cameras = new(16);
    private readonly List<DirectionalLight> _lights = new(16);
    private readonly List<WorldText> _texts = new(128);
    private readonly List<BlobShadow> _shadows = new(256);

    internal RenderScene() { }

    public FogAndDetail fogAndDetail { get; } = new();

    /// <summary>Live renderers, in no particular order (removal swaps the last one in).</summary>
    public IReadOnlyList<MeshRenderer> renderers => _renderers;

    /// <summary>Live cameras in creation order.</summary>
    public IReadOnlyList<Camera> cameras => _cameras;

    public IReadOnlyList<DirectionalLight> lights => _lights;

    public IReadOnlyList<WorldText> texts => _texts;

    /// <summary>Live ground shadows, in no particular order.</summary>
    public IReadOnlyList<BlobShadow> shadows => _shadows;

    /// <summary>The first live camera tagged <see cref="Camera.MainCameraTag"/>, else the first live camera, else null.</summary>
    public Camera? mainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].sceneObject.tag == Camera.MainCameraTag) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The light the scene is drawn with: the first live one, or null (everything drawn unlit).</summary>
    public DirectionalLight? mainLight => _lights.Count > 0 ? _lights[0] : null;

    internal void Add(MeshRenderer r)
    {
        if (r.sceneIndex >= 0) return;
        r.sceneIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.sceneIndex;
        if (i < 0) return;
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[i] = moved;
        moved.sceneIndex = i;
        _renderers.RemoveAt(last);
        r.sceneIndex = -1;
    }

    internal void Add(Camera c)
    {
        if (IndexOf(_cameras, c) >= 0) return;
        int at = _cameras.Count;
        while (at > 0 && _cameras[at - 1].creationOrder > c.creationOrder) at--;
        _cameras.Insert(at, c);
    }

    internal void Remove(Camera c) => RemoveFrom(_cameras, c);

    internal void Add(DirectionalLight l)
    {
        if (IndexOf(_lights, l) < 0) _lights.Add(l);
    }

    internal void Remove(DirectionalLight l) => RemoveFrom(_lights, l);

    internal void Add(WorldText t)
    {
        if (IndexOf(_texts, t) < 0) _texts.Add(t);
    }

    internal void Remove(WorldText t) => RemoveFrom(_texts, t);

    // By reference, as the list's own Contains and Remove compare these, without the equality comparer the list
    // makes for a type the first time one is looked for (a shop's text shown first, minutes into play).
    private static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    private static void RemoveFrom<T>(List<T> list, T item) where T : class
    {
        int i = IndexOf(list, item);
        if (i >= 0) list.RemoveAt(i);
    }

    internal void Add(BlobShadow s)
    {
        if (s.sceneIndex >= 0) return;
        s.sceneIndex = _shadows.Count;
        _shadows.Add(s);
    }

    internal void Remove(BlobShadow s)
    {
        int i = s.sceneIndex;
        if (i < 0) return;
        int last = _shadows.Count - 1;
        var moved = _shadows[last];
        _shadows[i] = moved;
        moved.sceneIndex = i;
        _shadows.RemoveAt(last);
        s.sceneIndex = -1;
    }
}
