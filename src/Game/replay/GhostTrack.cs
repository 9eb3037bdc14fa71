using System.Numerics;

namespace Game;

/// <summary>
/// The runner's place along a run, one sample every <see cref="RunRecording.GhostSpacing"/> units of distance:
/// across the street and height in centimetres, each as the change from the sample before, and whether it was
/// rolling. Sample i is where the runner was at distance i × spacing, so the ghost is placed by distance alone.
/// </summary>
public sealed class GhostTrack
{
    private const float Centimetres = 100f;

    /// <summary>Most samples a track holds: a run's distance stays far below the two thousand kilometres this covers.</summary>
    public const int MaxSamples = 4_000_001;

    private readonly ByteLog _log;
    private int _lastX, _lastY;

    public GhostTrack(int capacity) => _log = new ByteLog(capacity);

    public int count { get; private set; }

    public void Clear()
    {
        _log.Clear();
        _lastX = _lastY = 0;
        count = 0;
    }

    /// <summary>Adds samples up to <paramref name="distance"/>, each at the runner's place now.</summary>
    public void Sample(float distance, Vector3 position, bool rolling)
    {
        int upTo = (int)MathF.Floor(distance / RunRecording.GhostSpacing);
        // A run's distance stays far below this; the guard keeps a broken distance from filling memory.
        if (upTo >= MaxSamples) return;
        while (count <= upTo)
        {
            int x = (int)MathF.Round(position.X * Centimetres), y = (int)MathF.Round(position.Y * Centimetres);
            _log.VarInt(x - _lastX);
            _log.VarInt(((y - _lastY) << 1) | (rolling ? 1 : 0));
            _lastX = x;
            _lastY = y;
            count++;
        }
    }

    public byte[] ToArray() => _log.written.ToArray();

    public static bool Check(byte[] track, out string problem)
    {
        problem = Decode(track) is null ? "its ghost track cannot be read" : "";
        return problem.Length == 0;
    }

    /// <summary>The samples of a track, or null when it does not read whole.</summary>
    public static Samples? Decode(byte[] track)
    {
        var r = new ByteReader(track, 0, track.Length);
        var x = new List<float>();
        var y = new List<float>();
        var roll = new List<bool>();
        int lx = 0, ly = 0;
        while (!r.atEnd)
        {
            if (x.Count >= MaxSamples) return null;
            lx += r.VarInt();
            int yv = r.VarInt();
            if (r.truncated) return null;
            ly += yv >> 1;
            x.Add(lx / Centimetres);
            y.Add(ly / Centimetres);
            roll.Add((yv & 1) != 0);
        }
        return new Samples(x.ToArray(), y.ToArray(), roll.ToArray());
    }

    /// <summary>A decoded track: the place at each sample.</summary>
    public sealed record Samples(float[] x, float[] y, bool[] rolling)
    {
        public int count => x.Length;

        /// <summary>The place at <paramref name="distance"/>, between the two samples around it; false past the end.</summary>
        public bool At(float distance, out float across, out float height, out bool isRolling)
        {
            across = height = 0;
            isRolling = false;
            if (count == 0 || !(distance >= 0)) return false;
            float f = distance / RunRecording.GhostSpacing;
            int i = (int)f;
            if (i >= count - 1)
            {
                if (i > count - 1) return false;
                across = x[i];
                height = y[i];
                isRolling = rolling[i];
                return true;
            }
            float t = f - i;
            across = x[i] + (x[i + 1] - x[i]) * t;
            height = y[i] + (y[i + 1] - y[i]) * t;
            isRolling = rolling[t < 0.5f ? i : i + 1];
            return true;
        }
    }
}
