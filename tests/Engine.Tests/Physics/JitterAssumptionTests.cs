/*
 * Steps a bare Jitter world to show that overlapping kinematic and static bodies get no contacts,
 * whichever two of them meet.
 */
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>What the engine's trigger filter relies on in Jitter itself.</summary>
public class JitterAssumptionTests
{
    [Fact]
    public void Overlapping_kinematic_and_static_bodies_make_no_contact()
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(4f, 1f, 4f));
        floor.MotionType = MotionType.Static;
        var a = world.CreateRigidBody();
        a.AddShape(new CapsuleShape(0.4f, 1.2f));
        a.MotionType = MotionType.Kinematic;
        // The capsule reaches 0.6 + 0.4 = 1 from its centre, so it spans y -0.5 to 1.5 and cuts
        // through the floor's top at 0.5.
        a.Position = new JVector(0f, 0.5f, 0f);
        var b = world.CreateRigidBody();
        b.AddShape(new CapsuleShape(0.4f, 1.2f));
        b.MotionType = MotionType.Kinematic;
        b.Position = new JVector(0.3f, 0.5f, 0f);
        // b moves 0.002 per step, so it is in motion yet stays overlapped with a.
        b.Velocity = new JVector(0.1f, 0f, 0f);
        for (int i = 0; i < 3; i++) world.Step(0.02f, false);
        Assert.Empty(a.Contacts);
        Assert.Empty(b.Contacts);
        Assert.Empty(floor.Contacts);
        world.Dispose();
    }
}
