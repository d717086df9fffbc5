/*
 * Builds a Jitter box from the scaled size and records the unscaled one, so a later edit of it can
 * be detected.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of full edge lengths <see cref="Size"/>, centred on <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    [NonSerialized] private Vector3 _boundSize;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        _boundSize = Size;
        // Mirrored (negative) scales still give positive edges: size 2 at scale -3 becomes 6.
        Vector3 s = Vector3.Abs(Size * scale);
        return new BoxShape(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f));
    }

    /// <summary>
    /// Exact comparison of unscaled sizes; a change of scale alone doesn't show here.
    /// </summary>
    internal override bool SizeChanged() => _boundSize != Size;
}
