using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Comparison<ContactEvent> _eventOrder = static (x, y) =>
    {
        int c = x.Pair.Key.CompareTo(y.Pair.Key);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    };

    private readonly List<int> _gridHits = new();
    private readonly TriggerGrid _staticGrid = new();
    private readonly TriggerGrid _movingGrid = new();
    private readonly TriggerGrid _solidGrid = new();
    private int _solidGridEpoch = -1;
    private List<ColliderPair> _triggerPrev = new();
    private List<ColliderPair> _triggerCurr = new();
    private readonly List<ColliderPair> _contacts = new();
    private readonly List<ContactEvent> _contactEvents = new();
    private readonly List<PhysicsMessage> _messages = new();
    private readonly List<PhysicsMessage> _pending = new();
    // Trigger contacts the last delivery dropped before anyone heard of them: their exits are not sent either.
    private readonly List<long> _droppedEnters = new();
    private readonly Collision _collision = new();
    private readonly OverlapMemo _overlapMemo = new();

    // Each collider's pairs of this collection and the last, so that one whose surroundings did not change reuses them.
    private List<ColliderPair> _gridPairsPrev = new();
    private List<ColliderPair> _gridPairsCurr = new();
    private List<ColliderPair> _staticPairsPrev = new();
    private List<ColliderPair> _staticPairsCurr = new();
    private int _collectStamp;

    // Scratch of the pair sort, grown to the most pairs seen.
    private long[] _sortKeys = new long[256];
    private int[] _sortPlaces = new int[256];
    private ColliderPair[] _sortPairs = new ColliderPair[256];

    /// <summary>Bumped whenever a static collider comes, goes or moves: static pairs found before may be stale.</summary>
    private int _staticEpoch;

    /// <summary>Bumped whenever a static trigger comes, goes or moves; the static grid looks again only then.</summary>
    private int _staticTriggerEpoch;
    private int _staticGridEpoch = -1;

    /// <summary>
    /// Overlaps of every trigger after the step, turned into enter, stay and exit by comparing with the last step.
    /// A pair needs a trigger and a rigid body on at least one side: every collider on a rigid body looks for the
    /// triggers around it in the trigger grids, and triggers on rigid bodies look for static solids in their grid.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectTriggers()
    {
        _triggerCurr.Clear();
        _collectStamp++;
        (_gridPairsPrev, _gridPairsCurr) = (_gridPairsCurr, _gridPairsPrev);
        (_staticPairsPrev, _staticPairsCurr) = (_staticPairsCurr, _staticPairsPrev);
        _gridPairsCurr.Clear();
        _staticPairsCurr.Clear();
        if (_staticTriggers.Count > 0 || _movingTriggers.Count > 0)
        {
            if (_staticGridEpoch != _staticTriggerEpoch)
            {
                _staticGrid.Update(_staticTriggers);
                _staticGridEpoch = _staticTriggerEpoch;
            }
            else
            {
                _staticGrid.Settle();
            }
            _movingGrid.Update(_movingTriggers);
            for (int i = 0; i < _bodies.Count; i++)
            {
                var attached = _bodies[i].Attached!;
                for (int k = 0; k < attached.Count; k++) CollectGridPairs(attached[k]);
            }
            for (int i = 0; i < _movingTriggers.Count; i++)
            {
                var t = _movingTriggers[i];
                if (t.Shape != null) CollectStaticPairs(t);
            }
        }
        SortByKey(_triggerCurr);

        // Merge against last step's sorted set, once per kind, so enters, stays and exits go straight into the
        // message list in that order with no copying between lists.
        var prev = _triggerPrev;
        var curr = _triggerCurr;
        MergeInto(prev, curr, PhysicsMessageKind.TriggerEnter);
        MergeInto(prev, curr, PhysicsMessageKind.TriggerStay);
        MergeInto(prev, curr, PhysicsMessageKind.TriggerExit);
        _triggerPrev = curr;
        _triggerCurr = prev;
    }

    /// <summary>
    /// Sorts the pairs by key: the keys are sorted as bare numbers with the pairs' places alongside, which beats a
    /// sort of the pairs through a comparison delegate. Keys are unique, so any sort gives the same order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortByKey(List<ColliderPair> pairs)
    {
        int n = pairs.Count;
        if (n < 2) return;
        if (_sortKeys.Length < n)
        {
            int size = Math.Max(n, _sortKeys.Length * 2);
            _sortKeys = new long[size];
            _sortPlaces = new int[size];
            _sortPairs = new ColliderPair[size];
        }
        Span<ColliderPair> span = CollectionsMarshal.AsSpan(pairs);
        var keys = _sortKeys;
        var places = _sortPlaces;
        bool sorted = true;
        for (int i = 0; i < n; i++)
        {
            keys[i] = span[i].Key;
            places[i] = i;
            if (i > 0 && keys[i] < keys[i - 1]) sorted = false;
        }
        if (sorted) return;
        SortKeys(keys, places, 0, n - 1);
        var scratch = _sortPairs;
        for (int i = 0; i < n; i++) scratch[i] = span[places[i]];
        scratch.AsSpan(0, n).CopyTo(span);
        Array.Clear(scratch, 0, n);
    }

    /// <summary>
    /// Quicksort of keys[lo..hi] with their places, insertion sort for short runs. Written out rather than
    /// Array.Sort: that generic sort runs unoptimised code for the first seconds of a process, which is a whole race.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void SortKeys(long[] keys, int[] places, int lo, int hi)
    {
        while (hi - lo > 16)
        {
            // Median of three as the pivot, so runs already in order split evenly.
            int mid = lo + ((hi - lo) >> 1);
            if (keys[mid] < keys[lo]) Swap(keys, places, mid, lo);
            if (keys[hi] < keys[lo]) Swap(keys, places, hi, lo);
            if (keys[hi] < keys[mid]) Swap(keys, places, hi, mid);
            long pivot = keys[mid];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (keys[i] < pivot) i++;
                while (keys[j] > pivot) j--;
                if (i <= j)
                {
                    Swap(keys, places, i, j);
                    i++;
                    j--;
                }
            }
            // The smaller side recursively, the larger one by looping: the stack stays shallow.
            if (j - lo < hi - i)
            {
                SortKeys(keys, places, lo, j);
                lo = i;
            }
            else
            {
                SortKeys(keys, places, i, hi);
                hi = j;
            }
        }
        for (int i = lo + 1; i <= hi; i++)
        {
            long k = keys[i];
            int p = places[i];
            int j = i - 1;
            while (j >= lo && keys[j] > k)
            {
                keys[j + 1] = keys[j];
                places[j + 1] = places[j];
                j--;
            }
            keys[j + 1] = k;
            places[j + 1] = p;
        }
    }

    private static void Swap(long[] keys, int[] places, int a, int b)
    {
        (keys[a], keys[b]) = (keys[b], keys[a]);
        (places[a], places[b]) = (places[b], places[a]);
    }

    /// <summary>Messages of one kind from the two sorted pair sets: new pairs enter, kept ones stay, lost ones exit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MergeInto(List<ColliderPair> prev, List<ColliderPair> curr, PhysicsMessageKind kind)
    {
        int p = 0, q = 0;
        while (p < prev.Count || q < curr.Count)
        {
            long pk = p < prev.Count ? prev[p].Key : long.MaxValue;
            long qk = q < curr.Count ? curr[q].Key : long.MaxValue;
            if (pk == qk)
            {
                if (kind == PhysicsMessageKind.TriggerStay) AddBoth(_messages, kind, curr[q]);
                p++;
                q++;
            }
            else if (qk < pk)
            {
                if (kind == PhysicsMessageKind.TriggerEnter) AddBoth(_messages, kind, curr[q]);
                q++;
            }
            else
            {
                if (kind == PhysicsMessageKind.TriggerExit && !DroppedAtEnter(pk)) AddBoth(_messages, kind, prev[p]);
                p++;
            }
        }
    }

    /// <summary>Pairs of a collider on a rigid body with the triggers it overlaps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectGridPairs(Collider o)
    {
        RigidBodyShape? os = o.Shape;
        if (os == null) return;
        var ob = o.Body!;
        JBoundingBox box = os.WorldBoundingBox;
        JVector p = ob.Position;
        JQuaternion q = ob.Orientation;
        if (o.GridPairs.Holds(_collectStamp, os, in p, in q) && _staticGrid.Unchanged(in box) && _movingGrid.Unchanged(in box))
        {
            Reuse(ref o.GridPairs, _gridPairsPrev, _gridPairsCurr);
            return;
        }
        int start = _gridPairsCurr.Count;
        CollectGridPairs(o, os, ob, in box, _staticGrid);
        CollectGridPairs(o, os, ob, in box, _movingGrid);
        Keep(ref o.GridPairs, _gridPairsCurr, start, os, in p, in q);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectGridPairs(Collider o, RigidBodyShape os, Jitter2.Dynamics.RigidBody ob, in JBoundingBox box, TriggerGrid grid)
    {
        grid.Query(in box, _gridHits);
        for (int h = 0; h < _gridHits.Count; h++)
        {
            ref TriggerGrid.Slot it = ref grid[_gridHits[h]];
            if (ReferenceEquals(it.Body, ob)) continue;
            Collider t = it.Collider;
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
            _solidGrid.Update(_staticSolids);
            _solidGridEpoch = _staticEpoch;
        }
        _solidGrid.Query(in box, _gridHits);
        for (int h = 0; h < _gridHits.Count; h++)
        {
            ref TriggerGrid.Slot it = ref _solidGrid[_gridHits[h]];
            if (Overlaps(ts, tb, it.Shape, it.Body)) _staticPairsCurr.Add(ColliderPair.Of(t, it.Collider));
        }
        _gridHits.Clear();
        Keep(ref t.StaticPairs, _staticPairsCurr, start, ts, in p, in q);
        t.StaticPairs.Epoch = _staticEpoch;
    }

    /// <summary>The collider's pairs of the last collection, carried into this one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Reuse(ref PairCache cache, List<ColliderPair> prev, List<ColliderPair> curr)
    {
        int start = curr.Count;
        for (int i = 0; i < cache.Count; i++)
        {
            var pair = prev[cache.Start + i];
            curr.Add(pair);
            _triggerCurr.Add(pair);
        }
        cache.Stamp = _collectStamp;
        cache.Start = start;
    }

    /// <summary>Records the pairs just found from start on, for the collider's next collection.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Keep(ref PairCache cache, List<ColliderPair> curr, int start, RigidBodyShape shape, in JVector p, in JQuaternion q)
    {
        for (int i = start; i < curr.Count; i++) _triggerCurr.Add(curr[i]);
        cache.Store(_collectStamp, start, curr.Count - start, shape, in p, in q);
    }

    private bool Overlaps(RigidBodyShape a, Jitter2.Dynamics.RigidBody ab, RigidBodyShape b, Jitter2.Dynamics.RigidBody bb)
    {
        JQuaternion qa = ab.Orientation, qb = bb.Orientation;
        JVector pa = ab.Position, pb = bb.Position;
        if (ShapeOverlap.TryQuick(a, in qa, in pa, b, in qb, in pb, out bool hit)) return hit;
        return _overlapMemo.Overlap(a, in qa, in pa, b, in qb, in pb);
    }

    /// <summary>Contact begins and ends reported during the step, as enter and exit messages in pair order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectContacts()
    {
        if (_contactEvents.Count == 0) return;
        _contactEvents.Sort(_eventOrder);
        for (int i = 0; i < _contactEvents.Count; i++)
        {
            var e = _contactEvents[i];
            int at = IndexOfContact(e.Pair.Key);
            if (e.Begin)
            {
                if (at >= 0 || !Alive(e.Pair)) continue;
                // A collision message needs a non-kinematic body on one side.
                if (!IsDynamic(e.Pair.A.BoundRigidbody) && !IsDynamic(e.Pair.B.BoundRigidbody)) continue;
                _contacts.Add(e.Pair);
                AddBoth(_messages, PhysicsMessageKind.CollisionEnter, e.Pair);
            }
            else if (at >= 0)
            {
                _contacts.RemoveAt(at);
                AddBoth(_messages, PhysicsMessageKind.CollisionExit, e.Pair);
            }
        }
        _contactEvents.Clear();
    }

    private static bool IsDynamic(Rigidbody? rb) => rb != null && !rb.IsKinematic;

    private int IndexOfContact(long key)
    {
        for (int i = 0; i < _contacts.Count; i++)
            if (_contacts[i].Key == key) return i;
        return -1;
    }

    /// <summary>The collider leaves: its contacts end now and the other sides hear of it with the next step's messages.</summary>
    private void EndContactsOf(Collider c)
    {
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var pair = _contacts[i];
            if (!ReferenceEquals(pair.A, c) && !ReferenceEquals(pair.B, c)) continue;
            _contacts.RemoveAt(i);
            Collider other = ReferenceEquals(pair.A, c) ? pair.B : pair.A;
            if (other.Registered && other.Shape != null)
                _pending.Add(Message(PhysicsMessageKind.CollisionExit, other, other.PhysicsId, c, 0));
        }
        // Contact events of this step that involve it are dropped with it.
        for (int i = _contactEvents.Count - 1; i >= 0; i--)
        {
            var e = _contactEvents[i];
            if (ReferenceEquals(e.Pair.A, c) || ReferenceEquals(e.Pair.B, c)) _contactEvents.RemoveAt(i);
        }
    }

    private static bool Alive(in ColliderPair pair) => InWorld(pair.A, pair.IdA) && InWorld(pair.B, pair.IdB);

    private static bool InWorld(Collider c, int id) => c.Registered && c.PhysicsId == id && c.Shape != null;

    /// <summary>Both sides of a pair, lower id first, one after the other; a side that left the world is told nothing.</summary>
    private static void AddBoth(List<PhysicsMessage> into, PhysicsMessageKind kind, in ColliderPair pair)
    {
        int a = InWorld(pair.A, pair.IdA) ? pair.IdA : 0;
        int b = InWorld(pair.B, pair.IdB) ? pair.IdB : 0;
        if (a != 0) into.Add(Message(kind, pair.A, a, pair.B, b));
        if (b != 0)
        {
            PhysicsMessage second = Message(kind, pair.B, b, pair.A, a);
            second.SecondOfContact = a != 0;
            into.Add(second);
        }
    }

    private static PhysicsMessage Message(PhysicsMessageKind kind, Collider self, int selfId, Collider other, int otherId) => new()
    {
        Kind = kind,
        Self = self,
        SelfBody = self.BoundRigidbody,
        Other = other,
        OtherBody = other.BoundRigidbody,
        SelfId = selfId,
        OtherId = otherId,
    };

    private bool DroppedAtEnter(long key)
    {
        for (int i = 0; i < _droppedEnters.Count; i++)
            if (_droppedEnters[i] == key) return true;
        return false;
    }

    /// <summary>
    /// Nobody heard of this contact: the exit its end would bring is not sent either (for a trigger pair when the
    /// pairs are next compared, for a collision the exit already waiting for the side still in the world).
    /// </summary>
    private void ForgetDropped(in PhysicsMessage m)
    {
        if (m.SelfId == 0 || m.OtherId == 0) return;
        if (m.Kind == PhysicsMessageKind.TriggerEnter)
        {
            int lo = Math.Min(m.SelfId, m.OtherId), hi = Math.Max(m.SelfId, m.OtherId);
            _droppedEnters.Add(((long)lo << 32) | (uint)hi);
        }
        else if (m.Kind == PhysicsMessageKind.CollisionEnter)
        {
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                var e = _pending[i];
                if (e.Kind != PhysicsMessageKind.CollisionExit) continue;
                if ((ReferenceEquals(e.Self, m.Self) && ReferenceEquals(e.Other, m.Other)) || (ReferenceEquals(e.Self, m.Other) && ReferenceEquals(e.Other, m.Self)))
                    _pending.RemoveAt(i);
            }
        }
    }

    /// <summary>It was in the world when its message was made and has left since: a handler switched it off.</summary>
    private static bool SwitchedOff(Collider c, int id) => id != 0 && !InWorld(c, id);

    private static bool IsExit(PhysicsMessageKind kind) => kind is PhysicsMessageKind.TriggerExit or PhysicsMessageKind.CollisionExit;

    /// <summary>
    /// Every message of the step, collected before the first is sent, in a fixed order; exits caused by removals
    /// come first, from the step before. A handler may switch objects off (deactivate, disable, remove a collider),
    /// and the rest of the delivery honours it:
    /// <list type="bullet">
    /// <item>both entries of one contact (an enter or stay, trigger or collision) are delivered, even when the first
    /// entry's handler switches the other side off, so each side hears of the contact that switched it off;</item>
    /// <item>a receiver or sender switched off by a handler takes part in no later contact of the step: every later
    /// enter and stay that involves it is dropped for both sides;</item>
    /// <item>an exit still reaches a side that is in the world, whatever became of the other side; a receiver switched
    /// off gets no exit.</item>
    /// </list>
    /// An enter dropped this way is never followed by its exit: the side still in the world hears nothing of that
    /// contact at all. Main thread, inside the fixed step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Deliver()
    {
        if (_pending.Count > 0)
        {
            // Made earlier: only what a handler of this delivery switches off counts as switched off.
            for (int i = 0; i < _pending.Count; i++)
            {
                var m = _pending[i];
                m.SelfId = InWorld(m.Self, m.SelfId) ? m.SelfId : 0;
                _pending[i] = m;
            }
            _messages.InsertRange(0, _pending);
            _pending.Clear();
        }
        // The pairs were compared before this delivery: what the last one dropped has been left out.
        _droppedEnters.Clear();
        if (_messages.Count == 0) return;
        try
        {
            bool dropped = false;
            for (int i = 0; i < _messages.Count; i++)
            {
                var m = _messages[i];
                if (IsExit(m.Kind))
                {
                    if (SwitchedOff(m.Self, m.SelfId)) continue;
                }
                else
                {
                    if (!m.SecondOfContact)
                    {
                        dropped = SwitchedOff(m.Self, m.SelfId) || SwitchedOff(m.Other, m.OtherId);
                        if (dropped) ForgetDropped(in m);
                    }
                    if (dropped) continue;
                }
                var go = m.Self.GameObject;
                if (!go.IsDestroyed) DeliverTo(go, in m);
                if (m.SelfBody != null && !ReferenceEquals(m.SelfBody.GameObject, go) && !m.SelfBody.GameObject.IsDestroyed)
                    DeliverTo(m.SelfBody.GameObject, in m);
            }
        }
        finally
        {
            _messages.Clear();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DeliverTo(GameObject go, in PhysicsMessage m)
    {
        PhysicsMessages wanted = m.Kind switch
        {
            PhysicsMessageKind.TriggerEnter => PhysicsMessages.TriggerEnter,
            PhysicsMessageKind.TriggerStay => PhysicsMessages.TriggerStay,
            PhysicsMessageKind.TriggerExit => PhysicsMessages.TriggerExit,
            PhysicsMessageKind.CollisionEnter => PhysicsMessages.CollisionEnter,
            _ => PhysicsMessages.CollisionExit,
        };
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var comp = go.ComponentAt(i);
            // Only classes that override the handler hear of it, as only overriders join the update passes.
            if ((comp.Info.Messages & wanted) == 0 || comp.IsDestroyed) continue;
            try
            {
                switch (m.Kind)
                {
                    case PhysicsMessageKind.TriggerEnter: comp.OnTriggerEnter(m.Other); break;
                    case PhysicsMessageKind.TriggerStay: comp.OnTriggerStay(m.Other); break;
                    case PhysicsMessageKind.TriggerExit: comp.OnTriggerExit(m.Other); break;
                    case PhysicsMessageKind.CollisionEnter:
                        comp.OnCollisionEnter(Fill(in m));
                        break;
                    case PhysicsMessageKind.CollisionExit:
                        comp.OnCollisionExit(Fill(in m));
                        break;
                }
            }
            catch (Exception e)
            {
                ComponentRegistry.Report(comp, m.Kind.ToString(), e);
            }
        }
    }

    private Collision Fill(in PhysicsMessage m)
    {
        _collision.Collider = m.Other;
        _collision.Rigidbody = m.OtherBody;
        return _collision;
    }

    private void ResetMessages()
    {
        _gridHits.Clear();
        _staticGrid.Clear();
        _movingGrid.Clear();
        _solidGrid.Clear();
        _solidGridEpoch = -1;
        _triggerPrev.Clear();
        _triggerCurr.Clear();
        _contacts.Clear();
        _contactEvents.Clear();
        _messages.Clear();
        _pending.Clear();
        _droppedEnters.Clear();
        _overlapMemo.Clear();
        _gridPairsPrev.Clear();
        _gridPairsCurr.Clear();
        _staticPairsPrev.Clear();
        _staticPairsCurr.Clear();
        _staticEpoch++;
        _staticTriggerEpoch++;
    }
}
