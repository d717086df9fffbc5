using System.Numerics;

/// <summary>A box's footprint on the ground (x, z) with its height range: centre, unit x axis, half extents.</summary>
public readonly struct FloorRect
{
    public readonly Vector2 Center;
    public readonly Vector2 AxisX;
    public readonly Vector2 Half;
    public readonly float Bottom;
    public readonly float Top;

    public FloorRect(Vector2 center, Vector2 axisX, Vector2 half, float bottom, float top)
    {
        Center = center;
        AxisX = axisX;
        Half = half;
        Bottom = bottom;
        Top = top;
    }

    private Vector2 AxisZ => new(-AxisX.Y, AxisX.X);

    /// <summary>The same footprint turned by degrees about a vertical axis through pivot, as a yaw turns a transform.</summary>
    public FloorRect Turned(Vector2 pivot, float degrees)
    {
        if (degrees == 0f) return this;
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new FloorRect(pivot + Turn(Center - pivot, c, s), Turn(AxisX, c, s), Half, Bottom, Top);
    }

    /// <summary>Heading grows with a positive yaw: +z turns towards +x.</summary>
    private static Vector2 Turn(Vector2 v, float c, float s) => new(v.X * c + v.Y * s, -v.X * s + v.Y * c);

    /// <summary>True when the two boxes overlap (separating axes of both footprints, and the height ranges).</summary>
    public bool Overlaps(in FloorRect o)
    {
        if (Top < o.Bottom || o.Top < Bottom) return false;
        Vector2 d = o.Center - Center;
        return !Separates(AxisX, d, o) && !Separates(AxisZ, d, o) && !o.Separates(o.AxisX, -d, this) && !o.Separates(o.AxisZ, -d, this);
    }

    private bool Separates(Vector2 axis, Vector2 d, in FloorRect o)
    {
        float own = MathF.Abs(Vector2.Dot(axis, AxisX)) * Half.X + MathF.Abs(Vector2.Dot(axis, AxisZ)) * Half.Y;
        float other = MathF.Abs(Vector2.Dot(axis, o.AxisX)) * o.Half.X + MathF.Abs(Vector2.Dot(axis, o.AxisZ)) * o.Half.Y;
        return MathF.Abs(Vector2.Dot(axis, d)) > own + other;
    }
}
