/*
 * Reports which 2D colliders began or stopped overlapping between one fixed step and the next.
 * Colliders join and leave through Register and Unregister, and the ids handed out there form the
 * sort key of a pair. FixedStep has FindPairs fill the current list, walks it in step with the
 * previous list, queues the differences through AddBoth, swaps the two lists and only then calls
 * DeliverTo. Handlers therefore run when the pair lists are already settled, and what they
 * register or unregister shows up in the next step.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// The 2D contact module: after every physics step it finds the overlapping pairs of live 2D colliders (sweep along X,
/// then an exact test) and turns changes against the last step into enter and exit messages, collected first and then
/// delivered in pair order to the components of each collider's object and of its body's object. Main thread only.
/// </summary>
public sealed class Physics2DWorld : IEngineService
{
    private struct Pair
    {
        /// <summary>
        /// Lower id in the high half, higher id in the low half: ids 3 and 7 give 3 * 2^32 + 7 =
        /// 12884901895, whichever collider was found first.
        /// </summary>
        public long Key;
        public Collider2D A;
        public Collider2D B;
        /// <summary>
        /// Taken when the pair was found, so an exit goes out as the kind the pair had in its last
        /// overlapping step.
        /// </summary>
        public bool Trigger;
    }

    private struct Message
    {
        public bool Enter;
        public bool Trigger;
        public Collider2D Self;
        public Collider2D Other;
    }

    private static Physics2DWorld? _instance;
    private static readonly Comparison<Pair> _byKey = static (x, y) => x.Key.CompareTo(y.Key);
    private static readonly Comparison<Collider2D> _byMinX = static (x, y) =>
    {
        int c = (x.WorldCenter.X - x.HalfBounds().X).CompareTo(y.WorldCenter.X - y.HalfBounds().X);
        // List.Sort is not stable, so the id settles equal left edges.
        return c != 0 ? c : x.PhysicsId.CompareTo(y.PhysicsId);
    };

    private readonly List<Collider2D> _colliders = new();
    private readonly List<Collider2D> _sorted = new();
    /// <summary>
    /// Sorted by key between steps; the merge in FixedStep depends on it.
    /// </summary>
    private List<Pair> _prev = new();
    private List<Pair> _curr = new();
    private readonly List<Message> _messages = new();
    private readonly Collision2D _collision = new();
    private int _nextId;

    public static Physics2DWorld Instance => _instance ??= EngineServices.Registered(new Physics2DWorld());

    int IEngineService.Order => ServiceOrder.Physics2D;

    internal void Register(Collider2D c)
    {
        if (c.Registered) return;
        c.Registered = true;
        // Ids start at 1 and a collider that registers again gets a new one, so its old pairs exit
        // and its new ones enter.
        c.PhysicsId = ++_nextId;
        _colliders.Add(c);
    }

    /// <summary>
    /// Pairs of the collider stay in _prev; the next FixedStep misses them in _curr and queues the
    /// exit for the side still registered.
    /// </summary>
    internal void Unregister(Collider2D c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _colliders.Remove(c);
    }

    public void FixedStep(float dt)
    {
        // Leftover pairs still need a pass after the last collider has gone, or they would linger
        // in _prev.
        if (_colliders.Count == 0 && _prev.Count == 0) return;
        FindPairs();
        int p = 0, q = 0;
        while (p < _prev.Count || q < _curr.Count)
        {
            // A list that has run out yields long.MaxValue, which no real key reaches, so the
            // other list drains. With previous keys 5, 8 and current keys 5, 9: 5 is skipped, 8
            // exits, 9 enters.
            long pk = p < _prev.Count ? _prev[p].Key : long.MaxValue;
            long qk = q < _curr.Count ? _curr[q].Key : long.MaxValue;
            if (pk == qk) { p++; q++; }
            else if (qk < pk) { AddBoth(_curr[q], enter: true); q++; }
            else { AddBoth(_prev[p], enter: false); p++; }
        }
        (_prev, _curr) = (_curr, _prev);
        // Count is read again on each pass, so a Reset made by a handler ends the loop.
        for (int i = 0; i < _messages.Count; i++)
        {
            var m = _messages[i];
            var go = m.Self.GameObject;
            if (!go.IsDestroyed) DeliverTo(go, in m);
            var rb = m.Self.AttachedRigidbody;
            // The body's object is skipped when it is the collider's own, which would otherwise
            // hear the message twice.
            if (rb != null && !ReferenceEquals(rb.GameObject, go) && !rb.GameObject.IsDestroyed) DeliverTo(rb.GameObject, in m);
        }
        _messages.Clear();
    }

    private void FindPairs()
    {
        _curr.Clear();
        _sorted.Clear();
        _sorted.AddRange(_colliders);
        _sorted.Sort(_byMinX);
        for (int i = 0; i < _sorted.Count; i++)
        {
            var a = _sorted[i];
            Vector2 ca = a.WorldCenter, ha = a.HalfBounds();
            float maxX = ca.X + ha.X;
            var rbA = a.AttachedRigidbody;
            for (int j = i + 1; j < _sorted.Count; j++)
            {
                var b = _sorted[j];
                Vector2 cb = b.WorldCenter, hb = b.HalfBounds();
                // Left edges only grow from here on, so no later collider can reach a either. With
                // a spanning -1 to 1, a b starting at 2 ends the scan.
                if (cb.X - hb.X > maxX) break;
                if (MathF.Abs(ca.Y - cb.Y) > ha.Y + hb.Y) continue;
                var rbB = b.AttachedRigidbody;
                if (rbA == null && rbB == null) continue;
                if (ReferenceEquals(rbA, rbB)) continue;
                bool trigger = a.IsTrigger || b.IsTrigger;
                // Solid contacts need a non-kinematic body on at least one side; triggers only
                // need a body somewhere.
                if (!trigger && (rbA == null || rbA.IsKinematic) && (rbB == null || rbB.IsKinematic)) continue;
                if (!Overlap(a, b)) continue;
                var (lo, hi) = a.PhysicsId < b.PhysicsId ? (a, b) : (b, a);
                _curr.Add(new Pair { Key = ((long)lo.PhysicsId << 32) | (uint)hi.PhysicsId, A = lo, B = hi, Trigger = trigger });
            }
        }
        _sorted.Clear();
        _curr.Sort(_byKey);
    }

    private void AddBoth(in Pair pair, bool enter)
    {
        // Leaving because one side left the module tells only the side still in it.
        if (pair.A.Registered) _messages.Add(new Message { Enter = enter, Trigger = pair.Trigger, Self = pair.A, Other = pair.B });
        if (pair.B.Registered) _messages.Add(new Message { Enter = enter, Trigger = pair.Trigger, Self = pair.B, Other = pair.A });
    }

    private void DeliverTo(GameObject go, in Message m)
    {
        // The casts below rely on this bit being set only for components that implement the
        // matching interface.
        uint wanted = (uint)(m.Trigger
            ? m.Enter ? PhysicsMessages.TriggerEnter2D : PhysicsMessages.TriggerExit2D
            : m.Enter ? PhysicsMessages.CollisionEnter2D : PhysicsMessages.CollisionExit2D);
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var comp = go.ComponentAt(i);
            if ((comp.Info.Receives & wanted) == 0 || comp.IsDestroyed) continue;
            try
            {
                if (m.Trigger)
                {
                    if (m.Enter) ((ITriggerEnter2DHandler)comp).OnTriggerEnter2D(m.Other);
                    else ((ITriggerExit2DHandler)comp).OnTriggerExit2D(m.Other);
                }
                else
                {
                    // Filled again before each call because the one instance serves all receivers.
                    _collision.Collider = m.Other;
                    _collision.Rigidbody = m.Other.AttachedRigidbody;
                    if (m.Enter) ((ICollisionEnter2DHandler)comp).OnCollisionEnter2D(_collision);
                    else ((ICollisionExit2DHandler)comp).OnCollisionExit2D(_collision);
                }
            }
            catch (Exception e)
            {
                // A throwing handler is reported and the remaining components still get the
                // message.
                ComponentRegistry.Report(comp, m.Trigger ? "OnTrigger2D" : "OnCollision2D", e);
            }
        }
    }

    /// <summary>
    /// The comparisons are strict, so shapes that merely touch do not overlap: radii 1 and 2 at
    /// distance 3 give 9 &lt; 9, false. Other shape types never overlap.
    /// </summary>
    internal static bool Overlap(Collider2D a, Collider2D b)
    {
        switch (a, b)
        {
            case (CircleCollider2D ca, CircleCollider2D cb):
                {
                    float r = ca.WorldRadius + cb.WorldRadius;
                    return Vector2.DistanceSquared(ca.WorldCenter, cb.WorldCenter) < r * r;
                }
            case (CircleCollider2D c, BoxCollider2D box):
                return CircleBox(c, box);
            case (BoxCollider2D box, CircleCollider2D c):
                return CircleBox(c, box);
            case (BoxCollider2D x, BoxCollider2D y):
                return BoxBox(x, y);
            default:
                return false;
        }
    }

    /// <summary>
    /// Turns the circle's centre into the box's own axes, clamps it to the box for the nearest
    /// point and compares squared distances. With half size (2, 1), centre (3, 0) and radius 1.5,
    /// the nearest point is (2, 0) and 1 &lt; 2.25 is a hit. AxisX must have unit length.
    /// </summary>
    private static bool CircleBox(CircleCollider2D c, BoxCollider2D box)
    {
        Vector2 ax = box.AxisX;
        var ay = new Vector2(-ax.Y, ax.X);
        Vector2 d = c.WorldCenter - box.WorldCenter;
        Vector2 h = box.HalfSize;
        var local = new Vector2(Vector2.Dot(d, ax), Vector2.Dot(d, ay));
        var nearest = Vector2.Clamp(local, -h, h);
        float r = c.WorldRadius;
        return Vector2.DistanceSquared(local, nearest) < r * r;
    }

    /// <summary>
    /// Separating axis test: two rectangles are apart exactly when their projections are apart on
    /// one of their four edge directions, so one failing axis settles it.
    /// </summary>
    private static bool BoxBox(BoxCollider2D x, BoxCollider2D y)
    {
        Vector2 d = y.WorldCenter - x.WorldCenter;
        Vector2 xa = x.AxisX, ya = y.AxisX;
        Vector2 xb = new(-xa.Y, xa.X), yb = new(-ya.Y, ya.X);
        Vector2 hx = x.HalfSize, hy = y.HalfSize;
        return OverlapsOn(xa) && OverlapsOn(xb) && OverlapsOn(ya) && OverlapsOn(yb);

        bool OverlapsOn(Vector2 axis)
        {
            // Half the length of the box's shadow on the axis. A box of half size (1, 1) turned 45
            // degrees to it casts about 1.414.
            float rx = hx.X * MathF.Abs(Vector2.Dot(xa, axis)) + hx.Y * MathF.Abs(Vector2.Dot(xb, axis));
            float ry = hy.X * MathF.Abs(Vector2.Dot(ya, axis)) + hy.Y * MathF.Abs(Vector2.Dot(yb, axis));
            return MathF.Abs(Vector2.Dot(d, axis)) < rx + ry;
        }
    }

    /// <summary>
    /// Drops everything without sending exits. The flags must be lowered or Register would ignore
    /// these colliders later, and _prev must be emptied because restarted ids would match old keys.
    /// </summary>
    public void Reset()
    {
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Registered = false;
        _colliders.Clear();
        _sorted.Clear();
        _prev.Clear();
        _curr.Clear();
        _messages.Clear();
        _nextId = 0;
    }
}
