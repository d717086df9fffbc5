using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;

namespace Playtest.Bench;

/// <summary>
/// The crowd's spacing apart on its own: N agents wander over a square that grows with N (one agent to a given
/// number of square metres, so a neighbourhood holds as many at every size), and after each physics
/// step the crowd's snapshot and every agent's avoidance are run again and timed, against
/// <see cref="SpacingBaseline"/>, the same neighbour search over plain arrays. The two alternate step by step on the
/// same positions, and their sums must agree.
/// </summary>
internal static class SpacingBench
{
    private const float Dt = 0.02f;
    /// <summary>The physics figure's density: its 300 agents walk over about 76 × 36 m.</summary>
    public const float BenchDensity = 9.12f;

    /// <summary>A packed crowd, where most agents touch one or two others.</summary>
    public const float PackedDensity = 2.5f;
    private const float Radius = 0.4f;
    private const int WarmSteps = 1500;
    private const int Steps = 400;
    private const int LegSteps = 150;
    private const float LegReach = 8f;

    /// <summary>One size's figures: ns per agent per step (medians), touching neighbours per agent, bytes per step.</summary>
    public readonly record struct Figure(int Agents, double EngineNs, double BaselineNs, double Touching, double AllocBytesPerStep, double Mismatch);

    private sealed class Wanderer : Component
    {
        public int Index;
        public float Side;
        private int _leg;
        private int _legSteps;
        private NavAgent? _agent;

        protected internal override void FixedUpdate()
        {
            var agent = _agent ??= GetComponent<NavAgent>()!;
            // A leg ends at its goal or after a while: agents that met a knot of others go on elsewhere, so the
            // crowd keeps walking and meeting instead of piling into ever larger knots as the run goes on.
            if (agent.HasPath && agent.RemainingDistance > 0.6f && ++_legSteps < LegSteps) return;
            _legSteps = 0;
            // The next goal is within a few metres, so the crowd meets as often at every size of square.
            uint h = (uint)(Index * 7919 + _leg++ * 104729) * 2654435761u;
            Vector3 p = agent.CurrentPosition;
            float x = Math.Clamp(p.X + ((h % 10007) / 10007f - 0.5f) * 2f * LegReach, 1f, Side - 1f);
            float z = Math.Clamp(p.Z + (((h >> 14) % 10007) / 10007f - 0.5f) * 2f * LegReach, 1f, Side - 1f);
            agent.SetDestination(new Vector3(x, 1f, z));
        }
    }

    public static Figure Measure(int agents, float areaPerAgent)
    {
        Tabrel.GameRuntime.Reset();
        float side = MathF.Sqrt(agents * areaPerAgent);
        int perRow = (int)MathF.Ceiling(MathF.Sqrt(agents));
        float gap = side / perRow;
        var navs = new NavAgent[agents];
        var host = new HeadlessHost { FrameSeconds = Dt };
        host.Start(() =>
        {
            for (int i = 0; i < agents; i++)
            {
                var a = new GameObject("agent");
                a.Transform.Position = new Vector3((i % perRow + 0.5f) * gap, 1f, (i / perRow + 0.5f) * gap);
                var rb = a.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                rb.FreezeRotation = true;
                var cap = a.AddComponent<CapsuleCollider>();
                cap.Radius = Radius;
                cap.Height = 2f;
                var nav = a.AddComponent<NavAgent>();
                nav.Speed = 4f;
                nav.Radius = Radius;
                navs[i] = nav;
                var w = a.AddComponent<Wanderer>();
                w.Index = i;
                w.Side = side;
            }
        });
        var crowd = NavCrowd.Instance;
        var baseline = new SpacingBaseline(agents);
        var enginePush = new Vector2[agents];
        var engineVel = new Vector2[agents];
        var at = new Vector2[agents];
        var walk = new Vector2[agents];
        var engineNs = new double[Steps];
        var baselineNs = new double[Steps];
        double touching = 0, mismatch = 0;
        long bytes = 0;
        for (int s = -WarmSteps; s < Steps; s++)
        {
            host.RunFrames(1);
            // Where each agent stands and walks, as its own step has it before it asks for its avoidance.
            for (int i = 0; i < agents; i++)
            {
                var nav = navs[i];
                Vector3 p = nav.CurrentPosition, v = nav.Velocity;
                at[i] = new Vector2(p.X, p.Z);
                walk[i] = new Vector2(v.X, v.Z);
                baseline.Set(i, at[i], nav.Radius, walk[i], nav.AvoidancePriority);
            }
            // The engine's turn: a fresh snapshot of the agents, then each one's avoidance, as the agents' steps ask.
            crowd.FixedStep(Dt);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < agents; i++)
            {
                var vel = walk[i];
                enginePush[i] = crowd.Avoid(navs[i], at[i], ref vel);
                engineVel[i] = vel;
            }
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            baseline.Run();
            long t2 = Stopwatch.GetTimestamp();
            if (s < 0) continue;
            bytes += a1 - a0;
            engineNs[s] = (t1 - t0) * 1e9 / Stopwatch.Frequency / agents;
            baselineNs[s] = (t2 - t1) * 1e9 / Stopwatch.Frequency / agents;
            touching += baseline.Touching / (double)agents;
            for (int i = 0; i < agents; i++)
            {
                mismatch = Math.Max(mismatch, (enginePush[i] - baseline.Push[i]).Length());
                mismatch = Math.Max(mismatch, (engineVel[i] - baseline.Velocity[i]).Length());
            }
        }
        Tabrel.GameRuntime.Reset();
        return new Figure(agents, Median(engineNs), Median(baselineNs), touching / Steps, bytes / (double)Steps, mismatch);
    }

    private static double Median(double[] xs)
    {
        var s = (double[])xs.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
