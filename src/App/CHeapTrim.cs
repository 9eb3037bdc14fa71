using Game;
using Platform;

namespace App;

/// <summary>
/// In the window, hands the C heap's free pages back to the system each time a run's result comes up. The GL driver
/// (software GL above all) allocates and frees megabytes of the C heap every frame; the C library keeps the freed
/// blocks, scattered through its heap, so the game's resident memory crept up run after run although nothing was
/// kept. A run's result is a moment when the trim's few milliseconds go unseen.
/// </summary>
internal sealed class CHeapTrim(bool logEach) : IFrameObserver
{
    private bool _resultShown;

    /// <summary>Times the heap was trimmed.</summary>
    public int trims { get; private set; }

    public void AfterFrame(HostLoop loop)
    {
        bool shown = PlayGuiManager.instace is { } play && PlayGuiManager.IsShown(play.resultGroup);
        if (shown == _resultShown) return;
        _resultShown = shown;
        if (!shown) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        ProcessMemory.TrimCHeap();
        trims++;
        if (logEach && loop.world is { } world)
            world.log.Write("C heap trimmed in " + System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " ms");
    }
}
