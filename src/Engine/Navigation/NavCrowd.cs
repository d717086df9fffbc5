using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// The live agents and a snapshot of where they stood at the start of the current physics step, bucketed by cell
/// so that each agent finds its neighbours without looking at everyone: in a dense grid over the crowd's cells when
/// it is compact, else in a flat spatial hash. Rebuilt once per step by a counting sort into reused arrays.
/// The search cells are only as wide as two agents can touch across, so few agents are looked at; the neighbours it
/// finds are then taken in one fixed order (by the wider cell each stands in, then by falling index), the order the
/// sums have always been made in, so a move comes out bit for bit the same however the search is laid out.
/// </summary>
internal sealed class NavCrowd : IEngineService
{
    /// <summary>Smallest edge of the ordering cells; they grow with the largest radius.</summary>
    private const float MinCellSize = 2f;

    /// <summary>Smallest edge of the search cells, so tiny agents do not make a huge grid.</summary>
    private const float MinSearchCell = 0.5f;

    // Ordering cells: which neighbour is summed first (see the class comment). Search cells: where neighbours are looked for.
    private float _cellSize = MinCellSize;
    private float _searchInv = 1f;

    private static NavCrowd? _instance;

    /// <summary>One agent of the snapshot, stored contiguously by search cell.</summary>
    private struct Entry
    {
        public float X;
        public float Z;
        public float Radius;
        public int Cx;
        public int Cz;
        public int Index;
        public int Priority;
        public float Vx;
        public float Vz;
    }

    /// <summary>Two agents closer than their radii and this much count as touching: one does not walk into the other.</summary>
    private const float Skin = 0.02f;

    private readonly List<NavAgent> _agents = new();
    private Entry[] _entries = new Entry[64];
    private Entry[] _unsorted = new Entry[64];
    // Positions again, side by side, for the search's quick distance test.
    private float[] _xs = new float[64];
    private float[] _zs = new float[64];
    // Search cell of each agent (by index) and of each stored entry (the hash checks it against collisions).
    private int[] _searchX = new int[64];
    private int[] _searchZ = new int[64];
    private int[] _storedX = new int[64];
    private int[] _storedZ = new int[64];
    private int[] _slotOf = new int[64];
    private int[] _bucketOf = new int[64];
    // Neighbours found by one search, and their order keys.
    private int[] _found = new int[65];
    private long[] _keys = new long[64];
    // _starts[b] .. _starts[b + 1] is bucket b's range in _entries.
    private int[] _starts = new int[129];
    private int[] _fill = new int[128];
    private int _mask = 127;
    private float _maxRadius;
    private int _count;
    private bool _stale = true;

    // Dense grid: cell (x, z) is slot (x - _gridX) * _gridH + (z - _gridZ); the crowd's cells plus an empty border.
    private bool _dense;
    private int[] _gridStarts = new int[257];
    private int[] _gridFill = new int[256];
    private int _gridX;
    private int _gridZ;
    private int _gridW;
    private int _gridH;

    public static NavCrowd Instance => _instance ??= EngineServices.Registered(new NavCrowd());

    int IEngineService.Order => ServiceOrder.Navigation;

    public void Add(NavAgent agent)
    {
        agent.CrowdIndex = -1;
        _agents.Add(agent);
        _stale = true;
    }

    public void Remove(NavAgent agent)
    {
        _agents.Remove(agent);
        agent.CrowdIndex = -1;
        _stale = true;
    }

    /// <summary>After the step's FixedUpdates: the agents have moved, the next step takes a fresh snapshot.</summary>
    public void FixedStep(float dt) => _stale = true;

    public void Reset()
    {
        _agents.Clear();
        _stale = true;
    }

    /// <summary>Sum of the pushes that keep agent apart from the agents overlapping its radius, on the XZ plane.</summary>
    public Vector2 Separation(NavAgent agent, Vector2 at)
    {
        Vector2 velocity = Vector2.Zero;
        return Avoid(agent, at, ref velocity);
    }

