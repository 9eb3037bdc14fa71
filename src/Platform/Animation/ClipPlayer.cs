using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Platform;

/// <summary>
/// Plays one animation clip at a time on its object's transform tree, chosen by name. Each late tick it moves the
/// playing clip's time on by the frame time times the clip's speed and writes the local values its curves drive,
/// so a clip played or retimed during the frame's ticks and sequences shows in the same frame.
/// <para>
/// <see cref="Play"/> leaves a clip that is already playing where it is and starts any other from its beginning,
/// stopping the one before at once. <see cref="CrossFade"/> does the same but blends from the pose at the moment
/// of the call into the new clip over the fade. What a clip does at its end is its <see cref="ClipWrap"/>. When
/// nothing plays, the pose is left as it was.
/// </para>
/// <para>
/// While <see cref="paused"/> (an object put away out of sight) the playing clip keeps its place and nothing is
/// advanced or written; a player with nothing to advance costs its frame nothing.
/// </para>
/// </summary>
public sealed class ClipPlayer : Component
{
    public const float DefaultFadeSeconds = 0.3f;

    private readonly Dictionary<string, ClipState> _states = new(StringComparer.Ordinal);
    private readonly List<ClipState> _all = new();
    private ClipState? _current;
    private bool _fading;
    private float _fadeElapsed;
    private float _fadeSeconds;
    private bool _paused;

    public ClipPlayer() => idle = true;

    /// <summary>Holds the playing clip where it is, without stopping it, until set false again.</summary>
    public bool paused
    {
        get => _paused;
        set
        {
            _paused = value;
            UpdateIdle();
        }
    }

    private void UpdateIdle() => idle = _paused || _current is null;

    /// <summary>The clips this player knows, in the order they were added.</summary>
    public IReadOnlyList<ClipState> states => _all;

    /// <summary>The state of the clip named <paramref name="name"/>; an unknown name throws, naming the clip and the object.</summary>
    public ClipState this[string name] =>
        _states.TryGetValue(name, out var s)
            ? s
            : throw new KeyNotFoundException("No clip named '" + name + "' on " + sceneObject.name + ".");

    /// <summary>A clip is playing.</summary>
    public bool isPlaying => _current is not null && _current.isPlaying;

    /// <summary>Adds a clip under its own name, replacing one of the same name, and returns its state.</summary>
    public ClipState AddClip(AnimationClip clip)
    {
        var state = new ClipState(clip);
        if (_states.TryGetValue(clip.name, out var old))
        {
            if (ReferenceEquals(old, _current)) StopCurrent();
            _all[_all.IndexOf(old)] = state;
        }
        else
        {
            _all.Add(state);
        }
        _states[clip.name] = state;
        return state;
    }

    public bool TryGetState(string name, [NotNullWhen(true)] out ClipState? state) => _states.TryGetValue(name, out state);

    public bool IsPlaying(string name) => _states.TryGetValue(name, out var s) && s.isPlaying;

