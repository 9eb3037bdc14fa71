using System.Numerics;

namespace Platform;

/// <summary>
/// Sunlight: shines along its object's +z with <see cref="color"/> times <see cref="intensity"/>, plus
/// <see cref="ambientColor"/> everywhere. The scene uses its first live light; with none, surfaces show their
/// own colour unlit.
/// </summary>
public sealed class DirectionalLight : Component
{
    private RenderScene? _scene;

    public Color color = Color.White;
    public float intensity = 1f;

    /// <summary>Light every surface gets, whichever way it faces.</summary>
    public Color ambientColor = new(0.4f, 0.4f, 0.45f);

    /// <summary>The way the light travels, in world space (unit length); setting it turns the object.</summary>
    public Vector3 direction
    {
        get => transform.forward;
        set => transform.rotation = LookRotation(value);
    }

    /// <summary>How bright a surface facing <paramref name="normal"/> is, per channel, before its own colour.</summary>
    public Vector3 LightingFor(Vector3 normal)
    {
        float lambert = MathF.Max(0f, Vector3.Dot(Vector3.Normalize(normal), -direction));
        return new Vector3(ambientColor.r, ambientColor.g, ambientColor.b)
               + new Vector3(color.r, color.g, color.b) * (intensity * lambert);
    }

    /// <summary>The rotation whose +z is <paramref name="forward"/>, keeping +y as up as far as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        float yaw = MathF.Atan2(f.X, f.Z);
        float pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    protected override void OnEnable()
    {
        _scene ??= sceneObject.world.Get<RenderScene>()!;
        _scene.Add(this);
    }

    protected override void OnDisable() => _scene?.Remove(this);

    protected override void OnDestroyed() => _scene?.Remove(this);
}
