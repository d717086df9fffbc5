/*
 * Answers ray queries against the broad-phase tree and exercises the physics library once before
 * first use. Raycast brings poses up to date, casts with one of two prefilters made in the
 * constructor, then maps the struck shape back to its collider through ColliderOf. WarmUp is
 * called by the constructor before the real world exists; it works in a world of its own and
 * leaves only the _warmedUp flag behind.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Kept as fields so that a cast creates no delegate. Both skip shapes without a collider; the
    /// solid one reads BoundTrigger, the flag the shape was built with, which SyncPoses refreshes
    /// before the cast.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPreAll;
    private readonly DynamicTree.RayCastFilterPre _rayPreSolid;

    /// <summary>
    /// The nearest collider along a ray within maxDistance; with hitTriggers false, triggers are passed through.
    /// Sees transforms moved since the last step. Allocates nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        // The negated test also turns away a NaN distance, which "maxDistance <= 0f" would let
        // through.
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        SyncPoses();
        JVector o = origin.ToJitter();
        // With unit length, lambda is a distance: direction (0, 0, 4) becomes (0, 0, 1), so lambda
        // 3 means three units from origin.
        JVector d = (direction / len).ToJitter();
        var pre = hitTriggers ? _rayPreAll : _rayPreSolid;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, pre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, pre, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape) return false;
        var c = ColliderOf(shape);
        if (c == null) return false;
        Vector3 dir = d.ToNumerics();
        hit = new RaycastHit(c, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>
    /// Jitter's first steps are slow while it compiles; run a throwaway world once per process. A natively compiled
    /// build has nothing left to compile, so it skips the work (and the memory) at start-up.
    /// </summary>
    private static void WarmUp()
    {
        if (_warmedUp) return;
        _warmedUp = true;
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return;
        var w = NewWorld();
        var floor = w.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.MotionType = Jitter2.Dynamics.MotionType.Static;
        floor.Position = new JVector(0f, -0.5f, 0f);
        var shapes = new RigidBodyShape[]
        {
            new SphereShape(0.5f), new BoxShape(1f), new CapsuleShape(0.4f, 1f),
            new TransformedShape(new SphereShape(0.3f), new JVector(0f, 0.5f, 0f)),
        };
        for (int i = 0; i < shapes.Length; i++)
        {
            var b = w.CreateRigidBody();
            b.AddShape(shapes[i]);
            // The shapes start at x = -3, -1.5, 0 and 1.5, above a floor whose top is at y = 0, so
            // they fall and make contacts within the 0.8 simulated seconds.
            b.Position = new JVector(i * 1.5f - 3f, 1f, 0f);
            b.BeginCollide += static _ => { };
            b.EndCollide += static _ => { };
        }
        var k = w.CreateRigidBody();
        k.AddShape(new CapsuleShape(0.4f, 1f));
        k.MotionType = Jitter2.Dynamics.MotionType.Kinematic;
        k.Position = new JVector(0f, 1f, 3f);
        var hits = new List<IDynamicTreeProxy>();
        for (int s = 0; s < 40; s++)
        {
            k.Velocity = new JVector(0f, 0f, -2f);
            w.Step(0.02f, false);
            var box = shapes[0].WorldBoundingBox;
            hits.Clear();
            // The box is the first shape's own, so the query finds at least that shape and Overlap
            // runs even before anything touches.
            w.DynamicTree.Query(hits, in box);
            for (int h = 0; h < hits.Count; h++)
            {
                if (hits[h] is not RigidBodyShape o || o.RigidBody == null) continue;
                RigidBodyShape a = shapes[0];
                JQuaternion qa = a.RigidBody!.Orientation, qb = o.RigidBody.Orientation;
                JVector pa = a.RigidBody.Position, pb = o.RigidBody.Position;
                NarrowPhase.Overlap(in a, in o, in qa, in qb, in pa, in pb);
            }
            w.DynamicTree.RayCast(new JVector(0f, 5f, 0f), -JVector.UnitY, 10f, null, null, out _, out _, out _);
        }
        w.Dispose();
    }
}
