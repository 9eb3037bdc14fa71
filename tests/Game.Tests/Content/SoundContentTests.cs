/*
 * Checks the game's sounds by their sample data, without playing them. Short effects are taken by
 * name from HomeContent.Sounds, and a SoundManager furnished from the same content must find each
 * of them. The music is cut into equal bars, which must each carry sound, and its two ends must
 * meet smoothly when it repeats.
 */
using Platform;

namespace Game.Tests;

public class SoundContentTests
{
    public static TheoryData<string> EffectNames => new() { "GetCoin", "HitOBJ", "GetItem", "Jump", "Step", "Roll" };

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void EachEffectTheGamePlaysIsAShortAudibleClip(string name)
    {
        var clip = HomeContent.Sounds[name];
        Assert.InRange(clip.length, 0.03f, 1f);
        float peak = clip.samples.Max(MathF.Abs);
        // Full scale is 1, so the peak must be loud enough to hear without going beyond the range.
        Assert.InRange(peak, 0.1f, 1f);
        Assert.All(clip.samples, s => Assert.True(float.IsFinite(s)));
    }

    [Fact]
    public void TheSoundsAreExactlyTheSixNamesAndTheManagerFindsEachOne()
    {
        // The keys are sorted ordinally so the comparison does not depend on the collection's
        // order or the culture.
        Assert.Equal(new[] { "GetCoin", "GetItem", "HitOBJ", "Jump", "Roll", "Step" }, HomeContent.Sounds.Keys.Order(StringComparer.Ordinal));
        using var t = new TestWorld();
        var sm = new SceneObject("SoundManager").AddComponent(new SoundManager());
        HomeContent.Furnish(sm);
        foreach (var name in HomeContent.Sounds.Keys)
        {
            int i = sm.FindSound(name);
            Assert.True(i < sm.sound_List.Count, name);
            Assert.Same(HomeContent.Sounds[name], sm.sound_List[i].audioClip);
        }
    }

    [Fact]
    public void TheButtonClickIsATick()
    {
        var click = HomeContent.ButtonClick;
        Assert.InRange(click.length, 0.01f, 0.2f);
        Assert.True(click.samples.Max(MathF.Abs) > 0.1f);
    }

    [Fact]
    public void TheMusicIsALoopOfWholeBarsWithSoundInEveryBarAndNoJumpAtTheSeam()
    {
        var music = HomeContent.Music;
        Assert.InRange(music.length, 8f, 16f);
        var s = music.samples;
        int bars = SoundContent.MusicBars;
        int barLength = s.Length / bars;
        // The division drops any remainder, so the product differs from the length if the bars are
        // not whole: 100 samples in 8 bars would give 12 each, 96 in all.
        Assert.Equal(s.Length, barLength * bars);
        for (int b = 0; b < bars; b++)
        {
            double sum = 0;
            for (int i = b * barLength; i < (b + 1) * barLength; i++) sum += s[i] * s[i];
            double rms = Math.Sqrt(sum / barLength);
            Assert.InRange(rms, 0.02, 0.5);
        }
        Assert.True(s.Max(MathF.Abs) < 1f, "the mix clips");
        // Played round, the last sample leads into the first no harder than neighbouring samples lead into each other.
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep);
    }
}
