using System.Numerics;

namespace Platform;

public sealed partial class World
{
    /// <summary>Copies <paramref name="template"/> into this world at <paramref name="position"/> with no rotation.</summary>
    public SceneObject Copy(Template template, Vector3 position) => template.Copy(this, position);

    /// <summary>Destroys <paramref name="obj"/> at the end of this frame, or once <paramref name="delaySeconds"/> of game time have passed.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (!SceneObject.IsAlive(obj)) return;
        if (delaySeconds > 0) _destroyLater.Add((obj!, time.time + delaySeconds));
        else if (!_destroyAtEndOfFrame.Contains(obj!)) _destroyAtEndOfFrame.Add(obj!);
    }

    /// <summary>Destroys <paramref name="obj"/> and its children now: disable and destroy hooks run, sequences stop.</summary>
    public void DestroyNow(SceneObject? obj)
    {
        if (!SceneObject.IsAlive(obj)) return;
        var o = obj!;
        for (int i = o.transform.childCount - 1; i >= 0; i--) DestroyNow(o.transform.GetChild(i).sceneObject);
        var list = o.componentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            sequences.StopAll(c);
            if (c.live) { c.live = false; Call(c, Hook.Disable); }
            bool wasCreated = c.created;
            c.destroyed = true;
            if (wasCreated) Call(c, Hook.Destroy);
        }
        o.transform.SetParent(null, keepWorldPlacement: false);
        o.isDestroyed = true;
        _objects.Remove(o);
        _componentsDirty = true;
    }

    public void KeepAcrossLoads(SceneObject obj) => obj.keepAcrossLoads = true;

    /// <summary>The first object active in the hierarchy with <paramref name="tag"/>, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o.tag == tag && o.activeInHierarchy) return o;
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, in creation order, on an object active in the hierarchy.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
            if (!c.destroyed && TypeMatch<T>.As(c) is { } t && (includeInactive || c.sceneObject.activeInHierarchy)) return t;
        return null;
    }

    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
            if (!c.destroyed && TypeMatch<T>.As(c) is { } t && (includeInactive || c.sceneObject.activeInHierarchy)) into.Add(t);
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var o in _objects)
            if (o.name == name) return o;
        return null;
    }

    /// <summary>Makes a scene loadable by name: its recipe builds the scene's objects.</summary>
    public void RegisterScene(string name, Action<World> build) => _scenes[name] = build;

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    /// <summary>Loads a scene at the end of this frame: every object not kept across loads is destroyed, then the recipe runs.</summary>
    public void LoadScene(string name) => _pendingScene = name;

    /// <summary>Loads a scene at once; the host uses this for the first scene.</summary>
    public void LoadSceneNow(string name)
    {
        if (!_scenes.TryGetValue(name, out var build))
        {
            log.Warn("Scene " + name + " does not exist; staying in " + (activeSceneName.Length > 0 ? activeSceneName : "no scene") + ".");
            return;
        }
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            if (i >= _objects.Count) continue;
            var o = _objects[i];
            if (o.transform.parent is null && !o.keepAcrossLoads) DestroyNow(o);
        }
        activeSceneName = name;
        BeginBuild();
        try { build(this); }
        finally { EndBuild(); }
    }

    /// <summary>Loads a scene at once; false with one line naming the scene and the fault when its recipe throws.</summary>
    public bool TryLoadSceneNow(string name, out string? problem)
    {
        problem = null;
        try
        {
            LoadSceneNow(name);
            return true;
        }
        catch (Exception e) when (e is not ComponentFaultException || !throwOnFault)
        {
            problem = "The scene " + name + " could not be built: " + e.GetType().Name + ": " + TextExcerpt.Escaped(e.Message.ReplaceLineEndings(" "));
            return false;
        }
    }

    /// <summary>Saves and closes the preference store and the log. Services are left alone: their owners (the hosts) close them.</summary>
    public void Dispose()
    {
        // The last chance to save: a wait after a failed save is not waited out.
        prefs.FlushNow();
        prefs.Dispose();
        log.Dispose();
        if (ReferenceEquals(s_current, this)) s_current = null;
    }
}
