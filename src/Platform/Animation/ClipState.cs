using System.Numerics;

namespace Platform;

/// <summary>The playback of one clip on one <see cref="ClipPlayer"/>: its time, speed and whether it plays.</summary>
public sealed class ClipState
{
    private float _time;

    // Sized for the clip's curves when the clip is added, so the first play (a model shown for the first time,
    // minutes in) only looks its transforms up.
    internal ClipState(AnimationClip clip)
    {
        this.clip = clip;
        int curves = clip.curveList.Count;
        targets = new Transform?[curves];
        fromValues = new Vector3[curves];
        fromRotations = new Quaternion[curves];
    }

    public AnimationClip clip { get; }

    public string name => clip.name;

    /// <summary>The clip's length in seconds.</summary>
    public float length => clip.length;

    /// <summary>Playback speed factor: 1 is the clip's own pace, 2 twice as fast, 0 holds the pose.</summary>
    public float speed = 1f;

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => _time;
        set
        {
            _time = value;
            atEnd = false;
        }
    }

    /// <summary>Progress through the clip: 0 at its start, 1 at its end; writable like <see cref="time"/>.</summary>
    public float normalizedTime
    {
        get => length > 0f ? _time / length : atEnd ? 1f : 0f;
        set => time = value * length;
    }

    public bool isPlaying { get; internal set; }

    /// <summary>How much of the pose this clip gives: below 1 while it fades in.</summary>
    public float weight { get; internal set; }

    internal bool atEnd;

    internal Transform?[] targets = Array.Empty<Transform?>();
    internal Vector3[] fromValues = Array.Empty<Vector3>();
    internal Quaternion[] fromRotations = Array.Empty<Quaternion>();

    /// <summary>Moves the time on without clearing the end mark that the player's advance sets.</summary>
    internal void SetTime(float t, bool reachedEnd)
    {
        _time = t;
        atEnd = reachedEnd;
    }

    internal void Rewind()
    {
        _time = 0f;
        atEnd = false;
        isPlaying = false;
        weight = 0f;
    }
}
