using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The colliders on rigid bodies at one collection, sorted along X by the low side of their world boxes, so that the
/// pairs whose boxes touch are found in one sweep. Figures move a little from step to step: the order of the last
/// collection is sorted again by insertion, which costs about one pass. Buffers are reused; nothing is allocated in
/// steady state.
/// </summary>
internal sealed class BodySweep
{
    /// <summary>One collider as this collection sees it.</summary>
    internal struct Entry
    {
        public JBoundingBox Box;
        /// <summary>The box's low X, a box that is not a number sorting last (it touches nothing).</summary>
        public float Key;
        public Collider Collider;
        public RigidBodyShape Shape;
        public RigidBody Body;
        public bool Trigger;
        public bool Moved;
    }

    private Entry[] _items = new Entry[64];
    private int[] _order = new int[64];
    private int _count;
    private int _sortedCount = -1;

    public int Count => _count;

    /// <summary>The entry at rank i along X (after <see cref="Sort"/>).</summary>
    public ref Entry this[int rank] => ref _items[_order[rank]];

    /// <summary>Forgets the last collection's entries, keeping their order for the next sort.</summary>
    public void Begin() => _count = 0;

    public void Add(Collider c, RigidBodyShape shape, RigidBody body, in JBoundingBox box, bool moved)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _order, _count * 2);
        }
        ref Entry e = ref _items[_count++];
        e.Box = box;
        e.Key = float.IsNaN(box.Min.X) ? float.PositiveInfinity : box.Min.X;
        e.Collider = c;
        e.Shape = shape;
        e.Body = body;
        e.Trigger = c.BoundTrigger;
        e.Moved = moved;
    }

    /// <summary>Sorts by the boxes' low X, starting from the last collection's order while the count holds.</summary>
    public void Sort()
    {
        int n = _count;
        int[] order = _order;
        if (n != _sortedCount)
        {
            for (int i = 0; i < n; i++) order[i] = i;
            _sortedCount = n;
        }
        Entry[] items = _items;
        for (int i = 1; i < n; i++)
        {
            int k = order[i];
            float x = items[k].Key;
            int j = i - 1;
            while (j >= 0 && items[order[j]].Key > x)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = k;
        }
    }

    /// <summary>Lets go of the colliders and bodies it points to.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _sortedCount = -1;
    }
}
