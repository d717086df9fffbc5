using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// The live agents and a snapshot of where they stood at the start of the current physics step, bucketed in a
/// grid so that each agent finds its neighbours without looking at everyone. Rebuilt once per step, reusing its buffers.
/// </summary>
internal sealed class NavCrowd : IEngineService
{
    private const float CellSize = 2f;

    private static NavCrowd? _instance;

    private readonly List<NavAgent> _agents = new();
    private readonly Dictionary<long, int> _heads = new();
    private Vector2[] _positions = new Vector2[64];
    private float[] _radii = new float[64];
    private int[] _next = new int[64];
    private bool _stale = true;

    public static NavCrowd Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new NavCrowd();
                EngineServices.Register(_instance);
            }
            return _instance;
        }
    }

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
        _heads.Clear();
        _stale = true;
    }

    /// <summary>Sum of the pushes that keep agent apart from the agents overlapping its radius, on the XZ plane.</summary>
    public Vector2 Separation(NavAgent agent, Vector2 at)
    {
        if (_stale) Rebuild();
        int self = agent.CrowdIndex;
        float r = agent.Radius;
        Vector2 push = Vector2.Zero;
        int cx = Cell(at.X), cz = Cell(at.Y);
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dz = -1; dz <= 1; dz++)
            {
                if (!_heads.TryGetValue(Key(cx + dx, cz + dz), out int j)) continue;
                for (; j >= 0; j = _next[j])
                {
                    if (j == self) continue;
                    Vector2 d = at - _positions[j];
                    float reach = r + _radii[j];
                    float d2 = d.LengthSquared();
                    if (d2 >= reach * reach) continue;
                    float len = MathF.Sqrt(d2);
                    Vector2 dir;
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
                    push += dir * ((reach - len) * 0.5f);
                }
            }
        }
        return push;
    }

    private void Rebuild()
    {
        _stale = false;
        _heads.Clear();
        int n = _agents.Count;
        if (_positions.Length < n)
        {
            int size = Math.Max(n, _positions.Length * 2);
            _positions = new Vector2[size];
            _radii = new float[size];
            _next = new int[size];
        }
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            a.CrowdIndex = i;
            Vector3 p = a.CurrentPosition;
            _positions[i] = new Vector2(p.X, p.Z);
            _radii[i] = a.Radius;
            long key = Key(Cell(p.X), Cell(p.Z));
            _next[i] = _heads.TryGetValue(key, out int head) ? head : -1;
            _heads[key] = i;
        }
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
