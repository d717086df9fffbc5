using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/>, scaled by the largest axis of its transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    [NonSerialized] private float _boundRadius;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        _boundRadius = Radius;
        float s = MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));
        return new SphereShape(MathF.Max(MathF.Abs(Radius) * s, 1e-3f));
    }

    internal override bool SizeChanged() => _boundRadius != Radius;
}
