using System.Numerics;

namespace Engine.Physics;

/// <summary>A circle in the XY plane, scaled by the larger of its transform's X and Y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    internal float WorldRadius
    {
        get
        {
            Vector3 s = Transform.LossyScale;
            return MathF.Abs(Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    internal override Vector2 HalfBounds() => new(WorldRadius, WorldRadius);
}
