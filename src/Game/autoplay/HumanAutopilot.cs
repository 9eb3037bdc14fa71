using Platform;

namespace Game;

/// <summary>
/// Plays the runner as a person would, through the same keys: it sees only what lies ahead within the fog's start,
/// and what it sees reaches its hands one reaction time late (it allows for the street's steady approach, but an
/// item that came into sight or a cart that began to roll is noticed only a reaction time later); after each
/// press it needs a reaction time to take in what the press did before the next. Now and then it misjudges an
/// obstacle: how far away it is, or whether to jump or roll. Its chances come from a stream of the run's seed of
/// its own, so the same seed plays the same way; the keys are recorded as any player's are.
/// </summary>
public sealed class HumanAutopilot : IInputSource
{
    /// <summary>The reaction time people are usually quoted at, milliseconds.</summary>
    public const int DefaultReactionMs = 250;

    /// <summary>Share of the obstacles a person misjudges, by default.</summary>
    public const float DefaultMisjudge = 0.1f;

    /// <summary>Stream of the world's seed the misjudgements are drawn from, apart from everything the game draws.</summary>
    public const int ChanceStream = 7;

    /// <summary>Most a misjudged distance is off by, as a share of the true one.</summary>
    private const float MisjudgedBy = 0.5f;

    /// <summary>Longest reaction the options take, ms.</summary>
    public const int MaxReactionMs = 2000;

    private readonly IInputSource? inner;
    private readonly float _reactionSeconds;
    private readonly float _misjudge;
    private readonly RandomSource _chance;
    private readonly StreetView[] _seen;
    private readonly StreetView _now = new();
    private readonly float _sightUnits;
    private int _reactionFrames = -1;
    private long _lastPressFrame = -1_000_000; // far enough back, and no overflow when subtracted
    private long _lastSurveyFrame = long.MinValue;
    private Key _held;
    private bool _wasDying;

    // The obstacle met in each lane and how it was judged, drawn once when it is first met.
    private readonly Item?[] _judged = new Item?[3];
    private readonly float[] _distanceFactor = new float[3];
    private readonly bool[] _kindSwapped = new bool[3];

    /// <summary>
    /// A person with <paramref name="reactionMs"/> of reaction who misjudges a share <paramref name="misjudge"/> of the
    /// obstacles, its chances from <paramref name="seed"/>; <paramref name="inner"/> (the screens' autopilot) is polled first.
    /// </summary>
    public HumanAutopilot(int seed, int reactionMs = DefaultReactionMs, float misjudge = DefaultMisjudge, IInputSource? inner = null)
    {
        if (reactionMs < 0 || reactionMs > MaxReactionMs) throw new ArgumentOutOfRangeException(nameof(reactionMs));
        if (!(misjudge >= 0f && misjudge <= 1f)) throw new ArgumentOutOfRangeException(nameof(misjudge));
        this.inner = inner;
        _reactionSeconds = reactionMs / 1000f;
        _misjudge = misjudge;
        _chance = new RandomSource(RandomSource.StreamSeed(seed, ChanceStream));
        // Enough readings for the longest reaction at the highest frame rate the host runs.
        _seen = new StreetView[(int)(MaxReactionMs / 1000f * 1000f) + 2];
        for (int i = 0; i < _seen.Length; i++) _seen[i] = new StreetView();
        _sightUnits = RunSpine.FogStartDistance;
    }

    public int reactionMs => (int)MathF.Round(_reactionSeconds * 1000f);

    public float misjudge => _misjudge;

    /// <summary>The distance of each death this autopilot saw, in the order they came.</summary>
    public List<float> deathDistances { get; } = new();

    private readonly List<float> _runEnds = new();
    private float _runDistance;

    /// <summary>How far each run it played went, the one under way included.</summary>
    public IReadOnlyList<float> runDistances => _runEnds.Append(_runDistance).ToList();

    public void Poll(InputState state, long frame)
    {
        inner?.Poll(state, frame);
        NoteDeath();
        if (_held != Key.None)
        {
            state.SetKey(_held, false);
            _held = Key.None;
        }
        var key = Decide(frame);
        if (key == Key.None) return;
        state.SetKey(key, true);
        _held = key;
        _lastPressFrame = frame;
    }

    private void NoteDeath()
    {
        var c = Controller.instace;
        bool dying = c is not null && c.isAlive && c.isDying;
        var ga = GameAttribute.gameAttribute;
        if (dying && !_wasDying && ga is not null) deathDistances.Add(ga.distance);
        _wasDying = dying;
        if (ga is null) return;
        // A new run starts from nought: the one before ended where it stood.
        if (ga.distance < _runDistance - 1f)
        {
            _runEnds.Add(_runDistance);
            _runDistance = 0f;
        }
        if (ga.distance > _runDistance) _runDistance = ga.distance;
    }

    private Key Decide(long frame)
    {
        var c = Controller.instace;
        var ga = GameAttribute.gameAttribute;
        var ps = PatternSystem.instance;
        if (!RunnerAutopilot.CanPlay(c, ga, ps))
        {
            _lastSurveyFrame = long.MinValue; // a new run or a revival is seen afresh
            return Key.None;
        }
        if (_reactionFrames < 0)
            _reactionFrames = Math.Min(_seen.Length - 1, (int)MathF.Round(_reactionSeconds / MathF.Max(World.current.time.unscaledDeltaTime, 1e-3f)));

        // Keep this frame's sight; act on the one a reaction time old, aged by what it could foresee.
        if (_lastSurveyFrame == long.MinValue || frame - _lastSurveyFrame > 1)
            for (int i = 0; i < _seen.Length; i++) _seen[i].Clear();
        _now.Survey(ps!, c!.transform.position.Z, MathF.Max(ga!.speed, 1f), c.timeSprint, _sightUnits);
        _seen[frame % _seen.Length].CopyFrom(_now);
        _lastSurveyFrame = frame;
        if (frame - _lastPressFrame <= Math.Max(1, _reactionFrames)) return Key.None;

        var view = _seen[(frame - _reactionFrames) % _seen.Length];
        var seen = _now;
        seen.CopyFrom(view);
        seen.Age(_reactionSeconds);
        Misjudge(seen);
        return RunnerAutopilot.Choose(seen, c);
    }

    // Each obstacle is judged once, when it first becomes the nearest in its lane; the judgement sticks until it is past.
    private void Misjudge(StreetView view)
    {
        for (int l = 0; l < 3; l++)
        {
            var item = view.threatItem[l];
            if (item is null) continue;
            if (!ReferenceEquals(item, _judged[l]))
            {
                _judged[l] = item;
                bool wrong = _chance.value < _misjudge;
                _distanceFactor[l] = wrong ? 1f + MisjudgedBy * (2f * _chance.value - 1f) : 1f;
                _kindSwapped[l] = wrong && _chance.value < 0.25f;
            }
            view.threat[l] *= _distanceFactor[l];
            if (_kindSwapped[l])
                view.threatKind[l] = view.threatKind[l] == Item.TypeItem.Obstacle_Roll ? Item.TypeItem.Obstacle : Item.TypeItem.Obstacle_Roll;
        }
    }
}
