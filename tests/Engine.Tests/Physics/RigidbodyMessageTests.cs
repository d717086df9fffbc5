/*
 * Checks the 3D physics messages and body states over whole runs of the simulation. The usual path
 * is to build objects in StartScene, attach MessageLog components, run frames and then read the
 * entries. Frames and physics steps differ: 60 frames give 50 steps, so expected counts are worked
 * out in steps. Between runs some tests change a body, a collider or an object's active state, and
 * then compare the log before and after.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tests.Support;

namespace Engine.Tests.Physics;

public class RigidbodyMessageTests : EngineFixture
{
    /// <summary>Moves its kinematic body by a fixed step each physics step.</summary>
    private sealed class Mover : Component
    {
        public Vector3 PerStep;

        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Each move starts from the body's current position, so n steps add up to n times
            // PerStep.
            rb.MovePosition(rb.Position + PerStep);
        }
    }

    [Fact]
    public void Dynamic_sphere_dropped_on_static_box_gets_one_collision_enter_and_comes_to_rest_on_it()
    {
        GameObject? ball = null, floor = null;
        StartScene(() =>
        {
            floor = Build.Floor();
            ball = Build.Ball("ball", new Vector3(0f, 3f, 0f));
        });
        var ballLog = ball!.AddComponent<MessageLog>();
        var floorLog = floor!.AddComponent<MessageLog>();
        // 180 frames are 150 steps, which leaves time for the fall and for settling, so a bounce
        // or jitter that broke the contact would show up as an exit or a second enter.
        Host.RunFrames(180);

        Assert.Equal(1, ballLog.Count("CollisionEnter"));
        Assert.Equal(0, ballLog.Count("CollisionExit"));
        Assert.Equal(1, floorLog.Count("CollisionEnter"));
        // Only the beginning is compared because the entry ends in "@" and a step number that the
        // test does not fix.
        Assert.StartsWith("CollisionEnter floor", ballLog.Entries[0]);
        // The range is centred on 0.5 and leaves 0.05 each way for the ball sinking in or hovering
        // slightly.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Kinematic_body_moved_through_static_trigger_gets_enter_once_stay_each_step_inside_and_exit_once()
    {
        GameObject? runner = null, zone = null;
        StartScene(() =>
        {
            zone = Build.TriggerBox("zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
            runner = Build.Ball("runner", new Vector3(-3f, 0.5f, 0f), kinematic: true, radius: 0.25f);
            // The mover is part of the scene from the start, so the distance covered depends only
            // on the number of steps run.
            runner.AddComponent<Mover>().PerStep = new Vector3(0.1f, 0f, 0f);
        });
        var log = runner!.AddComponent<MessageLog>();
        var zoneLog = zone!.AddComponent<MessageLog>();
        Host.RunFrames(60); // 50 steps: from x = -3 to x = 2

        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.Equal(1, log.Count("TriggerExit"));
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        // Overlap while |x| < 1.25: centres -1.2 .. 1.2 are 25 steps; the first is the enter, the rest stays.
        Assert.Equal(24, log.Count("TriggerStay"));
        Assert.StartsWith("TriggerEnter zone", log.Entries[0]);
        // With one enter and one exit counted above, being first and last puts the stays between
        // them.
        Assert.StartsWith("TriggerExit zone", log.Entries[^1]);
        Assert.Equal(2f, runner.Transform.Position.X, 3);
    }

    /// <summary>
    /// Stays reach whichever side hears them, with nobody listening on the other: the zone, the moving ball, or the
    /// ball's body when its collider sits on a child of the body's object.
    /// </summary>
    [Theory]
    [InlineData("zone")]
    [InlineData("ball")]
    [InlineData("body of a child ball")]
    public void Stays_reach_the_one_side_that_hears_them(string listener)
    {
        GameObject? mover = null, zone = null, ball = null;
        StartScene(() =>
        {
            zone = Build.TriggerBox("zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
            // Body and collider sit on different objects here: the mover owns the Rigidbody and
            // its child owns the sphere, so "ball" and "body of a child ball" are two distinct
            // listeners.
            mover = new GameObject("mover");
            mover.Transform.Position = new Vector3(-3f, 0.5f, 0f);
            mover.AddComponent<Rigidbody>().IsKinematic = true;
            mover.AddComponent<Mover>().PerStep = new Vector3(0.1f, 0f, 0f);
            ball = new GameObject("ball", mover.Transform);
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
        });
        // Only the chosen object gets a log. The stays therefore have to be delivered because of
        // that single listener, whichever side of the pair it is on.
        MessageLog log = (listener switch { "zone" => zone!, "ball" => ball!, _ => mover! }).AddComponent<MessageLog>();
        Host.RunFrames(60);

        Assert.Equal(1, log.Count("TriggerEnter"));
        // Same path as a directly moved ball of radius 0.25: 25 overlapping steps, of which the
        // first is the enter.
        Assert.Equal(24, log.Count("TriggerStay"));
        Assert.Equal(1, log.Count("TriggerExit"));
    }

    /// <summary>Steps with no trigger in the world look at nothing; the statics that came meanwhile still count after.</summary>
    [Fact]
    public void A_trigger_coming_after_steps_without_any_meets_the_statics_already_there()
    {
        // The floor is solid, so these first steps run with no trigger present.
        StartScene(() => Build.Floor());
        Host.RunFrames(3);
        var ball = Build.Ball("ball", new Vector3(0f, 0.2f, 0f), kinematic: true, radius: 0.3f);
        // Set before the next frame runs, so the ball's first step already sees it as a trigger.
        // With centre 0.2 and radius 0.3 it reaches down to y = -0.1.
        ball.GetComponent<SphereCollider>()!.IsTrigger = true;
        var log = ball.AddComponent<MessageLog>();
        Host.RunFrames(3);

        // The filter leaves stays out of the count, and Assert.Single returns the one match so
        // that its partner can be checked.
        Assert.StartsWith("TriggerEnter floor", Assert.Single(log.Entries, e => e.StartsWith("TriggerEnter", StringComparison.Ordinal)));
    }

    [Fact]
    public void Overlapping_colliders_without_a_rigid_body_get_no_trigger_message()
    {
        GameObject? a = null, b = null;
        StartScene(() =>
        {
            a = Build.TriggerBox("a", Vector3.Zero, Vector3.One);
            b = new GameObject("b");
            b.AddComponent<SphereCollider>();
        });
        var la = a!.AddComponent<MessageLog>();
        var lb = b!.AddComponent<MessageLog>();
        Host.RunFrames(10);
        // The shift of 0.3 keeps the two overlapping, so silence cannot be explained by them
        // having parted.
        b.Transform.Position = new Vector3(0.3f, 0f, 0f); // a static collider that moves is still static
        Host.RunFrames(10);
        Assert.Empty(la.Entries);
        Assert.Empty(lb.Entries);
    }

    [Fact]
    public void Kinematic_body_on_a_static_floor_gets_no_collision_message_and_made_dynamic_falls_and_lands_once()
    {
        GameObject? body = null;
        StartScene(() =>
        {
            Build.Floor();
            body = Build.Ball("body", new Vector3(0f, 0.5f, 0f), kinematic: true);
        });
        var log = body!.AddComponent<MessageLog>();
        Host.RunFrames(30);
        // The ball is placed at the height where a dropped one comes to rest, so it is in contact
        // with the floor while nothing is reported.
        Assert.Empty(log.Entries);

        var rb = body.GetComponent<Rigidbody>()!;
        // Lifts the ball clear of the floor, so that the later landing is a new contact.
        rb.Position = new Vector3(0f, 2f, 0f);
        Host.RunFrames(30);
        Assert.Equal(2f, body.Transform.Position.Y, 4); // kinematic: no gravity
        Assert.Empty(log.Entries);

        rb.IsKinematic = false;
        Host.RunFrames(120);
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.55f);
        // Cutting each entry at "@" drops the step number. Comparing the whole list also rules out
        // a second landing or an exit.
        Assert.Equal(new[] { "CollisionEnter floor" }, log.Entries.Select(e => e[..e.IndexOf('@')]));
    }

    [Fact]
    public void Falling_dynamic_body_made_kinematic_stops_where_it_is()
    {
        GameObject? body = null;
        StartScene(() => body = Build.Ball("body", new Vector3(0f, 10f, 0f)));
        Host.RunFrames(30);
        var rb = body!.GetComponent<Rigidbody>()!;
        // Makes sure the ball is really falling first; otherwise standing still afterwards would
        // prove nothing.
        Assert.True(rb.Velocity.Y < -2f);
        rb.IsKinematic = true;
        // Read after the switch to kinematic and before more frames, so any drift in the next 30
        // frames shows up against it.
        float y = body.Transform.Position.Y;
        Host.RunFrames(30);
        Assert.Equal(y, body.Transform.Position.Y, 4);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Object_deactivated_inside_a_trigger_takes_no_further_part()
    {
        GameObject? runner = null, zone = null;
        StartScene(() =>
        {
            zone = Build.TriggerBox("zone", Vector3.Zero, new Vector3(4f, 4f, 4f));
            runner = Build.Ball("runner", Vector3.Zero, kinematic: true);
        });
        var log = runner!.AddComponent<MessageLog>();
        var zoneLog = zone!.AddComponent<MessageLog>();
        Host.RunFrames(10);
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        // A loose lower bound is enough: it only shows that stays were flowing before the runner
        // is switched off.
        Assert.True(zoneLog.Count("TriggerStay") > 3);

        runner.SetActive(false);
        // Both counts are taken after SetActive, so they hold whatever that call itself may log
        // and the comparison below covers only later steps.
        int runnerEntries = log.Entries.Count;
        int stays = zoneLog.Count("TriggerStay");
        Host.RunFrames(10);
        Assert.Equal(runnerEntries, log.Entries.Count);
        Assert.Equal(stays, zoneLog.Count("TriggerStay"));
        // The zone is told once that the runner left, although the runner never moved out of it.
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        // The runner's body was the only one in the scene, so zero means the inactive object has
        // left the physics world.
        Assert.Equal(0, PhysicsWorld.Instance.BodyCount);

        runner.SetActive(true);
        Host.RunFrames(3);
        // Coming back inside the zone counts as a new meeting, hence the second enter.
        Assert.Equal(2, zoneLog.Count("TriggerEnter"));
    }

    [Fact]
    public void Two_triggers_meeting_in_one_step_each_get_their_enter_even_when_the_first_handler_switches_the_other_off()
    {
        GameObject? red = null, blue = null;
        StartScene(() =>
        {
            red = Build.Ball("red", new Vector3(-2f, 0f, 0f), kinematic: true);
            blue = Build.Ball("blue", new Vector3(2f, 0f, 0f), kinematic: true);
            red.GetComponent<SphereCollider>()!.IsTrigger = true;
            blue.GetComponent<SphereCollider>()!.IsTrigger = true;
        });
        var redLog = red!.AddComponent<MessageLog>();
        var blueLog = blue!.AddComponent<MessageLog>();
        // Each handler switches off the object it met, so whichever runs first makes the other's
        // object inactive before that one has had its message.
        redLog.OnEnter = other => other.GameObject.SetActive(false);
        blueLog.OnEnter = other => other.GameObject.SetActive(false);
        Host.RunFrames(2);
        Assert.Empty(redLog.Entries);

        // Both moves are requested before any frame runs. The centres end 0.4 apart, so the balls
        // overlap.
        red.GetComponent<Rigidbody>()!.MovePosition(new Vector3(-0.2f, 0f, 0f));
        blue.GetComponent<Rigidbody>()!.MovePosition(new Vector3(0.2f, 0f, 0f));
        Host.RunFrames(10);

        Assert.Equal(new[] { "TriggerEnter blue" }, redLog.Entries.Select(e => e[..e.IndexOf('@')]));
        // One of these two entries was written to an object already switched off. The exact lists
        // also show that no stay or exit follows.
        Assert.Equal(new[] { "TriggerEnter red" }, blueLog.Entries.Select(e => e[..e.IndexOf('@')]));
        Assert.False(red.ActiveSelf);
        Assert.False(blue.ActiveSelf);
    }
}