    /// <summary>Plays the named clip at full weight (see the class summary); false when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (!_states.TryGetValue(name, out var s)) return false;
        if (ReferenceEquals(_current, s) && s.isPlaying)
        {
            _fading = false;
            s.weight = 1f;
            return true;
        }
        StopCurrent();
        Begin(s);
        s.weight = 1f;
        return true;
    }

    /// <summary>
    /// Blends into the named clip over <paramref name="fadeSeconds"/>; a clip already playing or fading in is left
    /// alone, so calling this every frame does not restart the fade. False when there is no such clip.
    /// </summary>
    public bool CrossFade(string name, float fadeSeconds = DefaultFadeSeconds)
    {
        if (!_states.TryGetValue(name, out var s)) return false;
        if (ReferenceEquals(_current, s) && s.isPlaying) return true;
        if (fadeSeconds <= 0f) return Play(name);
        StopCurrent();
        Resolve(s);
        TakeFromPose(s);
        Begin(s);
        s.weight = 0f;
        _fading = true;
        _fadeElapsed = 0f;
        _fadeSeconds = fadeSeconds;
        return true;
    }

    /// <summary>Stops every clip and rewinds them; the pose stays where it is.</summary>
    public void Stop()
    {
        StopCurrent();
        for (int i = 0; i < _all.Count; i++) _all[i].Rewind();
    }

    /// <summary>Moves the playing clip on by <paramref name="seconds"/> of frame time and writes its pose.</summary>
    public void Advance(float seconds)
    {
        var s = _current;
        if (s is null || _paused) return;
        var clip = s.clip;
        if (s.atEnd && clip.wrap == ClipWrap.Once)
        {
            // Readers had one frame to see it at its end; now it stops, holding the last pose.
            s.isPlaying = false;
            s.weight = 0f;
            _current = null;
            _fading = false;
            UpdateIdle();
            return;
        }

        float len = clip.length;
        float t = s.time + seconds * s.speed;
        bool end = false;
        if (clip.wrap == ClipWrap.Loop)
        {
            if (len > 0f)
            {
                t %= len;
                if (t < 0f) t += len;
            }
            else
            {
                t = 0f;
            }
        }
        else if (t >= len)
        {
            t = len;
            end = true;
        }
        else if (t <= 0f && s.speed < 0f)
        {
            t = 0f;
            end = true;
        }
        s.SetTime(t, end);

        float w = 1f;
        if (_fading)
        {
            _fadeElapsed += seconds;
            w = _fadeElapsed / _fadeSeconds;
            if (w >= 1f)
            {
                w = 1f;
                _fading = false;
            }
        }
        s.weight = w;
        // A pose is only ever seen: clips drive models, never what the rules read (see World.unseen).
        if (!sceneObject.world.unseen) WritePose(s, w);
    }

    protected override void OnLateTick() => Advance(sceneObject.world.time.deltaTime);

    /// <summary>Finds every clip's driven transforms once before the first frame, so a first play mid-run allocates nothing.</summary>
    protected override void OnStart()
    {
        for (int i = 0; i < _all.Count; i++) Resolve(_all[i]);
    }

    private void Begin(ClipState s)
    {
        Resolve(s);
        s.SetTime(0f, false);
        s.isPlaying = true;
        _current = s;
        UpdateIdle();
    }

    private void StopCurrent()
    {
        _current?.Rewind();
        _current = null;
        _fading = false;
        UpdateIdle();
    }

    /// <summary>Finds the transforms the clip's curves drive; done at each start, so children added later are found.</summary>
    private void Resolve(ClipState s)
    {
        var curves = s.clip.curveList;
        if (s.targets.Length != curves.Count)
        {
            s.targets = new Transform?[curves.Count];
            s.fromValues = new Vector3[curves.Count];
            s.fromRotations = new Quaternion[curves.Count];
        }
        for (int i = 0; i < curves.Count; i++)
        {
            Transform? t = transform;
            var path = curves[i].segments;
            for (int k = 0; k < path.Length && t is not null; k++) t = t.Find(path[k]);
            s.targets[i] = t;
        }
    }

    private static void TakeFromPose(ClipState s)
    {
        var curves = s.clip.curveList;
        for (int i = 0; i < curves.Count; i++)
        {
            var t = s.targets[i];
            if (t is null) continue;
            switch (curves[i].property)
            {
                case ClipProperty.LocalPosition: s.fromValues[i] = t.localPosition; break;
                case ClipProperty.LocalScale: s.fromValues[i] = t.localScale; break;
                default: s.fromRotations[i] = t.localRotation; break;
            }
        }
    }

    private static void WritePose(ClipState s, float weight)
    {
        var curves = s.clip.curveList;
        bool blend = weight < 1f;
        for (int i = 0; i < curves.Count; i++)
        {
            var t = s.targets[i];
            if (t is null || t.sceneObject.isDestroyed) continue;
            var curve = curves[i];
            var v = curve.Sample(s.time);
            switch (curve.property)
            {
                case ClipProperty.LocalPosition:
                    t.localPosition = blend ? Vector3.Lerp(s.fromValues[i], v, weight) : v;
                    break;
                case ClipProperty.LocalScale:
                    t.localScale = blend ? Vector3.Lerp(s.fromValues[i], v, weight) : v;
                    break;
                default:
                    var q = curve.singleAxis switch
                    {
                        // A spin about one axis needs only that axis' angle.
                        1 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, v.X * MathUtil.Deg2Rad),
                        2 => Quaternion.CreateFromAxisAngle(MathUtil.Up, v.Y * MathUtil.Deg2Rad),
                        3 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v.Z * MathUtil.Deg2Rad),
                        _ => MathUtil.FromEuler(v),
                    };
                    t.localRotation = blend ? Quaternion.Slerp(s.fromRotations[i], q, weight) : q;
                    break;
            }
        }
    }
}
