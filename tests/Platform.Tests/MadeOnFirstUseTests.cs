/*
 * Checks that textures and audio clips built from a callback run it on the first read of their
 * data, keep the result, and reject a result of the wrong length. Each test counts callback runs
 * or supplies a short array, then reads pixels or samples. Synthesized and mixed clips are checked
 * for sizes known up front and for samples that can be reproduced.
 */
using Platform;

namespace Platform.Tests;

public class PaintedTextureTests
{
    [Fact]
    public void APaintedPictureIsPaintedOnceWhenItsPixelsAreFirstReadAndNotBefore()
    {
        int paints = 0;
        var t = new Texture("p", 2, 3, () =>
        {
            paints++;
            return Enumerable.Repeat(Color.White, 6).ToArray();
        });
        // Reading the size and the painted flag must not run the painter, so the count is still 0.
        Assert.Equal((2, 3, false, 0), (t.width, t.height, t.painted, paints));
        Assert.Equal(Color.White, t.pixels[5]);
        Assert.Same(t.pixels, t.pixels);
        Assert.Equal((true, 1), (t.painted, paints));
    }

    [Fact]
    public void APainterThatGivesTheWrongNumberOfPixelsIsNamedWithTheSize()
    {
        // A 4 by 4 texture needs 16 pixels, and the painter gives 15.
        var t = new Texture("badge", 4, 4, () => new Color[15]);
        var e = Assert.Throws<InvalidOperationException>(() => t.pixels);
        Assert.Contains("badge", e.Message);
        Assert.Contains("15", e.Message);
    }
}

public class MadeOnFirstUseClipTests
{
    [Fact]
    public void AClipMadeOnFirstUseKnowsItsLengthBeforeAndIsMadeOnce()
    {
        int made = 0;
        var clip = new AudioClip("tune", 100, 250, () =>
        {
            made++;
            return new float[250];
        });
        // 250 samples at 100 a second last 2.5 seconds, worked out without making any.
        Assert.Equal((2.5f, 0), (clip.length, made));
        Assert.Same(clip.samples, clip.samples);
        Assert.Equal(1, made);
    }

    [Fact]
    public void AClipMadeWithTheWrongNumberOfSamplesIsNamed()
    {
        var clip = new AudioClip("tune", 100, 250, () => new float[10]);
        var e = Assert.Throws<InvalidOperationException>(() => clip.samples);
        Assert.Contains("tune", e.Message);
    }

    [Fact]
    public void SynthesizedAndMixedClipsKnowTheirLengthBeforeTheyAreRenderedAndRenderTheSameEachTime()
    {
        // At 1000 samples a second these tones take 100 and 200 samples, 300 in all.
        var tones = new[] { new Tone(Waveform.Square, 440f, 440f, 0.1f, 0.8f), new Tone(Waveform.Noise, 0f, 0f, 0.2f, 0.8f) };
        var a = AudioClip.Synthesize("a", tones, 1000, seed: 5);
        var b = AudioClip.Synthesize("b", new Tone(Waveform.Sine, 50f, 50f, 0.5f, 0.8f), 1000);
        var mix = AudioClip.Mix("mix", a, b);
        Assert.Equal((300, 500, 500), (a.sampleCount, b.sampleCount, mix.sampleCount));

        // The noise tone depends on the seed, so an equal seed must give equal samples.
        Assert.Equal(AudioClip.Synthesize("again", tones, 1000, seed: 5).samples, a.samples);
        // Past its 300 samples the shorter clip counts as silence, and sums are clamped to -1 to
        // 1.
        for (int i = 0; i < mix.sampleCount; i++)
            Assert.Equal(Math.Clamp((i < a.sampleCount ? a.samples[i] : 0f) + b.samples[i], -1f, 1f), mix.samples[i]);
    }
}
