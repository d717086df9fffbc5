/*
 * Holds the quick overlap test for boxes, spheres and capsules to the answers of Jitter's narrow
 * phase. TryQuick returns whether it could decide a pair and gives its answer in the out value,
 * which counts only when it did; Test has to answer in either case. Tables with known outcomes
 * cover faces, edges, corners and touching shapes, and a seeded generator adds thousands of random
 * pairs, many close to touching. Small helpers build rotations, wrap shapes and call the narrow
 * phase.
 */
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

    /// <summary>
    /// The axis must have unit length, as CreateFromAxisAngle does not normalize it. A turn of 90
    /// about Z, for example, lays an upright capsule along X.
    /// </summary>
    private static JQuaternion Turn(Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
        return new JQuaternion(q.X, q.Y, q.Z, q.W);
    }

    /// <summary>
    /// Takes shape, rotation and position for each side in turn, while the narrow phase wants both
    /// shapes, then both rotations, then both positions.
    /// </summary>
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

    /// <summary>
    /// The box spans x 3 to 5, y 0 to 2 and z 1 to 3. Off its vertical edge, 0.28 in both x and z
    /// is 0.396 away, inside the radius of 0.4, and 0.29 gives 0.410, outside. Upwards the capsule
    /// reaches 0.6 + 0.4 = 1, so it touches the top at y = 3. Turned by 45 degrees, the box has a
    /// corner at x = 5.414: 0.186 from a centre at 5.6, 0.486 from one at 5.9.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Box_against_upright_capsule_agrees_with_the_narrow_phase(string name, float x, float y, float z, float boxYaw, bool quick, bool? overlaps)
    {
        var box = new BoxShape(2f);
        var capsule = new CapsuleShape(0.4f, 1.2f);
        // The capsule turns about its own axis only, which leaves its form as it was, so the quick
        // path must not decline because of it.
        JQuaternion qb = Yaw(boxYaw), qc = Yaw(30f);
        var pb = new JVector(4f, 1f, 2f);
        var pc = new JVector(x, y, z);

        bool narrow = Narrow(box, qb, pb, capsule, qc, pc);
        // A touching pair has no expected answer, since rounding may tip it either way; it is then
        // only checked that Test agrees with the narrow phase.
        if (overlaps is bool expected) Assert.True(narrow == expected, name);
        Assert.Equal(quick, ShapeOverlap.TryQuick(box, in qb, in pb, capsule, in qc, in pc, out bool hit));
        if (quick) Assert.Equal(narrow, hit);
        // Either order of the pair.
        Assert.Equal(narrow, ShapeOverlap.Test(capsule, in qc, in pc, box, in qb, in pb));
    }

    /// <summary>
    /// The box spans 0 to 4 in x and z with its top at y = 0. Off the corner (4, 0, 4), 0.2 on each
    /// axis makes 0.346, inside the radius of 0.5, and 0.4 makes 0.693, outside. At y = 0.5 the
    /// ball just touches: the quick path must leave that to the narrow phase, which counts it as an
    /// overlap.
    /// </summary>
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
            // A ball looks the same however it is turned, so this skewed rotation must change
            // nothing.
            JQuaternion qs = Turn(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 70f);
            Assert.Equal(overlaps, Narrow(box, Upright, pb, sphere, qs, at));
            Assert.Equal(quick, ShapeOverlap.TryQuick(sphere, in qs, in at, box, in Upright, in pb, out bool hit));
            if (quick) Assert.Equal(overlaps, hit);
            Assert.Equal(overlaps, ShapeOverlap.Test(sphere, in qs, in at, box, in Upright, in pb));
        }
    }

    /// <summary>
    /// Against a box, the quick path must decline a capsule that slants across the box's axes, yet
    /// still take one that lies flat along an axis.
    /// </summary>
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

        // Capsule leaning over.
        JQuaternion lean = Turn(Vector3.UnitZ, 10f);
        Assert.False(ShapeOverlap.TryQuick(box, in Upright, in pb, capsule, in lean, in pc, out _));

        // Capsule lying along X, lined up with the box's X axis: still exact.
        JQuaternion lying = Turn(Vector3.UnitZ, 90f);
        // Lying down, the capsule reaches 1 along X, from 0.9 to 2.9, so its end is 0.1 inside the
        // box's face at 1.
        var side = new JVector(1.9f, 0f, 0f);
        Assert.True(ShapeOverlap.TryQuick(box, in Upright, in pb, capsule, in lying, in side, out bool hit));
        Assert.Equal(Narrow(box, Upright, pb, capsule, lying, side), hit);

        // Shapes it does not cover, bare or wrapped, and wrappings that scale.
        var drum = new CylinderShape(1f, 0.5f);
        Assert.False(ShapeOverlap.TryQuick(drum, in Upright, in pb, capsule, in Upright, in pc, out _));
        var wrappedDrum = new TransformedShape(drum, new JVector(0f, 1f, 0f), JMatrix.Identity);
        Assert.False(ShapeOverlap.TryQuick(wrappedDrum, in Upright, in pb, capsule, in Upright, in pc, out _));
        var stretched = new TransformedShape(new BoxShape(2f), JVector.Zero, JMatrix.CreateScale(2f, 1f, 1f));
        Assert.False(ShapeOverlap.TryQuick(stretched, in Upright, in pb, capsule, in Upright, in pc, out _));
    }

    /// <summary>Two figures' capsules (radius 0.4, cylinder 1.2) and balls: name, second's x, y, z, its lean, quick decides, overlaps.</summary>
    public static TheoryData<string, float, float, float, float, bool, bool?> RoundCases => new()
    {
        { "side by side, apart", 0.81f, 0f, 0f, 0f, true, false },
        { "side by side, touching", 0.8f, 0f, 0f, 0f, false, null },
        { "side by side, into each other", 0.79f, 0f, 0f, 0f, true, true },
        { "one on the other, caps apart", 0f, 2.01f, 0f, 0f, true, false },
        { "one on the other, caps in", 0f, 1.99f, 0f, 0f, true, true },
        { "staggered, cap by cap", 0.5f, 1.5f, 0.3f, 0f, true, true },
        { "staggered, caps apart", 0.7f, 1.5f, 0.3f, 0f, true, false },
        { "diagonal off the cap", 0.6f, 1.8f, 0.6f, 0f, true, false },
        { "lying across, apart", 0f, 1.41f, 0f, 90f, true, false },
        { "lying across, in", 0f, 1.39f, 0f, 90f, true, true },
        { "leaning, crossing", 0.5f, 0.2f, 0f, 35f, true, true },
        { "leaning, far", 3f, 0.2f, 0f, 35f, true, false },
    };

    /// <summary>
    /// Capsules with radii of 0.4 touch when their inner segments are 0.8 apart. One above the
    /// other, that is 0.6 + 0.6 + 0.8 = 2 between centres; with one lying across, 0.6 + 0.8 = 1.4.
    /// For the staggered pair at (0.5, 1.5, 0.3) the segment ends are 0.3 apart in height, so the
    /// distance is 0.656, an overlap; with 0.7 in x it is 0.819, apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoundCases))]
    public void Capsules_and_balls_agree_with_the_narrow_phase(string name, float x, float y, float z, float lean, bool quick, bool? overlaps)
    {
        var a = new CapsuleShape(0.4f, 1.2f);
        var b = new CapsuleShape(0.4f, 1.2f);
        JQuaternion qa = Yaw(20f), qb = Turn(Vector3.UnitZ, lean);
        var pa = new JVector(10f, 0f, -3f);
        var pb = new JVector(10f + x, y, -3f + z);

        bool narrow = Narrow(a, qa, pa, b, qb, pb);
        if (overlaps is bool expected) Assert.True(narrow == expected, name);
        Assert.Equal(quick, ShapeOverlap.TryQuick(a, in qa, in pa, b, in qb, in pb, out bool hit));
        if (quick) Assert.True(narrow == hit, name);
        Assert.Equal(narrow, ShapeOverlap.Test(b, in qb, in pb, a, in qa, in pa));

        // A ball of the capsule's radius at the second capsule's centre.
        var ball = new SphereShape(0.4f);
        bool narrowBall = Narrow(a, qa, pa, ball, Upright, pb);
        // No quick answer is demanded for the ball; when one comes it must be right, and Test must
        // be right in either case.
        if (ShapeOverlap.TryQuick(ball, in Upright, in pb, a, in qa, in pa, out bool ballHit)) Assert.True(narrowBall == ballHit, name);
        Assert.Equal(narrowBall, ShapeOverlap.Test(ball, in Upright, in pb, a, in qa, in pa));
    }

    /// <summary>
    /// The capsule's half height is 0.6 + 0.3 = 0.9, the same as the offset, so its lowest point is
    /// at the feet. With the feet at y = 0.5 its top is at 2.3. The zone at z = 3.2 begins 0.2 from
    /// the axis, inside the radius of 0.3; at 3.31 it begins 0.31 away. Overhead, the zone at y =
    /// 3.2 starts at 2.2, below the capsule's top, and the one at 3.5 starts at 2.5, above it.
    /// </summary>
    [Fact]
    public void A_figure_capsule_moved_up_its_body_counts_as_the_bare_capsule_where_it_is()
    {
        // As a figure: the body at the feet, the capsule's centre 0.9 above them; a floor box below, a zone beside.
        var placed = new TransformedShape(new CapsuleShape(0.3f, 1.2f), new JVector(0f, 0.9f, 0f), JMatrix.Identity);
        var floor = new BoxShape(4f, 1f, 4f);
        var zone = new BoxShape(2f);
        JQuaternion qf = Yaw(50f);
        var feet = new JVector(3f, 0.5f, 2f);
        var floorAt = new JVector(3f, 0f, 2f);
        (JVector Zone, bool Overlaps)[] zones =
        {
            (new JVector(3f, 1f, 3.2f), true),
            (new JVector(3f, 1f, 3.31f), false),
            (new JVector(3f, 3.5f, 2f), false),
            (new JVector(3f, 3.2f, 2f), true),
        };
        foreach (var (at, overlaps) in zones)
        {
            Assert.Equal(overlaps, Narrow(placed, qf, feet, zone, Upright, at));
            Assert.True(ShapeOverlap.TryQuick(placed, in qf, in feet, zone, in Upright, in at, out bool hit));
            Assert.Equal(overlaps, hit);
        }
        // Standing on the floor: touching, which the narrow phase decides.
        Assert.False(ShapeOverlap.TryQuick(placed, in qf, in feet, floor, in Upright, in floorAt, out _));
        // Lifted off it, and sunk into it.
        var lifted = new JVector(3f, 0.52f, 2f);
        Assert.True(ShapeOverlap.TryQuick(placed, in qf, in lifted, floor, in Upright, in floorAt, out bool liftedHit));
        Assert.False(liftedHit);
        var sunk = new JVector(3f, 0.48f, 2f);
        Assert.True(ShapeOverlap.TryQuick(floor, in Upright, in floorAt, placed, in qf, in sunk, out bool sunkHit));
        Assert.True(sunkHit);
    }

    /// <summary>A shape as a collider places it: bare, or wrapped with an offset and a turn (a capsule along X or Z).</summary>
    private static RigidBodyShape Placed(RigidBodyShape raw, System.Random random, int kind)
    {
        float Next(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        // Drawn before the kind is looked at, so a bare shape takes these three numbers from the
        // generator too.
        var offset = new JVector(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f));
        // Kind 2 lays a capsule along X; the last kind turns about a random axis whose Y part of 1
        // makes sure it has a length to normalize.
        return kind switch
        {
            0 => raw,
            1 => new TransformedShape(raw, offset, JMatrix.Identity),
            2 => new TransformedShape(raw, offset, JMatrix.CreateFromQuaternion(Turn(Vector3.UnitZ, 90f))),
            _ => new TransformedShape(raw, offset, JMatrix.CreateFromQuaternion(Turn(Vector3.Normalize(new Vector3(Next(-1f, 1f), 1f, Next(-1f, 1f))), Next(0f, 180f)))),
        };
    }

    /// <summary>One random pair of shapes with their poses.</summary>
    private readonly record struct Pair(RigidBodyShape A, JQuaternion Qa, JVector Pa, RigidBodyShape B, JQuaternion Qb, JVector Pb);

    /// <summary>Random pairs of one kind: name, seed, count, and how many at least the quick path decides (0: no floor).</summary>
    public static TheoryData<string, int, int, int> FuzzCases => new()
    {
        { "round pairs, placed and turned", 4321, 6000, 5900 },
        { "round pairs a hair from touching", 77, 4000, 0 },
        { "placed boxes and round shapes", 555, 4000, 0 },
        { "boxes and round shapes", 1234, 4000, 3900 },
        { "boxes and capsules a hair from touching", 99, 4000, 0 },
    };

    /// <summary>
    /// The seed is given, so a failure comes back at the same case number, which the message names.
    /// Each pair is asked in both orders, since the answer must not depend on which shape comes
    /// first.
    /// </summary>
    [Theory]
    [MemberData(nameof(FuzzCases))]
    public void Random_pairs_agree_with_the_narrow_phase_in_either_order(string kind, int seed, int count, int minQuick)
    {
        int quick = 0, i = 0;
        foreach (var p in Generate(kind, new System.Random(seed), count))
        {
            bool narrow = Narrow(p.A, p.Qa, p.Pa, p.B, p.Qb, p.Pb);
            if (ShapeOverlap.TryQuick(p.A, p.Qa, p.Pa, p.B, p.Qb, p.Pb, out bool hit))
            {
                quick++;
                Assert.True(narrow == hit, $"{kind}, case {i}: narrow {narrow}, quick {hit}");
            }
            // The swapped call's answer is checked, but not whether it decides the same pairs as
            // the first, and it does not add to the count.
            if (ShapeOverlap.TryQuick(p.B, p.Qb, p.Pb, p.A, p.Qa, p.Pa, out bool swapped))
                Assert.True(narrow == swapped, $"{kind}, case {i} swapped: narrow {narrow}, quick {swapped}");
            Assert.True(narrow == ShapeOverlap.Test(p.B, p.Qb, p.Pb, p.A, p.Qa, p.Pa), $"{kind}, case {i}: Test swapped");
            i++;
        }
        // Makes sure the generator gave as many pairs as asked, so an empty run cannot pass.
        Assert.Equal(count, i);
        // A quick path that declined everything would never disagree; the minimum rules that out.
        // 5900 of 6000, for example, lets 100 pairs go undecided.
        Assert.True(quick >= minQuick, $"{quick} decided");
    }

    /// <summary>
    /// Pairs are made one at a time as the caller asks for them. Each draw moves the shared
    /// generator on, so adding, dropping or reordering a draw changes the pairs that follow. The
    /// kind must match a name in FuzzCases; the last of those has no label of its own and is
    /// handled by default.
    /// </summary>
    private static IEnumerable<Pair> Generate(string kind, System.Random random, int count)
    {
        float Next(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        // The small push along Y keeps an axis drawn as all zeros from having no length to
        // normalize.
        JQuaternion AnyTurn() => Turn(Vector3.Normalize(new Vector3(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f)) + new Vector3(0f, 1e-3f, 0f)), Next(0f, 360f));
        RigidBodyShape Round() => new CapsuleShape(Next(0.1f, 1f), Next(0f, 2f));
        for (int i = 0; i < count; i++)
        {
            switch (kind)
            {
                case "round pairs, placed and turned":
                    {
                        RigidBodyShape RawRound(int k) => k % 3 == 0 ? new SphereShape(Next(0.1f, 1.5f)) : Round();
                        // Shape and wrapping step at different rates to vary the mixtures: i = 13
                        // gives a capsule with a plain offset (13 % 3 = 1, kind 1) against a
                        // capsule with a random turn (4 % 3 = 1, kind 3).
                        RigidBodyShape a = Placed(RawRound(i), random, i % 4);
                        RigidBodyShape b = Placed(RawRound(i / 3), random, (i / 4) % 4);
                        // Upright figures half the time, anything the other half.
                        JQuaternion qa = i % 2 == 0 ? Yaw(Next(0f, 360f)) : AnyTurn();
                        JQuaternion qb = i % 2 == 0 ? Yaw(Next(0f, 360f)) : AnyTurn();
                        var pa = new JVector(Next(-60f, 60f), Next(-5f, 5f), Next(-60f, 60f));
                        var pb = new JVector(pa.X + Next(-4f, 4f), pa.Y + Next(-4f, 4f), pa.Z + Next(-4f, 4f));
                        yield return new Pair(a, qa, pa, b, qb, pb);
                        break;
                    }
                case "round pairs a hair from touching":
                    {
                        float ra = Next(0.2f, 1f), rb = Next(0.2f, 1f);
                        var a = new CapsuleShape(ra, Next(0f, 2f));
                        RigidBodyShape b = i % 4 == 0 ? new SphereShape(rb) : new CapsuleShape(rb, Next(0f, 2f));
                        // Odd cases tip the second capsule about X; even ones keep it upright, and
                        // there the gap chosen below is the real one.
                        JQuaternion qa = Yaw(Next(0f, 360f)), qb = i % 2 == 0 ? Yaw(Next(0f, 360f)) : Turn(Vector3.UnitX, Next(0f, 180f));
                        var pa = new JVector(Next(-80f, 80f), Next(-2f, 2f), Next(-80f, 80f));
                        // Beside the other's cylinder, or above its cap; a gap of the radii plus or minus 2 cm.
                        float gap = ra + rb + Next(-0.02f, 0.02f);
                        float angle = Next(0f, MathF.Tau);
                        // With i divisible by 3 the second goes above the first: upright capsules
                        // of lengths 1 and 2 with a gap of 0.8 have centres 0.5 + 0.8 + 1 = 2.3
                        // apart. Otherwise it goes beside, moved up or down by at most 0.3 of the
                        // first's length, so its centre stays level with the straight part and gap
                        // is the sideways distance.
                        var pb = i % 3 == 0
                            ? new JVector(pa.X, pa.Y + a.Length / 2f + gap + (b is CapsuleShape c && i % 2 == 0 ? c.Length / 2f : 0f), pa.Z)
                            : new JVector(pa.X + gap * MathF.Cos(angle), pa.Y + Next(-0.3f, 0.3f) * a.Length, pa.Z + gap * MathF.Sin(angle));
                        yield return new Pair(a, qa, pa, b, qb, pb);
                        break;
                    }
                case "placed boxes and round shapes":
                    {
                        // Kinds come out as 0, 1, 1: a box is bare or moved by an offset but not
                        // turned inside its wrapping, so only the yaw of its pose turns it.
                        RigidBodyShape box = Placed(new BoxShape(Next(0.2f, 5f), Next(0.2f, 5f), Next(0.2f, 5f)), random, i % 3 == 2 ? 1 : i % 3);
                        RigidBodyShape round = Placed(i % 3 == 0 ? new SphereShape(Next(0.1f, 1.5f)) : Round(), random, (i / 3) % 4);
                        JQuaternion qb = Yaw(Next(0f, 360f)), qr = Yaw(Next(0f, 360f));
                        var pb = new JVector(Next(-50f, 50f), Next(-5f, 5f), Next(-50f, 50f));
                        var pr = new JVector(pb.X + Next(-4f, 4f), pb.Y + Next(-4f, 4f), pb.Z + Next(-4f, 4f));
                        yield return new Pair(round, qr, pr, box, qb, pb);
                        break;
                    }
                case "boxes and round shapes":
                    {
                        var box = new BoxShape(Next(0.2f, 5f), Next(0.2f, 5f), Next(0.2f, 5f));
                        RigidBodyShape round = i % 3 == 0 ? new SphereShape(Next(0.1f, 1.5f)) : Round();
                        JQuaternion qb = i % 2 == 0 ? Upright : Yaw(Next(0f, 360f));
                        JQuaternion qr = Yaw(Next(0f, 360f));
                        var pb = new JVector(Next(-50f, 50f), Next(-5f, 5f), Next(-50f, 50f));
                        var pr = new JVector(pb.X + Next(-4f, 4f), pb.Y + Next(-4f, 4f), pb.Z + Next(-4f, 4f));
                        yield return new Pair(box, qb, pb, round, qr, pr);
                        break;
                    }
                default:
                    {
                        var size = new JVector(Next(0.5f, 4f), Next(0.5f, 4f), Next(0.5f, 4f));
                        var box = new BoxShape(size);
                        float radius = Next(0.2f, 1f);
                        var capsule = new CapsuleShape(radius, Next(0f, 2f));
                        var pb = new JVector(Next(-80f, 80f), Next(-2f, 2f), Next(-80f, 80f));
                        // Beside a face, off one of its edges, or beside a corner; a gap of radius plus or minus 2 cm.
                        float gap = radius + Next(-0.02f, 0.02f);
                        float along = Next(-0.4f, 0.4f);
                        // Dividing by the root of 2 splits the gap evenly over two axes: 0.5
                        // becomes 0.354 on each, which is 0.5 again on the diagonal. The last
                        // choice adds half the capsule's length in height, so it is the centre of
                        // the lower cap that sits off the box's top edge.
                        var pc = (i % 3) switch
                        {
                            0 => new JVector(pb.X + size.X / 2f + gap, pb.Y + along, pb.Z + along),
                            1 => new JVector(pb.X + size.X / 2f + gap / MathF.Sqrt(2f), pb.Y + along, pb.Z - size.Z / 2f - gap / MathF.Sqrt(2f)),
                            _ => new JVector(pb.X - size.X / 2f - gap / MathF.Sqrt(2f), pb.Y + size.Y / 2f + capsule.Length / 2f + gap / MathF.Sqrt(2f), pb.Z + along),
                        };
                        JQuaternion qc = Yaw(Next(0f, 360f));
                        yield return new Pair(box, Upright, pb, capsule, qc, pc);
                        break;
                    }
            }
        }
    }
}
