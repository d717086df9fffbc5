/*
 * Checks that the crowd's separation push does not depend on how neighbours are looked up. The
 * same 60 agents are measured twice, before and after a distant agent makes the crowd too wide for
 * the dense grid, and the results must match bit for bit. A plain sum over the other agents then
 * confirms the values themselves. No frame runs in between, so the agents stay where they were
 * placed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Tests.Support;

namespace Engine.Tests.Navigation;

public class NavCrowdTests : EngineFixture
{
    private static Vector2 Flat(NavAgent a) => new(a.Transform.Position.X, a.Transform.Position.Z);

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)] // radii above half a cell: neighbours two cells away must still push
    public void Compact_and_scattered_crowds_push_their_agents_bit_for_bit_alike(float radiusScale)
    {
        var agents = new List<NavAgent>();
        StartScene(() =>
        {
            // The fixed seed gives the same layout on each run, so a failure can be repeated.
            var random = new System.Random(7);
            for (int i = 0; i < 60; i++)
            {
                var go = new GameObject("a" + i);
                // Close enough that many overlap; two pairs stand on the same spot; cells on both sides of zero.
                var at = i < 4 ? new Vector3(i < 2 ? 1f : -3f, 0f, 2f) : new Vector3((float)random.NextDouble() * 10f - 5f, 0f, (float)random.NextDouble() * 10f - 5f);
                go.Transform.Position = at;
                var agent = go.AddComponent<NavAgent>();
                // Radii cycle through 0.3, 0.5 and 0.7; at scale 4 they become 1.2, 2.0 and 2.8.
                agent.Radius = (0.3f + (i % 3) * 0.2f) * radiusScale;
                agents.Add(agent);
            }
        });
        var crowd = NavCrowd.Instance;
        var compact = agents.Select(a => crowd.Separation(a, Flat(a))).ToArray();

        // One agent far away makes the crowd too wide for the dense grid.
        var far = new GameObject("far");
        far.Transform.Position = new Vector3(1e5f, 0f, -1e5f);
        far.AddComponent<NavAgent>();
        var scattered = agents.Select(a => crowd.Separation(a, Flat(a))).ToArray();

        // Without at least one real push, the comparisons below could pass on zeros alone.
        Assert.Contains(compact, p => p != Vector2.Zero);
        for (int i = 0; i < agents.Count; i++)
        {
            // Float addition depends on order, so equal bits require both lookups to add up the
            // neighbours in the same order.
            Assert.Equal(BitConverter.SingleToInt32Bits(compact[i].X), BitConverter.SingleToInt32Bits(scattered[i].X));
            Assert.Equal(BitConverter.SingleToInt32Bits(compact[i].Y), BitConverter.SingleToInt32Bits(scattered[i].Y));
        }

        // And both match the sum over every other agent.
        for (int i = 0; i < agents.Count; i++)
        {
            Vector2 expected = Vector2.Zero;
            for (int j = 0; j < agents.Count; j++)
            {
                if (i == j) continue;
                Vector2 d = Flat(agents[i]) - Flat(agents[j]);
                float reach = agents[i].Radius + agents[j].Radius, len = d.Length();
                if (len >= reach) continue;
                // Agents on one spot have no direction between them, so an angle is made from
                // their index difference. Swapping the two negates the angle, which flips the sine
                // part and gives them different pushes.
                Vector2 dir = len > 1e-4f ? d / len : new Vector2(MathF.Cos((agents[i].CrowdIndex - agents[j].CrowdIndex) * 2.39996f), MathF.Sin((agents[i].CrowdIndex - agents[j].CrowdIndex) * 2.39996f));
                // Each agent takes half the overlap: radii 0.3 and 0.5 at distance 0.6 overlap by
                // 0.2 and give a push of 0.1.
                expected += dir * ((reach - len) * 0.5f);
            }
            Assert.True(Vector2.Distance(expected, compact[i]) < 1e-4f, $"agent {i}: {expected} against {compact[i]}");
        }
    }
}
