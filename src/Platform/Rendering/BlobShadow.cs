using System.Numerics;

namespace Platform;

/// <summary>
/// A soft round shadow on the ground under its object, so that heights and landings can be read: a dark disc on
/// the plane y = <see cref="groundY"/>, smaller and fainter the higher the object is above it, gone beyond
/// <see cref="maxHeight"/> or below the ground (a parked copy). The renderer draws every shadow of a frame in one
/// batch after the solid scene; nothing is drawn for a shadow outside the view.
/// </summary>
public sealed class BlobShadow : Component
{
    internal int sceneIndex = -1;
    private RenderScene? _scene;

    /// <summary>Radius of the disc in scene units when the object stands on the ground.</summary>
    public float radius = 0.5f;

    /// <summary>Darkness at the centre when on the ground, 0 to 1.</summary>
    public float opacity = 0.45f;

    public float groundY;

    /// <summary>Height above the ground at which the shadow has faded away.</summary>
    public float maxHeight = 4f;

    /// <summary>Where the disc is drawn, its radius and its darkness now; false when nothing is to be drawn.</summary>
    public bool Current(out Vector3 centre, out float r, out float alpha)
    {
        var p = transform.position;
        float h = p.Y - groundY;
        centre = new Vector3(p.X, groundY, p.Z);
        r = 0f;
        alpha = 0f;
        if (h < -0.5f || h >= maxHeight || radius <= 0f) return false;
        float k = MathUtil.Clamp01(h / maxHeight);
        r = radius * (1f - 0.4f * k);
        alpha = opacity * (1f - k);
        return alpha > 0.01f;
    }

    protected override void OnEnable()
    {
        _scene ??= sceneObject.world.Get<RenderScene>()!;
        _scene.Add(this);
    }

    protected override void OnDisable() => _scene?.Remove(this);

    protected override void OnDestroyed() => _scene?.Remove(this);

    private static Texture? s_disc;

    /// <summary>The soft disc every shadow is drawn with: white, its alpha falling from the centre to the rim.</summary>
    public static Texture Disc => s_disc ??= MakeDisc();

    private static Texture MakeDisc()
    {
        const int n = 64;
        var t = new Texture("BlobShadow", n, n);
        float c = (n - 1) / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = d >= 1f ? 0f : MathF.Pow(1f - d * d, 1.5f);
                t.pixels[y * n + x] = new Color(1f, 1f, 1f, a);
            }
        return t;
    }
}
