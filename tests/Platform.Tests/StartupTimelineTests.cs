namespace Platform.Tests;

public class StartupTimelineTests
{
    [Fact]
    public void StagesAreTimedFromTheProcessStartInOrderAndOnlyTheFirstMarkOfOneCounts()
    {
        // Names of this test's own: the timeline is one per process and the program's stages may be in it already.
        string first = "test-first-" + Guid.NewGuid().ToString("N"), second = "test-second-" + Guid.NewGuid().ToString("N");
        double processAge = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        StartupTimeline.Mark(first);
        Thread.Sleep(20);
        StartupTimeline.Mark(second);
        double atFirst = StartupTimeline.SecondsTo(first)!.Value;
        StartupTimeline.Mark(first);

        Assert.Equal(atFirst, StartupTimeline.SecondsTo(first));
        Assert.True(StartupTimeline.SecondsTo(second) - atFirst >= 0.019, "the two marks 20 ms apart came " + (StartupTimeline.SecondsTo(second) - atFirst) + " s apart");
        // The kernel keeps the start in hundredths of a second: the mark falls within that of the process's age.
        Assert.InRange(atFirst, processAge - 0.02, processAge + 5);
        Assert.Null(StartupTimeline.SecondsTo("test-never-" + Guid.NewGuid().ToString("N")));
        var names = StartupTimeline.stages.Select(s => s.stage).ToList();
        Assert.True(names.IndexOf(first) < names.IndexOf(second));
    }
}
