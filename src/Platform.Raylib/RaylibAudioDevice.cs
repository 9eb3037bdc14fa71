using System.Numerics;
using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>
/// Sound through the machine's audio device: each clip is uploaded once, one-shots play on a small pool of aliases
/// per clip so they overlap, and looping voices are restarted when they reach their end (call <see cref="Update"/>
/// once a frame). <see cref="TryOpen"/> gives null when there is no device, and the caller stays silent.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int VoicesPerClip = 6;

    private sealed class ClipSounds
    {
        public Sound source;
        public readonly List<Sound> aliases = new(VoicesPerClip);
        public int next;
    }

    private readonly record struct Voice(Sound sound, bool loop, float volume);

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ByReference<AudioClip>.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private int _nextVoice;
    private float _master = 1f;

    private RaylibAudioDevice() { }

    /// <summary>Largest sound configuration file the sound library is let read: real ones are a few tens of kilobytes.</summary>
    public const long MaxConfigBytes = 1024 * 1024;

    /// <summary>
    /// Why the sound library must not be started here (one sentence), or null. On Linux it reads every file
    /// ALSA_CONFIG_PATH names, whole, before it answers: a device or a FIFO there (/dev/zero) makes it read
    /// forever and grow without bound, so such a setting turns the sound off instead.
    /// </summary>
    public static string? ConfigProblem() => ConfigProblem(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"));

    /// <summary>The same for an ALSA_CONFIG_PATH of <paramref name="paths"/> (null when it is not set).</summary>
    public static string? ConfigProblem(string? paths)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(paths)) return null;
        foreach (string path in paths.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (SafeFile.RefusalToRead(path, MaxConfigBytes, out var kind) is { } why)
                return "Sound is off: ALSA_CONFIG_PATH names " + TextExcerpt.Of(path, 200) + ", which " + why + ".";
        }
        return null;
    }

    /// <summary>
    /// Opens the audio device; null when the machine has none. Unless <paramref name="verbose"/>, the sound
    /// libraries' own messages (many lines on a machine without a sound card) are kept off the console.
    /// </summary>
    public static RaylibAudioDevice? TryOpen(bool verbose = false)
    {
        if (ConfigProblem() is not null) return null;
        if (verbose)
        {
            Raylib.InitAudioDevice();
        }
        else
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            QuietStderr.Run(() =>
            {
                Raylib.InitAudioDevice();
                return 0;
            });
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioDevice() : null;
    }

    public float masterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(_master);
        }
    }

    public void PlayOnce(AudioClip clip, Vector3 position, float volume)
    {
        var s = NextSound(clip);
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
    }

    public int StartVoice(AudioClip clip, bool loop, float volume, Vector3 position)
    {
        var s = NextSound(clip);
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
        int id = ++_nextVoice;
        _voices[id] = new Voice(s, loop, volume);
        return id;
    }

    public void StopVoice(int voice)
    {
        if (_voices.Remove(voice, out var v)) Raylib.StopSound(v.sound);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        _voices[voice] = v with { volume = volume };
        Raylib.SetSoundVolume(v.sound, volume);
    }

    public bool IsVoicePlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.loop || Raylib.IsSoundPlaying(v.sound));

    /// <summary>Restarts looping voices that reached their end and forgets finished single ones.</summary>
    public void Update()
    {
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.sound)) continue;
            if (v.loop) Raylib.PlaySound(v.sound);
            else _ended.Add(id);
        }
        foreach (var id in _ended) _voices.Remove(id);
    }

    private Sound NextSound(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var c))
        {
            c = Upload(clip);
            _clips[clip] = c;
        }
        // Take the first alias that is silent, else the oldest one.
        for (int i = 0; i < c.aliases.Count; i++)
        {
            int k = (c.next + i) % c.aliases.Count;
            if (!Raylib.IsSoundPlaying(c.aliases[k]))
            {
                c.next = (k + 1) % c.aliases.Count;
                return c.aliases[k];
            }
        }
        var s = c.aliases[c.next];
        c.next = (c.next + 1) % c.aliases.Count;
        Raylib.StopSound(s);
        return s;
    }

    private static unsafe ClipSounds Upload(AudioClip clip)
    {
        var pcm = clip.ToPcm16();
        var c = new ClipSounds();
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.sampleRate, SampleSize = 16, Channels = 1, Data = p };
            c.source = Raylib.LoadSoundFromWave(wave);
        }
        c.aliases.Add(c.source);
        for (int i = 1; i < VoicesPerClip; i++) c.aliases.Add(Raylib.LoadSoundAlias(c.source));
        return c;
    }

    public void Dispose()
    {
        foreach (var c in _clips.Values)
        {
            for (int i = 1; i < c.aliases.Count; i++) Raylib.UnloadSoundAlias(c.aliases[i]);
            Raylib.UnloadSound(c.source);
        }
        _clips.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
