using System.Numerics;

namespace Platform;

/// <summary>
/// The physics step of one world, made with it and run first of its frame systems: after the late ticks it finds the trigger contacts caused by
/// this frame's motion and delivers each once, when an overlap begins. It also hands movers the solids near them.
/// Found with <c>world.Get&lt;PhysicsSystem&gt;()</c>.
/// <para>
/// Every live collider is swept in a straight line from where it stood at the last step to where it is now, so a
/// fast collider at a low frame rate cannot pass through a small one unnoticed; children move with their parents
/// and are swept with them. A jump is not swept: a collider marked with <see cref="ShapeCollider.Teleported"/> (or
/// <see cref="MarkTeleported"/> for a whole tree), one that moved more than <see cref="teleportUnits"/> since
/// the last step, or one that became live since the last step is only tested where it is now.
/// </para>
/// <para>
/// A pair touches when at least one is a trigger, one seeks contacts (see <see cref="ShapeCollider"/>), and they do
/// not ride on the same mover. The trigger's object hears of the contact first, then the other's. A contact is
/// dropped if a handler earlier in the same step moved, disabled or destroyed either collider; if the two still
/// touch at the next step it is delivered then.
/// </para>
/// <para>
/// A collider that stood still through a step, seeks nothing and rides on no mover falls asleep: the step stops
/// visiting it until its transform (or a parent) moves, which wakes it. Seekers find sleeping colliders through a
/// list kept in order of their rear edge along z, so parked and distant ones are never looked at.
/// </para>
/// </summary>
public sealed class PhysicsSystem : IFrameSystem
{
    /// <summary>No collider of this game travels this far in one frame (a sprint at the longest frame is about 10).</summary>
    public const float DefaultTeleportUnits = 20f;

    private readonly World _world;
    private readonly List<ShapeCollider> _colliders = new();
    private readonly List<CharacterMover> _movers = new();
    // Sized past the most contacts a game frame sees, so that a new high mid-run allocates nothing.
    private readonly Dictionary<long, long> _touching = new(256);
    private readonly List<long> _separated = new(256);
    private readonly List<Contact> _pending = new(256);
    private Entry[] _entries = new Entry[64];
    private float[] _zMin = new float[64];
    private float[] _zMax = new float[64];
    private int[] _seekers = new int[16];
    private readonly List<ShapeCollider> _awake = new();
    // Sleeping colliders no longer than LongUnits along z, by the z of their rear edge; the longer ones apart.
    // Kept in order as colliders fall asleep and wake (a sleeper's bounds cannot change until it wakes); only a
    // removal, which renumbers the slots, has the lists made again from scratch.
    private int[] _sleepers = new int[64];
    private float[] _sleeperZ = new float[64];
    private int _sleeperCount;
    // Never shorter than the longest short sleeper: it bounds how far behind a search must start.
    private float _sleeperLength;
    private readonly List<int> _longSleepers = new();
    private bool _sleepersStale;
    private int[] _candidates = new int[64];
    private const float LongUnits = 8f;
    private int _nextId;
    private long _step;

    internal PhysicsSystem(World world) => _world = world;

    /// <summary>Motion longer than this between two steps counts as a teleport and is not swept.</summary>
    public float teleportUnits = DefaultTeleportUnits;

    /// <summary>Live colliders taking part.</summary>
    public int colliderCount => _colliders.Count;

    /// <summary>Pairs touching at the last step.</summary>
    public int touchingCount => _touching.Count;

