using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Overlap of two shapes in world poses, as <see cref="NarrowPhase.Overlap{TA,TB}(in TA, in TB, in JQuaternion, in JQuaternion, in JVector, in JVector)"/>
/// decides it. The common trigger pair, a box against a sphere or a capsule lined up with one of the box's axes,
/// is answered by the exact distance from the capsule's segment to the box; only pairs within rounding of touching,
/// and all other shapes, go to the narrow phase.
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>Capsules turned off the box's axis by more than this (in units of displacement) go to the narrow phase.</summary>
    private const float MaxTilt = 1e-4f;

    public static bool Test(RigidBodyShape a, in JQuaternion qa, in JVector pa, RigidBodyShape b, in JQuaternion qb, in JVector pb)
    {
        if (TryQuick(a, in qa, in pa, b, in qb, in pb, out bool hit)) return hit;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    /// <summary>The answer without the narrow phase, when the pair is of a kind it covers and not within rounding of touching.</summary>
    internal static bool TryQuick(RigidBodyShape a, in JQuaternion qa, in JVector pa, RigidBodyShape b, in JQuaternion qb, in JVector pb, out bool hit)
    {
        // Exact types only: a subclass may bring its own support map.
        if (a.GetType() == typeof(BoxShape)) return BoxRound((BoxShape)a, in qa, in pa, b, in qb, in pb, out hit);
        if (b.GetType() == typeof(BoxShape)) return BoxRound((BoxShape)b, in qb, in pb, a, in qa, in pa, out hit);
        hit = false;
        return false;
    }

    private static bool BoxRound(BoxShape box, in JQuaternion qb, in JVector pb, RigidBodyShape round, in JQuaternion qr, in JVector pr, out bool hit)
    {
        hit = false;
        float radius, half;
        Type type = round.GetType();
        if (type == typeof(CapsuleShape))
        {
            var capsule = (CapsuleShape)round;
            radius = capsule.Radius;
            half = capsule.Length * 0.5f;
        }
        else if (type == typeof(SphereShape))
        {
            radius = ((SphereShape)round).Radius;
            half = 0f;
        }
        else
        {
            return false;
        }

        var d = new Vector3(pr.X - pb.X, pr.Y - pb.Y, pr.Z - pb.Z);
        // The capsule's axis is its local Y.
        float x = qr.X, y = qr.Y, z = qr.Z, w = qr.W;
        var u = new Vector3(2f * (x * y - w * z), 1f - 2f * (x * x + z * z), 2f * (y * z + w * x));
        if (qb.X != 0f || qb.Y != 0f || qb.Z != 0f)
        {
            // Into the box's frame; rounding here is far inside the tolerance below.
            var inv = new Quaternion(-qb.X, -qb.Y, -qb.Z, qb.W);
            d = Vector3.Transform(d, inv);
            u = Vector3.Transform(u, inv);
        }

        // The box axis the segment runs along. With o the axis' part across it, no point of the segment lies
        // farther than half * (o + o^2) from the segment along the box axis.
        float ax = MathF.Abs(u.X), ay = MathF.Abs(u.Y), az = MathF.Abs(u.Z);
        int k = ay >= ax && ay >= az ? 1 : ax >= az ? 0 : 2;
        float across = k == 0 ? u.Y * u.Y + u.Z * u.Z : k == 1 ? u.X * u.X + u.Z * u.Z : u.X * u.X + u.Y * u.Y;
        float o = MathF.Sqrt(across);
        float tilt = half * (o + across);
        if (!(tilt <= MaxTilt)) return false;

        JVector size = box.Size;
        float gx = MathF.Max(MathF.Abs(d.X) - size.X * 0.5f - (k == 0 ? half : 0f), 0f);
        float gy = MathF.Max(MathF.Abs(d.Y) - size.Y * 0.5f - (k == 1 ? half : 0f), 0f);
        float gz = MathF.Max(MathF.Abs(d.Z) - size.Z * 0.5f - (k == 2 ? half : 0f), 0f);
        float dist = MathF.Sqrt(gx * gx + gy * gy + gz * gz);

        // Within this of touching the narrow phase's own tolerance decides, so both always agree.
        float scale = MathF.Max(MathF.Max(MathF.Abs(pb.X), MathF.Abs(pb.Y)), MathF.Abs(pb.Z))
            + MathF.Max(MathF.Max(MathF.Abs(pr.X), MathF.Abs(pr.Y)), MathF.Abs(pr.Z))
            + MathF.Max(MathF.Max(size.X, size.Y), size.Z) + radius + half;
        float tolerance = tilt + 1e-3f + 1e-5f * scale;
        if (dist < radius - tolerance)
        {
            hit = true;
            return true;
        }
        // NaN anywhere fails both tests and goes to the narrow phase.
        return dist > radius + tolerance;
    }
}
