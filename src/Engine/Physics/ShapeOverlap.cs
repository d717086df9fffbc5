using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Overlap of two shapes in world poses, as <see cref="NarrowPhase.Overlap{TA,TB}(in TA, in TB, in JQuaternion, in JQuaternion, in JVector, in JVector)"/>
/// decides it. The common trigger pairs are answered by exact distances: a box against a sphere or a capsule lined up
/// with one of the box's axes (distance from the capsule's segment to the box), and spheres and capsules against each
/// other (distance between their segments). Shapes moved or turned on their body (a collider's centre) count as the
/// bare shape in its world pose. Only pairs within rounding of touching, and all other shapes, go to the narrow phase.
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
        hit = false;
        JQuaternion wa = qa, wb = qb;
        JVector ca = pa, cb = pb;
        if (!Unwrap(ref a, ref wa, ref ca) || !Unwrap(ref b, ref wb, ref cb)) return false;
        // Exact types only: a subclass may bring its own support map.
        if (a.GetType() == typeof(BoxShape)) return BoxRound((BoxShape)a, in wa, in ca, b, in wb, in cb, out hit);
        if (b.GetType() == typeof(BoxShape)) return BoxRound((BoxShape)b, in wb, in cb, a, in wa, in ca, out hit);
        return RoundRound(a, in wa, in ca, b, in wb, in cb, out hit);
    }

    /// <summary>
    /// A shape placed on its body by a turn and an offset becomes the bare shape in its own world pose; false when the
    /// wrapped shape is not one covered here or the placement is not a pure turn.
    /// </summary>
    private static bool Unwrap(ref RigidBodyShape shape, ref JQuaternion q, ref JVector p)
    {
        if (shape.GetType() != typeof(TransformedShape)) return true;
        var placed = (TransformedShape)shape;
        RigidBodyShape inner = placed.OriginalShape;
        Type type = inner.GetType();
        if (type != typeof(BoxShape) && type != typeof(CapsuleShape) && type != typeof(SphereShape)) return false;
        // The offset turns with the body; the shape's own turn comes after the body's.
        JVector offset = placed.Translation;
        p += JVector.Transform(in offset, in q);
        JMatrix m = placed.Transformation;
        if (!IsIdentity(in m))
        {
            JQuaternion turn = JQuaternion.CreateFromMatrix(in m);
            // A scale or shear would not survive the round trip: those go to the narrow phase.
            JMatrix back = JMatrix.CreateFromQuaternion(turn);
            if (!Near(in m, in back)) return false;
            q = JQuaternion.Multiply(in q, in turn);
        }
        shape = inner;
        return true;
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
    /// <summary>Spheres and capsules against each other: the distance between their segments against the radii.</summary>
    private static bool RoundRound(RigidBodyShape a, in JQuaternion qa, in JVector pa, RigidBodyShape b, in JQuaternion qb, in JVector pb, out bool hit)
    {
        hit = false;
        if (!Round(a, out float ra, out float ha) || !Round(b, out float rb, out float hb)) return false;
        // In double: the segment test's rounding stays far inside the tolerance below.
        double dx = (double)pb.X - pa.X, dy = (double)pb.Y - pa.Y, dz = (double)pb.Z - pa.Z;
        Axis(in qa, out double ux, out double uy, out double uz);
        Axis(in qb, out double vx, out double vy, out double vz);
        // Segments pa + s u, s in [-ha, ha], and pb + t v, t in [-hb, hb]; closest points by clamping.
        double uv = ux * vx + uy * vy + uz * vz;
        double du = dx * ux + dy * uy + dz * uz;
        double dv = dx * vx + dy * vy + dz * vz;
        double denom = 1.0 - uv * uv;
        double sa = denom > 1e-12 ? Math.Clamp((du - uv * dv) / denom, -ha, ha) : 0.0;
        double tb = Math.Clamp(sa * uv - dv, -hb, hb);
        sa = Math.Clamp(tb * uv + du, -ha, ha);
        double gx = dx + tb * vx - sa * ux, gy = dy + tb * vy - sa * uy, gz = dz + tb * vz - sa * uz;
        float dist = (float)Math.Sqrt(gx * gx + gy * gy + gz * gz);

        float scale = MaxAbs(in pa) + MaxAbs(in pb) + ra + ha + rb + hb;
        float tolerance = 1e-3f + 1e-5f * scale;
        float reach = ra + rb;
        if (dist < reach - tolerance)
        {
            hit = true;
            return true;
        }
        return dist > reach + tolerance;
    }

    private static bool Round(RigidBodyShape shape, out float radius, out float half)
    {
        Type type = shape.GetType();
        if (type == typeof(CapsuleShape))
        {
            var capsule = (CapsuleShape)shape;
            radius = capsule.Radius;
            half = capsule.Length * 0.5f;
            return true;
        }
        if (type == typeof(SphereShape))
        {
            radius = ((SphereShape)shape).Radius;
            half = 0f;
            return true;
        }
        radius = half = 0f;
        return false;
    }

    /// <summary>The local Y axis turned by q, as unit as q is.</summary>
    private static void Axis(in JQuaternion q, out double x, out double y, out double z)
    {
        double qx = q.X, qy = q.Y, qz = q.Z, qw = q.W;
        x = 2.0 * (qx * qy - qw * qz);
        y = 1.0 - 2.0 * (qx * qx + qz * qz);
        z = 2.0 * (qy * qz + qw * qx);
        double n = Math.Sqrt(x * x + y * y + z * z);
        if (n > 0.0)
        {
            x /= n;
            y /= n;
            z /= n;
        }
    }

    private static float MaxAbs(in JVector v) => MathF.Max(MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)), MathF.Abs(v.Z));

    private static bool IsIdentity(in JMatrix m) =>
        m.M11 == 1f && m.M22 == 1f && m.M33 == 1f &&
        m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f;

    private static bool Near(in JMatrix a, in JMatrix b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e &&
            MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e &&
            MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e;
    }
}
