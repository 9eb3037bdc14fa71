using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Stands the main camera in front of the shop's stage while the shop is shown and puts it back where it was when
/// the shop is left: the street's camera rests wherever the last run left it, and the shop's row of characters
/// must be seen from the same place at every visit.
/// </summary>
public class ShopView : Component
{
    /// <summary>The camera's world position and angles while the shop is shown.</summary>
    public Vector3 viewPosition;
    public Vector3 viewEulerAngles;

    private Transform? moved;
    private Vector3 keptPosition, keptAngles;

    protected override void OnEnable()
    {
        var camera = sceneObject.world.Get<RenderScene>()!.mainCamera;
        if (camera is null) return;
        moved = camera.transform;
        keptPosition = moved.position;
        keptAngles = moved.eulerAngles;
        moved.position = viewPosition;
        moved.eulerAngles = viewEulerAngles;
    }

    protected override void OnDisable()
    {
        if (moved is null || !SceneObject.IsAlive(moved.sceneObject)) return;
        moved.position = keptPosition;
        moved.eulerAngles = keptAngles;
        moved = null;
    }
}
