using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule of <see cref="Radius"/> and total <see cref="Height"/> (caps included) along the local axis
/// <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z). A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;

    [NonSerialized] private float _boundRadius;
    [NonSerialized] private float _boundHeight;
    [NonSerialized] private int _boundDirection;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        _boundRadius = Radius;
        _boundHeight = Height;
        _boundDirection = Direction;
        Vector3 a = Vector3.Abs(scale);
        float along = Direction == 0 ? a.X : Direction == 2 ? a.Z : a.Y;
        float across = Direction == 0 ? MathF.Max(a.Y, a.Z) : Direction == 2 ? MathF.Max(a.X, a.Y) : MathF.Max(a.X, a.Z);
        float r = MathF.Max(MathF.Abs(Radius) * across, 1e-3f);
        float length = MathF.Max(MathF.Abs(Height) * along - 2f * r, 0f);
        if (length <= 1e-4f) return new SphereShape(r);
        // Jitter's capsule lies along Y.
        if (Direction == 0) axis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        else if (Direction == 2) axis = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        return new CapsuleShape(r, length);
    }

    internal override bool SizeChanged() => _boundRadius != Radius || _boundHeight != Height || _boundDirection != Direction;
}
