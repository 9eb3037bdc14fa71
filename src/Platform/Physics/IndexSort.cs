namespace Platform;

/// <summary>
/// Sorts collider slot numbers in place, ascending, allocating nothing under any runtime. The library's span sort
/// makes a comparison delegate on every call where it cannot pick its specialised sorter (ahead-of-time compiled
/// builds), and the physics sorts a few short lists every frame.
/// </summary>
internal static class IndexSort
{
    /// <summary>Lists up to this long are sorted by insertion, which is fastest for the few overlaps of a frame.</summary>
    private const int InsertionLimit = 32;

    public static void Ascending(Span<int> values)
    {
        if (values.Length <= InsertionLimit) Insertion(values);
        else Heap(values);
    }

    private static void Insertion(Span<int> a)
    {
        for (int i = 1; i < a.Length; i++)
        {
            int v = a[i];
            int j = i - 1;
            while (j >= 0 && a[j] > v)
            {
                a[j + 1] = a[j];
                j--;
            }
            a[j + 1] = v;
        }
    }

    private static void Heap(Span<int> a)
    {
        int n = a.Length;
        for (int i = n / 2 - 1; i >= 0; i--) SiftDown(a, i, n);
        for (int end = n - 1; end > 0; end--)
        {
            (a[0], a[end]) = (a[end], a[0]);
            SiftDown(a, 0, end);
        }
    }

    private static void SiftDown(Span<int> a, int root, int n)
    {
        while (true)
        {
            int child = 2 * root + 1;
            if (child >= n) return;
            if (child + 1 < n && a[child + 1] > a[child]) child++;
            if (a[root] >= a[child]) return;
            (a[root], a[child]) = (a[child], a[root]);
            root = child;
        }
    }
}
