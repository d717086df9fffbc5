/*
 * Counts the trigger messages that single objects receive over many steps, as recorded by a
 * MessageLog. The cases are a ball asleep in a zone, a figure that stands still while colliders
 * come and go, and a probe that Mover carries through a wall and a zone. A meeting should give one
 * enter, a stay in each further step and one exit, so stay counts are compared with the rise in
 * StepCount over the same frames. Logs are attached after StartScene and before any frames are
 * run, so that the first enter is recorded.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tests.Support;

namespace Engine.Tests.Physics;

public class TriggerTrackingTests : EngineFixture
{
    /// <summary>Moves its kinematic body by a fixed step each physics step.</summary>
    private sealed class Mover : Component
    {
        public Vector3 PerStep;

        protected internal override void FixedUpdate()
        {
            // Adds to the body's own position each time, so the travel builds up: 0.1 per step
            // makes 9 units in 90 steps.
            var rb = GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.Position + PerStep);
        }
    }

    /// <summary>
    /// Stays are measured against steps rather than frames, since ten frames need not run exactly
    /// ten steps.
    /// </summary>
    private static long Steps => PhysicsWorld.Instance.StepCount;

    [Fact]
    public void Body_that_falls_asleep_inside_a_trigger_keeps_getting_stay_and_a_trigger_moved_onto_it_gets_enter()
    {
        GameObject? ball = null, zone = null, other = null;
        StartScene(() =>
        {
            Build.Floor(size: 40f);
            // Along x this box covers -1.5 to 1.5 and the other 8.5 to 11.5, so the ball falls
            // asleep inside the first alone.
            zone = Build.TriggerBox("zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
            other = Build.TriggerBox("other", new Vector3(10f, 1f, 0f), new Vector3(3f, 2f, 3f));
            ball = Build.Ball("ball", new Vector3(0f, 0.6f, 0f));
        });
        var log = ball!.AddComponent<MessageLog>();
        var rb = ball.GetComponent<Rigidbody>()!;
        Host.RunUntil(() => rb.IsSleeping, 600, "ball asleep");
        Assert.Equal(1, log.Count("TriggerEnter"));

        int stays = log.Count("TriggerStay");
        long from = Steps;
        Host.RunFrames(10);
        Assert.True(rb.IsSleeping);
        // Proves that steps did run; with none, the equality below would hold without showing
        // anything.
        Assert.True(Steps - from >= 8);
        Assert.Equal(stays + (int)(Steps - from), log.Count("TriggerStay"));

        // The box now covers x from -1 to 2, and so the ball. Only the trigger has moved, and the
        // ball must get its enter without being woken.
        other!.Transform.Position = new Vector3(0.5f, 1f, 0f);
        Host.RunFrames(2);
        Assert.True(rb.IsSleeping);
        Assert.StartsWith("TriggerEnter other", log.Entries.First(e => e.Contains("other")));
        Assert.Equal(2, log.Count("TriggerEnter"));

        // The ball now leaves one trigger while asleep in another, so exactly one exit is due, and
        // it must name the zone.
        zone!.Transform.Position = new Vector3(-10f, 1f, 0f);
        Host.RunFrames(2);
        Assert.Equal(1, log.Count("TriggerExit"));
        Assert.StartsWith("TriggerExit zone", log.Entries.First(e => e.StartsWith("TriggerExit", StringComparison.Ordinal)));
    }

    [Fact]
    public void Still_figure_hears_of_colliders_that_come_and_go_around_it()
    {
        GameObject? figure = null;
        StartScene(() =>
        {
            figure = new GameObject("figure");
            figure.Transform.Position = new Vector3(0f, 0f, 0f);
            var rb = figure.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            var capsule = figure.AddComponent<CapsuleCollider>();
            // With its centre at 0.9 and a height of 1.8, the capsule stands on y = 0. The figure
            // never moves, so each message below is caused by a change on the other side.
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            capsule.IsTrigger = true;
        });
        var log = figure!.AddComponent<MessageLog>();
        Host.RunFrames(3);
        Assert.Empty(log.Entries);

        // A static wall appears against the standing figure, goes, and comes back.
        var wall = new GameObject("wall");
        // The wall is 0.5 wide, so its near face is at x = 0.25, just 0.05 inside the capsule's
        // radius of 0.3.
        wall.Transform.Position = new Vector3(0.5f, 1f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 2f);
        Host.RunFrames(3);
        Assert.Equal(1, log.Count("TriggerEnter"));
        wall.SetActive(false);
        Host.RunFrames(3);
        Assert.Equal(1, log.Count("TriggerExit"));
        wall.SetActive(true);
        Host.RunFrames(3);
        // Coming back counts as a new meeting, so a second enter is due rather than more stays.
        Assert.Equal(2, log.Count("TriggerEnter"));

        // A zone appears around it and is destroyed; one farther off changes nothing.
        var far = Build.TriggerBox("far", new Vector3(20f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var zone = Build.TriggerBox("zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        Host.RunFrames(3);
        // The third enter is the zone's; far covers x from 19 to 21 and adds none.
        Assert.Equal(3, log.Count("TriggerEnter"));
        Assert.Equal(0, log.Entries.Count(e => e.Contains("far")));
        // Destroying a trigger must end its contact with an exit, just as switching the wall off
        // did.
        GameObject.Destroy(zone);
        Host.RunFrames(3);
        Assert.Equal(1, log.Entries.Count(e => e.StartsWith("TriggerExit zone", StringComparison.Ordinal)));

        // The wall, still there, keeps sending stays every step.
        int stays = log.Entries.Count(e => e.StartsWith("TriggerStay wall", StringComparison.Ordinal));
        // Only the wall's stays are counted, one for each step run from here.
        long from = Steps;
        Host.RunFrames(5);
        Assert.Equal(stays + (int)(Steps - from), log.Entries.Count(e => e.StartsWith("TriggerStay wall", StringComparison.Ordinal)));

        // The far zone was in the world all along, unseen: moved over the figure, it enters once.
        far.Transform.Position = new Vector3(0f, 1f, 0f);
        Host.RunFrames(3);
        Assert.Equal(1, log.Entries.Count(e => e.StartsWith("TriggerEnter far", StringComparison.Ordinal)));
        Assert.Equal(0, log.Entries.Count(e => e.StartsWith("TriggerExit far", StringComparison.Ordinal)));
    }

    [Fact]
    public void Trigger_on_a_moving_body_meets_static_solids_and_static_triggers_once_each()
    {
        GameObject? probe = null, wall = null, zone = null;
        StartScene(() =>
        {
            // With its radius of 0.5 the probe overlaps the wall while x is between 2 and 4, and
            // the zone between 5 and 7. The gap from 4 to 5 puts the wall's exit before the zone's
            // enter.
            wall = new GameObject("wall");
            wall.Transform.Position = new Vector3(3f, 0f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 4f, 4f);
            zone = Build.TriggerBox("zone", new Vector3(6f, 0f, 0f), new Vector3(1f, 4f, 4f));
            probe = Build.Ball("probe", Vector3.Zero, kinematic: true, radius: 0.5f);
            probe.GetComponent<SphereCollider>()!.IsTrigger = true;
            probe.AddComponent<Mover>().PerStep = new Vector3(0.1f, 0f, 0f);
        });
        var log = probe!.AddComponent<MessageLog>();
        var wallLog = wall!.AddComponent<MessageLog>();
        var zoneLog = zone!.AddComponent<MessageLog>();
        // By 90 steps the probe is near x = 9, beyond the zone's last contact at 7, so both exits
        // have been delivered.
        Host.RunUntil(() => Steps >= 90, 200, "90 steps");

        Assert.Equal(new[] { "TriggerEnter wall", "TriggerExit wall", "TriggerEnter zone", "TriggerExit zone" },
            log.Entries.Where(e => !e.StartsWith("TriggerStay", StringComparison.Ordinal)).Select(e => e[..e.IndexOf('@')]));
        Assert.Equal(1, wallLog.Count("TriggerEnter"));
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        // Overlap while |x - centre| < 1: about 19 steps each, one of them the enter.
        Assert.InRange(log.Count("TriggerStay"), 34, 40);
        // Taking off the enters leaves 18 + 18 = 36 stays, and the range allows for rounding at
        // the edges. Each stay the probe hears must be matched by one heard by the wall or the
        // zone.
        Assert.Equal(log.Count("TriggerStay"), wallLog.Count("TriggerStay") + zoneLog.Count("TriggerStay"));
    }
}
