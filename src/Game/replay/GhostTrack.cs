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

    /// <summary>The track so far, for packing in place.</summary>
    public ReadOnlySpan<byte> written => _log.written;

    public static bool Check(byte[] track, out string problem)
    {
        problem = Decode(track) is null ? "its ghost track cannot be read" : "";
        return problem.Length == 0;
    }

    /// <summary>The samples of a track, or null when it does not read whole.</summary>
    public static Samples? Decode(ReadOnlySpan<byte> track)
    {
        var samples = new Samples();
        return DecodeInto(track, samples) ? samples : null;
    }

    /// <summary>Decodes <paramref name="track"/> into <paramref name="samples"/>, reusing its room; false when it does not read whole.</summary>
    public static bool DecodeInto(ReadOnlySpan<byte> track, Samples samples)
    {
        samples.Clear();
        int at = 0, lx = 0, ly = 0;
        while (at < track.Length)
        {
            if (samples.count >= MaxSamples) return false;
            if (!TryVarInt(track, ref at, out int dx) || !TryVarInt(track, ref at, out int yv)) return false;
            lx += dx;
            ly += yv >> 1;
            samples.Add(lx / Centimetres, ly / Centimetres, (yv & 1) != 0);
        }
        return true;
    }

    // As ByteReader.VarInt, over a span: at most five bytes of seven bits.
    private static bool TryVarInt(ReadOnlySpan<byte> track, ref int at, out int value)
    {
        uint v = 0;
        value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= track.Length) return false;
            int b = track[at++];
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) != 0) continue;
            value = (int)(v >> 1) ^ -(int)(v & 1);
            return true;
        }
        return false;
    }

    /// <summary>A decoded track: the place at each sample. Decoding into it again reuses its arrays.</summary>
    public sealed class Samples
    {
        // Room for a run of a few minutes, made with the recorder: the first best run decodes its ghost into it.
        private const int InitialRoom = 1024;
        private float[] _x = new float[InitialRoom], _y = new float[InitialRoom];
        private bool[] _rolling = new bool[InitialRoom];

        public int count { get; private set; }

        /// <summary>Across the street at each sample.</summary>
        public ReadOnlySpan<float> across => _x.AsSpan(0, count);

        internal void Clear() => count = 0;

        internal void Add(float x, float y, bool rolling)
        {
            if (count == _x.Length)
            {
                int size = Math.Max(InitialRoom, count * 2);
                Array.Resize(ref _x, size);
                Array.Resize(ref _y, size);
                Array.Resize(ref _rolling, size);
            }
            _x[count] = x;
            _y[count] = y;
            _rolling[count] = rolling;
            count++;
        }

        /// <summary>The place at <paramref name="distance"/>, between the two samples around it; false past the end.</summary>
        public bool At(float distance, out float across, out float height, out bool isRolling)
        {
            across = height = 0;
            isRolling = false;
            if (count == 0 || !(distance >= 0)) return false;
            float f = distance / RunRecording.GhostSpacing;
            int i = (int)f;
            var x = _x;
            var y = _y;
            var rolling = _rolling;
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
