using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// The trigger overlaps of the world, step by step. A pair needs a trigger on one side and a rigid body on at least
/// one. Static triggers and static solids each sit in a grid of their own; the colliders on rigid bodies are swept
/// along X at each collection. A pair of two colliders that did not move since the last collection (and no static
/// collider came, went or moved) is carried over as it was; only pairs with a side that moved are looked for again,
/// from that side. The world tells it when colliders are bound, unbound or moved while static, and asks it to collect
/// after each step; nothing else touches its state.
/// </summary>
internal sealed partial class TriggerPairs
{
    private readonly ColliderGrid _staticTriggers = new();
    // Solid colliders without a rigid body: what triggers on bodies meet besides triggers.
    private readonly ColliderGrid _staticSolids = new();
    private readonly BodySweep _sweep = new();
    private readonly OverlapMemo _overlapMemo = new();
    private readonly List<int> _gridHits = new();

    /// <summary>
    /// Room for this many pairs from the start, in every pair list and the sort's scratch: a race's battles reach some
    /// hundreds, and a list that first grows in the middle of one allocates in a frame.
    /// </summary>
    private const int InitialPairs = 1024;

    private List<ColliderPair> _previous = new(InitialPairs);
    private List<ColliderPair> _current = new(InitialPairs);
    // The pairs this collection looked for again, before they are sorted into the carried ones.
    private readonly List<ColliderPair> _found = new(InitialPairs);
    private int _collectStamp;
    private int _bodyTriggers;

    /// <summary>Bumped whenever a static collider comes, goes or moves: pairs with a static side are looked for again.</summary>
    private int _staticEpoch;
    private int _collectedEpoch = -1;

    /// <summary>Set when no pair of the last collection may be carried over: every collider looks again.</summary>
    private bool _lookAgain = true;

    // Bit b of _ignoredWith[a]: layers a and b are never paired. Read live from the colliders' objects; any change of
    // a layer or of this table makes every carried pair stale.
    private readonly uint[] _ignoredWith = new uint[32];
    private bool _anyIgnored;
    private int _seenLayerChanges;

    /// <summary>The last collection's pairs, sorted by key.</summary>
    public List<ColliderPair> Previous => _previous;

    /// <summary>This collection's pairs, sorted by key, until <see cref="Advance"/>.</summary>
    public List<ColliderPair> Current => _current;

    /// <summary>A collider took its place in the world: on body (moving) or static, trigger or solid.</summary>
    public void Bound(Collider c)
    {
        if (c.BoundRigidbody != null)
        {
            if (c.BoundTrigger) _bodyTriggers++;
            return;
        }
        _staticEpoch++;
        if (c.BoundTrigger) _staticTriggers.Add(c);
        else _staticSolids.Add(c);
    }

    /// <summary>A collider is about to leave the world (its binding still as it was).</summary>
    public void Unbound(Collider c)
    {
        if (c.BoundRigidbody != null)
        {
            if (c.BoundTrigger) _bodyTriggers--;
            return;
        }
        _staticEpoch++;
        if (c.BoundTrigger) _staticTriggers.Remove(c);
        else _staticSolids.Remove(c);
    }

    /// <summary>A static collider was moved by its transform.</summary>
    public void StaticMoved(Collider c) => _staticEpoch++;

    /// <summary>Pairs of the two layers are left out (or taken in again) from the next collection on.</summary>
    public void IgnoreLayers(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0 to 31");
        if (ignore)
        {
            _ignoredWith[a] |= 1u << b;
            _ignoredWith[b] |= 1u << a;
        }
        else
        {
            _ignoredWith[a] &= ~(1u << b);
            _ignoredWith[b] &= ~(1u << a);
        }
        _anyIgnored = false;
        for (int i = 0; i < 32; i++) _anyIgnored |= _ignoredWith[i] != 0;
        ForgetCaches();
    }

    private bool Ignored(Collider x, Collider y)
    {
        int a = x.GameObject.Layer, b = y.GameObject.Layer;
        return (uint)a < 32 && (uint)b < 32 && (_ignoredWith[a] & (1u << b)) != 0;
    }

    /// <summary>Every collider looks again at the next collection: no pair is carried over.</summary>
    private void ForgetCaches() => _lookAgain = true;

    /// <summary>This collection becomes the last one, once its messages are made.</summary>
    public void Advance() => (_previous, _current) = (_current, _previous);

    private bool Overlaps(RigidBodyShape a, RigidBody ab, RigidBodyShape b, RigidBody bb)
    {
        var qa = ab.Orientation;
        var qb = bb.Orientation;
        var pa = ab.Position;
        var pb = bb.Position;
        if (ShapeOverlap.TryQuick(a, in qa, in pa, b, in qb, in pb, out bool hit)) return hit;
        return _overlapMemo.Overlap(a, in qa, in pa, b, in qb, in pb);
    }

    /// <summary>Forgets every collider and pair.</summary>
    public void Reset()
    {
        _gridHits.Clear();
        _staticTriggers.Clear();
        _staticSolids.Clear();
        _sweep.Clear();
        _previous.Clear();
        _current.Clear();
        _found.Clear();
        _overlapMemo.Clear();
        _bodyTriggers = 0;
        _staticEpoch++;
        _lookAgain = true;
        Array.Clear(_ignoredWith);
        _anyIgnored = false;
    }
}
