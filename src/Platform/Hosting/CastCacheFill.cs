namespace Platform;

/// <summary>
/// Fills the runtime's cast cache to its largest size once per process, while the first world warms up. That cache
/// (the pairs of types a cast or an array store has looked up) grows by a new, empty table twice the size whenever
/// a new pair finds its bucket full: 12, 24, 48 KB on the managed heap of whichever thread made that cast, at a
/// moment that depends on where the types lie in memory, so one launch allocated it minutes into play and the
/// next did not. At its largest (4,096 entries) it never grows again (a full bucket then gives up an entry), so a
/// few thousand lookups of the first world's own types, on a thread of their own, leave nothing for play to grow.
/// </summary>
internal static class CastCacheFill
{
    // Enough distinct pairs to grow the table from its first size to its last several times over.
    private const int Pairs = 40_000;

    private static Thread? s_thread;
    private static volatile bool s_done;

    /// <summary>Starts the filling, once per process: the types are those of <paramref name="world"/>'s components and their bases.</summary>
    public static void Begin(World world)
    {
        if (s_thread is not null) return;
        var types = new HashSet<Type>
        {
            typeof(object), typeof(string), typeof(int), typeof(float), typeof(double), typeof(bool), typeof(Array), typeof(Delegate),
            typeof(Exception), typeof(Action), typeof(Type), typeof(int[]), typeof(float[]), typeof(string[]), typeof(object[]),
            typeof(List<int>), typeof(List<string>), typeof(List<object>), typeof(Dictionary<string, int>), typeof(IEnumerable<object>),
            typeof(IReadOnlyList<object>), typeof(IList<object>), typeof(IComparable), typeof(IEquatable<string>), typeof(IDisposable),
            typeof(System.Collections.IEnumerable), typeof(ICloneable), typeof(System.Numerics.Vector3), typeof(Component), typeof(SceneObject),
        };
        foreach (var o in world.objects)
            foreach (var c in o.components)
                for (Type? t = c.GetType(); t is not null; t = t.BaseType)
                    types.Add(t);
        var all = new Type[types.Count];
        types.CopyTo(all);
        s_thread = new Thread(() => Fill(all)) { IsBackground = true, Name = "cast cache fill" };
        s_thread.Start();
    }

    /// <summary>Waits for the filling to be done (at once when it is, or was never begun).</summary>
    public static void Finish()
    {
        if (s_done || s_thread is null) return;
        s_thread.Join();
    }

    private static void Fill(Type[] types)
    {
        int n = 0;
        for (int i = 0; i < types.Length && n < Pairs; i++)
            for (int j = 0; j < types.Length && n < Pairs; j++, n++)
                _ = types[i].IsAssignableFrom(types[j]);
        s_done = true;
    }
}
