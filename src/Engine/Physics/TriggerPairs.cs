using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// The trigger overlaps of the world, step by step: which colliders may meet (static triggers, triggers on bodies and
/// static solids, each in a grid of its own), the per-collider caches and the overlap memo that let unchanged pairs
/// be reused, and the sorted pair sets of this collection and the last. The world tells it when colliders are bound,
/// unbound or moved while static, and asks it to collect after each step; nothing else touches its state.
/// </summary>
internal sealed partial class TriggerPairs
{
    private readonly ColliderGrid _staticTriggers = new();
    private readonly ColliderGrid _movingTriggers = new();
    // Solid colliders without a rigid body: what triggers on bodies meet besides triggers, looked up in a grid of
    // their own rather than in the whole world tree.
    private readonly ColliderGrid _staticSolids = new();
    private readonly OverlapMemo _overlapMemo = new();
    private readonly List<int> _gridHits = new();

    /// <summary>
    /// Room for this many pairs from the start, in every pair list and the sort's scratch: a race's battles reach some
    /// hundreds, and a list that first grows in the middle of one allocates in a frame.
    /// </summary>
    private const int InitialPairs = 1024;

    private List<ColliderPair> _previous = new(InitialPairs);
    private List<ColliderPair> _current = new(InitialPairs);

    // Each collider's pairs of this collection and the last, so that one whose surroundings did not change reuses them.
    private List<ColliderPair> _gridPairsPrev = new(InitialPairs);
    private List<ColliderPair> _gridPairsCurr = new(InitialPairs);
    private List<ColliderPair> _staticPairsPrev = new(InitialPairs);
    private List<ColliderPair> _staticPairsCurr = new(InitialPairs);
    private int _collectStamp;

    /// <summary>Bumped whenever a static collider comes, goes or moves: static pairs found before may be stale.</summary>
    private int _staticEpoch;
    private int _solidGridEpoch = -1;

    /// <summary>Bumped whenever a static trigger comes, goes or moves; the static trigger grid looks again only then.</summary>
    private int _staticTriggerEpoch;
    private int _staticGridEpoch = -1;

    // Bit b of _ignoredWith[a]: layers a and b are never paired. Read live from the colliders' objects; any change of
    // a layer or of this table makes every cached pair stale.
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
        bool onBody = c.BoundRigidbody != null;
        if (!onBody) _staticEpoch++;
        if (c.BoundTrigger)
        {
            if (onBody)
            {
                _movingTriggers.Add(c);
            }
            else
            {
                _staticTriggers.Add(c);
                _staticTriggerEpoch++;
            }
        }
        else if (!onBody)
        {
            _staticSolids.Add(c);
        }
    }

    /// <summary>A collider is about to leave the world (its binding still as it was).</summary>
    public void Unbound(Collider c)
    {
        bool onBody = c.BoundRigidbody != null;
        if (!onBody) _staticEpoch++;
        if (c.BoundTrigger)
        {
            if (onBody)
            {
                _movingTriggers.Remove(c);
            }
            else
            {
                _staticTriggers.Remove(c);
                _staticTriggerEpoch++;
            }
        }
        else if (!onBody)
        {
            _staticSolids.Remove(c);
        }
    }

    /// <summary>A static collider was moved by its transform.</summary>
    public void StaticMoved(Collider c)
    {
        _staticEpoch++;
        if (c.BoundTrigger) _staticTriggerEpoch++;
    }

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

    /// <summary>Every collider looks again at the next collection: no cached pair is reused.</summary>
    private void ForgetCaches()
    {
        // A cache holds only when stored at the collection just before; skipping a stamp breaks every one.
        _collectStamp++;
        _staticEpoch++;
    }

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
        _movingTriggers.Clear();
        _staticSolids.Clear();
        _solidGridEpoch = -1;
        _staticGridEpoch = -1;
        _previous.Clear();
        _current.Clear();
        _overlapMemo.Clear();
        _gridPairsPrev.Clear();
        _gridPairsCurr.Clear();
        _staticPairsPrev.Clear();
        _staticPairsCurr.Clear();
        _staticEpoch++;
        _staticTriggerEpoch++;
        Array.Clear(_ignoredWith);
        _anyIgnored = false;
    }
}
