/*
 * Pins down the conventions of transforms, angles, interpolation and the seeded random source.
 * With no rotation forward is +Z, a yaw of 90 turns it to +X and a pitch of 90 to -Y, and the
 * parenting and look-at checks build on that. The transform tests act on objects directly without
 * running a frame, and Near compares vectors by distance because rotations leave small float
 * errors.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class TransformTests : EngineFixture
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    public void Turns_take_forward_where_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        var go = new GameObject("t");
        go.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), go.Transform.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 350f, 0f)]
    [InlineData(45f, 0f, 270f)]
    [InlineData(300f, 120f, 5f)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        // Near does not wrap angles, so the result must come back in the same range: -10 in place
        // of 350 would be 360 off and fail.
        var e = Transform.ToEuler(Transform.Euler(x, y, z));
        Near(new Vector3(x, y, z), e, 0.01f);
    }

    [Fact]
    public void Set_parent_keeps_world_pose_or_local_pose_as_asked()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.SetParent(parent.Transform);
        // World pose is kept by default, so the child stays at its old position although the
        // parent is moved and turned.
        Near(new Vector3(1, 2, 3), child.Transform.Position);

        var other = new GameObject("o");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // The local pose is kept here: the parent's yaw of 90 turns local (0, 0, 1) into (1, 0,
        // 0), and its position adds 10 on X.
        Near(new Vector3(11, 0, 0), other.Transform.Position);
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.Same(other.Transform, parent.Transform.GetChild(1));
    }

    [Fact]
    public void Look_at_and_point_transforms_agree()
    {
        var go = new GameObject("l");
        go.Transform.Position = new Vector3(0, 0, 0);
        go.Transform.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.UnitX, go.Transform.Forward);
        // The yaw of 90 that brings forward to +X also carries right from +X to -Z.
        Near(new Vector3(0, 0, -1), go.Transform.Right);
        Near(new Vector3(5, 0, 0), go.Transform.TransformPoint(new Vector3(0, 0, 5)));
        Near(new Vector3(0, 0, 5), go.Transform.InverseTransformPoint(new Vector3(5, 0, 0)));
    }

    [Fact]
    public void Math_helpers()
    {
        Near(new Vector3(1, 0, 0), Mathf.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 1f));
        // A step of 10 is longer than the distance of 5, so the move ends on the target and does
        // not overshoot.
        Near(new Vector3(5, 0, 0), Mathf.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 10f));
        Assert.Equal(90f, Mathf.Atan2Deg(1f, 0f), 3);
        // The plain difference is 340; the short way round is 20 backwards.
        Assert.Equal(-20f, Mathf.DeltaAngle(10f, 350f), 3);
        // Halfway between two rotations, a normalised lerp gives the exact middle angle; at other
        // fractions it can differ from an even turn.
        var q = Mathf.Nlerp(Quaternion.Identity, Transform.Euler(0, 90, 0), 0.5f);
        Assert.Equal(45f, Transform.ToEuler(q).Y, 1);
    }

    [Fact]
    public void Random_ranges_are_seeded_and_bounded()
    {
        Engine.Core.Random.InitState(7);
        var a = Enumerable.Range(0, 50).Select(_ => Engine.Core.Random.Range(0, 3)).ToArray();
        Engine.Core.Random.InitState(7);
        var b = Enumerable.Range(0, 50).Select(_ => Engine.Core.Random.Range(0, 3)).ToArray();
        Assert.Equal(a, b);
        // The upper bound of the integer range is exclusive, so Range(0, 3) gives 0, 1 or 2. An
        // empty range such as (5, 5) returns its lower bound.
        Assert.All(a, v => Assert.InRange(v, 0, 2));
        Assert.Equal(5, Engine.Core.Random.Range(5, 5));
        for (int i = 0; i < 200; i++) Assert.InRange(Engine.Core.Random.Range(-1f, 1f), -1f, 1f);
    }
}
