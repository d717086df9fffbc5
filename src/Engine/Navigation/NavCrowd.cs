using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// The live agents and a snapshot of where they stood at the start of the current physics step, bucketed by cell
/// so that each agent finds its neighbours without looking at everyone: in a dense grid over the crowd's cells when
/// it is compact, else in a flat spatial hash. Rebuilt once per step by a counting sort into reused arrays.
/// </summary>
internal sealed class NavCrowd : IEngineService
{
    /// <summary>Smallest cell edge; cells grow with the largest radius so that every neighbour is in the 3×3 cells around.</summary>
    private const float MinCellSize = 2f;

    private float _cellSize = MinCellSize;

    private static NavCrowd? _instance;

    /// <summary>One agent of the snapshot, stored contiguously by bucket.</summary>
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
    private int[] _bucketOf = new int[64];
    // _starts[b] .. _starts[b + 1] is bucket b's range in _entries.
    private int[] _starts = new int[129];
    private int[] _fill = new int[128];
    private int _mask = 127;
    private float _maxRadius;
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
        int priority = agent.AvoidancePriority;
        Vector2 push = Vector2.Zero;
        int cx = Cell(at.X), cz = Cell(at.Y);
        var entries = _entries;
        var starts = _starts;
        // A neighbour cell farther than the largest reach holds nobody to push from; rounding only grows the
        // distances to its agents, so skipping it changes no sum.
        float reachMax = r + _maxRadius + Skin;
        float reach2Max = reachMax * reachMax;
        float size = _cellSize;
        float left = at.X - cx * size, right = (cx + 1) * size - at.X;
        float back = at.Y - cz * size, front = (cz + 1) * size - at.Y;
        if (_dense)
        {
            // A column's three cells lie side by side: one run of entries per column, in the same order as the hash
            // (columns, then rows, then falling index), so the sums come out bit for bit the same.
            float back2 = back * back, front2 = front * front;
            var gridStarts = _gridStarts;
            for (int dx = -1; dx <= 1; dx++)
            {
                float gx = dx < 0 ? left * left : dx > 0 ? right * right : 0f;
                if (gx >= reach2Max) continue;
                int col = cx + dx - _gridX;
                if ((uint)col >= (uint)_gridW) continue;
                int z0 = gx + back2 < reach2Max ? cz - 1 : cz;
                int z1 = gx + front2 < reach2Max ? cz + 1 : cz;
                z0 = Math.Max(z0 - _gridZ, 0);
                z1 = Math.Min(z1 - _gridZ, _gridH - 1);
                if (z0 > z1) continue;
                int end = gridStarts[col * _gridH + z1 + 1];
                for (int k = gridStarts[col * _gridH + z0]; k < end; k++)
                    Meet(in entries[k], self, priority, at, r, ref velocity, ref push);
            }
            return push;
        }
        for (int dx = -1; dx <= 1; dx++)
        {
            float gx = dx < 0 ? left * left : dx > 0 ? right * right : 0f;
            if (gx >= reach2Max) continue;
            for (int dz = -1; dz <= 1; dz++)
            {
                float gz = dz < 0 ? back * back : dz > 0 ? front * front : 0f;
                if (gx + gz >= reach2Max) continue;
                int qx = cx + dx, qz = cz + dz;
                int b = CellBuckets.Hash(qx, qz) & _mask;
                int end = starts[b + 1];
                // Within a bucket each cell's agents come in falling index order, as the sums always took them.
                for (int k = starts[b]; k < end; k++)
                {
                    ref readonly Entry e = ref entries[k];
                    // Another cell sharing the bucket is skipped, so it is never counted twice.
                    if (e.Cx != qx || e.Cz != qz) continue;
                    Meet(in e, self, priority, at, r, ref velocity, ref push);
                }
            }
        }
        return push;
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
        if (_entries.Length < n)
        {
            int size = Math.Max(n, _entries.Length * 2);
            _entries = new Entry[size];
            _unsorted = new Entry[size];
            _bucketOf = new int[size];
        }
        float maxRadius = 0f;
        for (int i = 0; i < n; i++) maxRadius = MathF.Max(maxRadius, _agents[i].Radius);
        // Two agents reach at most twice the largest radius apart: with cells that wide, the 3×3 block holds them all.
        _cellSize = MathF.Max(MinCellSize, 2f * maxRadius + Skin);
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            a.CrowdIndex = i;
            Vector3 p = a.CurrentPosition;
            int cx = Cell(p.X), cz = Cell(p.Z);
            float radius = a.Radius;
            Vector3 v = a.Velocity;
            _unsorted[i] = new Entry { X = p.X, Z = p.Z, Radius = radius, Cx = cx, Cz = cz, Index = i, Priority = a.AvoidancePriority, Vx = v.X, Vz = v.Z };
            minX = Math.Min(minX, cx);
            minZ = Math.Min(minZ, cz);
            maxX = Math.Max(maxX, cx);
            maxZ = Math.Max(maxZ, cz);
        }
        _maxRadius = maxRadius;

        // A crowd that covers few cells gets the dense grid; a scattered one the hash.
        long w = (long)maxX - minX + 3, h = (long)maxZ - minZ + 3;
        _dense = n > 0 && w * h <= Math.Max(4L * n, 256L);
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
            for (int i = 0; i < n; i++)
            {
                ref readonly Entry e = ref _unsorted[i];
                _bucketOf[i] = (e.Cx - _gridX) * _gridH + (e.Cz - _gridZ);
            }
        }
        else
        {
            // At least twice as many buckets as agents keeps collisions rare.
            int buckets = CellBuckets.Fit(ref _fill, ref _starts, ref _mask, n);
            slots = buckets;
            fill = _fill;
            starts = _starts;
            for (int i = 0; i < n; i++)
            {
                ref readonly Entry e = ref _unsorted[i];
                _bucketOf[i] = CellBuckets.Hash(e.Cx, e.Cz) & _mask;
            }
        }
        Array.Clear(fill, 0, slots);
        for (int i = 0; i < n; i++) fill[_bucketOf[i]]++;
        CellBuckets.Ranges(fill, starts, slots);
        for (int i = n - 1; i >= 0; i--)
        {
            int b = _bucketOf[i];
            _entries[starts[b] + fill[b]++] = _unsorted[i];
        }
    }

    private int Cell(float v) => (int)MathF.Floor(v / _cellSize);
}