    /// <summary>
    /// Avoidance for agent at at, walking with velocity: the velocity loses what would take it into a neighbour it
    /// touches (faster than that neighbour walks away), so a crowd closing on one spot stops round it instead of
    /// squeezing in; the returned push parts it from the neighbours it overlaps. Neighbours less important than the
    /// agent (a higher <see cref="NavAgent.AvoidancePriority"/>) are not avoided; a more important one takes no share
    /// of the parting.
    /// </summary>
    public Vector2 Avoid(NavAgent agent, Vector2 at, ref Vector2 velocity)
    {
        if (_stale) Rebuild();
        int self = agent.CrowdIndex;
        float r = agent.Radius;
        Vector2 push = Vector2.Zero;
        int found = Search(self, at, r);
        if (found == 0) return push;
        int priority = agent.AvoidancePriority;
        found = Order(found, at, r);
        var entries = _entries;
        var list = _found;
        for (int i = 0; i < found; i++)
            Meet(in entries[list[i]], self, priority, at, r, ref velocity, ref push);
        return push;
    }

    /// <summary>
    /// Puts into <see cref="_found"/> every stored agent but self that may touch a figure of radius r at at (a few
    /// more are harmless: they touch nothing, so they add nothing); returns how many.
    /// </summary>
    private int Search(int self, Vector2 at, float r)
    {
        int selfSlot = (uint)self < (uint)_count ? _slotOf[self] : -1;
        // Reach a little past the farthest touch, so no rounding of the quick test drops a neighbour.
        float reach = (r + _maxRadius + Skin) * 1.001f;
        float reach2 = reach * reach;
        float inv = _searchInv;
        int fx = (int)MathF.Floor(at.X * inv), fz = (int)MathF.Floor(at.Y * inv);
        var xs = _xs;
        var zs = _zs;
        var list = _found;
        int found = 0;
        if (_dense)
        {
            var gridStarts = _gridStarts;
            int z0 = Math.Max(fz - 1 - _gridZ, 0), z1 = Math.Min(fz + 1 - _gridZ, _gridH - 1);
            if (z0 > z1) return 0;
            for (int dx = -1; dx <= 1; dx++)
            {
                int col = fx + dx - _gridX;
                if ((uint)col >= (uint)_gridW) continue;
                int end = gridStarts[col * _gridH + z1 + 1];
                for (int k = gridStarts[col * _gridH + z0]; k < end; k++)
                {
                    float ddx = at.X - xs[k], ddz = at.Y - zs[k];
                    // Written always, kept when near: no branch to mispredict on who is near.
                    list[found] = k;
                    found += (ddx * ddx + ddz * ddz < reach2 ? 1 : 0) & (k != selfSlot ? 1 : 0);
                }
            }
            return found;
        }
        var starts = _starts;
        var storedX = _storedX;
        var storedZ = _storedZ;
        for (int qx = fx - 1; qx <= fx + 1; qx++)
            for (int qz = fz - 1; qz <= fz + 1; qz++)
            {
                int b = CellBuckets.Hash(qx, qz) & _mask;
                int end = starts[b + 1];
                for (int k = starts[b]; k < end; k++)
                {
                    // Another cell sharing the bucket is skipped, so it is never counted twice.
                    if (storedX[k] != qx || storedZ[k] != qz) continue;
                    float ddx = at.X - xs[k], ddz = at.Y - zs[k];
                    list[found] = k;
                    found += (ddx * ddx + ddz * ddz < reach2 ? 1 : 0) & (k != selfSlot ? 1 : 0);
                }
            }
        return found;
    }

