using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A line through points inside its rectangle (charts): each point is a share of the rectangle, (0, 0) its bottom-left
/// and (1, 1) its top-right corner. Drawn solid, or dashed so that two lines differ without their colours. The points
/// live in a buffer that grows only when more are set than ever before, so setting them again allocates nothing. Never
/// takes the pointer. Main thread only.
/// </summary>
public sealed class Polyline : Graphic
{
    private Vector2[] _points;

    public Polyline()
    {
        _points = new Vector2[16];
        RaycastTarget = false;
    }

    /// <summary>Makes room for capacity points up front, so later sets allocate nothing (keeps the points set).</summary>
    public void Reserve(int capacity)
    {
        if (capacity > _points.Length) Array.Resize(ref _points, capacity);
    }

    /// <summary>Points set, in order.</summary>
    public int Count { get; private set; }

    /// <summary>The points set, as shares of the rectangle.</summary>
    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, Count);

    /// <summary>Width of the line in reference units.</summary>
    public float Thickness { get; set; } = 6f;

    /// <summary>Length of each dash in reference units; 0 draws the line solid.</summary>
    public float Dash { get; set; }

    /// <summary>Gap after each dash in reference units.</summary>
    public float Gap { get; set; }

    /// <summary>Takes a copy of points (each coordinate clamped to [0, 1]; NaN reads as 0).</summary>
    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (points.Length > _points.Length) _points = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) _points[i] = new Vector2(Share(points[i].X), Share(points[i].Y));
        Count = points.Length;
    }

    /// <summary>Adds one point (the buffer doubles when full).</summary>
    public void Add(Vector2 point)
    {
        if (Count == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[Count++] = new Vector2(Share(point.X), Share(point.Y));
    }

    public void Clear() => Count = 0;

    private static float Share(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    internal override bool IsRaycastTarget => false;
}
