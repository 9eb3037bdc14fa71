using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Copies of hit-effect templates, kept per world once they have removed themselves and handed out again, so that
/// taking coins and power-ups all run long makes no new objects. A template without a <see cref="DestroyEffect"/>
/// is copied afresh every time.
/// </summary>
public static class EffectPool
{
    // A world's free copies by template, kept in the world's service table so that a new world starts with none.
    private sealed class FreeCopies : Dictionary<Template, Stack<SceneObject>>;

    /// <summary>A copy of <paramref name="template"/> at <paramref name="position"/> with no rotation, reused when one is free.</summary>
    public static SceneObject Spawn(Template template, Vector3 position)
    {
        var free = FreeList(World.current, template);
        while (free.Count > 0)
        {
            var o = free.Pop();
            if (!SceneObject.IsAlive(o)) continue;
            o.transform.localRotation = Quaternion.Identity;
            o.transform.position = position;
            o.SetActive(true);
            return o;
        }
        var copy = Scene.Copy(template, position);
        var effect = copy.GetComponent<DestroyEffect>();
        if (effect is not null) effect.pooledAs = template;
        return copy;
    }

    /// <summary>Makes <paramref name="count"/> free copies ahead of need, so the first pickups of a run allocate nothing.</summary>
    public static void Prewarm(Template template, int count)
    {
        var free = FreeList(World.current, template);
        for (int i = free.Count; i < count; i++)
        {
            var copy = Scene.Copy(template, Parking.position);
            var effect = copy.GetComponent<DestroyEffect>();
            if (effect is null)
            {
                Scene.DestroyNow(copy);
                return;
            }
            effect.pooledAs = template;
            Return(template, copy);
        }
    }

    /// <summary>Free copies of <paramref name="template"/> waiting in the current world.</summary>
    public static int FreeCount(Template template) => FreeList(World.current, template).Count;

    internal static void Return(Template template, SceneObject copy)
    {
        copy.SetActive(false);
        copy.transform.SetParent(null);
        copy.transform.position = Parking.position;
        FreeList(copy.world, template).Push(copy);
    }

    private static Stack<SceneObject> FreeList(World world, Template template)
    {
        var pools = world.GetOrAdd(static _ => new FreeCopies());
        if (!pools.TryGetValue(template, out var free))
        {
            free = new Stack<SceneObject>(16);
            pools[template] = free;
        }
        return free;
    }
}
