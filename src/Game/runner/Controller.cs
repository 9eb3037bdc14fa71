using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The runner: moves the character forward at the run's speed, between three running positions, jumps (twice
/// with the double-jump power-up), rolls, sends it back after a side hit and plays the death sequence. Its frame
/// loop is the <see cref="UpdateAction"/> sequence, which also reads input. Holds the power-up timers and hands
/// contacts with track items to the items.
/// </summary>
public partial class Controller : Component
{
    /// <summary>The three running positions.</summary>
    public enum Position { Middle = 0, Left = 1, Right = 2 }

    /// <summary>One frame's direction command.</summary>
    public enum DirectionInput { Null = 0, Left = 1, Right = 2, Up = 3, Down = 4 }

    public const float LaneLeftX = -1.8f;
    public const float LaneRightX = 1.8f;
    /// <summary>Half-width of the middle lane's arrival window.</summary>
    public const float MiddleTolerance = 0.05f;
    public const float SideSpeedUnitsPerSecond = 6f;
    public const float StartZ = -5f;

    public SceneObject? magnet;
    public float speedMove = 5f;
    public float gravity = 20f;
    public float jumpValue = 8f;
    public bool isRoll;
    public bool isDoubleJump;
    public bool isMultiply;
    public CharacterMover? characterController;
    public float timeSprint;
    public float timeMagnet;
    public float timeMultiply;
    public float timeJump;
    private bool activeInput;
    private bool jumpSecond;
    private Vector3 moveDir;
    private Vector2 currentPos;
    public bool keyInput;
    public bool touchInput;
    public Position positionStand;
    public DirectionInput directInput;
    public AnimationManager? animationManager;
    private Vector3 direction;

    /// <summary>The single controller.</summary>
    public static Controller? instace;

    private bool checkSideCollision;
    private float countDeleyInput;
    private ClipPlayer? clipPlayer;

    /// <summary>Counters for the run's report.</summary>
    public int deaths, sideHits, jumps, rolls;

    /// <summary>Touches of track items by the runner, per item kind (indexed by the kind's value).</summary>
    public readonly int[] itemTouches = new int[9];

    /// <summary>True while the runner is coming back from a side hit.</summary>
    public bool isRecoveringFromSideHit => checkSideCollision;

    /// <summary>True once the death sequence has begun, until the next reset.</summary>
    public bool isDying { get; private set; }

    protected override void OnCreate() => instace = this;

    protected override void OnEnable()
    {
        instace = this;
        characterController = GetComponent<CharacterMover>();
        animationManager = GetComponent<AnimationManager>();
        clipPlayer = GetComponent<ClipPlayer>();
        jumpSecond = false;
        magnet?.SetActive(false);
    }

    /// <summary>Starts a run or a revival: back to the start, running, frame loop restarted.</summary>
    public void Reset()
    {
        var ga = GameAttribute.gameAttribute!;
        speedMove = ga.speed;
        var p = transform.position;
        transform.position = new Vector3(0, p.Y, StartZ);
        PhysicsSystem.MarkTeleported(sceneObject);
        if (animationManager is not null) animationManager.animationState = animationManager.RunHandle;
        positionStand = Position.Middle;
        jumpSecond = false;
        isRoll = false;
        isDoubleJump = false;
        isMultiply = false;
        magnet?.SetActive(false);
        StopAllSequences();
        isDying = false;
        StartSequence(UpdateAction(), nameof(UpdateAction));
    }

    private IEnumerator<Wait> UpdateAction()
    {
        while (true)
        {
            var ga = GameAttribute.gameAttribute!;
            if (ga.life <= 0) break;
            var ps = PatternSystem.instance;
            if (!ga.pause && ga.isPlaying && ps is not null && ps.loadingComplete)
            {
                if (keyInput) KeyInput();
                if (touchInput) DirectionAngleInput();
                CheckLane();
                MoveForward();
            }
            else
            {
                clipPlayer?.Stop();
            }
            yield return Wait.NextFrame;
        }

        isDying = true;
        deaths++;
        StartSequence(MoveBack(), nameof(MoveBack));
        if (animationManager is not null) animationManager.animationState = animationManager.DeadHandle;
        yield return Wait.Seconds(2f);
        RunEvents.RaiseDie();
    }

    /// <summary>The knock-back after death: half a unit back along the street, eased.</summary>
    private IEnumerator<Wait> MoveBack()
    {
        float z0 = transform.position.Z - 0.5f;
        while (true)
        {
            var p = transform.position;
            transform.position = MathUtil.Lerp(p, new Vector3(p.X, p.Y, z0), 2f * GameTime.deltaTime);
            if (transform.position.Z - z0 < 0.05f) break;
            yield return Wait.NextFrame;
        }
        yield return Wait.NextFrame;
    }

    protected override void OnTriggerContact(Collider other)
    {
        if (other.tag != "Item") return;
        var item = other.GetComponent<Item>();
        if (item is null) return;
        if ((uint)item.typeItem < (uint)itemTouches.Length) itemTouches[(int)item.typeItem]++;
        if (item.useAbsorb)
        {
            item.useAbsorb = false;
            item.StopAllSequences();
        }
        item.ItemGet();
    }

    private static void PlaySound(string name) => SoundManager.instance?.PlayingSound(name);
}
