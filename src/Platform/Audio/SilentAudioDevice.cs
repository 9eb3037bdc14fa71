using System.Numerics;

namespace Platform;

/// <summary>One request made of a <see cref="SilentAudioDevice"/>: what was played, when, where and how loud.</summary>
public readonly record struct PlayedSound(AudioClip clip, long frame, Vector3 position, float volume, bool oneShot, bool loop, double startSeconds)
{
    public string clipName => clip.name;
}

/// <summary>
/// The device of headless runs and machines without sound: it makes no sound, only records what was asked of it
/// (the most recent <see cref="RecordCapacity"/> requests, so a long run keeps flat memory) and keeps voices
/// "playing" for their clip's length of the world's real time.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public const int RecordCapacity = 1024;

    private readonly World? _world;
    private readonly List<PlayedSound> _played = new(RecordCapacity);
    private readonly List<Voice> _voices = new();
    private int _nextVoice;

    /// <summary>A device that stamps requests with <paramref name="world"/>'s frame and real time (0 without one).</summary>
    public SilentAudioDevice(World? world = null) => _world = world;

    public float masterVolume { get; set; } = 1f;

    /// <summary>Requests, oldest first: one-shots and voice starts.</summary>
    public IReadOnlyList<PlayedSound> played => _played;

    /// <summary>Requests ever made, including those no longer kept in <see cref="played"/>.</summary>
    public long playedCount { get; private set; }

    /// <summary>Voices started and not stopped, whether or not they have reached their end.</summary>
    public int voiceCount => _voices.Count;

    private long frame => _world?.time.frameCount ?? 0;

    private double now => _world?.time.realtimeSinceStartup ?? 0;

    public void PlayOnce(AudioClip clip, Vector3 position, float volume) =>
        Record(new PlayedSound(clip, frame, position, volume, oneShot: true, loop: false, now));

    public int StartVoice(AudioClip clip, bool loop, float volume, Vector3 position)
    {
        DropFinishedVoices();
        Record(new PlayedSound(clip, frame, position, volume, oneShot: false, loop, now));
        int id = ++_nextVoice;
        _voices.Add(new Voice(id, clip, loop, volume, now));
        return id;
    }

    public void StopVoice(int voice)
    {
        int i = Find(voice);
        if (i >= 0) _voices.RemoveAt(i);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        int i = Find(voice);
        if (i >= 0) _voices[i] = _voices[i] with { volume = volume };
    }

    public bool IsVoicePlaying(int voice)
    {
        int i = Find(voice);
        return i >= 0 && Sounding(_voices[i].loop, _voices[i].startSeconds, _voices[i].clip);
    }

    /// <summary>The volume a live voice was last given, or -1 for an unknown voice.</summary>
    public float VoiceVolume(int voice)
    {
        int i = Find(voice);
        return i >= 0 ? _voices[i].volume : -1f;
    }

    /// <summary>Sounds that would be heard now: kept one-shots within their length, and voices playing.</summary>
    public int CountSounding()
    {
        int n = 0;
        for (int i = 0; i < _played.Count; i++)
            if (_played[i].oneShot && Sounding(false, _played[i].startSeconds, _played[i].clip)) n++;
        for (int i = 0; i < _voices.Count; i++)
            if (Sounding(_voices[i].loop, _voices[i].startSeconds, _voices[i].clip)) n++;
        return n;
    }

    /// <summary>Forgets the recorded requests (voices keep playing).</summary>
    public void ClearRecord() => _played.Clear();

    private bool Sounding(bool loop, double start, AudioClip clip) => loop || now < start + clip.length;

    private void Record(in PlayedSound s)
    {
        if (_played.Count == RecordCapacity) _played.RemoveRange(0, RecordCapacity / 2);
        _played.Add(s);
        playedCount++;
    }

    private int Find(int voice)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].id == voice) return i;
        return -1;
    }

    private void DropFinishedVoices()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (!Sounding(_voices[i].loop, _voices[i].startSeconds, _voices[i].clip)) _voices.RemoveAt(i);
    }

    private readonly record struct Voice(int id, AudioClip clip, bool loop, float volume, double startSeconds);
}
