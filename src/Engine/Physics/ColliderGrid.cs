using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A set of static colliders (the triggers, or the solids that triggers on bodies meet)
/// bucketed by their world boxes in a uniform grid over the ground plane (a flat spatial hash of X and Z; height is
/// left to the box test, levels are mostly flat), so that a moving collider finds what it may overlap without a query
/// of the whole world tree. Rebuilt only when a member moved, changed or came or went. Buffers are reused; nothing is
/// allocated in steady state.
/// </summary>
internal sealed class ColliderGrid
{
    /// <summary>Slack around boxes: candidates are a superset of what the narrow phase calls overlapping.</summary>
    internal const float Pad = 1e-3f;

    /// <summary>A member covering more cells than this is tested against every query instead.</summary>
    private const int MaxCellsPerItem = 64;

    /// <summary>A member with its box as of the last update.</summary>
    internal struct Slot
    {
        public JBoundingBox Box;
        public Collider Collider;
        public RigidBodyShape Shape;
        public RigidBody Body;
        public int Stamp;
    }

    private readonly List<Collider> _members = new();
    private Slot[] _items = new Slot[16];
    private bool _membersChanged;
    private int _count;
    private int[] _entries = new int[64];
    private int[] _starts = new int[65];
    private int[] _fill = new int[64];
    private int _mask = 63;
    private readonly List<int> _large = new();
    private float _invCell = 1f;
    private int _stamp;
    private bool _built;

    public ref Slot this[int index] => ref _items[index];

    /// <summary>Members in the order they came.</summary>
    public List<Collider> Members => _members;

    public int Count => _members.Count;

    /// <summary>A collider joins at the next update.</summary>
    public void Add(Collider c)
    {
        _members.Add(c);
        _membersChanged = true;
    }

    /// <summary>A collider leaves at the next update.</summary>
    public void Remove(Collider c)
    {
        int i = _members.IndexOf(c);
        if (i < 0) return;
        _members.RemoveAt(i);
        _membersChanged = true;
        // Slots exist for the members of the last update only; one that came since has none.
        if (i >= _count) return;
        Array.Copy(_items, i + 1, _items, i, _count - i - 1);
        _items[--_count] = default;
    }

    /// <summary>Takes in the members' current boxes; the buckets are rebuilt only if any of them differs.</summary>
    public void Update()
    {
        int n = _members.Count;
        bool changed = !_built || _membersChanged;
        _membersChanged = false;
        if (_items.Length < n) Array.Resize(ref _items, Math.Max(n, _items.Length * 2));
        for (int i = 0; i < n; i++)
        {
            var t = _members[i];
            ref Slot it = ref _items[i];
            RigidBodyShape shape = t.Shape!;
            JBoundingBox box = shape.WorldBoundingBox;
            if (!changed && (!ReferenceEquals(it.Shape, shape) || !SameBox(in it.Box, in box))) changed = true;
            it.Box = box;
            it.Collider = t;
            it.Shape = shape;
            it.Body = t.Body!;
        }
        _count = n;
        if (changed) Rebuild();
    }

    /// <summary>Forgets every member.</summary>
    public void Clear()
    {
        _members.Clear();
        _membersChanged = false;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _large.Clear();
        _built = false;
    }

