/*
 * Checks how a NavAgent walks, turns, stops and keeps clear of others. Agent builds each walker
 * with a kinematic body, a capsule and a speed of 4; the tests then set a destination and run
 * frames until the result should have settled. Expected values lean on a physics step of 0.02 s.
 */
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Tests.Support;

namespace Engine.Tests.Navigation;

public class NavAgentTests : EngineFixture
{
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
        // Distance alone could be met while the agent still moves, so its velocity must be zero
        // too. The walk of 5.5 units takes about 1.4 s, well within 600 frames.
        Host.RunUntil(() => agent.RemainingDistance <= 0.5f + 1e-3f && agent.Velocity == Vector3.Zero, 600, "arrived and stopped");
        Vector3 stopped = agent.Transform.Position;
        Host.RunFrames(30);
        Assert.Equal(stopped, agent.Transform.Position);
        // One step covers 4 × 0.02 = 0.08, so even a stop one step late stays above 0.4.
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
        // Far enough away that the agent is still walking at the end: the test runs under a
        // second, less than 4 units.
        agent!.SetDestination(new Vector3(40f, 0f, 0f));
        Host.RunFrames(30);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);

        agent.GetComponent<Rigidbody>()!.Rotation = Transform.Euler(0f, 180f, 0f);
        Host.RunFrames(1);
        Assert.Equal(180f - 360f * 0.02f, agent.Transform.EulerAngles.Y, 1); // one step at AngularSpeed back towards +X
        // After the first 7.2 degrees, 82.8 are left, about 12 steps or 0.23 s; 20 frames give
        // 0.33 s.
        Host.RunFrames(20);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Setting_a_destination_while_disabled_does_nothing()
    {
        NavAgent? agent = null;
        StartScene(() => agent = Agent("a", Vector3.Zero));
        agent!.Enabled = false;
        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 0f)));
        agent.Enabled = true;
        Host.RunFrames(60);
        // The refused destination must not be remembered and acted on once the agent is enabled
        // again.
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
    }

    [Fact]
    public void Crowd_sent_to_one_point_spreads_around_it_instead_of_stacking()
    {
        var agents = new List<NavAgent>();
        StartScene(() =>
        {
            for (int i = 0; i < 8; i++) agents.Add(Agent("a" + i, new Vector3(-6f + i * 0.3f, 0f, 4f - i), stopping: 0.1f));
        });
        Host.RunFrames(1);
        foreach (var a in agents) a.SetDestination(Vector3.Zero);
        // The farthest agent starts about 7.2 units out and needs about 1.8 s; the rest of the 6.7
        // s is for the crowd to settle.
        Host.RunFrames(400);
        for (int i = 0; i < agents.Count; i++)
        {
            Assert.True(Vector3.Distance(agents[i].Transform.Position, Vector3.Zero) < 2.5f, $"agent {i} gathered near the point");
            // Starting at i + 1 checks each pair once and skips an agent against itself.
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position) > 0.6f, $"agents {i} and {j} apart");
        }
    }
}
