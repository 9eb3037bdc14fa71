/*
 * Checks sound playback and sound synthesis without any audio hardware. The playback tests build a
 * TestWorld, start sounds through Audio or an AudioSource, step the world by frames, and then read
 * what the world's SilentAudioDevice recorded and which voices it still counts. Time passes for a
 * voice as frames are run, so clip lengths are chosen to end between two known frames. The
 * synthesis tests need no world: they build clips from Tone values and inspect the samples
 * directly.
 */
using System.Numerics;

namespace Platform.Tests;

public class AudioTests
{
    /// <summary>
    /// At 8000 samples a second the default 0.1 seconds gives 800 samples.
    /// </summary>
    private static AudioClip Beep(float seconds = 0.1f) =>
        AudioClip.Synthesize("Beep", new Tone(Waveform.Sine, 440, 440, seconds), sampleRate: 8000);

    private static SilentAudioDevice Device(TestWorld w) => Assert.IsType<SilentAudioDevice>(w.world.Get<IAudioDevice>()!);

    [Fact]
    public void EveryOneShotIsRecordedWithItsFrameAndPositionAndOverlapsTheOthers()
    {
        using var w = new TestWorld();
        // The length of 0.11 seconds has to outlast six frames but not seven. The two sounds of
        // frame 3 are therefore over at frame 10, when the one from frame 4 is still sounding, and
        // that one is over at frame 11.
        var beep = Beep(0.11f);
        w.Frames(3);
        Audio.PlayClipAtPoint(beep, new Vector3(1, 2, 3));
        Audio.PlayClipAtPoint(beep, new Vector3(1, 2, 3), 0.5f);
        // A null clip is accepted and leaves no entry, so the record below holds three sounds, not
        // four.
        Audio.PlayClipAtPoint(null, Vector3.Zero);
        w.Frames(1);
        Audio.PlayClipAtPoint(beep, Vector3.Zero);

        var d = Device(w);
        Assert.Equal(new[] { ("Beep", 3L, 1f), ("Beep", 3L, 0.5f), ("Beep", 4L, 1f) },
            d.played.Select(p => (p.clipName, p.frame, p.volume)));
        Assert.Equal(new Vector3(1, 2, 3), d.played[0].position);
        Assert.Equal(3, d.CountSounding());
        w.Frames(6);
        Assert.Equal(1, d.CountSounding());
        w.Frames(1);
        Assert.Equal(0, d.CountSounding());
    }

