/*
 * Checks IndexSort.Ascending against Array.Sort on seeded random lists, and that sorting in place
 * allocates nothing on the calling thread.
 */
using Platform;

namespace Platform.Tests;

public class IndexSortTests
{
    /// <summary>
    /// Lengths cover an empty list, a single entry, both sides of 32 and longer lists; the fixed
    /// seeds make failures repeatable.
    /// </summary>
    public static TheoryData<int, int> Lists() => new()
    {
        { 0, 1 }, { 1, 1 }, { 2, 2 }, { 31, 3 }, { 32, 4 }, { 33, 5 }, { 200, 6 }, { 1000, 7 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void SlotNumbersComeOutAscendingAsTheLibrarySortsThemWithRepeatsKept(int length, int seed)
    {
        var random = new Random(seed);
        // Few distinct values, so repeats are common, as overlaps found from both of a pair's lists are.
        var values = Enumerable.Range(0, length).Select(_ => random.Next(0, Math.Max(1, length / 3))).ToArray();
        var expected = values.ToArray();
        Array.Sort(expected);
        IndexSort.Ascending(values);
        Assert.Equal(expected, values);
    }

    [Fact]
    public void SortingAllocatesNothing()
    {
        var values = Enumerable.Range(0, 100).Reverse().ToArray();
        // Sorted once before the first reading, so anything allocated only on first use stays out
        // of the difference.
        IndexSort.Ascending(values.AsSpan(0, 20));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Undoes the order left by the pass before, so the sort has work to do.
            values.AsSpan().Reverse();
            IndexSort.Ascending(values.AsSpan(0, 20));
            IndexSort.Ascending(values);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
