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

    /// <summary>
    /// Each agent's avoidance against every other agent taken in the order the sums are made in (by the two-metre
    /// cell a neighbour stands in, columns then rows, then by falling index), bit for bit: a search that misses a
    /// neighbour, or takes two in another order, moves the crowd differently and every run with it.
    /// </summary>
    [Theory]
    [InlineData(1, 12f, 1f)] // compact: the dense grid
    [InlineData(2, 12f, 4f)] // radii over half a cell
    [InlineData(3, 400f, 1f)] // scattered: the hash
    public void Avoidance_matches_every_neighbour_taken_in_the_summing_order(int seed, float spread, float radiusScale)
    {
        var agents = new List<NavAgent>();
        var random = new System.Random(seed);
        StartScene(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                var go = new GameObject("a" + i);
                // Clumps, so most agents touch a few; some share a spot; cells on both sides of zero.
                float cx = (float)(random.NextDouble() - 0.5) * spread, cz = (float)(random.NextDouble() - 0.5) * spread;
                var at = i % 10 == 0 && i > 0 ? agents[i - 1].Transform.Position : new Vector3(cx * (i % 3 == 0 ? 1f : 0.05f), 0f, cz * (i % 3 == 0 ? 1f : 0.05f));
                go.Transform.Position = at;
                var agent = go.AddComponent<NavAgent>();
                agent.Radius = (0.3f + (i % 3) * 0.2f) * radiusScale;
                agent.AvoidancePriority = 40 + i % 3 * 10;
                agents.Add(agent);
            }
        });
        var crowd = NavCrowd.Instance;
        crowd.FixedStep(0.02f);
        var walks = agents.Select(_ => new Vector2((float)random.NextDouble() * 6f - 3f, (float)random.NextDouble() * 6f - 3f)).ToArray();
        float maxRadius = agents.Max(a => a.Radius);
        float size = MathF.Max(2f, 2f * maxRadius + 0.02f);
        int touched = 0;
        for (int i = 0; i < agents.Count; i++)
        {
            Vector2 at = Flat(agents[i]);
            Vector2 velocity = walks[i];
            Vector2 push = crowd.Avoid(agents[i], at, ref velocity);

            Vector2 expectedVelocity = walks[i], expectedPush = Vector2.Zero;
            int cx = (int)MathF.Floor(at.X / size), cz = (int)MathF.Floor(at.Y / size);
            var order = Enumerable.Range(0, agents.Count)
                .Where(j => j != i && agents[j].AvoidancePriority <= agents[i].AvoidancePriority)
                .Select(j => (j, x: (int)MathF.Floor(Flat(agents[j]).X / size) - cx, z: (int)MathF.Floor(Flat(agents[j]).Y / size) - cz))
                .Where(n => Math.Abs(n.x) <= 1 && Math.Abs(n.z) <= 1)
                .OrderBy(n => n.x).ThenBy(n => n.z).ThenByDescending(n => agents[n.j].CrowdIndex);
            foreach (var (j, _, _) in order)
            {
                Vector2 d = at - Flat(agents[j]);
                float reach = agents[i].Radius + agents[j].Radius;
                float d2 = d.LengthSquared();
                if (d2 >= (reach + 0.02f) * (reach + 0.02f)) continue;
                touched++;
                float len = MathF.Sqrt(d2);
                float a = (agents[i].CrowdIndex - agents[j].CrowdIndex) * 2.39996f;
                Vector2 dir = len > 1e-4f ? d / len : new Vector2(MathF.Cos(a), MathF.Sin(a));
                float gap = len - reach;
                if (gap < 0f)
                {
                    Vector2 by = dir * ((reach - len) * 0.5f);
                    expectedPush += agents[j].AvoidancePriority < agents[i].AvoidancePriority ? by * 2f : by;
                }
                if (gap > 0.02f || expectedVelocity == Vector2.Zero) continue;
                Vector3 v = agents[j].Velocity;
                float along = Vector2.Dot(expectedVelocity, dir), limit = MathF.Min(0f, v.X * dir.X + v.Z * dir.Y);
                if (along < limit) expectedVelocity += (limit - along) * dir;
            }
            Assert.True(Bits(expectedPush) == Bits(push), $"agent {i}: push {push} against {expectedPush}");
            Assert.True(Bits(expectedVelocity) == Bits(velocity), $"agent {i}: velocity {velocity} against {expectedVelocity}");
        }
        Assert.True(touched > agents.Count, $"only {touched} touching pairs: the crowd is too thin to test anything");
    }

    private static (int, int) Bits(Vector2 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y));
}