    /// <summary>
    /// Sorts the found neighbours into the summing order: by ordering cell among the 3×3 around at (columns, then
    /// rows), then by falling index; drops those in an ordering cell the sums never looked at (too far off to touch);
    /// returns how many are left.
    /// </summary>
    private int Order(int found, Vector2 at, float r)
    {
        int cx = Cell(at.X), cz = Cell(at.Y);
        // The ordering cells the sums read: a neighbour cell farther than the largest reach was skipped.
        float reachMax = r + _maxRadius + Skin;
        float reach2Max = reachMax * reachMax;
        float size = _cellSize;
        float left = at.X - cx * size, right = (cx + 1) * size - at.X;
        float back = at.Y - cz * size, front = (cz + 1) * size - at.Y;
        float back2 = back * back, front2 = front * front;
        int read = 0;
        for (int dx = -1; dx <= 1; dx++)
        {
            float gx = dx < 0 ? left * left : dx > 0 ? right * right : 0f;
            if (gx >= reach2Max) continue;
            int column = (dx + 1) * 3;
            read |= 2 << column;
            if (gx + back2 < reach2Max) read |= 1 << column;
            if (gx + front2 < reach2Max) read |= 4 << column;
        }
        var entries = _entries;
        var list = _found;
        var keys = _keys;
        int kept = 0;
        for (int i = 0; i < found; i++)
        {
            int k = list[i];
            ref readonly Entry e = ref entries[k];
            int ox = e.Cx - cx + 1, oz = e.Cz - cz + 1;
            if ((uint)ox > 2u || (uint)oz > 2u) continue;
            int cell = ox * 3 + oz;
            if ((read & (1 << cell)) == 0) continue;
            long key = ((long)cell << 32) | (uint)(int.MaxValue - e.Index);
            // Insertion sort: a search finds a handful.
            int to = kept++;
            while (to > 0 && keys[to - 1] > key)
            {
                keys[to] = keys[to - 1];
                list[to] = list[to - 1];
                to--;
            }
            keys[to] = key;
            list[to] = k;
        }
        return kept;
    }

    /// <summary>One neighbour's part in the avoidance: a narrowed velocity when touching, a push when overlapping.</summary>
    private static void Meet(in Entry e, int self, int priority, Vector2 at, float r, ref Vector2 velocity, ref Vector2 push)
    {
        if (e.Index == self || e.Priority > priority) return;
        bool yields = e.Priority < priority;
        if (Push(in e, self, at, r, out Vector2 by, out Vector2 dir, out float gap))
            push += yields ? by * 2f : by;
        if (gap > Skin || velocity == Vector2.Zero) return;
        // Walk into it no faster than it walks away.
        float along = Vector2.Dot(velocity, dir);
        float limit = MathF.Min(0f, e.Vx * dir.X + e.Vz * dir.Y);
        if (along < limit) velocity += (limit - along) * dir;
    }

