using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

internal sealed partial class TriggerPairs
{
    // Scratch of the pair sort, grown to the most pairs seen.
    private ulong[] _sortKeys = new ulong[InitialPairs];
    private ulong[] _sortKeysB = new ulong[InitialPairs];

    /// <summary>
    /// Overlaps of every trigger after the step, into <see cref="Current"/> sorted by key. The last collection's pairs
    /// whose two sides stayed as they were are carried over; every collider on a rigid body that moved (all of them,
    /// when a static collider changed) looks for its pairs again: with the static triggers and, being a trigger, the
    /// static solids in their grids, and with the other colliders on bodies in the sweep.
    /// </summary>
    public void Collect(List<Rigidbody> bodies, ColliderTable byId)
    {
        _current.Clear();
        _found.Clear();
        if (_seenLayerChanges != Engine.Core.GameObject.LayerChanges)
        {
            _seenLayerChanges = Engine.Core.GameObject.LayerChanges;
            if (_anyIgnored) ForgetCaches();
        }
        int stamp = ++_collectStamp;
        if (_staticTriggers.Count == 0 && _bodyTriggers == 0)
        {
            // No trigger, no pair. A collider met next time counts as moved, not having been seen at this collection;
            // what changed among the statics is left for the collection that looks.
            return;
        }
        bool all = _lookAgain;
        _lookAgain = false;
        bool staticsChanged = all || _collectedEpoch != _staticEpoch;
        _collectedEpoch = _staticEpoch;
        if (staticsChanged)
        {
            _staticTriggers.Update();
            _staticSolids.Update();
        }

        _sweep.Begin();
        for (int i = 0; i < bodies.Count; i++)
        {
            var attached = bodies[i].Attached!;
            for (int k = 0; k < attached.Count; k++)
            {
                Collider c = attached[k];
                RigidBodyShape? shape = c.Shape;
                if (shape == null) continue;
                RigidBody body = c.Body!;
                JVector p = body.Position;
                JQuaternion q = body.Orientation;
                bool moved = c.Seen.Look(stamp, shape, in p, in q, all);
                JBoundingBox box = shape.WorldBoundingBox;
                _sweep.Add(c, shape, body, in box, moved);
                if (moved || staticsChanged) CollectStaticPairs(c, shape, body, in box);
            }
        }
        _sweep.Sort();
        CollectSweptPairs();

        SortByKey(_found);
        MergeCarried(byId, stamp, staticsChanged);
    }

    /// <summary>Pairs of a collider on a rigid body with the static triggers and, for a trigger, the static solids it overlaps.</summary>
    private void CollectStaticPairs(Collider o, RigidBodyShape os, RigidBody ob, in JBoundingBox box)
    {
        if (_staticTriggers.Count > 0)
        {
            _staticTriggers.Query(in box, _gridHits);
            for (int h = 0; h < _gridHits.Count; h++)
            {
                ref ColliderGrid.Slot it = ref _staticTriggers[_gridHits[h]];
                Collider t = it.Collider;
                if (_anyIgnored && Ignored(o, t)) continue;
                Test(o, os, ob, t, it.Shape, it.Body);
            }
            _gridHits.Clear();
        }
        if (!o.BoundTrigger || _staticSolids.Count == 0) return;
        _staticSolids.Query(in box, _gridHits);
        for (int h = 0; h < _gridHits.Count; h++)
        {
            ref ColliderGrid.Slot it = ref _staticSolids[_gridHits[h]];
            if (_anyIgnored && Ignored(o, it.Collider)) continue;
            if (Overlaps(os, ob, it.Shape, it.Body)) _found.Add(ColliderPair.Of(o, it.Collider));
        }
        _gridHits.Clear();
    }

    /// <summary>
    /// Pairs of two colliders on different rigid bodies, one of them a trigger and at least one moved, whose boxes
    /// touch: each pair once, from the sweep along X.
    /// </summary>
    private void CollectSweptPairs()
    {
        int n = _sweep.Count;
        for (int i = 0; i < n; i++)
        {
            ref BodySweep.Entry a = ref _sweep[i];
            float limit = a.Box.Max.X + ColliderGrid.Pad;
            for (int j = i + 1; j < n; j++)
            {
                ref BodySweep.Entry b = ref _sweep[j];
                if (!(b.Key <= limit)) break;
                if (!a.Moved && !b.Moved) continue;
                if (!a.Trigger && !b.Trigger) continue;
                if (ReferenceEquals(a.Body, b.Body) || !ColliderGrid.Touch(in a.Box, in b.Box)) continue;
                if (_anyIgnored && Ignored(a.Collider, b.Collider)) continue;
                Test(a.Collider, a.Shape, a.Body, b.Collider, b.Shape, b.Body);
            }
        }
    }

