namespace Game;

/// <summary>For each start lane, the longest roll window a runner state is reached with from it; -1: not reached.</summary>
[System.Runtime.CompilerServices.InlineArray(3)]
internal struct RollByLane
{
    private sbyte _first;
}

/// <summary>
/// The runner states reached in one frame, each kept once. The roll is left out of a state's identity: of two
/// runners alike but for it, reached from the same start lane, the one whose roll window lasts longer can do all
/// the other can (a longer window only lets it under more), so it stands for both.
/// </summary>
internal sealed class Frontier
{
    public struct Entry
    {
        public RunnerState state;
        public RollByLane roll;
    }

    private readonly record struct Key(long a, long b);

    private readonly Dictionary<Key, int> _index = new();
    public Entry[] entries = new Entry[256];
    public int count;

    /// <summary>The start lanes (bits) some state is reached from.</summary>
    public int lanes { get; private set; }

    public void Clear()
    {
        _index.Clear();
        count = 0;
        lanes = 0;
    }

    public void Add(RunnerState s, int lane) => Merge(s, 1 << lane);

    /// <summary>Adds <paramref name="s"/> as reached from the lanes of <paramref name="mask"/>.</summary>
    public void Merge(in RunnerState s, int mask)
    {
        var key = KeyOf(s);
        if (!_index.TryGetValue(key, out int at))
        {
            if (count == entries.Length) Array.Resize(ref entries, count * 2);
            at = count++;
            _index[key] = at;
            entries[at].state = s;
            for (int l = 0; l < 3; l++) entries[at].roll[l] = -1;
        }
        ref var e = ref entries[at];
        for (int l = 0; l < 3; l++)
            if ((mask & (1 << l)) != 0 && s.rollTicks > e.roll[l]) e.roll[l] = (sbyte)s.rollTicks;
        lanes |= mask;
    }

    // Positions to 1/4096 of a unit, speeds to 1/256: far finer than any obstacle's edge needs.
    private static Key KeyOf(in RunnerState s)
    {
        long a = ((long)MathF.Round(s.x * 4096f) & 0xFFFFF)
                 | ((long)MathF.Round(s.y * 4096f) & 0xFFFFF) << 20
                 | ((long)MathF.Round(s.vy * 256f) & 0xFFFFF) << 40;
        long b = ((long)MathF.Round(s.dirX * 256f) & 0xFFFF) | (long)s.target << 16 | (s.grounded ? 1L : 0L) << 18;
        return new Key(a, b);
    }
}
