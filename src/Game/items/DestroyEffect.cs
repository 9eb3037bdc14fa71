using Platform;

namespace Game;

/// <summary>
/// A short-lived hit effect that removes itself <see cref="time"/> seconds after it appears. A copy made by the
/// <see cref="EffectPool"/> goes back to the pool (inactive, detached) instead of being destroyed, so the
/// effects of a long run are made once and reused.
/// </summary>
public class DestroyEffect : Component
{
    public float time = 0.5f;

    /// <summary>The template this copy is pooled under; null for a copy made directly, which is destroyed.</summary>
    internal Template? pooledAs;

    private readonly RemoveAfter removeAfter;

    public DestroyEffect() => removeAfter = new RemoveAfter(this);

    protected override void OnEnable() => StartSequence(removeAfter.Restart(), nameof(RemoveAfter));

    /// <summary>Removes the effect at once, its time not yet up (its sequence stops).</summary>
    internal void RemoveNow()
    {
        StopAllSequences();
        Remove();
    }

    private void Remove()
    {
        if (pooledAs is null)
        {
            Scene.Destroy(sceneObject);
            return;
        }
        EffectPool.Return(pooledAs, sceneObject);
    }

    /// <summary>Waits the effect's time once, then removes it.</summary>
    private sealed class RemoveAfter(DestroyEffect effect) : StepSequence
    {
        protected override bool Step()
        {
            if (stage == 0)
            {
                stage = 1;
                return WaitSeconds(effect.time);
            }
            effect.Remove();
            return Finish();
        }
    }
}