    /// <summary>
    /// Adds the pair of x and y when they overlap, at least one being a trigger. The narrow phase is asked with the
    /// trigger first, and of two triggers the lower id first, as the memo and the answers near touching were made.
    /// </summary>
    private void Test(Collider x, RigidBodyShape xs, RigidBody xb, Collider y, RigidBodyShape ys, RigidBody yb)
    {
        bool xFirst = x.BoundTrigger && (!y.BoundTrigger || x.PhysicsId < y.PhysicsId);
        bool hit = xFirst ? Overlaps(xs, xb, ys, yb) : Overlaps(ys, yb, xs, xb);
        if (hit) _found.Add(ColliderPair.Of(x, y));
    }

    /// <summary>
    /// This collection's pairs in key order: the last collection's pairs whose two sides are unchanged, merged with
    /// the ones just found (which all have a side that changed, so the two never hold the same pair).
    /// </summary>
    private void MergeCarried(ColliderTable byId, int stamp, bool staticsChanged)
    {
        List<ColliderPair> prev = _previous, found = _found, into = _current;
        int p = 0, f = 0;
        while (p < prev.Count)
        {
            ColliderPair pair = prev[p++];
            if (!Unchanged(byId[pair.IdA], pair.IdA, stamp, staticsChanged) || !Unchanged(byId[pair.IdB], pair.IdB, stamp, staticsChanged)) continue;
            while (f < found.Count && found[f].Key < pair.Key) into.Add(found[f++]);
            into.Add(pair);
        }
        while (f < found.Count) into.Add(found[f++]);
    }

    /// <summary>The collider named by id is still in the world as it was at the last collection.</summary>
    private static bool Unchanged(Collider c, int id, int stamp, bool staticsChanged)
    {
        if (c.PhysicsId != id || c.Shape == null) return false;
        if (c.BoundRigidbody == null) return !staticsChanged;
        return c.Seen.Stamp == stamp && !c.Seen.Moved;
    }

    /// <summary>
    /// Sorts the pairs by key. A pair is its key, so the keys are sorted as bare numbers and written back. Keys are
    /// unique, so any sort gives the same order. A radix sort over only the bytes in which the keys differ (two ids
    /// of a few thousand: four passes) took a third of the time of the runtime's sort for a race's few hundred pairs.
    /// </summary>
    internal void SortByKey(List<ColliderPair> pairs)
    {
        int n = pairs.Count;
        if (n < 2) return;
        if (_sortKeys.Length < n)
        {
            int size = Math.Max(n, _sortKeys.Length * 2);
            _sortKeys = new ulong[size];
            _sortKeysB = new ulong[size];
        }
        Span<ColliderPair> span = CollectionsMarshal.AsSpan(pairs);
        var keys = _sortKeys;
        bool sorted = true;
        ulong first = Flip(span[0].Key), differ = 0;
        for (int i = 0; i < n; i++)
        {
            ulong k = Flip(span[i].Key);
            keys[i] = k;
            differ |= k ^ first;
            if (i > 0 && k < keys[i - 1]) sorted = false;
        }
        if (sorted) return;
        if (n <= InsertionSortMax)
        {
            // A few dozen keys: moving each into place costs less than the radix sort's passes over its counts.
            InsertionSort(keys, n);
            for (int i = 0; i < n; i++) span[i].Key = (long)Flip((long)keys[i]);
            return;
        }
        RadixSort(n, differ);
        keys = _sortKeys;
        for (int i = 0; i < n; i++) span[i].Key = (long)Flip((long)keys[i]);
    }

    private const int InsertionSortMax = 48;

    private static void InsertionSort(ulong[] keys, int n)
    {
        for (int i = 1; i < n; i++)
        {
            ulong k = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > k)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = k;
        }
    }

    /// <summary>Signed order as unsigned order (and back).</summary>
    private static ulong Flip(long key) => (ulong)key ^ (1UL << 63);

    /// <summary>
    /// Least significant byte first, stable per pass, skipping bytes that are the same in every key; the sorted keys
    /// end in <see cref="_sortKeys"/>.
    /// </summary>
    private void RadixSort(int n, ulong differ)
    {
        Span<int> counts = stackalloc int[256];
        for (int shift = 0; shift < 64; shift += 8)
        {
            if (((differ >> shift) & 0xFF) == 0) continue;
            ulong[] keys = _sortKeys, outKeys = _sortKeysB;
            counts.Clear();
            for (int i = 0; i < n; i++) counts[(int)(keys[i] >> shift) & 0xFF]++;
            int sum = 0;
            for (int b = 0; b < 256; b++)
            {
                int c = counts[b];
                counts[b] = sum;
                sum += c;
            }
            for (int i = 0; i < n; i++) outKeys[counts[(int)(keys[i] >> shift) & 0xFF]++] = keys[i];
            (_sortKeys, _sortKeysB) = (outKeys, keys);
        }
    }
}
