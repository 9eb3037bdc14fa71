namespace Platform;

/// <summary>
/// A line of text hung at its object's position in the world, drawn facing the screen over the scene (it is
/// not hidden by what stands in front of it) and scaled with distance: <see cref="characterSize"/> world
/// units tall, centred on the point.
/// </summary>
public sealed class WorldText : Component
{
    private RenderScene? _scene;

    public string text = "";
    public Color color = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 1f;

    protected override void OnEnable()
    {
        _scene ??= RenderScene.For(sceneObject.world);
        _scene.Add(this);
    }

    protected override void OnDisable() => _scene?.Remove(this);

    protected override void OnDestroyed() => _scene?.Remove(this);
}
