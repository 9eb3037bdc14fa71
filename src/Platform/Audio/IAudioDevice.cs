using System.Numerics;

namespace Platform;

/// <summary>
/// What a sound backend provides: one-shot sounds at a point that overlap freely, voices (single or looping) that
/// can be stopped and re-levelled, and a master volume. Voice handles are positive; 0 means none. A world plays
/// through <c>world.Get&lt;IAudioDevice&gt;()</c>: a <see cref="SilentAudioDevice"/> until the host sets its own.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Scales every sound, 0 to 1.</summary>
    float masterVolume { get; set; }

    /// <summary>Plays <paramref name="clip"/> once, fire-and-forget; calls never cut each other off.</summary>
    void PlayOnce(AudioClip clip, Vector3 position, float volume);

    /// <summary>Starts a voice and returns its handle; a voice that does not loop ends by itself.</summary>
    int StartVoice(AudioClip clip, bool loop, float volume, Vector3 position);

    void StopVoice(int voice);

    void SetVoiceVolume(int voice, float volume);

    /// <summary>The voice was started, not stopped, and is looping or has not reached its end.</summary>
    bool IsVoicePlaying(int voice);
}
