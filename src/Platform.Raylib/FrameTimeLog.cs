using System.Collections;

namespace Platform.RaylibBackend;

/// <summary>The most recent frame times (microseconds), in a fixed ring so that a long run allocates nothing per frame.</summary>
public sealed class FrameTimeLog : IReadOnlyList<double>
{
    private readonly double[] _values;
    private int _next;

    public FrameTimeLog(int capacity = 1 << 16) => _values = new double[Math.Max(1, capacity)];

    public int Count { get; private set; }

    /// <summary>The kept values, oldest first.</summary>
    public double this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            int start = Count < _values.Length ? 0 : _next;
            return _values[(start + index) % _values.Length];
        }
    }

    public void Add(double micros)
    {
        _values[_next] = micros;
        _next = (_next + 1) % _values.Length;
        if (Count < _values.Length) Count++;
    }

    /// <summary>The value below which <paramref name="percent"/> of the kept values lie (nearest rank); 0 when empty.</summary>
    public double Percentile(double percent)
    {
        if (Count == 0) return 0;
        var copy = new double[Count];
        for (int i = 0; i < Count; i++) copy[i] = this[i];
        Array.Sort(copy);
        int idx = (int)Math.Clamp(Math.Ceiling(percent / 100.0 * Count) - 1, 0, Count - 1);
        return copy[idx];
    }

    public IEnumerator<double> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
