using System.Numerics;

namespace Platform;

/// <summary>
/// An upright capsule that moves its object by <see cref="Move"/>, stopped and slid along by solid colliders,
/// and reports which sides touched during that move. It seeks trigger contacts for itself and for every collider
/// on its descendants.
/// <para>
/// Against solids the capsule collides as its bounding box (2 radius wide and deep, height tall), one axis at a
/// time (y, then x, then z), so the mover stands flat on edges and slides along walls. Each axis is swept over its
/// whole distance, so no speed or frame rate carries it through a thin solid. A mover that starts inside a solid is
/// not pushed out. Solid spheres block as their bounding boxes. The capsule ignores rotation and stays upright.
/// </para>
/// </summary>
public sealed class CharacterMover : ShapeCollider
{
    /// <summary>How far a solid must reach past a face before it counts as in the way: floating-point slack.</summary>
    public const float SkinUnits = 0.001f;

    private readonly List<Bounds> _solids = new();

    public CharacterMover() => isTrigger = false;

    public float radius = 0.5f;
    public float height = 2f;

    /// <summary>Centre of the capsule in local space; the default puts its bottom at the object's origin.</summary>
    public Vector3 center = new(0f, 1f, 0f);

    /// <summary>Sides that touched a solid during the last <see cref="Move"/>.</summary>
    public MoveHit hits { get; private set; }

    /// <summary>The last move touched a solid below.</summary>
    public bool isGrounded => (hits & MoveHit.Below) != 0;

    /// <summary>Sets the contacts of the last move as a recorded run had them when it started (a replay putting its runner back).</summary>
    public void RestoreHits(MoveHit restored) => hits = restored;

    /// <summary>
    /// Moves the object by <paramref name="motion"/> (world units) as far as solids allow, sliding along them,
    /// and returns the sides that touched. A mover that is not live does not move and reports nothing.
    /// </summary>
    public MoveHit Move(Vector3 motion)
    {
        hits = MoveHit.None;
        if (!isActiveAndEnabled || system is null) return hits;

        GetBox(out var min, out var max);
        var reachMin = Vector3.Min(min, min + motion) - new Vector3(SkinUnits);
        var reachMax = Vector3.Max(max, max + motion) + new Vector3(SkinUnits);
        system.GatherSolids(this, reachMin, reachMax, _solids);

        var applied = Vector3.Zero;
        float dy = SweepAxis(1, min, max, motion.Y, out bool hitY);
        if (hitY) hits |= motion.Y < 0f ? MoveHit.Below : MoveHit.Above;
        Shift(ref min, ref max, 1, dy);
        applied.Y = dy;

        float dx = SweepAxis(0, min, max, motion.X, out bool hitX);
        Shift(ref min, ref max, 0, dx);
        applied.X = dx;

        float dz = SweepAxis(2, min, max, motion.Z, out bool hitZ);
        applied.Z = dz;
        if (hitX || hitZ) hits |= MoveHit.Sides;

        _solids.Clear();
        transform.position += applied;
        return hits;
    }

    /// <summary>The capsule's bounding box in the world now.</summary>
    private void GetBox(out Vector3 min, out Vector3 max)
    {
        var s = WorldShape();
        min = s.boundsMin;
        max = s.boundsMax;
    }

    private static void Shift(ref Vector3 min, ref Vector3 max, int axis, float by)
    {
        min[axis] += by;
        max[axis] += by;
    }

    /// <summary>How far the box may go along one axis before a gathered solid stops it.</summary>
    private float SweepAxis(int axis, Vector3 min, Vector3 max, float delta, out bool hit)
    {
        hit = false;
        if (delta == 0f) return 0f;
        int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
        float allowed = delta;
        for (int i = 0; i < _solids.Count; i++)
        {
            var s = _solids[i];
            // Flush against a face is not in the way: the mover slides along floors and walls it touches.
            if (s.max[a1] - SkinUnits <= min[a1] || s.min[a1] + SkinUnits >= max[a1]) continue;
            if (s.max[a2] - SkinUnits <= min[a2] || s.min[a2] + SkinUnits >= max[a2]) continue;
            if (delta > 0f)
            {
                if (s.min[axis] < max[axis] - SkinUnits) continue;
                float gap = MathF.Max(0f, s.min[axis] - max[axis]);
                if (gap <= allowed) { allowed = gap; hit = true; }
            }
            else
            {
                if (s.max[axis] > min[axis] + SkinUnits) continue;
                float gap = MathF.Min(0f, s.max[axis] - min[axis]);
                if (gap >= allowed) { allowed = gap; hit = true; }
            }
        }
        return allowed;
    }

    private protected override ShapeValues Values() => new(center, default, radius, height);

    private protected override RoundedBox PlaceShape()
    {
        var half = Vector3.Zero;
        var c = ShapeMath.Place(placed, center, ref half, out var s);
        float r = radius * MathF.Max(s.X, s.Z);
        float halfSegment = MathF.Max(0f, height * s.Y * 0.5f - r);
        var h = new Vector3(0f, halfSegment, 0f);
        return new RoundedBox(c - h, c + h, r);
    }

    internal readonly struct Bounds
    {
        public readonly Vector3 min;
        public readonly Vector3 max;

        public Bounds(Vector3 min, Vector3 max)
        {
            this.min = min;
            this.max = max;
        }
    }
}
