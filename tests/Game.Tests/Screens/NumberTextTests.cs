/*
 * Checks that NumberText gives an int the same text as the invariant culture's ToString, with or
 * without a suffix, and allocates nothing once the lengths it needs have been seen.
 */
namespace Game.Tests;

public class NumberTextTests
{
    [Fact]
    public void EveryValueReadsAsItsDecimalTextThroughChangesOfLength()
    {
        var text = new NumberText();
        var timer = new NumberText("s");
        // One instance formats them all in turn, so lengths both grow and shrink (10 then 9,
        // 100000 then -5). int.MinValue is the edge: its magnitude does not fit in an int.
        int[] values = { 0, 7, 10, 9, 123, 99_999, 100_000, -5, -40, 12, int.MaxValue, int.MinValue, 0 };
        foreach (int v in values)
        {
            Assert.Equal(v.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Format(v));
            Assert.Equal(v.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s", timer.Format(v));
        }
    }

    [Fact]
    public void ACounterThatKeepsChangingAllocatesNothingOnceItsLengthsAreSeen()
    {
        var text = new NumberText();
        // Every value from 0 to 999 once as the warm-up, then each again, measured.
        var meter = Metered.Calls(1000, warmupCalls: 1000, i => text.Format(i % 1000));
        Assert.Equal(0, meter.allocatedBytes);
        // Asking twice for one value must return the very same string object, not an equal copy.
        Assert.Same(text.Format(5), text.Format(5));
    }
}
