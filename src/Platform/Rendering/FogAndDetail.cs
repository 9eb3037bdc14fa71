namespace Platform;

/// <summary>
/// How distance from the camera changes a world's drawing: linear distance fog (off by default), which blends a
/// surface towards <see cref="fogColor"/> from none at <see cref="fogStartDistance"/> to full at
/// <see cref="fogEndDistance"/>, and the distance beyond which renderers draw their lighter mesh.
/// </summary>
public sealed class FogAndDetail
{
    public bool fog;
    public Color fogColor = new(0.7f, 0.8f, 0.9f);
    public float fogStartDistance = 50f;
    public float fogEndDistance = 150f;

    /// <summary>Beyond this distance renderers draw their <see cref="MeshRenderer.midMesh"/>, the one without sub-pixel parts.</summary>
    public float midDetailDistance = float.PositiveInfinity;

    /// <summary>How much of a surface's own colour is left at <paramref name="distance"/>: 1 near, 0 fully fogged.</summary>
    public float FogVisibility(float distance)
    {
        if (!fog) return 1f;
        float span = fogEndDistance - fogStartDistance;
        if (span <= 1e-6f) return distance < fogEndDistance ? 1f : 0f;
        return MathUtil.Clamp01((fogEndDistance - distance) / span);
    }
}
