using Platform;

namespace Game;

/// <summary>
/// Once the street's pools exist, makes a few copies of every item's hit effect ahead of need, so that the
/// first pickups of a run allocate nothing.
/// </summary>
public class EffectPoolWarmup : Component
{
    /// <summary>Copies per effect: more than ever play at once (with the magnet, coins from three lanes arrive a few frames apart; effects last up to 0.6 s).</summary>
    public int copiesPerEffect = 24;

    private bool done;

    protected override void OnTick()
    {
        if (done) return;
        var ps = PatternSystem.instance;
        if (ps is null || !ps.loadingComplete) return;
        done = true;
        var seen = new HashSet<Template>();
        foreach (var obj in ps.item_Obj)
        {
            var effect = obj.GetComponent<Item>()?.effectHit;
            if (effect is not null && seen.Add(effect)) EffectPool.Prewarm(effect, copiesPerEffect);
        }
    }
}
