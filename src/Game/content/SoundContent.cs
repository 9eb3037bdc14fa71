using Platform;
using static Game.SoundNames;

namespace Game;

/// <summary>
/// The game's sounds, synthesised at start-up: the six effects gameplay plays by name, the front end's button click
/// and its refusal, and a 16-second music loop (drums, bass, chord pad, arpeggio and a tune over I–vi–IV–V in C at 120 beats a
/// minute). Notes are rendered once each and stamped into the loop, so building everything stays quick.
/// </summary>
public static class SoundContent
{
    public const int SampleRate = AudioClip.DefaultSampleRate;
    public const float MusicBeatsPerMinute = 120f;
    public const int MusicBars = 8;
    public const float MusicSeconds = MusicBars * 4 * 60f / MusicBeatsPerMinute;

    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> s_effects = new(BuildEffects);
    private static readonly Lazy<AudioClip> s_click = new(() => AudioClip.Synthesize("ButtonClick", new[]
    {
        new Tone(Waveform.Square, 1600f, 1400f, 0.025f, 0.25f, 0.001f, 0.01f),
        new Tone(Waveform.Triangle, 900f, 700f, 0.04f, 0.3f, 0.001f, 0.02f, 30f),
    }));
    // Two short low buzzes, falling: a press the game cannot do.
    private static readonly Lazy<AudioClip> s_refused = new(() => AudioClip.Synthesize("Refused", new[]
    {
        new Tone(Waveform.Square, 220f, 200f, 0.07f, 0.22f, 0.002f, 0.02f),
        new Tone(Waveform.Square, 175f, 150f, 0.12f, 0.22f, 0.002f, 0.04f, 8f),
    }));
    // Made when first played (the title's music starts half a second after loading), not while the splash builds.
    private static readonly Lazy<AudioClip> s_music = new(() => new AudioClip("Music", SampleRate, MusicSampleCount, () => BuildMusic().samples));

    private static int MusicSampleCount => (int)MathF.Round(MusicSeconds * SampleRate);

    /// <summary>Effect clips by the names gameplay plays them by.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Effects => s_effects.Value;

    public static AudioClip ButtonClick => s_click.Value;

    /// <summary>The answer to a press the game cannot do (a buy the coins do not pay for).</summary>
    public static AudioClip Refused => s_refused.Value;

    /// <summary>The background music; it is written to loop seamlessly.</summary>
    public static AudioClip Music => s_music.Value;

    private static IReadOnlyDictionary<string, AudioClip> BuildEffects()
    {
        var d = new Dictionary<string, AudioClip>(StringComparer.Ordinal)
        {
            // Two bright blips, the second ringing on.
            [GetCoin] = AudioClip.Synthesize(GetCoin, new[]
            {
                new Tone(Waveform.Square, 988f, 988f, 0.06f, 0.18f, 0.002f, 0.01f),
                new Tone(Waveform.Square, 1319f, 1319f, 0.22f, 0.18f, 0.002f, 0.05f, 10f),
            }),
            // A low thump under a burst of noise.
            [HitObstacle] = AudioClip.Mix(HitObstacle,
                AudioClip.Synthesize("Thump", new Tone(Waveform.Sine, 140f, 40f, 0.3f, 0.7f, 0.002f, 0.05f, 9f)),
                AudioClip.Synthesize("Crash", new Tone(Waveform.Noise, 0f, 0f, 0.25f, 0.45f, 0.001f, 0.05f, 14f), seed: 7)),
            // A rising arpeggio.
            [GetItem] = AudioClip.Synthesize(GetItem, new[]
            {
                new Tone(Waveform.Triangle, Hz(72), Hz(72), 0.06f, 0.4f),
                new Tone(Waveform.Triangle, Hz(76), Hz(76), 0.06f, 0.4f),
                new Tone(Waveform.Triangle, Hz(79), Hz(79), 0.06f, 0.4f),
                new Tone(Waveform.Triangle, Hz(84), Hz(84), 0.3f, 0.45f, 0.005f, 0.08f, 6f),
            }),
            [Jump] = AudioClip.Synthesize(Jump, new Tone(Waveform.Triangle, 280f, 760f, 0.18f, 0.45f, 0.005f, 0.05f, 4f)),
            [Step] = AudioClip.Synthesize(Step, new Tone(Waveform.Noise, 3000f, 2000f, 0.05f, 0.25f, 0.001f, 0.02f, 40f), seed: 3),
            [Roll] = AudioClip.Synthesize(Roll, new Tone(Waveform.Noise, 2200f, 350f, 0.35f, 0.35f, 0.06f, 0.12f, 3f), seed: 5),
        };
        return d;
    }

