/*
 * Compares the physics world's list of trigger pairs with a brute-force overlap check after each
 * of 300 steps. The test builds 14 static objects and 16 kinematic bodies from a seeded generator
 * and hands them to Shaker, whose FixedUpdate moves, turns and toggles them using a second
 * generator. Each frame runs one step, after which the listed pairs are gathered by key and the
 * eligible pairs of colliders are tested with NarrowPhase.Overlap. Adding or reordering a random
 * draw changes everything drawn after it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tests.Support;
using Jitter2.Collision;

namespace Engine.Tests.Physics;

/// <summary>
/// The trigger pairs of every step against a test of every pair of colliders in the world, in a scene where moving
/// and static triggers and solids come, go, move, turn and jump: stale caches or grids show as a pair too many or
/// missing, which hand-picked cases rarely reach.
/// </summary>
public class TriggerPairsOracleTests : EngineFixture
{
    /// <summary>
    /// Works on the test's own lists. All four fields must be set before the first FixedUpdate, so
    /// the test fills them in while the scene is being built.
    /// </summary>
    private sealed class Shaker : Component
    {
        public System.Random Rng = null!;
        public List<Rigidbody> Bodies = null!;
        public List<GameObject> Statics = null!;
        public List<GameObject> Toggled = null!;

        /// <summary>
        /// NextDouble lies in [0, 1), so results run from -range up to range: a draw of 0.75 with
        /// range 6 gives 3.
        /// </summary>
        private float Next(float range) => (float)(Rng.NextDouble() * 2 - 1) * range;

        protected internal override void FixedUpdate()
        {
            for (int i = 0; i < Bodies.Count; i++)
            {
                var rb = Bodies[i];
                // A body that has been switched off can be without a Body; it is passed over,
                // without a draw, until it is back.
                if (rb.Body == null) continue;
                // Values 3, 4 and 5 share the default, so about half the turns are small moves of
                // at most 0.4 along x and z.
                switch (Rng.Next(6))
                {
                    case 0: break; // stands still: its cached pairs should be reused
                    case 1:
                        rb.Transform.Position = new Vector3(Next(6f), Next(2f) + 1f, Next(6f)); // a teleport
                        break;
                    case 2:
                        rb.MoveRotation(Quaternion.CreateFromYawPitchRoll(Next(3f), Next(1f), 0f));
                        break;
                    default:
                        rb.MovePosition(rb.Position + new Vector3(Next(0.4f), Next(0.1f), Next(0.4f)));
                        break;
                }
            }
            // In about one step in four a static object shifts, which a cache that took statics as
            // fixed would miss.
            if (Rng.Next(4) == 0)
            {
                var s = Statics[Rng.Next(Statics.Count)];
                s.Transform.Position += new Vector3(Next(1f), 0f, Next(1f));
            }
            if (Rng.Next(5) == 0)
            {
                // The pick may be a static, a whole body, or one extra shape of a body that itself
                // stays.
                var g = Toggled[Rng.Next(Toggled.Count)];
                g.SetActive(!g.ActiveSelf);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_steps_pairs_are_exactly_the_overlapping_pairs_of_the_world(int seed)
    {
        var rng = new System.Random(seed);
        float R(float range) => (float)(rng.NextDouble() * 2 - 1) * range;
        var colliders = new List<Collider>();
        var bodies = new List<Rigidbody>();
        var statics = new List<GameObject>();
        var toggled = new List<GameObject>();
        StartScene(() =>
        {
            for (int i = 0; i < 14; i++)
            {
                var go = new GameObject("static" + i);
                go.Transform.Position = new Vector3(R(6f), R(1f) + 1f, R(6f));
                go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(R(3f), 0f, 0f);
                // Box widths come out between 1.1 and 1.9. Even-numbered statics are triggers,
                // seven of the 14.
                Collider c = i % 3 == 0 ? AddSphere(go, 0.5f + (float)rng.NextDouble()) : AddBox(go, new Vector3(0.5f + R(0.4f) + 1f, 1f, 1.5f));
                c.IsTrigger = i % 2 == 0;
                colliders.Add(c);
                statics.Add(go);
                // Picks statics 1, 5, 9 and 13, which are odd and therefore solid.
                if (i % 4 == 1) toggled.Add(go);
            }
            for (int i = 0; i < 16; i++)
            {
                var go = new GameObject("body" + i);
                go.Transform.Position = new Vector3(R(6f), R(1f) + 1f, R(6f));
                var rb = go.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                rb.UseGravity = false;
                bodies.Add(rb);
                Collider c = (i % 3) switch
                {
                    0 => AddSphere(go, 0.3f + 0.4f * (float)rng.NextDouble()),
                    1 => AddCapsule(go),
                    _ => AddBox(go, new Vector3(0.6f, 0.8f, 0.6f)),
                };
                // Bodies 0, 4, 8 and 12 are triggers, so triggers meet both solids and other
                // triggers.
                c.IsTrigger = i % 4 == 0;
                colliders.Add(c);
                // Holds for bodies 2, 7 and 12. The child, not the body, goes into toggled, so a
                // shape can leave while its body remains.
                if (i % 5 == 2)
                {
                    // A second shape on the same body, placed by an offset: never paired with its own body.
                    var child = new GameObject("part" + i);
                    child.Transform.SetParent(go.Transform, false);
                    child.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
                    var part = AddBox(child, new Vector3(0.4f, 0.4f, 0.4f));
                    part.IsTrigger = true;
                    colliders.Add(part);
                    toggled.Add(child);
                }
                if (i % 6 == 3) toggled.Add(go);
            }
            var shaker = new GameObject("shaker").AddComponent<Shaker>();
            // Separate from rng, so the number of draws spent on building the scene does not alter
            // the shaking.
            shaker.Rng = new System.Random(seed * 31);
            shaker.Bodies = bodies;
            shaker.Statics = statics;
            shaker.Toggled = toggled;
        });
        // Makes one frame advance one fixed step, as asserted below. The list is read once per
        // frame, so a second step in a frame would leave the first one unchecked.
        Host.FrameSeconds = Time.FixedDeltaTime;

        var world = PhysicsWorld.Instance;
        int checkedPairs = 0;
        for (int step = 0; step < 300; step++)
        {
            long before = world.StepCount;
            Host.RunFrames(1);
            Assert.Equal(before + 1, world.StepCount);
            var found = new HashSet<long>();
            // Add returns false for a key it already holds; without this check the set would hide
            // a pair listed twice.
            foreach (var p in world.Triggers.Previous) Assert.True(found.Add(p.Key), $"step {step}: pair {world.ById(p.IdA).Name}/{world.ById(p.IdB).Name} twice");
            for (int i = 0; i < colliders.Count; i++)
            {
                // Starting past i visits each pair once: 33 colliders give 528 pairs.
                for (int j = i + 1; j < colliders.Count; j++)
                {
                    var a = colliders[i];
                    var b = colliders[j];
                    // A collider without a shape is out of the world, and shapes on one body never
                    // pair with each other.
                    if (a.Shape == null || b.Shape == null || ReferenceEquals(a.Body, b.Body)) continue;
                    // A pair needs a trigger on at least one side and a rigidbody on at least one
                    // side, so two overlapping static triggers are not expected in the list.
                    if (!a.BoundTrigger && !b.BoundTrigger) continue;
                    if (a.BoundRigidbody == null && b.BoundRigidbody == null) continue;
                    bool ab = Overlap(a, b), ba = Overlap(b, a);
                    if (ab != ba) continue; // within rounding of touching: either answer is right
                    long key = ColliderPair.Of(a, b).Key;
                    // Fails both ways, on an overlap that is not listed and on a listed pair that
                    // does not overlap. The two values differ on failure, so !ab is what the list
                    // held.
                    Assert.True(ab == found.Contains(key), $"step {step}: {a.Name}/{b.Name} overlap {ab}, pair listed {!ab}");
                    if (ab) checkedPairs++;
                }
            }
            // The loops above skip colliders without a shape, so a pair left behind by one that
            // was switched off is caught only here.
            foreach (var p in world.Triggers.Previous)
            {
                Collider a = world.ById(p.IdA), b = world.ById(p.IdB);
                Assert.True(a.Shape != null && b.Shape != null, $"step {step}: pair {a.Name}/{b.Name} with a side out of the world");
            }
        }
        // Keeps the test from passing on an empty scene: the bound means more than one overlapping
        // pair per step on average.
        Assert.True(checkedPairs > 300, $"only {checkedPairs} overlapping pairs seen");
    }

    /// <summary>
    /// Both colliders must be in the world, which the caller checks through Shape. The pose passed
    /// is the body's, so the offset of a child part has to be contained in its Shape. The locals
    /// are needed because an argument marked in must be a variable.
    /// </summary>
    private static bool Overlap(Collider a, Collider b)
    {
        var qa = a.Body!.Orientation;
        var qb = b.Body!.Orientation;
        var pa = a.Body.Position;
        var pb = b.Body.Position;
        var sa = a.Shape!;
        var sb = b.Shape!;
        return NarrowPhase.Overlap(in sa, in sb, in qa, in qb, in pa, in pb);
    }

    private static SphereCollider AddSphere(GameObject go, float r)
    {
        var c = go.AddComponent<SphereCollider>();
        c.Radius = r;
        return c;
    }

    private static BoxCollider AddBox(GameObject go, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    private static CapsuleCollider AddCapsule(GameObject go)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = 0.3f;
        c.Height = 1.2f;
        return c;
    }
}
