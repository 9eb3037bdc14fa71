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
    internal Vector3 moveDir; // internal so that tests can check the vertical speed a jump or a fall leaves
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

    /// <summary>Lane changes begun, and second jumps made with the spring, over the session (the missions count them).</summary>
    public int laneChanges, springJumps;

    /// <summary>Touches of track items by the runner, per item kind (indexed by the kind's value).</summary>
    public readonly int[] itemTouches = new int[9];

    /// <summary>True while the runner is coming back from a side hit.</summary>
    public bool isRecoveringFromSideHit => checkSideCollision;

    /// <summary>True once the death sequence has begun, until the next reset.</summary>
    public bool isDying { get; private set; }

    public Controller()
    {
        // Made once: a reset or a death mid-run then allocates nothing.
        updateAction = new UpdateActionSteps(this);
        moveBack = new MoveBackSteps(this);
        sprintCountdown = new PowerUpCountdown(this, PowerUpCountdown.Kind.Sprint);
        magnetCountdown = new PowerUpCountdown(this, PowerUpCountdown.Kind.Magnet);
        jumpCountdown = new PowerUpCountdown(this, PowerUpCountdown.Kind.Jump);
        multiplyCountdown = new PowerUpCountdown(this, PowerUpCountdown.Kind.Multiply);
    }

    /// <summary>Hit effects ride on the runner while they play: room for this many more children than the rig has.</summary>
    private const int EffectChildren = 64;

    protected override void OnCreate()
    {
        instace = this;
        // So that a new high of effects riding at once adds no allocation mid-run.
        transform.EnsureChildCapacity(transform.childCount + EffectChildren);
    }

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
        StartUpdateAction();
    }

    /// <summary>
    /// The runner's frame loop: while alive, reads input and moves when the run is playing, not paused and loaded
    /// (otherwise the clips stop); once life is 0 it knocks the runner back, plays the death and, two seconds
    /// later, asks the run screen for the save-me offer. One instance is restarted at every reset.
    /// </summary>
    private sealed class UpdateActionSteps(Controller c) : StepSequence
    {
        protected override bool Step()
        {
            switch (stage)
            {
                case 0:
                    var ga = GameAttribute.gameAttribute!;
                    if (ga.life > 0)
                    {
                        var ps = PatternSystem.instance;
                        if (!ga.pause && ga.isPlaying && ps is not null && ps.loadingComplete)
                        {
                            if (c.keyInput) c.KeyInput();
                            if (c.touchInput) c.DirectionAngleInput();
                            c.CheckLane();
                            c.MoveForward();
                        }
                        else
                        {
                            c.clipPlayer?.Stop();
                        }
                        return NextFrame();
                    }
                    c.isDying = true;
                    c.deaths++;
                    c.StartMoveBack();
                    if (c.animationManager is not null) c.animationManager.animationState = c.animationManager.DeadHandle;
                    stage = 1;
                    return WaitSeconds(DeathToSaveMeSeconds);
                case 1:
                    stage = 2;
                    PlayGuiManager.instace?.DieEvent();
                    return Finish();
                default:
                    return Finish();
            }
        }
    }

    /// <summary>The knock-back after death: eased half a unit back along the street, then one more frame.</summary>
    private sealed class MoveBackSteps(Controller c) : StepSequence
    {
        private float _z0;

        protected override bool Step()
        {
            var t = c.transform;
            switch (stage)
            {
                case 0:
                    _z0 = t.position.Z - KnockBackUnits;
                    stage = 1;
                    goto case 1;
                case 1:
                    var p = t.position;
                    t.position = MathUtil.Lerp(p, new Vector3(p.X, p.Y, _z0), 2f * GameTime.deltaTime);
                    if (t.position.Z - _z0 < 0.05f) stage = 2;
                    return NextFrame();
                default:
                    return Finish(); // one more frame after arriving, then the sequence ends
            }
        }
    }

    private const float DeathToSaveMeSeconds = 2f;
    private const float KnockBackUnits = 0.5f;
    private readonly UpdateActionSteps updateAction;
    private readonly MoveBackSteps moveBack;

    // The sequence names other code stops and looks for.
    private const string UpdateAction = nameof(UpdateAction);
    private const string MoveBack = nameof(MoveBack);

    private void StartUpdateAction() => StartSequence(updateAction.Restart(), UpdateAction);

    private void StartMoveBack() => StartSequence(moveBack.Restart(), MoveBack);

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

}
