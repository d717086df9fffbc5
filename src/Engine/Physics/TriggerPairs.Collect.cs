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
    /// Overlaps of every trigger after the step, into <see cref="Current"/> sorted by key. A pair needs a trigger and a
    /// rigid body on at least one side: every collider on a rigid body looks for the triggers around it in the trigger
    /// grids, and triggers on rigid bodies look for static solids in their grid.
    /// </summary>
    public void Collect(List<Rigidbody> bodies)
    {
        _current.Clear();
        if (_seenLayerChanges != Engine.Core.GameObject.LayerChanges)
        {
            _seenLayerChanges = Engine.Core.GameObject.LayerChanges;
            if (_anyIgnored) ForgetCaches();
        }
        _collectStamp++;
        (_gridPairsPrev, _gridPairsCurr) = (_gridPairsCurr, _gridPairsPrev);
        (_staticPairsPrev, _staticPairsCurr) = (_staticPairsCurr, _staticPairsPrev);
        _gridPairsCurr.Clear();
        _staticPairsCurr.Clear();
        if (_staticTriggers.Count > 0 || _movingTriggers.Count > 0)
        {
            if (_staticGridEpoch != _staticTriggerEpoch)
            {
                _staticTriggers.Update();
                _staticGridEpoch = _staticTriggerEpoch;
            }
            else
            {
                _staticTriggers.Settle();
            }
            _movingTriggers.Update();
            for (int i = 0; i < bodies.Count; i++)
            {
                var attached = bodies[i].Attached!;
                for (int k = 0; k < attached.Count; k++) CollectGridPairs(attached[k]);
            }
            var moving = _movingTriggers.Members;
            for (int i = 0; i < moving.Count; i++)
            {
                var t = moving[i];
                if (t.Shape != null) CollectStaticPairs(t);
            }
        }
        SortByKey(_current);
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
        RadixSort(n, differ);
        keys = _sortKeys;
        for (int i = 0; i < n; i++) span[i].Key = (long)Flip((long)keys[i]);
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

    /// <summary>Pairs of a collider on a rigid body with the triggers it overlaps.</summary>
    private void CollectGridPairs(Collider o)
    {
        RigidBodyShape? os = o.Shape;
        if (os == null) return;
        var ob = o.Body!;
        JBoundingBox box = os.WorldBoundingBox;
        JVector p = ob.Position;
        JQuaternion q = ob.Orientation;
        if (o.GridPairs.Holds(_collectStamp, os, in p, in q) && _staticTriggers.Unchanged(in box) && _movingTriggers.Unchanged(in box))
        {
            Reuse(ref o.GridPairs, _gridPairsPrev, _gridPairsCurr);
            return;
        }
        int start = _gridPairsCurr.Count;
        CollectGridPairs(o, os, ob, in box, _staticTriggers);
        CollectGridPairs(o, os, ob, in box, _movingTriggers);
        Keep(ref o.GridPairs, _gridPairsCurr, start, os, in p, in q);
    }

    private void CollectGridPairs(Collider o, RigidBodyShape os, RigidBody ob, in JBoundingBox box, ColliderGrid grid)
    {
        grid.Query(in box, _gridHits);
        for (int h = 0; h < _gridHits.Count; h++)
        {
            ref ColliderGrid.Slot it = ref grid[_gridHits[h]];
            if (ReferenceEquals(it.Body, ob)) continue;
            Collider t = it.Collider;
            if (_anyIgnored && Ignored(o, t)) continue;
            RigidBodyShape ts = it.Shape;
            if (o.BoundTrigger)
            {
                // Two triggers on rigid bodies both find the pair: take it from the lower id. The lower id goes first.
                if (t.BoundRigidbody != null && t.PhysicsId < o.PhysicsId) continue;
                if (o.PhysicsId < t.PhysicsId)
                {
                    if (Overlaps(os, ob, ts, it.Body)) _gridPairsCurr.Add(ColliderPair.Of(o, t));
                    continue;
                }
            }
            if (Overlaps(ts, it.Body, os, ob)) _gridPairsCurr.Add(ColliderPair.Of(t, o));
        }
        _gridHits.Clear();
    }

    /// <summary>Pairs of a trigger on a rigid body with static solid colliders (static triggers come from the trigger grids).</summary>
    private void CollectStaticPairs(Collider t)
    {
        RigidBodyShape ts = t.Shape!;
        var tb = t.Body!;
        JVector p = tb.Position;
        JQuaternion q = tb.Orientation;
        if (t.StaticPairs.Holds(_collectStamp, ts, in p, in q) && t.StaticPairs.Epoch == _staticEpoch)
        {
            Reuse(ref t.StaticPairs, _staticPairsPrev, _staticPairsCurr);
            return;
        }
        int start = _staticPairsCurr.Count;
        // Jitter refits the box after integrating and on every pose set, so it holds the shape where it is now.
        JBoundingBox box = ts.WorldBoundingBox;
        if (_solidGridEpoch != _staticEpoch)
        {
            // Static solids change only with the epoch: their grid is looked at again only then.
            _staticSolids.Update();
            _solidGridEpoch = _staticEpoch;
        }
        _staticSolids.Query(in box, _gridHits);
        for (int h = 0; h < _gridHits.Count; h++)
        {
            ref ColliderGrid.Slot it = ref _staticSolids[_gridHits[h]];
            if (_anyIgnored && Ignored(t, it.Collider)) continue;
            if (Overlaps(ts, tb, it.Shape, it.Body)) _staticPairsCurr.Add(ColliderPair.Of(t, it.Collider));
        }
        _gridHits.Clear();
        Keep(ref t.StaticPairs, _staticPairsCurr, start, ts, in p, in q);
        t.StaticPairs.Epoch = _staticEpoch;
    }

    /// <summary>The collider's pairs of the last collection, carried into this one.</summary>
    private void Reuse(ref PairCache cache, List<ColliderPair> prev, List<ColliderPair> curr)
    {
        int start = curr.Count;
        for (int i = 0; i < cache.Count; i++)
        {
            var pair = prev[cache.Start + i];
            curr.Add(pair);
            _current.Add(pair);
        }
        cache.Stamp = _collectStamp;
        cache.Start = start;
    }

    /// <summary>Records the pairs just found from start on, for the collider's next collection.</summary>
    private void Keep(ref PairCache cache, List<ColliderPair> curr, int start, RigidBodyShape shape, in JVector p, in JQuaternion q)
    {
        for (int i = start; i < curr.Count; i++) _current.Add(curr[i]);
        cache.Store(_collectStamp, start, curr.Count - start, shape, in p, in q);
    }
}
