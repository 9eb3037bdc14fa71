using System.Numerics;

namespace Platform;

/// <summary>
/// Draws <see cref="mesh"/> with <see cref="material"/> at its object's transform while live (enabled, object
/// active). It is skipped when its world bounds are outside the camera's view, unless
/// <see cref="cullingDisabled"/>; objects whose drawn shape can leave the mesh's own box set
/// <see cref="localBoundsOverride"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    internal int sceneIndex = -1;
    private RenderScene? _scene;

    public Mesh? mesh;

    /// <summary>Drawn instead of <see cref="mesh"/> beyond the scene's fog start (fewer triangles; null: the mesh itself).</summary>
    public Mesh? farMesh;

    /// <summary>Drawn between the scene's <see cref="FogAndDetail.midDetailDistance"/> and its fog start (null: the mesh itself).</summary>
    public Mesh? midMesh;

    /// <summary>Null draws with <see cref="Material.Default"/>.</summary>
    public Material? material;

    /// <summary>Drawn with <see cref="midMesh"/> and <see cref="farMesh"/> when they need a material of their own (a baked texture); null: <see cref="material"/>.</summary>
    public Material? distantMaterial;

    /// <summary>
    /// A box, in the object's own space, that this renderer's mesh (at every detail) fills solid: what lies wholly
    /// behind it from the eye is hidden, so other meshes' sections there are left out (null: it hides nothing).
    /// </summary>
    public Bounds? occluder;

    /// <summary>
    /// Lies under everything else (a floor): drawn after the other opaque meshes, near to far among its kind, so the
    /// depth test spares its pixels that what stands on it hides. It hides nothing itself but what is below ground.
    /// </summary>
    public bool ground;

    /// <summary>Always drawn, wherever its bounds are.</summary>
    public bool cullingDisabled;

    /// <summary>Used for culling instead of the mesh's bounds, in the object's own space.</summary>
    public Bounds? localBoundsOverride;

    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, Material? material = null)
    {
        this.mesh = mesh;
        this.material = material;
    }

    /// <summary>The box culling uses, in the object's own space.</summary>
    public Bounds localBounds => localBoundsOverride ?? mesh?.bounds ?? default;

    /// <summary>The axis-aligned box around the drawn shape in world space, from the current transform.</summary>
    public Bounds worldBounds => localBounds.Transformed(transform.localToWorldMatrix);

    internal Material drawMaterial => material ?? Material.Default;

    protected override void OnEnable()
    {
        _scene ??= sceneObject.world.Get<RenderScene>()!;
        _scene.Add(this);
    }

    protected override void OnDisable() => _scene?.Remove(this);

    protected override void OnDestroyed() => _scene?.Remove(this);

    /// <summary>Attaches a renderer drawing <paramref name="mesh"/> with <paramref name="material"/> to <paramref name="obj"/>.</summary>
    public static MeshRenderer AddTo(SceneObject obj, Mesh mesh, Material? material = null) =>
        obj.AddComponent(new MeshRenderer(mesh, material));
}