    /// <summary>Frequency of a MIDI note number (69 is A at 440 Hz).</summary>
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // Chords as close voicings (MIDI), their bass roots, and the tune of the second half (note, beats; 0 rests).
    private static readonly int[][] Chords = { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 59, 62, 67 } };
    private static readonly int[] Roots = { 48, 45, 41, 43 };
    private static readonly (int note, float beats)[][] Tune =
    {
        new[] { (76, 1f), (79, 1f), (84, 1.5f), (79, 0.5f) },
        new[] { (81, 1f), (79, 1f), (76, 1f), (72, 1f) },
        new[] { (77, 1f), (81, 1f), (84, 1.5f), (81, 0.5f) },
        new[] { (79, 1.5f), (77, 0.5f), (74, 1f), (71, 1f) },
    };

    private static AudioClip BuildMusic()
    {
        float beat = 60f / MusicBeatsPerMinute;
        float bar = beat * 4f;
        var mix = new float[MusicSampleCount];
        var notes = new Dictionary<(Waveform, int, int, float), float[]>();

        float[] Note(Waveform wave, int midi, float seconds, float volume, float decay)
        {
            var key = (wave, midi, (int)MathF.Round(seconds * 1000f), volume);
            if (!notes.TryGetValue(key, out var s))
            {
                s = RenderNote(wave == Waveform.Square, Hz(midi), seconds, volume, decay);
                notes[key] = s;
            }
            return s;
        }

        var kick = AudioClip.Synthesize("Kick", new Tone(Waveform.Sine, 150f, 45f, 0.16f, 0.55f, 0.001f, 0.03f, 18f)).samples;
        var snare = AudioClip.Mix("Snare",
            AudioClip.Synthesize("SnareNoise", new Tone(Waveform.Noise, 0f, 0f, 0.14f, 0.22f, 0.001f, 0.03f, 22f), seed: 11),
            AudioClip.Synthesize("SnareBody", new Tone(Waveform.Triangle, 220f, 160f, 0.08f, 0.18f, 0.001f, 0.02f, 30f))).samples;
        var hat = AudioClip.Synthesize("Hat", new Tone(Waveform.Noise, 0f, 0f, 0.035f, 0.08f, 0.001f, 0.01f, 60f), seed: 13).samples;

        for (int b = 0; b < MusicBars; b++)
        {
            int chord = b % Chords.Length;
            float t0 = b * bar;
            bool secondHalf = b >= Chords.Length;

            for (int q = 0; q < 4; q++)
            {
                float t = t0 + q * beat;
                Stamp(mix, q % 2 == 0 ? kick : snare, t);
                Stamp(mix, hat, t + beat * 0.5f);
                if (secondHalf) Stamp(mix, hat, t);
            }

            // Bass in eighths: root, root, octave, root.
            for (int e = 0; e < 8; e++)
            {
                int midi = Roots[chord] + (e % 4 == 2 ? 12 : 0);
                Stamp(mix, Note(Waveform.Square, midi, beat * 0.45f, 0.12f, 4f), t0 + e * beat * 0.5f);
            }

            // A soft pad holds the chord for the bar.
            foreach (int midi in Chords[chord])
                Stamp(mix, Note(Waveform.Triangle, midi, bar, 0.06f, 0.4f), t0);

            if (!secondHalf)
            {
                // Arpeggio an octave up in eighths.
                for (int e = 0; e < 8; e++)
                {
                    int midi = Chords[chord][e % 3] + 12;
                    Stamp(mix, Note(Waveform.Triangle, midi, beat * 0.4f, 0.09f, 6f), t0 + e * beat * 0.5f);
                }
            }
            else
            {
                float at = t0;
                foreach (var (note, beats) in Tune[chord])
                {
                    if (note > 0) Stamp(mix, Note(Waveform.Square, note, beats * beat * 0.9f, 0.07f, 1.5f), at);
                    at += beats * beat;
                }
            }
        }

        for (int i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
        return new AudioClip("Music", SampleRate, mix);
    }

    /// <summary>
    /// One sustained note, square or triangle, with a short attack, an exponential decay and a short release. The
    /// music needs a few hundred thousand of these samples, so the wave and envelope step along without calling
    /// the maths library per sample.
    /// </summary>
    private static float[] RenderNote(bool square, float hz, float seconds, float volume, float decayPerSecond)
    {
        int count = (int)MathF.Round(seconds * SampleRate);
        var data = new float[count];
        const float attack = 0.01f * SampleRate, release = 0.04f * SampleRate;
        float step = hz / SampleRate, phase = 0f;
        float env = volume, fade = MathF.Exp(-decayPerSecond / SampleRate);
        for (int i = 0; i < count; i++)
        {
            float wave = square ? (phase < 0.5f ? 1f : -1f) : 4f * MathF.Abs(phase - 0.5f) - 1f;
            float shape = i < attack ? i / attack : 1f;
            int left = count - 1 - i;
            if (left < release) shape *= left / release;
            data[i] = wave * env * shape;
            env *= fade;
            phase += step;
            if (phase >= 1f) phase -= 1f;
        }
        return data;
    }

    /// <summary>Adds <paramref name="sound"/> into the loop at <paramref name="seconds"/>; what runs past the end wraps to the start, so the loop joins without a click.</summary>
    private static void Stamp(float[] mix, float[] sound, float seconds)
    {
        int start = (int)MathF.Round(seconds * SampleRate) % mix.Length;
        int first = Math.Min(sound.Length, mix.Length - start);
        Add(mix.AsSpan(start, first), sound.AsSpan(0, first));
        for (int done = first; done < sound.Length; done += mix.Length)
        {
            int n = Math.Min(mix.Length, sound.Length - done);
            Add(mix.AsSpan(0, n), sound.AsSpan(done, n));
        }
    }

    private static void Add(Span<float> into, ReadOnlySpan<float> from)
    {
        for (int i = 0; i < into.Length; i++) into[i] += from[i];
    }
}
