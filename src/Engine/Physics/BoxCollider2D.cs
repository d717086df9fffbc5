using System.Numerics;

namespace Engine.Physics;

/// <summary>A box in the XY plane of full size <see cref="Size"/>, turned with its transform about Z.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    internal Vector2 HalfSize
    {
        get
        {
            Vector3 s = Transform.LossyScale;
            return new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f;
        }
    }

    /// <summary>The box's unit X axis in world XY.</summary>
    internal Vector2 AxisX
    {
        get
        {
            Vector3 r = Transform.Right;
            var v = new Vector2(r.X, r.Y);
            return v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.UnitX;
        }
    }

    internal override Vector2 HalfBounds()
    {
        Vector2 h = HalfSize;
        Vector2 ax = AxisX;
        var ay = new Vector2(-ax.Y, ax.X);
        return new Vector2(MathF.Abs(ax.X) * h.X + MathF.Abs(ay.X) * h.Y, MathF.Abs(ax.Y) * h.X + MathF.Abs(ay.Y) * h.Y);
    }
}
