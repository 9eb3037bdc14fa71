/*
 * Checks the EffectPop behaviour used for a taken coin: it rises at a steady speed, fades its
 * material and starts over when switched on again. The first test drives one frame by frame with
 * known numbers; the second copies the coin's real hit effect and checks its settings.
 */
using System.Numerics;
using Platform;

namespace Game.Tests;

public class SparkleTests
{
    [Fact]
    public void TheCoinSparkleRisesFromWhereItIsPutAndFadesAway()
    {
        using var t = new TestWorld();
        var glow = new Material("Glow", Color.White);
        var o = new SceneObject(t.world, "Sparkle");
        // Half a second is 30 frames at 60 a second, the length of the loop below, and the rise
        // over it is 2 * 0.5 = 1 unit.
        o.AddComponent(new EffectPop { seconds = 0.5f, spinDegreesPerSecond = 0f, riseUnitsPerSecond = 2f, fadeMaterial = glow });
        // Put in place after it was enabled, as the effect pool and the item do.
        o.transform.position = new Vector3(1f, 0.5f, 10f);

        var heights = new List<float>();
        var alphas = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            t.Frame();
            heights.Add(o.transform.position.Y);
            alphas.Add(glow.color.a);
        }

        // The first frame's rise counts from the position set after the component was added: 0.5 +
        // 0.033 = 0.533.
        Assert.Equal(0.5f + 2f / 60f, heights[0], 3);
        Assert.True(heights.Zip(heights.Skip(1)).All(p => p.Second > p.First), "it keeps rising");
        Assert.Equal(1.5f, heights[^1], 2);
        Assert.Equal(1f, o.transform.position.X);
        Assert.True(alphas.Zip(alphas.Skip(1)).All(p => p.Second <= p.First), "it only fades");
        Assert.True(alphas[0] > 0.99f && alphas[^1] < 0.01f, alphas[0] + " to " + alphas[^1]);
        Assert.True(glow.isTransparent);

        // Used again from the pool, it starts opaque at its new place.
        o.SetActive(false);
        // Switching off and on is what restarts the effect; the new position may follow, as the
        // next frame rises from there.
        o.SetActive(true);
        o.transform.position = new Vector3(0f, 3f, 0f);
        Assert.False(glow.isTransparent);
        t.Frame();
        Assert.Equal(3f + 2f / 60f, o.transform.position.Y, 3);
    }

    [Fact]
    public void TheCoinsHitEffectIsTheRisingSparkle()
    {
        using var t = new TestWorld();
        var effect = ItemContent.hitEffects[ItemContent.CoinNumber];
        var copy = t.world.Copy(effect, Vector3.Zero);
        var pop = copy.GetComponent<EffectPop>()!;
        Assert.True(pop.riseUnitsPerSecond > 0f);
        Assert.Equal(0f, pop.spinDegreesPerSecond);
        Assert.Same(copy.GetComponent<MeshRenderer>()!.material, pop.fadeMaterial);
        // Each copy fades on its own.
        var other = t.world.Copy(effect, Vector3.Zero);
        Assert.NotSame(pop.fadeMaterial, other.GetComponent<EffectPop>()!.fadeMaterial);
    }
}