    /// <summary>Marks every collider on <paramref name="root"/> and its descendants as teleported (see <see cref="ShapeCollider.Teleported"/>).</summary>
    public static void MarkTeleported(SceneObject root)
    {
        var list = root.componentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ShapeCollider c) c.teleported = true;
        var t = root.transform;
        for (int i = 0; i < t.childCount; i++) MarkTeleported(t.GetChild(i).sceneObject);
    }

    internal void Add(ShapeCollider c)
    {
        c.contactId = ++_nextId;
        // Where it was put between going live and the first step is placement, not travel.
        c.teleported = true;
        int n = _colliders.Count;
        if (_entries.Length <= n)
        {
            int size = _entries.Length * 2;
            Array.Resize(ref _entries, size);
            Array.Resize(ref _zMin, size);
            Array.Resize(ref _zMax, size);
        }
        _entries[n] = new Entry { shape = c.WorldShape() };
        c.slot = n;
        c.asleep = false;
        _colliders.Add(c);
        _awake.Add(c);
        // Room for every collider to wake at once (a floor carried forward wakes all it holds).
        _awake.EnsureCapacity(_colliders.Count);
        _longSleepers.EnsureCapacity(_colliders.Count);
        if (c is CharacterMover m) _movers.Add(m);
        if (_candidates.Length < _colliders.Count) Array.Resize(ref _candidates, _entries.Length);
        if (_sleepers.Length < _colliders.Count)
        {
            Array.Resize(ref _sleepers, _entries.Length);
            Array.Resize(ref _sleeperZ, _entries.Length);
        }
    }

    private static void RemoveFrom<T>(List<T> list, ShapeCollider c) where T : ShapeCollider
    {
        for (int k = 0; k < list.Count; k++)
        {
            if (!ReferenceEquals(list[k], c)) continue;
            list.RemoveAt(k);
            return;
        }
    }

    /// <summary>Live colliders the step visits (the others sleep until they move).</summary>
    public int awakeCount => _awake.Count;

    /// <summary>Called when the transform placing <paramref name="c"/> (or a parent) moves.</summary>
    internal void Wake(ShapeCollider c)
    {
        if (!c.asleep || c.slot < 0) return;
        c.asleep = false;
        _awake.Add(c);
        if (!_sleepersStale) Unlist(c.slot);
    }

    internal void Remove(ShapeCollider c)
    {
        int i = c.slot;
        if (i < 0 || i >= _colliders.Count || !ReferenceEquals(_colliders[i], c)) return;
        _colliders.RemoveAt(i);
        int after = _colliders.Count - i;
        Array.Copy(_entries, i + 1, _entries, i, after);
        Array.Copy(_zMin, i + 1, _zMin, i, after);
        Array.Copy(_zMax, i + 1, _zMax, i, after);
        // Removed by reference, so that the first removal of a run makes no comparer.
        if (c is CharacterMover) RemoveFrom(_movers, c);
        if (!c.asleep) RemoveFrom(_awake, c);
        c.slot = -1;
        c.asleep = false;
        for (int k = i; k < _colliders.Count; k++) _colliders[k].slot = k;
        _sleepersStale = true;
    }

    /// <summary>Live solids (not triggers, not movers, not on <paramref name="mover"/>'s own tree) whose bounds meet the given box.</summary>
    internal void GatherSolids(CharacterMover mover, Vector3 min, Vector3 max, List<CharacterMover.Bounds> into)
    {
        var own = mover.transform;
        int found = Candidates(min.Z, max.Z, -1);
        for (int k = 0; k < found; k++)
        {
            var c = _colliders[_candidates[k]];
            if (c.isTrigger || c is CharacterMover) continue;
            var s = c.WorldShape();
            var bMin = s.boundsMin;
            var bMax = s.boundsMax;
            if (ShapeMath.BoundsOverlap(min, max, bMin, bMax) && !IsUnder(c.transform, own))
                into.Add(new CharacterMover.Bounds(bMin, bMax));
        }
    }

    /// <summary>
    /// Fills <see cref="_candidates"/> with the slots, in slot order, of the colliders that may reach into z from
    /// <paramref name="z0"/> to <paramref name="z1"/>: every awake one, and the sleeping ones whose bounds do.
    /// </summary>
    private int Candidates(float z0, float z1, int except)
    {
        if (_sleepersStale) SortSleepers();
        int found = 0;
        for (int k = 0; k < _awake.Count; k++)
        {
            int j = _awake[k].slot;
            if (j != except) _candidates[found++] = j;
        }
        for (int k = 0; k < _longSleepers.Count; k++)
        {
            int j = _longSleepers[k];
            if (_zMin[j] <= z1 && _zMax[j] >= z0) _candidates[found++] = j;
        }
        // Sleepers are ordered by rear edge and none is longer than _sleeperLength.
        int hi = UpperBound(_sleeperZ, _sleeperCount, z1);
        float from = z0 - _sleeperLength;
        for (int k = hi - 1; k >= 0 && _sleeperZ[k] >= from; k--)
        {
            int j = _sleepers[k];
            if (_zMax[j] >= z0) _candidates[found++] = j;
        }
        // Contacts go out in the order of the colliders, whichever list found them.
        IndexSort.Ascending(_candidates.AsSpan(0, found));
        return found;
    }

    private static int UpperBound(float[] sorted, int count, float value)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sorted[mid] <= value) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private static int LowerBound(float[] sorted, int count, float value)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sorted[mid] < value) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private void SortSleepers()
    {
        _sleepersStale = false;
        _sleeperCount = 0;
        _sleeperLength = 0f;
        _longSleepers.Clear();
        // Rare (a removal) and a few hundred at most: one insertion each keeps a single way of ordering them.
        for (int j = 0; j < _colliders.Count; j++)
            if (_colliders[j].asleep) Enlist(j);
    }

    /// <summary>Puts the collider in slot <paramref name="j"/>, just fallen asleep, in its place among the sleepers.</summary>
    private void Enlist(int j)
    {
        float length = _zMax[j] - _zMin[j];
        if (length > LongUnits)
        {
            _longSleepers.Add(j);
            return;
        }
        float z = _zMin[j];
        int at = UpperBound(_sleeperZ, _sleeperCount, z);
        int after = _sleeperCount - at;
        Array.Copy(_sleepers, at, _sleepers, at + 1, after);
        Array.Copy(_sleeperZ, at, _sleeperZ, at + 1, after);
        _sleepers[at] = j;
        _sleeperZ[at] = z;
        _sleeperCount++;
        _sleeperLength = MathF.Max(_sleeperLength, length);
    }

    /// <summary>Takes the collider in slot <paramref name="j"/>, just woken, out of the sleepers.</summary>
    private void Unlist(int j)
    {
        if (_zMax[j] - _zMin[j] > LongUnits)
        {
            _longSleepers.Remove(j);
            return;
        }
        float z = _zMin[j];
        for (int k = LowerBound(_sleeperZ, _sleeperCount, z); k < _sleeperCount && _sleeperZ[k] == z; k++)
        {
            if (_sleepers[k] != j) continue;
            int after = _sleeperCount - k - 1;
            Array.Copy(_sleepers, k + 1, _sleepers, k, after);
            Array.Copy(_sleeperZ, k + 1, _sleeperZ, k, after);
            _sleeperCount--;
            return;
        }
        // Not where its bounds say (a bound that is not a number sorts nowhere): start the lists again.
        _sleepersStale = true;
    }

    public void AfterLateTick(World world)
    {
        _step++;
        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            MarkBody(m.sceneObject, m.contactId);
        }

        // The step's data lives in packed arrays rather than on the colliders, so the pass over hundreds of
        // parked and distant colliders reads them but writes nothing back to them.
        float teleportSq = teleportUnits * teleportUnits;
        var entries = _entries;
        var zMin = _zMin;
        var zMax = _zMax;
        int seekers = 0;
        for (int k = 0; k < _awake.Count; k++)
        {
            var c = _awake[k];
            int i = c.slot;
            ref var e = ref entries[i];
            var now = c.WorldShape();
            bool moved = !now.SameAs(e.shape);
            if (!e.still || c.teleported || moved)
            {
                var d = now.min - e.shape.min;
                if (c.teleported)
                {
                    c.teleported = false;
                    d = Vector3.Zero;
                }
                else if (PortableVector.LengthSquared(d) > teleportSq)
                {
                    d = Vector3.Zero;
                }
                // A collider that stood still since the last step keeps its bounds: most are parked or standing.
                e.still = d == Vector3.Zero;
                e.shape = now;
                e.motion = d;
                var bMin = now.boundsMin;
                var bMax = now.boundsMax;
                e.min = Vector3.Min(bMin, bMin - d);
                e.max = Vector3.Max(bMax, bMax - d);
                zMin[i] = e.min.Z;
                zMax[i] = e.max.Z;
            }
            e.trigger = c.isTrigger;
            e.body = c.bodyStep == _step ? c.bodyId : c.seeksContacts ? c.contactId : 0;
            if (e.body != 0)
            {
                if (seekers == _seekers.Length) Array.Resize(ref _seekers, seekers * 2);
                _seekers[seekers++] = i;
            }
            else if (e.still && !moved)
            {
                // Still for a whole step and seeking nothing: it sleeps until its transform moves.
                c.asleep = true;
                _awake[k] = _awake[^1];
                _awake.RemoveAt(_awake.Count - 1);
                k--;
                if (!_sleepersStale) Enlist(i);
            }
        }
        // The seekers' order decides which of two seekers tests a pair between them.
        IndexSort.Ascending(_seekers.AsSpan(0, seekers));

        for (int k = 0; k < seekers; k++)
        {
            int i = _seekers[k];
            ref var s = ref entries[i];
            float z0 = zMin[i], z1 = zMax[i];
            int found = Candidates(z0, z1, i);
            for (int q = 0; q < found; q++)
            {
                int j = _candidates[q];
                // Most colliders stand elsewhere along the street (or parked), so z rules them out first.
                if (zMin[j] > z1 || zMax[j] < z0) continue;
                ref var o = ref entries[j];
                if (!s.trigger && !o.trigger) continue;
                if (o.body != 0 && (j < i || o.body == s.body)) continue; // tested from o's side, or one body
                if (!ShapeMath.BoundsOverlap(s.min, s.max, o.min, o.max)) continue;
                if (!ShapeMath.SweptTouch(s.shape, s.motion - o.motion, o.shape)) continue;
                var sc = _colliders[i];
                var oc = _colliders[j];
                long key = Key(sc.contactId, oc.contactId);
                if (_touching.TryAdd(key, _step))
                {
                    // The trigger hears first; of two triggers, the one that was found.
                    _pending.Add(o.trigger
                        ? new Contact(oc, o.shape, sc, s.shape, key)
                        : new Contact(sc, s.shape, oc, o.shape, key));
                }
                else
                {
                    _touching[key] = _step;
                }
            }
        }

        if (_touching.Count > 0)
        {
            foreach (var kv in _touching)
                if (kv.Value != _step) _separated.Add(kv.Key);
            for (int i = 0; i < _separated.Count; i++) _touching.Remove(_separated[i]);
            _separated.Clear();
        }

        try
        {
            for (int i = 0; i < _pending.Count; i++) Deliver(_pending[i]);
        }
        finally
        {
            _pending.Clear();
        }
    }

    private void Deliver(in Contact k)
    {
        if (!Unchanged(k.first, k.firstShape) || !Unchanged(k.second, k.secondShape))
        {
            _touching.Remove(k.key);
            return;
        }
        _world.DeliverContact(k.first.sceneObject, k.second);
        _world.DeliverContact(k.second.sceneObject, k.first);
    }

    private static bool Unchanged(ShapeCollider c, in RoundedBox found) => c.isActiveAndEnabled && c.WorldShape().SameAs(found);

    /// <summary>Gives every live collider on <paramref name="obj"/>'s active subtree the mover's body for this step.</summary>
    private void MarkBody(SceneObject obj, int body)
    {
        if (!obj.activeSelf) return;
        var list = obj.componentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ShapeCollider c && ReferenceEquals(c.system, this))
            {
                Wake(c);
                c.bodyId = body;
                c.bodyStep = _step;
            }
        }
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++) MarkBody(t.GetChild(i).sceneObject, body);
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (Transform? x = t; x is not null; x = x.parent)
            if (ReferenceEquals(x, root)) return true;
        return false;
    }

    private static long Key(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>One collider's part in a step: its shape at the last step, its motion since, swept bounds, trigger flag, body (0: seeks nothing) and whether it stood still.</summary>
    private struct Entry
    {
        public RoundedBox shape;
        public Vector3 motion;
        public Vector3 min;
        public Vector3 max;
        public int body;
        public bool trigger;
        public bool still;
    }

    private readonly struct Contact
    {
        public readonly ShapeCollider first;
        public readonly RoundedBox firstShape;
        public readonly ShapeCollider second;
        public readonly RoundedBox secondShape;
        public readonly long key;

        public Contact(ShapeCollider first, in RoundedBox firstShape, ShapeCollider second, in RoundedBox secondShape, long key)
        {
            this.first = first;
            this.firstShape = firstShape;
            this.second = second;
            this.secondShape = secondShape;
            this.key = key;
        }
    }
}
