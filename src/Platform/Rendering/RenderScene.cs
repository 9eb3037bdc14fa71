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
    private readonly List<Camera> _cameras;
    private readonly List<DirectionalLight> _lights;
    private readonly List<WorldText> _texts;
    private readonly List<BlobShadow> _shadows;

    internal RenderScene()
    {
        _cameras = new(16);
        _lights = new(16);
        _texts = new(128);
        _shadows = new(256);
        fogAndDetail = new();
    }

    // A part shares everything with its whole but the renderers.
    private RenderScene(RenderScene whole)
    {
        _cameras = whole._cameras;
        _lights = whole._lights;
        _texts = whole._texts;
        _shadows = whole._shadows;
        fogAndDetail = whole.fogAndDetail;
        isPart = true;
    }

    /// <summary>
    /// A scene of some of this one's renderers, seen with the same cameras, lights, shadows, texts and fog: what
    /// lies in one part of the window, for a renderer drawing that part again without the rest. Its renderers are
    /// set with <see cref="ClearPart"/> and <see cref="AddToPart"/>; they stay in this scene as well.
    /// </summary>
    public RenderScene NewPart() => new(this);

    /// <summary>Whether this is a part of another scene (see <see cref="NewPart"/>).</summary>
    public bool isPart { get; }

    /// <summary>Empties a part's renderers.</summary>
    public void ClearPart()
    {
        if (!isPart) throw new InvalidOperationException("Only a part of a scene is emptied by hand.");
        _renderers.Clear();
    }

    /// <summary>Adds one of the whole scene's renderers to a part (their order is the order they are added in).</summary>
    public void AddToPart(MeshRenderer r)
    {
        if (!isPart) throw new InvalidOperationException("Renderers add themselves to a world's scene.");
        _renderers.Add(r);
    }

    public FogAndDetail fogAndDetail { get; }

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
