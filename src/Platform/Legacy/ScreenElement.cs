using System.Numerics;

namespace Platform;

/// <summary>
/// A legacy screen-space element: drawn over the scene by <see cref="LegacyScreenLayer"/> while the component
/// is live (hiding one means disabling it). Its place on screen starts from its object's world position read as
/// a fraction of the screen (x from the left, y from the bottom, both 0 to 1); its z orders the elements
/// (higher in front, ties in creation order).
/// </summary>
public abstract class ScreenElement : Component
{
    internal long creationOrder;

    /// <summary>The object's x, y as a point in pixels from the bottom left of a <paramref name="width"/> × <paramref name="height"/> screen.</summary>
    public Vector2 AnchorPixels(float width, float height)
    {
        var p = transform.position;
        return new Vector2(p.X * width, p.Y * height);
    }

    internal float depth => transform.position.Z;

    protected override void OnCreate() => creationOrder = sceneObject.world.Get<LegacyScreenLayer>()!.NextCreationOrder();

    protected override void OnEnable() => sceneObject.world.Get<LegacyScreenLayer>()!.Add(this);

    protected override void OnDisable() => sceneObject.world.Get<LegacyScreenLayer>()!.Remove(this);
}
