namespace Platform;

/// <summary>The shape of a synthesised tone's wave.</summary>
public enum Waveform
{
    /// <summary>No sound: a rest in a sequence of tones.</summary>
    Silence,
    Sine,
    Square,
    Triangle,
    Saw,

    /// <summary>Random values, held for one cycle of the tone's pitch (white noise when the pitch is 0).</summary>
    Noise,
}

/// <summary>
/// One synthesised note: a wave sweeping linearly from <paramref name="startHz"/> to <paramref name="endHz"/> over
/// <paramref name="seconds"/>, shaped by a linear attack, an exponential decay (per second) and a linear release.
/// </summary>
public readonly record struct Tone(
    Waveform wave,
    float startHz,
    float endHz,
    float seconds,
    float volume = 1f,
    float attackSeconds = 0.005f,
    float releaseSeconds = 0.02f,
    float decayPerSecond = 0f);

/// <summary>
/// A sound held in memory: mono float samples in [-1, 1] at a sample rate, made in code or loaded. One made with a
/// synthesizer makes its samples when they are first read (a long piece of music is heard only once the game runs).
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 22050;

    private float[]? _samples;
    private Func<float[]>? _make;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        this.name = name;
        this.sampleRate = sampleRate;
        _samples = samples;
        sampleCount = samples.Length;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> gives when first read.</summary>
    public AudioClip(string name, int sampleRate, int sampleCount, Func<float[]> make)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        this.name = name;
        this.sampleRate = sampleRate;
        this.sampleCount = sampleCount;
        _make = make;
    }

    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int sampleRate { get; }

    /// <summary>The mono samples; backends read them, nothing should write them once the clip is in use.</summary>
    public float[] samples => _samples ?? Make();

    public int sampleCount { get; }

    /// <summary>Seconds the clip lasts.</summary>
    public float length => sampleCount / (float)sampleRate;

    private float[] Make()
    {
        var made = _make!();
        if (made.Length != sampleCount)
            throw new InvalidOperationException("the clip " + name + " was made with " + made.Length + " samples, not " + sampleCount);
        _make = null;
        return _samples = made;
    }

    /// <summary>A clip of one tone.</summary>
    public static AudioClip Synthesize(string name, Tone tone, int sampleRate = DefaultSampleRate, int seed = 1) =>
        Synthesize(name, new[] { tone }, sampleRate, seed);

    /// <summary>
    /// A clip of tones played one after another; the same seed gives the same noise. Its samples are rendered when
    /// first read (a launch makes every effect, and most are not heard until a run).
    /// </summary>
    public static AudioClip Synthesize(string name, IReadOnlyList<Tone> tones, int sampleRate = DefaultSampleRate, int seed = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        int total = 0;
        for (int i = 0; i < tones.Count; i++) total += SampleCount(tones[i], sampleRate);
        var score = tones.ToArray();
        return new AudioClip(name, sampleRate, total, () =>
        {
            var data = new float[total];
            uint rng = seed == 0 ? 0x9E3779B9u : (uint)seed;
            int at = 0;
            for (int i = 0; i < score.Length; i++) at = Render(score[i], sampleRate, data, at, ref rng);
            return data;
        });
    }

    /// <summary>The layers summed sample by sample (clipped to [-1, 1]) when first read; they must share a sample rate.</summary>
    public static AudioClip Mix(string name, params AudioClip[] layers)
    {
        if (layers.Length == 0) throw new ArgumentException("Nothing to mix.", nameof(layers));
        int rate = layers[0].sampleRate, longest = 0;
        foreach (var l in layers)
        {
            if (l.sampleRate != rate) throw new ArgumentException("Mixed clips must share a sample rate: " + l.name + " does not.", nameof(layers));
            longest = Math.Max(longest, l.sampleCount);
        }
        var parts = (AudioClip[])layers.Clone();
        return new AudioClip(name, rate, longest, () =>
        {
            var data = new float[longest];
            foreach (var l in parts)
            {
                var samples = l.samples;
                for (int i = 0; i < l.sampleCount; i++) data[i] += samples[i];
            }
            for (int i = 0; i < data.Length; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
            return data;
        });
    }

    /// <summary>The samples as signed 16-bit values, for backends that take integer PCM.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    private static int SampleCount(in Tone t, int rate) => Math.Max(0, (int)MathF.Round(t.seconds * rate));

    private static int Render(in Tone t, int rate, float[] data, int at, ref uint rng)
    {
        int count = SampleCount(t, rate);
        double phase = 0;
        float held = 0f;
        for (int i = 0; i < count; i++)
        {
            float time = i / (float)rate;
            float u = count > 1 ? i / (float)(count - 1) : 0f;
            float hz = t.startHz + (t.endHz - t.startHz) * u;
            double before = phase;
            phase += hz / rate;
            float frac = (float)(phase - Math.Floor(phase));
            float wave;
            switch (t.wave)
            {
                case Waveform.Sine: wave = MathF.Sin(2f * MathF.PI * frac); break;
                case Waveform.Square: wave = frac < 0.5f ? 1f : -1f; break;
                case Waveform.Triangle: wave = 4f * MathF.Abs(frac - 0.5f) - 1f; break;
                case Waveform.Saw: wave = 2f * frac - 1f; break;
                case Waveform.Noise:
                    if (hz <= 0f || i == 0 || Math.Floor(phase) != Math.Floor(before)) held = NextNoise(ref rng);
                    wave = held;
                    break;
                default: wave = 0f; break;
            }
            float env = t.volume * MathF.Exp(-t.decayPerSecond * time);
            if (t.attackSeconds > 0f) env *= MathF.Min(1f, time / t.attackSeconds);
            if (t.releaseSeconds > 0f) env *= MathF.Min(1f, (t.seconds - time) / t.releaseSeconds);
            data[at + i] = Math.Clamp(wave * env, -1f, 1f);
        }
        return at + count;
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
