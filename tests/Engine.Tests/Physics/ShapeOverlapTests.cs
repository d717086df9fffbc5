using System.Numerics;
using Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

public class ShapeOverlapTests
{
    private static readonly JQuaternion Upright = JQuaternion.Identity;

    private static JQuaternion Yaw(float degrees) => Turn(Vector3.UnitY, degrees);

    private static JQuaternion Turn(Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
        return new JQuaternion(q.X, q.Y, q.Z, q.W);
    }

    private static bool Narrow(RigidBodyShape a, JQuaternion qa, JVector pa, RigidBodyShape b, JQuaternion qb, JVector pb) =>
        NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);

    /// <summary>A 2 x 2 x 2 box at (4, 1, 2) and a capsule of radius 0.4, cylinder 1.2 (as the trigger zones and figures).</summary>
    public static TheoryData<string, float, float, float, float, bool, bool?> Cases => new()
    {
        // name, capsule x, y, z, box yaw, quick path decides, overlaps (null: touching, the narrow phase has the say)
        { "inside", 4f, 1f, 2f, 0f, true, true },
        { "half in through a face", 5.1f, 1f, 2f, 0f, true, true },
        { "touching a face", 5.4f, 1f, 2f, 0f, false, null },
        { "just apart from a face", 5.41f, 1f, 2f, 0f, true, false },
        { "well apart", 8f, 1f, 2f, 0f, true, false },
        { "cap just into the top", 4f, 2.99f, 2f, 0f, true, true },
        { "cap just above the top", 4f, 3.01f, 2f, 0f, true, false },
        { "near a vertical edge, inside the rounding", 5.28f, 1f, 3.28f, 0f, true, true },
        { "near a vertical edge, outside the rounding", 5.29f, 1f, 3.29f, 0f, true, false },
        { "near a top corner, inside", 5.2f, 2.8f, 3.2f, 0f, true, true },
        { "near a top corner, outside", 5.25f, 2.85f, 3.25f, 0f, true, false },
        { "box turned about up, corner in", 5.6f, 1f, 2f, 45f, true, true },
        { "box turned about up, apart", 5.9f, 1f, 2f, 45f, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Box_against_upright_capsule_agrees_with_the_narrow_phase(string name, float x, float y, float z, float boxYaw, bool quick, bool? overlaps)
    {
        var box = new BoxShape(2f);
        var capsule = new CapsuleShape(0.4f, 1.2f);
        JQuaternion qb = Yaw(boxYaw), qc = Yaw(30f);
        var pb = new JVector(4f, 1f, 2f);
        var pc = new JVector(x, y, z);

        bool narrow = Narrow(box, qb, pb, capsule, qc, pc);
        if (overlaps is bool expected) Assert.True(narrow == expected, name);
        Assert.Equal(quick, ShapeOverlap.TryQuick(box, in qb, in pb, capsule, in qc, in pc, out bool hit));
        if (quick) Assert.Equal(narrow, hit);
        Assert.Equal(narrow, ShapeOverlap.Test(box, in qb, in pb, capsule, in qc, in pc));
        // Either order of the pair.
        Assert.Equal(narrow, ShapeOverlap.Test(capsule, in qc, in pc, box, in qb, in pb));
    }

    [Fact]
    public void Sphere_against_box_agrees_with_the_narrow_phase()
    {
        var box = new BoxShape(4f, 1f, 4f);
        var sphere = new SphereShape(0.5f);
        var pb = new JVector(2f, -0.5f, 2f);
        (JVector At, bool Quick, bool Overlaps)[] cases =
        {
            (new JVector(2f, 0.3f, 2f), true, true),
            (new JVector(2f, 0.5f, 2f), false, true),
            (new JVector(2f, 0.52f, 2f), true, false),
            (new JVector(4.2f, 0.2f, 4.2f), true, true),
            (new JVector(4.4f, 0.4f, 4.4f), true, false),
        };
        foreach (var (at, quick, overlaps) in cases)
        {
            JQuaternion qs = Turn(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 70f);
            Assert.Equal(overlaps, Narrow(box, Upright, pb, sphere, qs, at));
            Assert.Equal(quick, ShapeOverlap.TryQuick(sphere, in qs, in at, box, in Upright, in pb, out bool hit));
            if (quick) Assert.Equal(overlaps, hit);
            Assert.Equal(overlaps, ShapeOverlap.Test(sphere, in qs, in at, box, in Upright, in pb));
        }
    }

    [Fact]
    public void Tilted_capsule_and_other_shapes_go_to_the_narrow_phase()
    {
        var box = new BoxShape(2f);
        var capsule = new CapsuleShape(0.4f, 1.2f);
        var pb = new JVector(0f, 0f, 0f);
        var pc = new JVector(1.2f, 0.5f, 0f);

        // Box turned about X: the upright capsule runs across its axes.
        JQuaternion tipped = Turn(Vector3.UnitX, 30f);
        Assert.False(ShapeOverlap.TryQuick(box, in tipped, in pb, capsule, in Upright, in pc, out _));
        Assert.Equal(Narrow(box, tipped, pb, capsule, Upright, pc), ShapeOverlap.Test(box, in tipped, in pb, capsule, in Upright, in pc));

        // Capsule leaning over.
        JQuaternion lean = Turn(Vector3.UnitZ, 10f);
        Assert.False(ShapeOverlap.TryQuick(box, in Upright, in pb, capsule, in lean, in pc, out _));
        Assert.Equal(Narrow(box, Upright, pb, capsule, lean, pc), ShapeOverlap.Test(box, in Upright, in pb, capsule, in lean, in pc));

        // Capsule lying along X, lined up with the box's X axis: still exact.
        JQuaternion lying = Turn(Vector3.UnitZ, 90f);
        var side = new JVector(1.9f, 0f, 0f);
        Assert.True(ShapeOverlap.TryQuick(box, in Upright, in pb, capsule, in lying, in side, out bool hit));
        Assert.Equal(Narrow(box, Upright, pb, capsule, lying, side), hit);

        // Shapes it does not cover, and shapes wrapped in a transform.
        var ball = new SphereShape(0.5f);
        Assert.False(ShapeOverlap.TryQuick(ball, in Upright, in pb, capsule, in Upright, in pc, out _));
        var moved = new TransformedShape(new BoxShape(2f), new JVector(0f, 1f, 0f), JMatrix.Identity);
        Assert.False(ShapeOverlap.TryQuick(moved, in Upright, in pb, capsule, in Upright, in pc, out _));
        Assert.Equal(Narrow(moved, Upright, pb, capsule, Upright, pc), ShapeOverlap.Test(moved, in Upright, in pb, capsule, in Upright, in pc));
    }

    [Fact]
    public void Many_random_box_capsule_pairs_agree_with_the_narrow_phase()
    {
        var random = new System.Random(1234);
        float Next(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        int quick = 0;
        for (int i = 0; i < 4000; i++)
        {
            var box = new BoxShape(Next(0.2f, 5f), Next(0.2f, 5f), Next(0.2f, 5f));
            RigidBodyShape round = i % 3 == 0 ? new SphereShape(Next(0.1f, 1.5f)) : new CapsuleShape(Next(0.1f, 1f), Next(0f, 2f));
            JQuaternion qb = i % 2 == 0 ? Upright : Yaw(Next(0f, 360f));
            JQuaternion qr = Yaw(Next(0f, 360f));
            var pb = new JVector(Next(-50f, 50f), Next(-5f, 5f), Next(-50f, 50f));
            var pr = new JVector(pb.X + Next(-4f, 4f), pb.Y + Next(-4f, 4f), pb.Z + Next(-4f, 4f));
            bool narrow = Narrow(box, qb, pb, round, qr, pr);
            if (ShapeOverlap.TryQuick(box, in qb, in pb, round, in qr, in pr, out bool hit))
            {
                quick++;
                Assert.True(narrow == hit, $"case {i}: narrow {narrow}, quick {hit}");
            }
        }
        // Nearly every pair is decided without the narrow phase.
        Assert.True(quick > 3900, $"{quick} decided");
    }

    [Fact]
    public void Pairs_a_hair_from_touching_agree_with_the_narrow_phase()
    {
        var random = new System.Random(99);
        float Next(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        for (int i = 0; i < 4000; i++)
        {
            var size = new JVector(Next(0.5f, 4f), Next(0.5f, 4f), Next(0.5f, 4f));
            var box = new BoxShape(size);
            float radius = Next(0.2f, 1f);
            var capsule = new CapsuleShape(radius, Next(0f, 2f));
            var pb = new JVector(Next(-80f, 80f), Next(-2f, 2f), Next(-80f, 80f));
            // Beside a face, off one of its edges, or beside a corner; a gap of radius plus or minus 2 cm.
            float gap = radius + Next(-0.02f, 0.02f);
            float along = Next(-0.4f, 0.4f);
            var pc = (i % 3) switch
            {
                0 => new JVector(pb.X + size.X / 2f + gap, pb.Y + along, pb.Z + along),
                1 => new JVector(pb.X + size.X / 2f + gap / MathF.Sqrt(2f), pb.Y + along, pb.Z - size.Z / 2f - gap / MathF.Sqrt(2f)),
                _ => new JVector(pb.X - size.X / 2f - gap / MathF.Sqrt(2f), pb.Y + size.Y / 2f + capsule.Length / 2f + gap / MathF.Sqrt(2f), pb.Z + along),
            };
            JQuaternion qc = Yaw(Next(0f, 360f));
            bool narrow = Narrow(box, Upright, pb, capsule, qc, pc);
            if (ShapeOverlap.TryQuick(box, in Upright, in pb, capsule, in qc, in pc, out bool hit))
                Assert.True(narrow == hit, $"case {i}: narrow {narrow}, quick {hit}");
            Assert.Equal(narrow, ShapeOverlap.Test(box, in Upright, in pb, capsule, in qc, in pc));
        }
    }
}
