using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>Fire-and-forget sounds through the current world's audio device.</summary>
public static class Audio
{
    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="position"/>, at <paramref name="volume"/> times the
    /// player's effects volume; calls overlap and never cut each other off. A missing clip plays nothing.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var world = World.current;
        AudioDevices.For(world).PlayOnce(clip, position, Math.Clamp(volume, 0f, 1f) * AudioLevels.For(world).effects);
    }
}

/// <summary>Which device each world plays its sounds through: a <see cref="SilentAudioDevice"/> until a host sets another.</summary>
public static class AudioDevices
{
    private static readonly ConditionalWeakTable<World, IAudioDevice> s_devices = new();

    public static IAudioDevice For(World world)
    {
        if (s_devices.TryGetValue(world, out var device)) return device;
        device = new SilentAudioDevice(world);
        s_devices.AddOrUpdate(world, device);
        return device;
    }

    /// <summary>Makes <paramref name="world"/> play through <paramref name="device"/> from now on (the host does this once, at start).</summary>
    public static void Set(World world, IAudioDevice device) => s_devices.AddOrUpdate(world, device);
}