    /// <summary>Indices of the members whose boxes touch box, each once, as of the last update.</summary>
    public void Query(in JBoundingBox box, List<int> hits)
    {
        hits.Clear();
        if (_count == 0) return;
        int stamp = NextStamp();
        if (!Span(in box, 0f, out int x0, out int z0, out int x1, out int z1) || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > _count)
        {
            // A query box wider than the crowd of members: looking at each is cheaper.
            for (int i = 0; i < _count; i++) Test(i, in box, stamp, hits);
            return;
        }
        var starts = _starts;
        var entries = _entries;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                int b = CellBuckets.Hash(x, z) & _mask;
                int end = starts[b + 1];
                // Triggers of other cells sharing the bucket fail the box test or are stamped already.
                for (int k = starts[b]; k < end; k++) Test(entries[k], in box, stamp, hits);
            }
        }
        for (int i = 0; i < _large.Count; i++) Test(_large[i], in box, stamp, hits);
    }

    private void Test(int index, in JBoundingBox box, int stamp, List<int> hits)
    {
        ref Slot it = ref _items[index];
        if (it.Stamp == stamp) return;
        it.Stamp = stamp;
        if (Touch(in it.Box, in box)) hits.Add(index);
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            for (int i = 0; i < _items.Length; i++) _items[i].Stamp = 0;
            _stamp = 1;
        }
        return _stamp;
    }

    private void Rebuild()
    {
        _built = true;
        _large.Clear();
        if (_count == 0) return;
        // Cells about as large as the average member: most members sit in a few cells, queries visit few.
        float extent = 0f;
        for (int i = 0; i < _count; i++)
        {
            ref readonly JBoundingBox b = ref _items[i].Box;
            float e = MathF.Max(b.Max.X - b.Min.X, b.Max.Z - b.Min.Z);
            if (float.IsFinite(e)) extent += e;
        }
        float cell = extent / _count;
        _invCell = cell > 1e-3f && float.IsFinite(cell) ? 1f / cell : 1f;

        int total = 0;
        for (int i = 0; i < _count; i++)
        {
            int cells = CellsOf(i, out _, out _, out _, out _);
            if (cells == 0) _large.Add(i);
            total += cells;
        }
        int buckets = CellBuckets.Fit(ref _fill, ref _starts, ref _mask, total);
        if (_entries.Length < total) _entries = new int[Math.Max(total, _entries.Length * 2)];
        var fill = _fill;
        Array.Clear(fill);
        for (int i = 0; i < _count; i++)
        {
            if (CellsOf(i, out int x0, out int z0, out int x1, out int z1) == 0) continue;
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    fill[CellBuckets.Hash(x, z) & _mask]++;
        }
        var starts = _starts;
        CellBuckets.Ranges(fill, starts, buckets);
        for (int i = 0; i < _count; i++)
        {
            if (CellsOf(i, out int x0, out int z0, out int x1, out int z1) == 0) continue;
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    int b = CellBuckets.Hash(x, z) & _mask;
                    _entries[starts[b] + fill[b]++] = i;
                }
            }
        }
    }

    /// <summary>Cells the item covers, or 0 when it goes to the list tested by every query.</summary>
    private int CellsOf(int index, out int x0, out int z0, out int x1, out int z1)
    {
        // Padded twice: a query box within the test's slack always shares a cell with it.
        if (!Span(in _items[index].Box, 2f * Pad, out x0, out z0, out x1, out z1)) return 0;
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        return cells > MaxCellsPerItem ? 0 : (int)cells;
    }

    /// <summary>The box's cell range on X and Z, grown by pad; false when it is too far out or not finite for cells.</summary>
    private bool Span(in JBoundingBox box, float pad, out int x0, out int z0, out int x1, out int z1)
    {
        bool ok = Cell(box.Min.X - pad, out x0) & Cell(box.Min.Z - pad, out z0)
            & Cell(box.Max.X + pad, out x1) & Cell(box.Max.Z + pad, out z1);
        return ok && x0 <= x1 && z0 <= z1;
    }

    private bool Cell(float v, out int c)
    {
        float f = MathF.Floor(v * _invCell);
        if (!(MathF.Abs(f) < 1e9f))
        {
            c = 0;
            return false;
        }
        c = (int)f;
        return true;
    }

    internal static bool Touch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X + Pad && b.Min.X <= a.Max.X + Pad &&
        a.Min.Y <= b.Max.Y + Pad && b.Min.Y <= a.Max.Y + Pad &&
        a.Min.Z <= b.Max.Z + Pad && b.Min.Z <= a.Max.Z + Pad;

    private static bool SameBox(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X == b.Min.X && a.Min.Y == b.Min.Y && a.Min.Z == b.Min.Z &&
        a.Max.X == b.Max.X && a.Max.Y == b.Max.Y && a.Max.Z == b.Max.Z;
}
