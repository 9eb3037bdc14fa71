using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Keeps the game camera behind and above the runner, pitched down, smoothing sideways and vertical motion while
/// locked to its progress along the street; shakes briefly on hits.
/// </summary>
public class CameraFollow : Component
{
    /// <summary>
    /// How much higher and nearer the run is drawn from than the followed place, and how much further down it looks:
    /// from the followed place the runner's body hides its own lane for the last second before a roadblock, so the
    /// picture is taken from where the lane ahead shows over its head. Drawing only: the camera's own place, which
    /// the follow and the shake work from, is as the game's rules give it.
    /// </summary>
    public static readonly Vector3 ViewRaise = new(0f, 1.4f, 0.6f);

    /// <summary>Degrees the run's picture looks further down than <see cref="angle"/>; see <see cref="ViewRaise"/>.</summary>
    public const float ViewTilt = 10f;

    /// <summary>Follow smoothing, per second: a time constant of about 1/5 s.</summary>
    private const float FollowRate = 5f;
    private const float ShakeSeconds = 0.2f;
    private const float ShakeStep = 0.05f;

    public Transform? target;
    public float angle = 15f;
    public float distance = -4f;
    public float height = 2.5f;
    private Vector3 posCamera;
    private Vector3 angleCam;
    private bool shake;

    /// <summary>The one camera follower, set when it starts.</summary>
    public static CameraFollow? instace;

    /// <summary>A shake is under way (following is suspended past the street's origin).</summary>
    public bool isShaking => shake;

    protected override void OnStart() => instace = this;

    protected override void OnTick()
    {
        // What comes between the camera and the runner (a coin pulled in from behind) is drawn faded.
        _view ??= GetComponent<Camera>();
        bool following = target is not null && SceneObject.IsAlive(target.sceneObject);
        if (_view is not null)
        {
            _view.subject = following ? target : null;
            // Only a run is drawn from above its followed place; the title and the shop place the camera themselves.
            _view.viewOffset = following ? ViewRaise : Vector3.Zero;
            _view.viewTilt = following ? ViewTilt : 0f;
        }
        FollowTarget();
    }

    private Camera? _view;

    /// <summary>One follow step; also run once when the runner is first handed over.</summary>
    public void FollowTarget()
    {
        if (target is null || !SceneObject.IsAlive(target.sceneObject)) return;
        var t = target.position;
        float dt = GameTime.deltaTime;
        if (t.Z < 0)
        {
            var ps = PatternSystem.instance;
            if (ps is null || !ps.loadingComplete) return;
            posCamera.X = MathUtil.Lerp(posCamera.X, 0f, FollowRate * dt);
            posCamera.Y = MathUtil.Lerp(posCamera.Y, t.Y + height, FollowRate * dt);
            posCamera.Z = t.Z + distance;
            transform.position = posCamera;
            var current = transform.eulerAngles;
            angleCam = new Vector3(angle, current.Y, current.Z);
            transform.eulerAngles = angleCam;
            return;
        }

        if (shake) return;
        float speed = GameAttribute.gameAttribute?.speed ?? 0f;
        posCamera.X = MathUtil.Lerp(posCamera.X, t.X, FollowRate * dt);
        posCamera.Y = MathUtil.Lerp(posCamera.Y, t.Y + height, FollowRate * dt);
        posCamera.Z = MathUtil.Lerp(posCamera.Z, t.Z + distance, speed);
        transform.position = posCamera;
        var angles = transform.eulerAngles;
        angleCam.X = angle;
        angleCam.Y = MathUtil.Lerp(angleCam.Y, 0f, dt);
        angleCam.Z = angles.Z;
        transform.eulerAngles = MathUtil.Lerp(angles, angleCam, dt);
    }

    /// <summary>Snaps to the start view and clears the shake flag (a running shake still finishes).</summary>
    public void Reset()
    {
        shake = false;
        posCamera = new Vector3(0, height, distance);
        transform.position = posCamera;
        var current = transform.eulerAngles;
        angleCam = new Vector3(angle, current.Y, current.Z);
        transform.eulerAngles = angleCam;
    }

    public void ActiveShake()
    {
        shake = true;
        StartShake();
    }

    private const string ShakeCamera = nameof(ShakeCamera);
    private readonly ShakeSteps shakeSteps;

    public CameraFollow()
    {
        // Two shakes may overlap; both are made now so that a hit mid-run allocates nothing.
        shakeSteps = new ShakeSteps(this);
        shakeSteps.KeepSpares(1);
    }

    /// <summary>
    /// One shake, 0.2 s: random sideways steps that add up, locked to the runner's height and distance; then back
    /// to the position from before the shake. Shakes may overlap, each on its own instance.
    /// </summary>
    private sealed class ShakeSteps(CameraFollow cam) : StepSequence
    {
        private float _count;

        protected override void OnRestart() => _count = 0;

        protected override bool Step()
        {
            if (_count <= ShakeSeconds)
            {
                _count += GameTime.smoothDeltaTime;
                var t = cam.TargetPosition();
                var p = cam.transform.position;
                // The step is drawn even when reduced motion keeps the camera still, so the draws that follow are the same.
                float jolt = GameRandom.Range(-ShakeStep, ShakeStep);
                if (GameAttribute.gameAttribute is { assists.reducedMotion: true }) jolt = 0f;
                cam.transform.position = new Vector3(p.X + jolt, t.Y + cam.height, t.Z + cam.distance);
                return NextFrame();
            }
            cam.EndShake();
            return Finish();
        }
    }

    private void StartShake() => StartSequence(shakeSteps.Restart(), ShakeCamera);

    private void EndShake()
    {
        var end = TargetPosition();
        transform.position = posCamera;
        posCamera.Y = end.Y + height;
        posCamera.Z = end.Z + distance;
        var current = transform.eulerAngles;
        angleCam = new Vector3(angle, current.Y, current.Z);
        transform.eulerAngles = angleCam;
        shake = false;
    }

    private Vector3 TargetPosition() =>
        target is not null && SceneObject.IsAlive(target.sceneObject) ? target.position : transform.position - new Vector3(0, height, distance);
}
