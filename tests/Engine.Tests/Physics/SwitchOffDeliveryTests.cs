/*
 * Checks what a physics step still delivers after a handler has deactivated one of the objects
 * involved. Each test builds a scene, attaches MessageLog components whose callbacks call
 * SetActive(false), runs frames and compares the logged entries, which read as message, object
 * name, @ and step number. The contact being handled is expected to reach both sides, after which
 * the deactivated object hears nothing more. A partner that already knew of it and stays active
 * still gets its exit.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tests.Support;

namespace Engine.Tests.Physics;

/// <summary>What a handler that switches objects off does to the rest of its step's delivery.</summary>
public class SwitchOffDeliveryTests : EngineFixture
{
    /// <summary>
    /// Two of these balls overlap when their centres are less than 0.8 apart. Being kinematic, they
    /// stay where a test puts them.
    /// </summary>
    private static GameObject TriggerBall(string name, string tag, Vector3 at)
    {
        GameObject go = Build.Ball(name, at, kinematic: true, radius: 0.4f);
        go.Tag = tag;
        go.GetComponent<SphereCollider>()!.IsTrigger = true;
        return go;
    }

    /// <summary>Entries naming objects of the given prefix, without the step.</summary>
    private static string[] About(MessageLog log, string prefix) =>
        log.Entries.Where(e => e.Split(' ')[1].StartsWith(prefix, StringComparison.Ordinal)).Select(e => e[..e.IndexOf('@')]).ToArray();

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(16, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(16, false)]
    public void One_trigger_meeting_a_pile_in_one_step_switches_off_one_of_it_and_is_switched_off_by_that_one(int pile, bool enemyFirst)
    {
        GameObject? enemy = null;
        var friends = new List<GameObject>();
        // Six units from the pile, well beyond the 0.8 at which two balls touch, so the enemy has
        // no contact until it is moved.
        var far = new Vector3(6f, 0f, 0f);
        StartScene(() =>
        {
            // Ids follow creation, and the lower id's entry of a contact comes first: both orders are covered.
            if (enemyFirst) enemy = TriggerBall("enemy", "Red", far);
            // The pile shares one point, so friends also meet each other; their handlers react
            // only to the Red tag, and the asserts read only entries about the enemy.
            for (int i = 0; i < pile; i++) friends.Add(TriggerBall($"friend {i}", "Blue", Vector3.Zero));
            if (!enemyFirst) enemy = TriggerBall("enemy", "Red", far);
        });
        var enemyLog = enemy!.AddComponent<MessageLog>();
        // Both sides try to switch the other off, so whichever handler runs first has already
        // deactivated the object whose own enter is due next.
        enemyLog.OnEnter = other => { if (other.CompareTag("Blue")) other.GameObject.SetActive(false); };
        var friendLogs = friends.Select(f =>
        {
            var log = f.AddComponent<MessageLog>();
            log.OnEnter = other => { if (other.CompareTag("Red")) other.GameObject.SetActive(false); };
            return log;
        }).ToList();
        // Settles the friends' contacts with each other, so that the move below brings all the
        // enemy's contacts in a single step.
        Host.RunFrames(3);

        enemy.Transform.Position = Vector3.Zero;
        Host.RunFrames(3);

        Assert.False(enemy.ActiveSelf);
        // Single fails on none as well as on two: with a pile of 16, exactly 15 friends must still
        // be active.
        GameObject gone = Assert.Single(friends, f => !f.ActiveSelf);
        // No exit follows the enter, since both sides of the pair are inactive by then.
        Assert.Equal(new[] { "TriggerEnter " + gone.Name }, About(enemyLog, "friend"));
        for (int i = 0; i < pile; i++)
            Assert.Equal(ReferenceEquals(friends[i], gone) ? new[] { "TriggerEnter enemy" } : Array.Empty<string>(), About(friendLogs[i], "enemy"));
    }

    [Fact]
    public void A_figure_switched_off_by_a_handler_takes_no_further_part_in_the_step_but_the_other_side_still_hears_its_exit()
    {
        GameObject? zone = null, field = null, runner = null, trap = null;
        StartScene(() =>
        {
            // Along x the zone covers -1 to 1, the field 0 to 2 and the trap 2.1 to 2.9, so the
            // runner, at 0.2 to 0.8, starts inside the first two only.
            zone = Build.TriggerBox("zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
            field = Build.TriggerBox("field", new Vector3(1f, 0f, 0f), new Vector3(2f, 2f, 2f));
            runner = Build.Ball("runner", new Vector3(0.5f, 0f, 0f), kinematic: true, radius: 0.3f);
            runner.Tag = "Runner";
            trap = TriggerBall("trap", "Trap", new Vector3(2.5f, 0f, 0f));
        });
        var zoneLog = zone!.AddComponent<MessageLog>();
        var fieldLog = field!.AddComponent<MessageLog>();
        var trapLog = trap!.AddComponent<MessageLog>();
        trapLog.OnEnter = other => { if (other.CompareTag("Runner")) other.GameObject.SetActive(false); };
        var runnerLog = runner!.AddComponent<MessageLog>();
        Host.RunFrames(3);
        // One enter each, from the runner: zone and field overlap too, but are not reported to
        // each other.
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        Assert.Equal(1, fieldLog.Count("TriggerEnter"));

        // One step takes the runner out of the zone, on through the field and into the trap, whose enter switches it off.
        runner.Transform.Position = new Vector3(1.9f, 0f, 0f);
        // At 1.9 the runner spans 1.6 to 2.2, which is 0.1 into the trap. Both counts are taken
        // before the frame runs, so that only its messages are compared.
        int before = runnerLog.Entries.Count;
        int stays = fieldLog.Count("TriggerStay");
        Host.RunFrames(1);
        long step = PhysicsWorld.Instance.StepCount;

        Assert.False(runner.ActiveSelf);
        // The runner's own exit from the zone and its stay in the field are dropped, because the
        // trap's enter comes first.
        Assert.Equal(new[] { $"TriggerEnter trap@{step}" }, runnerLog.Entries.Skip(before));
        Assert.Equal(stays, fieldLog.Count("TriggerStay"));
        Assert.Equal(new[] { $"TriggerExit runner@{step}" }, zoneLog.Entries.Where(e => e.StartsWith("TriggerExit", StringComparison.Ordinal)));
        // The runner was still inside the field when it was switched off, so that exit is looked
        // for after more frames; the zone's must not come twice.
        Host.RunFrames(3);
        Assert.Equal(1, fieldLog.Count("TriggerExit"));
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
    }

    [Fact]
    public void A_body_switched_off_as_it_lands_on_two_floors_at_once_is_never_heard_of_by_the_second()
    {
        GameObject? left = null, right = null, ball = null;
        StartScene(() =>
        {
            // Size 2 with centres at -1 and 1 puts the seam at x = 0, straight below the ball.
            left = Build.Floor("left", size: 2f);
            left.Transform.Position = new Vector3(-1f, -0.5f, 0f);
            right = Build.Floor("right", size: 2f);
            right.Transform.Position = new Vector3(1f, -0.5f, 0f);
            ball = Build.Ball("ball", new Vector3(0f, 2f, 0f));
        });
        var leftLog = left!.AddComponent<MessageLog>();
        var rightLog = right!.AddComponent<MessageLog>();
        leftLog.OnCollide = c => c.GameObject.SetActive(false);
        rightLog.OnCollide = c => c.GameObject.SetActive(false);
        Host.RunUntil(() => !ball!.ActiveSelf, 120, "the landing");
        // Gives a late enter or exit time to show up in either log.
        Host.RunFrames(5);

        // Whichever floor heard of the ball first took it (and hears it leave); the other heard nothing, no enter and no exit.
        MessageLog taker = leftLog.Count("CollisionEnter") == 1 ? leftLog : rightLog;
        MessageLog other = ReferenceEquals(taker, leftLog) ? rightLog : leftLog;
        Assert.Equal(new[] { "CollisionEnter ball", "CollisionExit ball" }, taker.Entries.Select(e => e[..e.IndexOf('@')]));
        Assert.Empty(other.Entries);
    }
}
