using System.Numerics;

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
        world.Get<IAudioDevice>()!.PlayOnce(clip, position, Math.Clamp(volume, 0f, 1f) * world.Get<AudioLevels>()!.effects);
    }
}
