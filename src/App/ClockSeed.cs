namespace App;

/// <summary>A fresh seed for each launch, so every street is new unless --seed asks for one again.</summary>
internal static class ClockSeed
{
    private static int s_last = -1;

    /// <summary>A non-negative seed from the wall clock's ticks; never the same twice in one process.</summary>
    public static int Next()
    {
        long ticks = DateTime.UtcNow.Ticks;
        int seed = (int)((ticks ^ (ticks >> 31)) & int.MaxValue);
        // Two worlds made within one clock tick (tests, the tour) still get different streets.
        if (seed == s_last) seed = (seed + 1) & int.MaxValue;
        s_last = seed;
        return seed;
    }
}
