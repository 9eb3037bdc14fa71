using Platform;

namespace Game;

/// <summary>The stand-ins as the run spine takes them: the bare street, the bobbing runner, synthesised sounds, a solid slab to start on.</summary>
public sealed class StandInContent : RunContent
{
    public static readonly StandInContent instance = new();

    private static readonly Lazy<AudioClip> s_music = new(() => AudioClip.Synthesize("Music", new Tone(Waveform.Sine, 220f, 220f, 1f, 0.2f)));

    private StandInContent() { }

    public override Template[] Characters() => new[] { RunnerStandIns.Character() };

    public override void Furnish(PatternSystem street) => TrackStandIns.Furnish(street);

    public override void Furnish(SoundManager sounds)
    {
        foreach (var n in SoundNames.Effects)
            sounds.sound_List.Add(new SoundManager.SoundGroup { soundName = n, audioClip = AudioClip.Synthesize(n, new Tone(Waveform.Square, 440f, 660f, 0.08f, 0.3f)) });
    }

    public override AudioClip Music => s_music.Value;

    public override SceneObject CreateStartGround() => RunnerStandIns.CreateStartGround();
}
