namespace Platform;

/// <summary>
/// Plays its clip on its object through the world's audio device, once or looping; <see cref="Play"/> starts it
/// over. It is silenced when it stops being live (disabled, deactivated or destroyed). It sounds at its
/// <see cref="volume"/> times the player's volume for its <see cref="channel"/>.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private int _voice;
    private IAudioDevice? _device;
    private AudioLevels? _levels;

    public AudioClip? clip;

    /// <summary>Which of the player's volumes applies: music, or effects (the default).</summary>
    public SoundChannel channel;

    public bool loop;

    /// <summary>0 to 1; a change reaches a playing voice at once.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Relevel();
        }
    }

    /// <summary>Started, not stopped, and looping or not yet at the clip's end.</summary>
    public bool isPlaying => _voice != 0 && _device!.IsVoicePlaying(_voice);

    /// <summary>Starts the clip from its beginning; nothing happens without a clip or while the source is not live.</summary>
    public void Play()
    {
        if (clip is null || !isActiveAndEnabled) return;
        Stop();
        _device = sceneObject.world.Get<IAudioDevice>()!;
        _levels = sceneObject.world.Get<AudioLevels>()!;
        _voice = _device.StartVoice(clip, loop, _volume * _levels.Of(channel), transform.position);
        _levels.Playing(this);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        _device!.StopVoice(_voice);
        _voice = 0;
        _levels!.Stopped(this);
    }

    internal void Relevel()
    {
        if (_voice != 0) _device!.SetVoiceVolume(_voice, _volume * _levels!.Of(channel));
    }

    protected override void OnDisable() => Stop();
}
