using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Playtest.Bench;

/// <summary>
/// Two figures, each against its own yardstick. Physics: 300 agents walking on 200 static floor pieces past 100
/// triggers, run by the engine (whole frames of one physics step each, of which the physics step is timed: bodies
/// in, the world's step, bodies out, triggers, contacts and their messages), and the same bodies in a bare Jitter2
/// world replaying exactly the engine's motion: per step the velocities that reach the recorded poses, the step, and
/// the trigger overlap queries a bare program needs. The two take turns in blocks of steps, the bare world always
/// replaying the block the engine just ran. Spacing: the crowd's keeping apart at 300, 1,000 and 3,000 agents
/// against a plain grid over arrays (<see cref="SpacingBench"/>).
/// </summary>
internal static class PhysicsBench
{
    private const int Agents = 300;
    private const int Tiles = 200; // 20 x 10 tiles of 4 x 4
    private const int Triggers = 100;
    private const float Dt = 0.02f;
    // Warm-up long enough in time for the runtime to have optimised both sides' hot code (it waits about 100 ms of
    // calls, then compiles in the background), so neither side is measured half-tiered.
    private const int WarmSteps = 1500;
    private const int Steps = 3000;
    private static readonly int[] SpacingSizes = [300, 1000, 3000];

    private sealed class Wanderer : Component
    {
        public int Index;
        private int _leg;
        private NavAgent? _agent;

        protected internal override void FixedUpdate()
        {
            var agent = _agent ??= GetComponent<NavAgent>()!;
            if (agent.HasPath && agent.RemainingDistance > 0.6f) return;
            agent.SetDestination(Goal(Index, _leg++));
        }
    }

    private sealed class TriggerCounter : Component, ITriggerEnterHandler
    {
        public static int Enters;

        void ITriggerEnterHandler.OnTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>Way points on the floor, a fixed sequence per agent.</summary>
    private static Vector3 Goal(int agent, int leg)
    {
        uint h = (uint)(agent * 7919 + leg * 104729) * 2654435761u;
        return new Vector3((h % 7600) / 100f + 2f, 1f, ((h >> 13) % 3600) / 100f + 2f);
    }

    private static Vector3 Start(int i) => new(2f + (i % 25) * 3f, 1f, 2f + (i / 25) * 3f);

    private static Vector3 TileAt(int i) => new((i % 20) * 4f + 2f, -0.5f, (i / 20) * 4f + 2f);

    private static Vector3 TriggerAt(int i) => new((i % 10) * 8f + 4f, 1f, (i / 10) * 4f + 2f);

    /// <summary>Steps of one world run back to back before the other world takes its turn.</summary>
    private const int Block = 50;

