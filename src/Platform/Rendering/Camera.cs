using System.Numerics;

namespace Platform;

/// <summary>
/// Looks along its object's +z (the game's left-handed axes: +x to the right, +y up) with a perspective of
/// <see cref="fieldOfView"/> degrees from top to bottom, drawing what lies between the near and far clip planes
/// over <see cref="backgroundColor"/>. <see cref="main"/> is the one the window draws from.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private static long s_created;
    internal long creationOrder;
    private RenderScene? _scene;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>The sky: what the picture is cleared to before the scene is drawn.</summary>
    public Color backgroundColor = new(0.47f, 0.67f, 0.86f);

    /// <summary>What the camera is looking at; whatever comes between the two is drawn faded (null: nothing fades).</summary>
    public Transform? subject;

    /// <summary>The point of the subject kept in sight, from its origin.</summary>
    public Vector3 subjectCentre = new(0f, 1f, 0f);

    /// <summary>How far from the line of sight an object still counts as in the way, in scene units.</summary>
    public float fadeRadius = 0.5f;

    /// <summary>Opacity of what is in the way.</summary>
    public float fadeAlpha = 0.3f;

    /// <summary>Nothing this close to the subject fades: its own parts, and what it is about to touch.</summary>
    public float fadeMargin = 1.2f;

    /// <summary>Only things smaller than this (their box's longest side) fade; the ground and the buildings never do.</summary>
    public float fadeMaxSize = 3f;

    /// <summary>
    /// Where the picture is taken from, moved this far (world axes) from the camera's own place: a look only drawing
    /// sees, so whatever works from the camera's place (its follower, the game's rules) is untouched by it.
    /// </summary>
    public Vector3 viewOffset;

    /// <summary>Degrees the picture is tilted further down than the camera's own pitch, for drawing only as <see cref="viewOffset"/>.</summary>
    public float viewTilt;

    /// <summary>The point the picture is taken from: the camera's place and <see cref="viewOffset"/>.</summary>
    public Vector3 viewPosition => transform.position + viewOffset;

    /// <summary>The way the picture faces: the camera's rotation tilted down by <see cref="viewTilt"/>.</summary>
    public Quaternion viewRotation =>
        viewTilt == 0f ? transform.rotation : transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, viewTilt * MathUtil.Deg2Rad);

    /// <summary>The current world's first live camera tagged <see cref="MainCameraTag"/>, else its first live camera.</summary>
    public static Camera? main => World.current.Get<RenderScene>()!.mainCamera;

    /// <summary>Width over height of the current screen.</summary>
    public float aspect
    {
        get
        {
            var s = sceneObject.world.screen;
            return (float)s.width / Math.Max(1, s.height);
        }
    }

    /// <summary>World to camera space (row vectors): the view (<see cref="viewPosition"/>, <see cref="viewRotation"/>) at the origin looking along +z, scale ignored.</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-viewPosition) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(viewRotation));

    /// <summary>
    /// Camera space to clip space for <paramref name="aspectRatio"/> (row vectors). Depth goes from -1 at the near
    /// plane to +1 at the far plane, and +x stays to the right, so the runner's left is the picture's left.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspectRatio) => Perspective(fieldOfView, aspectRatio, nearClipPlane, farClipPlane);

    public Matrix4x4 ViewProjection(float aspectRatio) => worldToCameraMatrix * ProjectionMatrix(aspectRatio);

    /// <summary>
    /// Where <paramref name="world"/> lands on the current screen: x pixels from the left, y pixels from the bottom
    /// (the pointer's convention), z the distance in front of the camera (negative: behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = sceneObject.world.screen;
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection((float)s.width / Math.Max(1, s.height)));
        float w = clip.W;
        if (MathF.Abs(w) < 1e-7f) w = 1e-7f;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * s.width, (clip.Y / w * 0.5f + 0.5f) * s.height, clip.W);
    }

    /// <summary>A left-handed perspective (looking along +z) with depth from -1 (near) to +1 (far), row vectors.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspectRatio, float near, float far)
    {
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near + 1e-3f);
        aspectRatio = aspectRatio > 1e-6f ? aspectRatio : 1f;
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 0.1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspectRatio, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    protected override void OnCreate() => creationOrder = ++s_created;

    protected override void OnEnable()
    {
        _scene ??= sceneObject.world.Get<RenderScene>()!;
        _scene.Add(this);
    }

    protected override void OnDisable() => _scene?.Remove(this);

    protected override void OnDestroyed() => _scene?.Remove(this);
}
