using Game;
using Platform;
using Platform.RaylibBackend;

namespace App;

/// <summary>
/// --memory-log: when a run starts, one log line tells the memory after the runs before it ("Memory after N runs:
/// resident ..., managed ..., C heap ...", and in the window the meshes and textures on the GPU, then the managed bytes
/// the frame thread allocated per frame since the warm-up), so a soak can tell which part climbs run after run. The
/// first run's start is left out: nothing has ended yet.
/// </summary>
internal sealed class MemoryLog(WindowBackend? window) : IFrameObserver
{
    private int _runs;

    public void AfterFrame(HostLoop loop)
    {
        int runs = PlayGuiManager.instace?.runs ?? 0;
        if (runs == _runs || loop.world is not { } world) return;
        int ended = runs - 1;
        _runs = runs;
        if (ended < 1) return;
        string gpu = window?.renderer is { } r ? ", GPU meshes " + r.meshesHeld + ", GPU textures " + r.texturesHeld : "";
        string perFrame = loop.meter.allocatedBytesPerFrame.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
        world.log.Write("Memory after " + ended + " runs: " + ProcessMemory.Read() + gpu + ", frame bytes " + perFrame);
    }
}