    public static int Run(Options opts)
    {
        Log.ToConsole = false;
        var poses = new (Vector3 P, Quaternion Q)[WarmSteps + Steps + 1, Agents];
        var engine = new EngineSide(poses);
        var bare = new BareSide(poses);
        var engineTimes = new double[Steps];
        var bareTimes = new double[Steps];
        long bytes = 0;
        // Both worlds take turns in blocks of the same steps (the bare one replaying what the engine just did),
        // so drift of the machine lands on both sides alike.
        for (int s = -WarmSteps; s < Steps; s += Block)
        {
            int n = Math.Min(Block, Steps - s);
            if (s == 0)
            {
                TriggerCounter.Enters = 0;
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = s; k < s + n; k++) engine.Step(k, engineTimes);
            if (s >= 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            for (int k = s; k < s + n; k++) bare.Step(k, bareTimes);
        }
        int enters = TriggerCounter.Enters;
        bare.Dispose();
        Tabrel.GameRuntime.Reset();
        double engineMedian = Median(engineTimes), bareMedian = Median(bareTimes);
        // The ratio of each pair of blocks run back to back, then the median of those: load that comes and goes
        // between blocks lands on both sides of a pair, and a pair that caught a spike does not move the median.
        var blockRatios = new double[(Steps + Block - 1) / Block];
        for (int b = 0; b < blockRatios.Length; b++)
        {
            int from = b * Block, n = Math.Min(Block, Steps - from);
            blockRatios[b] = Median(engineTimes[from..(from + n)]) / Median(bareTimes[from..(from + n)]);
        }
        double ratio = Math.Round(Median(blockRatios), 3);
        double perStep = Math.Round(bytes / (double)Steps, 2);
        // The goals hold at the physics figure's density; the packed crowd shows what each touching neighbour costs.
        var spacing = new JsonArray();
        var packed = new JsonArray();
        bool spacingMet = true;
        foreach (var (rows, density) in new[] { (spacing, SpacingBench.BenchDensity), (packed, SpacingBench.PackedDensity) })
        {
            double at300 = 0;
            foreach (int n in SpacingSizes)
            {
                var f = SpacingBench.Measure(n, density);
                if (n == SpacingSizes[0]) at300 = f.EngineNs;
                double growth = f.EngineNs / at300;
                spacingMet &= f.AllocBytesPerStep == 0 && f.Mismatch < 1e-3;
                if (density == SpacingBench.BenchDensity) spacingMet &= growth <= 1.3 && (n != SpacingSizes[0] || f.EngineNs <= 60);
                rows.Add((JsonNode)new JsonObject
                {
                    ["agents"] = n,
                    ["engineNsPerAgent"] = Math.Round(f.EngineNs, 1),
                    ["baselineNsPerAgent"] = Math.Round(f.BaselineNs, 1),
                    ["toBaseline"] = Math.Round(f.EngineNs / f.BaselineNs, 2),
                    ["toEngineAt300"] = Math.Round(growth, 2),
                    ["touchingPerAgent"] = Math.Round(f.Touching, 2),
                    ["allocBytesPerStep"] = Math.Round(f.AllocBytesPerStep, 2),
                    ["largestDifference"] = f.Mismatch,
                });
            }
        }
        Console.WriteLine(new JsonObject
        {
            ["bench"] = "physics",
            ["engineMsPerStepMedian"] = Math.Round(engineMedian, 4),
            ["engineMsPerStepP99"] = Math.Round(Percentile(engineTimes, 0.99), 4),
            ["bareMsPerStepMedian"] = Math.Round(bareMedian, 4),
            ["ratio"] = ratio,
            ["allocBytesPerStep"] = perStep,
            ["triggerEnters"] = enters,
            ["spacing"] = spacing,
            ["spacingPacked"] = packed,
        }.ToJsonString());
        return ratio <= 1.1 && perStep == 0 && spacingMet ? 0 : 1;
    }

    /// <summary>The engine's scene, one frame of one physics step at a time, recording the agents' poses.</summary>
    private sealed class EngineSide
    {
        private readonly HeadlessHost _host;
        private readonly Rigidbody[] _bodies = new Rigidbody[Agents];
        private readonly (Vector3 P, Quaternion Q)[,] _poses;

        public EngineSide((Vector3 P, Quaternion Q)[,] poses)
        {
            _poses = poses;
            Tabrel.GameRuntime.Reset();
            _host = new HeadlessHost { FrameSeconds = Dt };
            var bodies = _bodies;
            SceneManager.RegisterScene(0, "bench", () =>
            {
                for (int i = 0; i < Tiles; i++)
                {
                    var tile = new GameObject("tile");
                    tile.Transform.Position = TileAt(i);
                    tile.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
                }
                for (int i = 0; i < Triggers; i++)
                {
                    var t = new GameObject("zone");
                    t.Transform.Position = TriggerAt(i);
                    var box = t.AddComponent<BoxCollider>();
                    box.Size = new Vector3(2f, 2f, 2f);
                    box.IsTrigger = true;
                    t.AddComponent<TriggerCounter>();
                }
                for (int i = 0; i < Agents; i++)
                {
                    var a = new GameObject("agent");
                    a.Transform.Position = Start(i);
                    var rb = a.AddComponent<Rigidbody>();
                    rb.IsKinematic = true;
                    rb.FreezeRotation = true;
                    bodies[i] = rb;
                    var cap = a.AddComponent<CapsuleCollider>();
                    cap.Radius = 0.4f;
                    cap.Height = 2f;
                    var nav = a.AddComponent<NavAgent>();
                    nav.Speed = 4f;
                    nav.Radius = 0.4f;
                    a.AddComponent<Wanderer>().Index = i;
                }
            });
            _host.Start(0);
            Record(0);
        }

        /// <summary>Step s (negative while warming up); its time goes to times[s] once measured.</summary>
        public void Step(int s, double[] times)
        {
            _host.RunFrames(1);
            // The frame's physics step alone: the agents' walking and keeping apart before it is the spacing's figure.
            double ms = _host.Loop.LastFramePhysicsTicks * 1000.0 / Stopwatch.Frequency;
            if (s >= 0) times[s] = ms;
            Record(s + WarmSteps + 1);
        }

        private void Record(int row)
        {
            for (int i = 0; i < _bodies.Length; i++) _poses[row, i] = (_bodies[i].Position, _bodies[i].Rotation);
        }
    }

    /// <summary>The same bodies in a bare Jitter2 world, replaying the recorded poses step by step.</summary>
    private sealed class BareSide : IDisposable
    {
        private readonly World _world;
        private readonly RigidBodyShape[] _triggers = new RigidBodyShape[Triggers];
        private readonly RigidBody[] _bodies = new RigidBody[Agents];
        private readonly List<IDynamicTreeProxy> _hits = new();
        private readonly (Vector3 P, Quaternion Q)[,] _poses;

        public BareSide((Vector3 P, Quaternion Q)[,] poses)
        {
            _poses = poses;
            var world = _world = new World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0f, -9.81f, 0f) };
            for (int i = 0; i < Tiles; i++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new BoxShape(4f, 1f, 4f));
                b.MotionType = MotionType.Static;
                var p = TileAt(i);
                b.Position = new JVector(p.X, p.Y, p.Z);
            }
            var triggers = _triggers;
            for (int i = 0; i < Triggers; i++)
            {
                var b = world.CreateRigidBody();
                triggers[i] = new BoxShape(2f);
                b.AddShape(triggers[i]);
                b.MotionType = MotionType.Static;
                var p = TriggerAt(i);
                b.Position = new JVector(p.X, p.Y, p.Z);
            }
            world.BroadPhaseFilter = new TriggerPairFilter(new HashSet<RigidBodyShape>(triggers));
            for (int i = 0; i < Agents; i++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new CapsuleShape(0.4f, 1.2f));
                b.MotionType = MotionType.Kinematic;
                var (p, q) = poses[0, i];
                b.Position = new JVector(p.X, p.Y, p.Z);
                b.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
                _bodies[i] = b;
            }
        }

        /// <summary>Step s (negative while warming up); its time goes to times[s] once measured.</summary>
        public void Step(int s, double[] times)
        {
            var world = _world;
            var bodies = _bodies;
            var triggers = _triggers;
            var hits = _hits;
            var poses = _poses;
            const float inv = 1f / Dt;
            int row = s + WarmSteps + 1;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Agents; i++)
            {
                var b = bodies[i];
                var (p, q) = poses[row, i];
                var at = b.Position;
                b.Velocity = new JVector((p.X - at.X) * inv, (p.Y - at.Y) * inv, (p.Z - at.Z) * inv);
                var o = b.Orientation;
                Quaternion d = q * Quaternion.Conjugate(new Quaternion(o.X, o.Y, o.Z, o.W));
                if (d.W < 0f) d = -d;
                float half = MathF.Acos(Math.Clamp(d.W, -1f, 1f)), sin = MathF.Sin(half);
                b.AngularVelocity = sin > 1e-6f ? new JVector(d.X, d.Y, d.Z) * (2f * half * inv / sin) : JVector.Zero;
            }
            world.Step(Dt, false);
            for (int i = 0; i < Triggers; i++)
            {
                var tb = triggers[i];
                var box = tb.WorldBoundingBox;
                hits.Clear();
                world.DynamicTree.Query(hits, in box);
                for (int k = 0; k < hits.Count; k++)
                {
                    if (hits[k] is not RigidBodyShape o || ReferenceEquals(o, tb) || o.RigidBody!.MotionType == MotionType.Static) continue;
                    JQuaternion qa = tb.RigidBody!.Orientation, qb = o.RigidBody.Orientation;
                    JVector pa = tb.RigidBody.Position, pb = o.RigidBody.Position;
                    NarrowPhase.Overlap(in tb, in o, in qa, in qb, in pa, in pb);
                }
            }
            if (s >= 0) times[s] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        public void Dispose() => _world.Dispose();
    }

    private sealed class TriggerPairFilter(HashSet<RigidBodyShape> triggers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            !(a is RigidBodyShape sa && triggers.Contains(sa)) && !(b is RigidBodyShape sb && triggers.Contains(sb));
    }

    private static double Median(double[] xs) => Percentile(xs, 0.5);

    private static double Percentile(double[] xs, double p)
    {
        var s = (double[])xs.Clone();
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Round(p * (s.Length - 1)), 0, s.Length - 1)];
    }
}
