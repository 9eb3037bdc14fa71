using System.Numerics;

namespace Platform;

/// <summary>What a clip does when its time reaches an end.</summary>
public enum ClipWrap
{
    /// <summary>Stops at the end, holding the last pose (it still reports playing, at normalised time 1, until the next advance).</summary>
    Once,

    /// <summary>Starts over from the beginning.</summary>
    Loop,

    /// <summary>Stays playing on the last pose until another clip plays or the player stops.</summary>
    Hold,
}

/// <summary>Which local value of a transform a curve drives.</summary>
public enum ClipProperty
{
    LocalPosition,

    /// <summary>Local rotation as Euler angles in degrees, interpolated angle by angle.</summary>
    LocalEuler,

    LocalScale,
}

/// <summary>One key of a curve: a value at a time in seconds from the clip's start.</summary>
public readonly record struct ClipKey(float time, Vector3 value);

/// <summary>A keyed, linearly interpolated track of one transform value, addressed by a child path.</summary>
public sealed class ClipCurve
{
    private readonly ClipKey[] _keys;

    internal ClipCurve(string path, ClipProperty property, ClipKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        this.path = path;
        this.property = property;
        _keys = (ClipKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
        segments = path.Length == 0 ? Array.Empty<string>() : path.Split('/');
        singleAxis = SingleAxisOf(_keys);
    }

    /// <summary>1, 2 or 3 when every key turns about x, y or z alone (the other two angles 0); else 0.</summary>
    internal int singleAxis { get; }

    private static int SingleAxisOf(ClipKey[] keys)
    {
        bool x = false, y = false, z = false;
        foreach (var k in keys)
        {
            x |= k.value.X != 0f;
            y |= k.value.Y != 0f;
            z |= k.value.Z != 0f;
        }
        return (x, y, z) switch
        {
            (true, false, false) => 1,
            (false, true, false) => 2,
            (false, false, true) => 3,
            _ => 0,
        };
    }

    /// <summary>Names from the player's object down to the driven child, separated by '/'; empty for the object itself.</summary>
    public string path { get; }

    public ClipProperty property { get; }

    public IReadOnlyList<ClipKey> keys => _keys;

    internal string[] segments { get; }

    /// <summary>The value at <paramref name="time"/>: linear between keys, the first or last key outside them.</summary>
    public Vector3 Sample(float time)
    {
        var k = _keys;
        if (time <= k[0].time) return k[0].value;
        int last = k.Length - 1;
        if (time >= k[last].time) return k[last].value;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        float span = k[hi].time - k[lo].time;
        float t = span > 0f ? (time - k[lo].time) / span : 1f;
        return Vector3.Lerp(k[lo].value, k[hi].value, t);
    }
}

/// <summary>
/// A named animation: a length in seconds, what happens at its end, and curves for the local position, Euler
/// rotation and scale of the player's object or its named children. Built in code, shared by every player.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> _curves = new();

    public AnimationClip(string name, float length, ClipWrap wrap = ClipWrap.Once)
    {
        this.name = name;
        this.length = length;
        this.wrap = wrap;
    }

    public string name { get; }

    /// <summary>Seconds from start to end.</summary>
    public float length { get; }

    public ClipWrap wrap { get; }

    public IReadOnlyList<ClipCurve> curves => _curves;

    internal List<ClipCurve> curveList => _curves;

    /// <summary>Adds a curve driving <paramref name="property"/> of the child at <paramref name="path"/>; returns this clip.</summary>
    public AnimationClip AddCurve(string path, ClipProperty property, params ClipKey[] keys)
    {
        _curves.Add(new ClipCurve(path, property, keys));
        return this;
    }
}
