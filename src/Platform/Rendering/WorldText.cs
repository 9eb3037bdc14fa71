namespace Platform;

/// <summary>
/// A line of text hung at its object's position in the world, drawn facing the screen over the scene (it is
/// not hidden by what stands in front of it) and scaled with distance: <see cref="characterSize"/> world
/// units tall, centred on the point, but never smaller than <see cref="minPixelSize"/> pixels, so a name stays readable in a
/// small window. With <see cref="shadow"/> a dark copy is drawn just below and right of it, so it reads on any background.
/// </summary>
public sealed class WorldText : Component
{
    private RenderScene? _scene;

    public string text = "";
    public Color color = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 1f;

    /// <summary>Smallest height drawn, in pixels; 0 lets distance shrink the text until it is left out.</summary>
    public float minPixelSize;

    public bool shadow;

    protected override void OnEnable()
    {
        _scene ??= sceneObject.world.Get<RenderScene>()!;
        _scene.Add(this);
    }

    protected override void OnDisable() => _scene?.Remove(this);

    protected override void OnDestroyed() => _scene?.Remove(this);
}