    /// <summary>
    /// The push from one neighbour (half the overlap), with the direction from it and the gap left between the two
    /// radii; false when it overlaps nothing or is the agent itself.
    /// </summary>
    private static bool Push(in Entry e, int self, Vector2 at, float r, out Vector2 push, out Vector2 dir, out float gap)
    {
        push = default;
        dir = default;
        gap = float.MaxValue;
        int j = e.Index;
        if (j == self) return false;
        Vector2 d = at - new Vector2(e.X, e.Z);
        float reach = r + e.Radius;
        float d2 = d.LengthSquared();
        float touch = reach + Skin;
        if (d2 >= touch * touch) return false;
        float len = MathF.Sqrt(d2);
        if (len > 1e-4f)
        {
            dir = d / len;
        }
        else
        {
            // Standing on the same spot: part along a direction fixed by their order.
            float a = (self - j) * 2.39996f;
            dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        gap = len - reach;
        if (gap >= 0f) return false;
        push = dir * ((reach - len) * 0.5f);
        return true;
    }

    private void Rebuild()
    {
        _stale = false;
        int n = _agents.Count;
        _count = n;
        if (_entries.Length < n)
        {
            int size = Math.Max(n, _entries.Length * 2);
            _entries = new Entry[size];
            _unsorted = new Entry[size];
            _xs = new float[size];
            _zs = new float[size];
            _searchX = new int[size];
            _searchZ = new int[size];
            _storedX = new int[size];
            _storedZ = new int[size];
            _slotOf = new int[size];
            _bucketOf = new int[size];
            // One more than agents: the search writes a slot before it knows whether to keep it.
            _found = new int[size + 1];
            _keys = new long[size];
        }
        float maxRadius = 0f;
        for (int i = 0; i < n; i++) maxRadius = MathF.Max(maxRadius, _agents[i].Radius);
        // Two agents reach at most twice the largest radius apart: with cells that wide, the 3×3 block holds them all.
        _cellSize = MathF.Max(MinCellSize, 2f * maxRadius + Skin);
        // A shade wider than that for the search cells, so rounding in the cell of a point never splits a touching pair by two.
        float search = MathF.Max(2f * maxRadius + Skin, MinSearchCell) * 1.01f;
        float inv = _searchInv = 1f / search;
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            a.CrowdIndex = i;
            Vector3 p = a.CurrentPosition;
            float radius = a.Radius;
            Vector3 v = a.Velocity;
            _unsorted[i] = new Entry { X = p.X, Z = p.Z, Radius = radius, Cx = Cell(p.X), Cz = Cell(p.Z), Index = i, Priority = a.AvoidancePriority, Vx = v.X, Vz = v.Z };
            int fx = (int)MathF.Floor(p.X * inv), fz = (int)MathF.Floor(p.Z * inv);
            _searchX[i] = fx;
            _searchZ[i] = fz;
            minX = Math.Min(minX, fx);
            minZ = Math.Min(minZ, fz);
            maxX = Math.Max(maxX, fx);
            maxZ = Math.Max(maxZ, fz);
        }
        _maxRadius = maxRadius;

        // A crowd that covers few cells gets the dense grid; a scattered one the hash.
        long w = (long)maxX - minX + 3, h = (long)maxZ - minZ + 3;
        _dense = n > 0 && w * h <= Math.Max(16L * n, 1024L);
        int slots;
        int[] fill, starts;
        if (_dense)
        {
            _gridX = minX - 1;
            _gridZ = minZ - 1;
            _gridW = (int)w;
            _gridH = (int)h;
            slots = _gridW * _gridH;
            if (_gridFill.Length < slots)
            {
                _gridFill = new int[Math.Max(slots, _gridFill.Length * 2)];
                _gridStarts = new int[_gridFill.Length + 1];
            }
            fill = _gridFill;
            starts = _gridStarts;
            for (int i = 0; i < n; i++) _bucketOf[i] = (_searchX[i] - _gridX) * _gridH + (_searchZ[i] - _gridZ);
        }
        else
        {
            // At least twice as many buckets as agents keeps collisions rare.
            int buckets = CellBuckets.Fit(ref _fill, ref _starts, ref _mask, n);
            slots = buckets;
            fill = _fill;
            starts = _starts;
            for (int i = 0; i < n; i++) _bucketOf[i] = CellBuckets.Hash(_searchX[i], _searchZ[i]) & _mask;
        }
        Array.Clear(fill, 0, slots);
        for (int i = 0; i < n; i++) fill[_bucketOf[i]]++;
        CellBuckets.Ranges(fill, starts, slots);
        for (int i = 0; i < n; i++)
        {
            int b = _bucketOf[i];
            int k = starts[b] + fill[b]++;
            ref readonly Entry e = ref _unsorted[i];
            _entries[k] = e;
            _xs[k] = e.X;
            _zs[k] = e.Z;
            _storedX[k] = _searchX[i];
            _storedZ[k] = _searchZ[i];
            _slotOf[i] = k;
        }
    }

    private int Cell(float v) => (int)MathF.Floor(v / _cellSize);
}