    [Fact]
    public void TheRecordKeepsTheLatestRequestsAndCountsThemAll()
    {
        using var w = new TestWorld();
        var beep = Beep();
        // The X position carries the request's number, so the last entry must read RecordCapacity
        // + 9. The total goes on counting after the record has reached its limit.
        for (int i = 0; i < SilentAudioDevice.RecordCapacity + 10; i++) Audio.PlayClipAtPoint(beep, new Vector3(i, 0, 0));
        var d = Device(w);
        Assert.Equal(SilentAudioDevice.RecordCapacity + 10, d.playedCount);
        Assert.True(d.played.Count <= SilentAudioDevice.RecordCapacity);
        Assert.Equal(SilentAudioDevice.RecordCapacity + 9, d.played[^1].position.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASourcePlaysOnceOrLoopsUntilStopped(bool loop)
    {
        using var w = new TestWorld();
        // Half a second is still sounding after 20 frames and over after 40, so at the second
        // check the expected answer is the loop flag itself.
        var source = new SceneObject(w.world, "music").AddComponent(new AudioSource { clip = Beep(0.5f), loop = loop });
        Assert.False(source.isPlaying);
        source.Play();
        w.Frames(20);
        Assert.True(source.isPlaying);
        w.Frames(20);
        Assert.Equal(loop, source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0, Device(w).voiceCount);
    }

    [Fact]
    public void PlayingASourceAgainStartsItOverOnOneVoice()
    {
        using var w = new TestWorld();
        var source = new SceneObject(w.world, "music").AddComponent(new AudioSource { clip = Beep(0.5f) });
        source.Play();
        w.Frames(20);
        // Restarting at frame 20 is what keeps the source playing at frame 40, since the first
        // start would have run out by then. Both starts are recorded, yet they share one voice.
        source.Play();
        w.Frames(20);
        Assert.True(source.isPlaying);
        var d = Device(w);
        Assert.Equal(1, d.voiceCount);
        Assert.Equal(new[] { 0L, 20L }, d.played.Select(p => p.frame));
        Assert.All(d.played, p => Assert.False(p.oneShot));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    public void ASourceFallsSilentWhenItStopsBeingLive(string how)
    {
        using var w = new TestWorld();
        var source = new SceneObject(w.world, "music").AddComponent(new AudioSource { clip = Beep(), loop = true });
        source.Play();
        switch (how)
        {
            case "disabled": source.enabled = false; break;
            case "deactivated": source.sceneObject.SetActive(false); break;
            case "destroyed": w.world.DestroyNow(source.sceneObject); break;
        }
        Assert.False(source.isPlaying);
        Assert.Equal(0, Device(w).voiceCount);
        // Play on a source that is disabled, inactive or destroyed does not throw and starts
        // nothing.
        source.Play();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void AVolumeChangeReachesThePlayingVoice()
    {
        using var w = new TestWorld();
        var source = new SceneObject(w.world, "music").AddComponent(new AudioSource { clip = Beep(), loop = true, volume = 0.5f });
        source.Play();
        var d = Device(w);
        Assert.Equal(0.5f, d.played[0].volume);
        // A volume above 1 is held at 1, and the voice already sounding takes it over without
        // being started again.
        source.volume = 2f;
        Assert.Equal(1f, source.volume);
        Assert.Equal(1, d.voiceCount);
        Assert.Equal(1f, d.VoiceVolume(1));
    }

    [Fact]
    public void EachWorldHasItsOwnSilentDeviceUntilTheHostSetsOne()
    {
        using var a = new TestWorld();
        using var b = new TestWorld();
        var first = a.world.Get<IAudioDevice>()!;
        Assert.Same(first, a.world.Get<IAudioDevice>()!);
        Assert.NotSame(first, b.world.Get<IAudioDevice>()!);

        var chosen = new SilentAudioDevice(a.world);
        a.world.Set<IAudioDevice>(chosen);
        // PlayClipAtPoint is given no world and plays in the current one. World b was built last,
        // so a is made current before the call.
        a.world.MakeCurrent();
        Audio.PlayClipAtPoint(Beep(), Vector3.One);
        Assert.Single(chosen.played);
        Assert.Empty(((SilentAudioDevice)first).played);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    [InlineData(Waveform.Silence)]
    public void ASynthesizedToneLastsItsLengthStaysWithinItsVolumeAndStartsAndEndsQuiet(Waveform wave)
    {
        // A quarter second at 8000 samples a second is 2000 samples. The tone's default fade in
        // and out keeps the first and last sample near zero, even for a square wave.
        var clip = AudioClip.Synthesize("t", new Tone(wave, 300, 600, 0.25f, volume: 0.6f), sampleRate: 8000);
        Assert.Equal(2000, clip.sampleCount);
        Assert.Equal(0.25f, clip.length);
        Assert.All(clip.samples, s => Assert.InRange(s, -0.6f, 0.6f));
        Assert.InRange(MathF.Abs(clip.samples[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(clip.samples[^1]), 0f, 0.01f);
        // Without this check a clip of zeros would pass all the limits above; 0.3 is half the
        // requested volume.
        if (wave != Waveform.Silence) Assert.Contains(clip.samples, s => MathF.Abs(s) > 0.3f);
    }

    [Theory]
    [InlineData(440f, 440f, 440)]
    [InlineData(200f, 400f, 300)]
    public void ASineToneHasThePitchItWasGiven(float startHz, float endHz, int expectedCycles)
    {
        var clip = AudioClip.Synthesize("t", new Tone(Waveform.Sine, startHz, endHz, 1f), sampleRate: 22050);
        // Each upward crossing of zero marks one cycle. The sweep from 200 to 400 Hz rises evenly,
        // so one second holds 300 cycles on average; a sweep by equal ratios would give about 289
        // and fail. The margin of 2 allows for the cycles cut off at both ends.
        int rising = 0;
        for (int i = 1; i < clip.sampleCount; i++)
            if (clip.samples[i - 1] < 0f && clip.samples[i] >= 0f) rising++;
        Assert.InRange(rising, expectedCycles - 2, expectedCycles + 2);
    }

    [Fact]
    public void NoiseRepeatsForTheSameSeedAndDiffersForAnother()
    {
        var tone = new Tone(Waveform.Noise, 0, 0, 0.1f);
        var a = AudioClip.Synthesize("n", tone, seed: 7).samples;
        Assert.Equal(a, AudioClip.Synthesize("n", tone, seed: 7).samples);
        Assert.NotEqual(a, AudioClip.Synthesize("n", tone, seed: 8).samples);
    }

    [Fact]
    public void TonesInASequenceFollowEachOtherAndMixedLayersAddUpWithinRange()
    {
        var melody = AudioClip.Synthesize("m", new[]
        {
            new Tone(Waveform.Square, 440, 440, 0.1f),
            new Tone(Waveform.Silence, 0, 0, 0.05f),
            new Tone(Waveform.Square, 660, 660, 0.1f),
        }, sampleRate: 8000);
        Assert.Equal(2000, melody.sampleCount);
        // The pause covers samples 800 to 1199, after 0.1 seconds of the first tone; the slice
        // checks 850 to 1199, right up to the next tone.
        Assert.All(melody.samples.AsSpan(850, 350).ToArray(), s => Assert.Equal(0f, s));

        // With no attack the square is at full strength from its start. Its half cycle is 40
        // samples long, so sample 10 lies in the first, positive half, where two such layers push
        // the sum to the limit of 1.
        var loud = AudioClip.Synthesize("l", new Tone(Waveform.Square, 100, 100, 0.2f, attackSeconds: 0, releaseSeconds: 0), sampleRate: 8000);
        var mixed = AudioClip.Mix("mix", loud, loud, melody);
        // The mix is as long as its longest layer: 2000 samples of melody against 1600 of the
        // square.
        Assert.Equal(melody.sampleCount, mixed.sampleCount);
        Assert.All(mixed.samples, s => Assert.InRange(s, -1f, 1f));
        Assert.Equal(1f, mixed.samples[10]);
        Assert.Equal(short.MaxValue, mixed.ToPcm16()[10]);
    }
}
