namespace Platform;

/// <summary>The game's one seeded random source (xorshift128+), so that a seed replays a run exactly.</summary>
public sealed class RandomSource
{
    private ulong _s0, _s1;

    public RandomSource(int seed) => Reseed(seed);

    /// <summary>The seed given last; the same seed replays the same draws.</summary>
    public int seed { get; private set; }

    /// <summary>
    /// The seed of stream <paramref name="stream"/> of a world seeded with <paramref name="seed"/>: streams of one
    /// seed are unrelated to each other, and stream 0 is the seed itself.
    /// </summary>
    public static int StreamSeed(int seed, int stream)
    {
        if (stream == 0) return seed;
        ulong z = ((ulong)(uint)seed << 32) ^ (uint)stream;
        return (int)(uint)Mix(ref z);
    }

    /// <summary>The stream's whole state, for telling two runs' streams apart.</summary>
    public void GetState(out ulong s0, out ulong s1)
    {
        s0 = _s0;
        s1 = _s1;
    }

    public void Reseed(int seed)
    {
        this.seed = seed;
        // splitmix64 spreads a small seed over the whole state
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = Mix(ref z);
        _s1 = Mix(ref z);
        if (_s0 == 0 && _s1 == 0) _s1 = 1;
    }

    private static ulong Mix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        ulong x = z;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    public ulong NextULong()
    {
        ulong x = _s0, y = _s1;
        _s0 = y;
        x ^= x << 23;
        _s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return _s1 + y;
    }

    /// <summary>A float in [0, 1).</summary>
    public float value => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(NextULong() % span));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * value;
}
