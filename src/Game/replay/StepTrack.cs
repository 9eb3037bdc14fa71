namespace Game;

/// <summary>
/// The frame steps of a run, one per frame, as a stream of tokens (variable-length numbers; the low two bits say
/// which): 0 repeats the last step (the rest + 1 times), 1 is a step in whole tenths of a millisecond given as the
/// change from the last such step, 2 is a step given as its four float bytes. A fixed clock costs a few bytes for
/// a whole run; the window's measured steps (whole tenths of a millisecond) a byte or two a frame before packing.
/// </summary>
public sealed class StepTrack
{
    private const double Tenth = 1e-4;

    private readonly ByteLog _log;
    private int _lastBits;
    private long _lastTenths;
    private bool _any;
    private int _repeats;

    public StepTrack(int capacity) => _log = new ByteLog(capacity);

    public int count { get; private set; }

    public void Clear()
    {
        _log.Clear();
        _any = false;
        _repeats = 0;
        _lastTenths = 0;
        count = 0;
    }

    public void Add(float step)
    {
        count++;
        int bits = BitConverter.SingleToInt32Bits(step);
        if (_any && bits == _lastBits)
        {
            _repeats++;
            return;
        }
        FlushRepeats();
        _any = true;
        _lastBits = bits;
        double tenths = Math.Round(step / Tenth);
        if (tenths is >= 0 and < int.MaxValue && (float)(tenths * Tenth) == step)
        {
            long t = (long)tenths;
            int delta = (int)Math.Clamp(t - _lastTenths, int.MinValue / 8, int.MaxValue / 8);
            if (_lastTenths + delta == t)
            {
                _lastTenths = t;
                _log.VarUInt(((uint)((delta << 1) ^ (delta >> 31)) << 2) | 1);
                return;
            }
        }
        _log.VarUInt(2);
        _log.Int(bits);
    }

    private void FlushRepeats()
    {
        while (_repeats > 0)
        {
            int n = Math.Min(_repeats, 1 << 28);
            _log.VarUInt((uint)(n - 1) << 2);
            _repeats -= n;
        }
    }

    /// <summary>The track so far, repeats included.</summary>
    public byte[] ToArray() => Written().ToArray();

    /// <summary>The track so far, repeats included, for packing in place.</summary>
    public ReadOnlySpan<byte> Written()
    {
        FlushRepeats();
        return _log.written;
    }

    /// <summary>Whether <paramref name="track"/> decodes whole into exactly <paramref name="frames"/> steps.</summary>
    public static bool Check(byte[] track, int frames, out string problem)
    {
        var reader = new Reader(track);
        // A repeat counts all its frames at once, so the check costs the track's length, not the frame count's.
        long n = 0;
        while (reader.TryNext(out _))
        {
            n += 1 + reader.TakeRepeats();
            if (n > frames) break;
        }
        problem = reader.broken ? "its frame steps cannot be read" : n != frames ? "it holds " + n + " frame steps for " + frames + " frames" : "";
        return problem.Length == 0;
    }

    /// <summary>Plays a track back, one step a frame.</summary>
    public sealed class Reader
    {
        private readonly ByteReader _r;
        private float _last;
        private long _lastTenths;
        private int _repeats;

        public Reader(byte[] track) => _r = new ByteReader(track, 0, track.Length);

        public bool broken { get; private set; }

        /// <summary>The repeats of the last step still to come, skipped: for counting a track's frames.</summary>
        internal int TakeRepeats()
        {
            int n = _repeats;
            _repeats = 0;
            return n;
        }

        public bool TryNext(out float step)
        {
            if (_repeats > 0)
            {
                _repeats--;
                step = _last;
                return true;
            }
            step = 0;
            if (_r.atEnd || broken) return false;
            uint v = _r.VarUInt();
            switch (v & 3)
            {
                case 0:
                    _repeats = (int)(v >> 2);
                    step = _last;
                    break;
                case 1:
                    uint z = v >> 2;
                    _lastTenths += (int)(z >> 1) ^ -(int)(z & 1);
                    step = _last = (float)(_lastTenths * Tenth);
                    break;
                case 2:
                    step = _last = BitConverter.Int32BitsToSingle(_r.Int());
                    break;
                default:
                    broken = true;
                    return false;
            }
            if (_r.truncated || float.IsNaN(step) || step < 0)
            {
                broken = true;
                return false;
            }
            return true;
        }
    }
}
