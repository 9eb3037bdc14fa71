using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Keeps an object's meshes from being culled: at creation every mesh of the object and its children gets bounds
/// 20 units larger on each axis (on its own renderer, so other users of the mesh are untouched), and each frame the
/// object's own renderer, which stands for an animated body whose bounds the camera cannot know, gets a unit box
/// in the middle of the camera's view.
/// </summary>
public class DisableFrustumCulling : Component
{
    private const float Enlarge = 20f;

    public Camera? camera;
    public List<MeshRenderer> meshFilters = new();
    public MeshRenderer? skinned;

    protected override void OnCreate()
    {
        meshFilters.Clear();
        Collect(sceneObject, meshFilters);
        foreach (var r in meshFilters)
        {
            var b = r.localBounds;
            r.localBoundsOverride = new Bounds(b.center, b.extents + new Vector3(Enlarge / 2f));
        }
        skinned = GetComponent<MeshRenderer>();
    }

    protected override void OnTick()
    {
        if (skinned is null || camera is null) return;
        var cam = camera.transform;
        var p = cam.position + PortableVector.Normalize(cam.forward) * (camera.nearClipPlane + (camera.farClipPlane - camera.nearClipPlane) * 0.5f);
        skinned.localBoundsOverride = new Bounds(transform.InverseTransformPoint(p), new Vector3(0.5f));
    }

    // Inactive children count too: they may be shown later.
    private static void Collect(SceneObject o, List<MeshRenderer> into)
    {
        foreach (var c in o.components)
            if (c is MeshRenderer r) into.Add(r);
        for (int i = 0; i < o.transform.childCount; i++) Collect(o.transform.GetChild(i).sceneObject, into);
    }
}
