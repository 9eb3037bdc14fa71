namespace Platform;

/// <summary>What a sound is, for the player's volume settings.</summary>
public enum SoundChannel { Effects, Music }

/// <summary>
/// The player's volumes of one world, 0 to 1: music for sources on <see cref="SoundChannel.Music"/>, effects for
/// every other source and every fire-and-forget sound. A change reaches playing voices at once, so a slider being
/// dragged is heard while it moves. Every world has one from the start: <c>world.Get&lt;AudioLevels&gt;()</c>.
/// </summary>
public sealed class AudioLevels
{
    private readonly List<AudioSource> _playing = new();
    private float _music = 1f, _effects = 1f;

    public float music
    {
        get => _music;
        set { _music = Math.Clamp(value, 0f, 1f); Relevel(); }
    }

    public float effects
    {
        get => _effects;
        set { _effects = Math.Clamp(value, 0f, 1f); Relevel(); }
    }

    public float Of(SoundChannel channel) => channel == SoundChannel.Music ? _music : _effects;

    internal void Playing(AudioSource source)
    {
        if (!_playing.Contains(source)) _playing.Add(source);
    }

    internal void Stopped(AudioSource source) => _playing.Remove(source);

    private void Relevel()
    {
        for (int i = 0; i < _playing.Count; i++) _playing[i].Relevel();
    }
}
