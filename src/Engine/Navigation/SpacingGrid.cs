using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// Keeps a set of figures that are not agents (moved by code of their own) apart on the XZ plane, as agents keep
/// apart: fill it with where they stand each step, then ask each one's push. Neighbours are found through a grid of
/// cells as wide as the largest reach, bucketed by a counting sort into reused arrays, so a step allocates nothing once
/// the arrays have grown. Figures more than <see cref="HeightBand"/> apart in height do not push each other.
/// Main thread only.
/// </summary>
public sealed class SpacingGrid
{
    /// <summary>Figures whose heights differ by this much or more pass over or under each other.</summary>
    public float HeightBand = 1f;

    /// <summary>One figure of the build, stored contiguously by bucket with its cell worked out once.</summary>
    private struct Entry
    {
        public float X;
        public float Y;
        public float Z;
        public float Radius;
        public int Cx;
        public int Cz;
        public int Index;
    }

    private Vector3[] _points = new Vector3[64];
    private float[] _radii = new float[64];
    private Entry[] _entries = new Entry[64];
    private int[] _cellX = new int[64];
    private int[] _cellZ = new int[64];
    private int[] _bucketOf = new int[64];
    private int[] _starts = new int[129];
    private int[] _fill = new int[128];
    private int _mask = 127;
    private int _count;
    private float _maxRadius;
    private float _cellSize = 1f;
    private bool _built;

    public int Count => _count;

    /// <summary>Forgets every figure; the arrays are kept.</summary>
    public void Clear()
    {
        _count = 0;
        _maxRadius = 0f;
        _built = false;
    }

    /// <summary>Adds a figure standing at at with the given radius; returns its index for <see cref="Push"/>.</summary>
    public int Add(Vector3 at, float radius)
    {
        if (_count == _points.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _points, size);
            Array.Resize(ref _radii, size);
            _entries = new Entry[size];
            _cellX = new int[size];
            _cellZ = new int[size];
            _bucketOf = new int[size];
        }
        _points[_count] = at;
        _radii[_count] = radius;
        _maxRadius = MathF.Max(_maxRadius, radius);
        _built = false;
        return _count++;
    }

    /// <summary>
    /// How far figure index must move to stand clear: half of each overlap with a neighbour, away from it (two figures
    /// on one spot part along a direction fixed by their order). Reads the positions given to <see cref="Add"/>.
    /// </summary>
    public Vector2 Push(int index)
    {
        if (!_built) Build();
        Vector3 at = _points[index];
        float r = _radii[index];
        int cx = _cellX[index], cz = _cellZ[index];
        float band = HeightBand;
        var entries = _entries;
        var starts = _starts;
        Vector2 push = Vector2.Zero;
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
            {
                int qx = cx + dx, qz = cz + dz;
                int b = CellBuckets.Hash(qx, qz) & _mask;
                int end = starts[b + 1];
                for (int k = starts[b]; k < end; k++)
                {
                    ref readonly Entry e = ref entries[k];
                    int j = e.Index;
                    if (j == index) continue;
                    // Another cell sharing the bucket is skipped, so it is never counted twice.
                    if (e.Cx != qx || e.Cz != qz) continue;
                    if (MathF.Abs(e.Y - at.Y) >= band) continue;
                    var d = new Vector2(at.X - e.X, at.Z - e.Z);
                    float reach = r + e.Radius;
                    float d2 = d.LengthSquared();
                    if (d2 >= reach * reach) continue;
                    float len = MathF.Sqrt(d2);
                    Vector2 dir;
                    if (len > 1e-4f) dir = d / len;
                    else
                    {
                        float a = (index - j) * 2.39996f;
                        dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    }
                    push += dir * ((reach - len) * 0.5f);
                }
            }
        return push;
    }

    private void Build()
    {
        _built = true;
        int n = _count;
        _cellSize = MathF.Max(2f * _maxRadius, 1e-3f);
        int buckets = CellBuckets.Fit(ref _fill, ref _starts, ref _mask, n);
        Array.Clear(_fill, 0, buckets);
        for (int i = 0; i < n; i++)
        {
            int cx = Cell(_points[i].X), cz = Cell(_points[i].Z);
            _cellX[i] = cx;
            _cellZ[i] = cz;
            int b = CellBuckets.Hash(cx, cz) & _mask;
            _bucketOf[i] = b;
            _fill[b]++;
        }
        CellBuckets.Ranges(_fill, _starts, buckets);
        for (int i = 0; i < n; i++)
        {
            int b = _bucketOf[i];
            Vector3 p = _points[i];
            _entries[_starts[b] + _fill[b]++] = new Entry { X = p.X, Y = p.Y, Z = p.Z, Radius = _radii[i], Cx = _cellX[i], Cz = _cellZ[i], Index = i };
        }
    }

    private int Cell(float v) => (int)MathF.Floor(v / _cellSize);
}
