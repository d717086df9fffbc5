/*
 * Checks how NavAgent walks, turns and stops, alone and in crowds. Agent builds each walker inside
 * a scene callback; a test then sets destinations, runs frames and measures positions, which are
 * mostly compared with tolerances. ClosestPair serves the crowd tests, which ask that agents keep
 * their radii apart while moving and at rest.
 */
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Tests.Support;

namespace Engine.Tests.Navigation;

public class NavAgentTests : EngineFixture
{
    /// <summary>
    /// The body is kinematic, so forces and gravity do not move it and the positions measured come
    /// from the agent's own walking.
    /// </summary>
    private static NavAgent Agent(string name, Vector3 at, float stopping = 0.5f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<CapsuleCollider>();
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 4f;
        agent.StoppingDistance = stopping;
        return agent;
    }

    [Fact]
    public void Agent_reaches_its_destination_within_stopping_distance_faces_its_way_and_stops()
    {
        NavAgent? agent = null;
        StartScene(() => agent = Agent("a", new Vector3(0f, 1f, 0f), stopping: 0.5f));
        Host.RunFrames(1);
        var goal = new Vector3(6f, 1f, 0f);
        Assert.True(agent!.SetDestination(goal));
        Host.RunUntil(() => agent.RemainingDistance <= 0.5f + 1e-3f && agent.Velocity == Vector3.Zero, 600, "arrived and stopped");
        Vector3 stopped = agent.Transform.Position;
        Host.RunFrames(30);
        Assert.Equal(stopped, agent.Transform.Position);
        // The lower bound matters as well: from x = 0 to a goal at 6 the agent must halt between
        // about 5.5 and 5.6, so running on past the stopping distance fails.
        Assert.InRange(Vector3.Distance(goal, stopped), 0.4f, 0.5f + 1e-3f);
        Assert.Equal(1f, stopped.Y, 4);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1); // walked along +X
    }

    [Fact]
    public void Agent_turned_by_code_while_walking_turns_back_from_the_new_heading()
    {
        NavAgent? agent = null;
        StartScene(() => agent = Agent("a", Vector3.Zero));
        Host.RunFrames(1);
        agent!.SetDestination(new Vector3(40f, 0f, 0f));
        Host.RunFrames(30);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);

        // Turns the body to 180 degrees while the way to the goal stays at 90, so the agent has to
        // start from a heading it did not set.
        agent.GetComponent<Rigidbody>()!.Rotation = Transform.Euler(0f, 180f, 0f);
        Host.RunFrames(1);
        Assert.Equal(180f - 360f * 0.02f, agent.Transform.EulerAngles.Y, 1); // one step at AngularSpeed back towards +X
        // From 172.8 degrees, 82.8 are left; at 7.2 a step that takes 12 steps, so 20 are enough.
        Host.RunFrames(20);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Setting_a_destination_while_disabled_does_nothing()
    {
        NavAgent? agent = null;
        StartScene(() => agent = Agent("a", Vector3.Zero));
        agent!.Enabled = false;
        // The refused call must not be remembered either: once enabled again, the agent has no
        // path and has not moved after 60 frames.
        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 0f)));
        agent.Enabled = true;
        Host.RunFrames(60);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
    }

    [Fact]
    public void Crowd_sent_to_one_point_spreads_around_it_instead_of_stacking()
    {
        var agents = new List<NavAgent>();
        StartScene(() =>
        {
            // The starts run from (-6, 0, 4) to (-3.9, 0, -3), so the agents come in from
            // different angles.
            for (int i = 0; i < 8; i++) agents.Add(Agent("a" + i, new Vector3(-6f + i * 0.3f, 0f, 4f - i), stopping: 0.1f));
        });
        Host.RunFrames(1);
        foreach (var a in agents) a.SetDestination(Vector3.Zero);
        Host.RunFrames(400);
        for (int i = 0; i < agents.Count; i++)
        {
            Assert.True(Vector3.Distance(agents[i].Transform.Position, Vector3.Zero) < 2.5f, $"agent {i} gathered near the point");
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position) > 0.6f, $"agents {i} and {j} apart");
        }
    }

    /// <summary>
    /// Finds the smallest distance on the ground plane, ignoring height, and gives the summed radii
    /// of that same pair in reach. It picks by distance and not by overlap, so it suits crowds of
    /// one radius, as here; with mixed radii a wider pair could overlap more unnoticed. With fewer
    /// than two agents it returns float.MaxValue and a reach of 0.
    /// </summary>
    private static float ClosestPair(IReadOnlyList<NavAgent> agents, out float reach)
    {
        float closest = float.MaxValue;
        reach = 0f;
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
            {
                Vector3 a = agents[i].Transform.Position, b = agents[j].Transform.Position;
                float d = new Vector2(a.X - b.X, a.Z - b.Z).Length();
                if (d < closest)
                {
                    closest = d;
                    reach = agents[i].Radius + agents[j].Radius;
                }
            }
        return closest;
    }

    [Theory]
    [InlineData(12, 0.3f)]
    [InlineData(30, 0.3f)]
    [InlineData(12, 0.5f)]
    public void A_crowd_closing_on_one_point_keeps_its_radii_apart_all_the_way_and_at_rest(int count, float radius)
    {
        var agents = new List<NavAgent>();
        StartScene(() =>
        {
            for (int i = 0; i < count; i++)
            {
                // Rows of six, 1.5 apart: agent 7 starts at (-6.5, 0, 7.5). That leaves even the
                // 0.5 radii clear of each other at the start.
                NavAgent a = Agent("a" + i, new Vector3(-8f + (i % 6) * 1.5f, 0f, 6f + (i / 6) * 1.5f), stopping: 1f);
                a.Radius = radius;
                a.Speed = 9f;
                a.Acceleration = 30f;
                agents.Add(a);
            }
        });
        Host.RunFrames(1);
        foreach (NavAgent a in agents) a.SetDestination(Vector3.Zero);
        for (int f = 0; f < 240; f++)
        {
            Host.RunFrames(1);
            // Measured after every frame, because an overlap on the way could have closed again by
            // the end. For radii of 0.3 the limit is 0.7 * 0.6 = 0.42.
            float closest = ClosestPair(agents, out float reach);
            // Closing at speed they may press in a little for a step, never stack.
            Assert.True(closest > 0.7f * reach, $"frame {f}: two agents {closest} apart, radii {reach}");
        }
        Assert.True(ClosestPair(agents, out float rest) > 0.95f * rest, "at rest each keeps the radii apart");
        // The room a packed crowd needs grows with its area, so the allowed distance grows with
        // the square root of the count: 12 agents of radius 0.3 get 1 + 0.66 * 3.46, about 3.3.
        foreach (NavAgent a in agents) Assert.True(Vector3.Distance(a.Transform.Position, Vector3.Zero) < 1f + radius * 2.2f * MathF.Sqrt(count), "gathered round the point");
        Vector3[] settled = agents.Select(a => a.Transform.Position).ToArray();
        Host.RunFrames(60);
        Assert.True(agents.Select((a, i) => Vector3.Distance(a.Transform.Position, settled[i])).Max() < 0.05f, "the crowd stands still once gathered");
    }

    [Fact]
    public void An_agent_walks_straight_through_less_important_agents_which_step_aside()
    {
        var crowd = new List<NavAgent>();
        NavAgent? leader = null;
        StartScene(() =>
        {
            // With no stopping distance the leader goes all the way to the goal, which the wait
            // for less than 0.01 remaining depends on.
            leader = Agent("leader", new Vector3(-6f, 0f, 0f), stopping: 0f);
            for (int i = 0; i < 9; i++)
            {
                // A 3 by 3 block, 0.7 apart and centred on z = 0, so its middle row stands right
                // on the leader's line.
                NavAgent a = Agent("f" + i, new Vector3(-1f + (i % 3) * 0.7f, 0f, -0.7f + (i / 3) * 0.7f));
                a.Radius = 0.3f;
                // A higher number means less important; the leader keeps the priority it was
                // created with.
                a.AvoidancePriority = 60;
                crowd.Add(a);
            }
        });
        Host.RunFrames(1);
        leader!.SetDestination(new Vector3(6f, 0f, 0f));
        float widest = 0f;
        Host.RunUntil(() =>
        {
            // Sampled inside the wait condition, so it records the largest sideways drift of the
            // whole walk and not just where it ended.
            widest = MathF.Max(widest, MathF.Abs(leader.Transform.Position.Z));
            return leader.RemainingDistance < 0.01f;
        }, 600, "the leader across");
        Assert.True(widest < 1e-3f, $"the leader was turned off its line by {widest}");
        // They stepped aside, and stand apart again.
        Assert.True(crowd.Min(a => Vector3.Distance(a.Transform.Position, leader.Transform.Position)) > 0.6f);
        Host.RunFrames(60);
        Assert.True(ClosestPair(crowd, out float reach) > 0.9f * reach);
    }
}
