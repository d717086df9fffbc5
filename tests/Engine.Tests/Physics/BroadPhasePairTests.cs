using System.Numerics;
using Engine.Physics;
using Engine.Tests.Support;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>What the world keeps in Jitter's set of potential pairs, and the trim that reaches into that set.</summary>
public class BroadPhasePairTests : EngineFixture
{
    [Fact]
    public void Only_pairs_that_can_make_a_contact_enter_the_set()
    {
        StartScene(() =>
        {
            Build.Floor("left");
            var right = Build.Floor("right");
            right.Transform.Position += new Vector3(1f, 0f, 0f);
            Build.Ball("ball", new Vector3(0.5f, 0.4f, 0f), kinematic: true);
            var ghost = Build.Ball("ghost", new Vector3(0.6f, 0.3f, 0.2f), kinematic: true);
            ghost.GetComponent<SphereCollider>()!.IsTrigger = true;
        });
        Host.RunFrames(3);
        // The solid ball over both floors, found as Jitter gets to them; never floor with floor or the trigger with
        // anything, which would make up to six.
        Assert.InRange(PhysicsWorld.Instance.BroadPhasePairs.Pairs, 1, 2);
    }

    [Fact]
    public void A_trimmed_set_keeps_its_pairs_and_still_finds_contacts()
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(40f, 1f, 40f));
        floor.MotionType = MotionType.Static;
        var balls = new List<RigidBody>();
        for (int i = 0; i < 12; i++)
        {
            var ball = world.CreateRigidBody();
            ball.AddShape(new SphereShape(0.5f));
            ball.Position = new JVector(i * 3f - 18f, 1f + i * 0.1f, 0f);
            balls.Add(ball);
        }
        // Resting on the floor, each ball has its one pair.
        for (int i = 0; i < 50; i++) world.Step(0.02f, false);
        var (slots, pairs) = world.DynamicTree.HashSetInfo;
        Assert.Equal(12, pairs);

        PairSetTrim.Trim(world.DynamicTree);
        Assert.True(slots > PairSetTrim.TargetSlots(pairs));
        Assert.Equal((PairSetTrim.TargetSlots(pairs), pairs), world.DynamicTree.HashSetInfo);

        for (int i = 0; i < 100; i++) world.Step(0.02f, false);
        Assert.All(balls, b => Assert.NotEmpty(b.Contacts));
        Assert.All(balls, b => Assert.InRange(b.Position.Y, 0.9f, 1.1f));
        world.Dispose();
    }
}
