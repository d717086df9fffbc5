using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// One physics step, after every FixedUpdate: changed colliders are rebuilt, moved transforms and requested
    /// moves go into the world, the world steps, bodies are written back, and the step's messages are delivered.
    /// </summary>
    public void FixedStep(float dt)
    {
        if (dt <= 0f) return;
        SyncIn(dt);
        PairSetTrim.Trim(_world.DynamicTree);
        _world.Step(dt, false);
        SyncOut();
        StepCount++;
        CollectTriggers();
        CollectContacts();
        Deliver();
    }

    /// <summary>Brings colliders and bodies in line with transforms moved by code (before steps and queries).</summary>
    private void SyncPoses()
    {
        // Fields changed since the shape was made (trigger flag, centre, sizes) rebuild it.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Shape == null) continue;
            if (c.IsTrigger != c.BoundTrigger || c.Center != c.BoundCenter || c.SizeChanged())
            {
                Rebind(c);
                continue;
            }
            if (c.BoundRigidbody != null) continue;
            Transform t = c.Transform;
            if (t.Version == c.StaticVersion) continue;
            if (t.LossyScale != c.BoundScale)
            {
                Rebind(c);
                continue;
            }
            SetPose(c.Body!, t);
            _triggers.StaticMoved(c);
            c.StaticVersion = t.Version;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            Transform t = rb.Transform;
            if (t.Version == rb.SyncedVersion) continue;
            // Code moved the transform: the body follows at once, as a teleport.
            SetPose(rb.Body!, t);
            rb.SyncedVersion = t.Version;
            rb.Wake();
        }
    }

    /// <summary>
    /// Places the body at the transform's pose. Each pose setter refits the body's shapes in the tree, which for a
    /// crowd is most of the cost: the position goes in raw and the orientation setter refits once, with the final pose.
    /// </summary>
    private static void SetPose(RigidBody body, Transform t)
    {
        body.Data.Position = t.Position.ToJitter();
        body.Orientation = t.Rotation.ToJitter();
    }

    private void SyncIn(float dt)
    {
        SyncPoses();
        float inv = 1f / dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.HasRotationTarget)
            {
                rb.HasRotationTarget = false;
                if (rb.IsKinematic)
                {
                    // Turned like it is moved, with the velocity that lands it there: setting an orientation
                    // refits the body in the tree, a velocity rides on the step's own refit.
                    Quaternion from = body.Orientation.ToNumerics();
                    Quaternion delta = Quaternion.Normalize(rb.RotationTarget * Quaternion.Conjugate(from));
                    if (delta.W < 0f) delta = -delta;
                    float half = MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                    float sin = MathF.Sin(half);
                    if (sin > 1e-6f)
                    {
                        var axis = new Vector3(delta.X, delta.Y, delta.Z) / sin;
                        body.AngularVelocity = (axis * (2f * half * inv)).ToJitter();
                        rb.PendingWrite = true;
                        rb.Turning = true;
                        if (!body.IsActive) body.SetActivationState(true);
                    }
                }
                else
                {
                    body.Orientation = rb.RotationTarget.ToJitter();
                    rb.PendingWrite = true;
                    rb.Wake();
                }
            }
            if (!rb.IsKinematic)
            {
                // A body that falls asleep in this step still gets its last pose written.
                rb.PendingWrite |= body.IsActive;
                continue;
            }
            if (rb.HasMoveTarget)
            {
                Vector3 v = (rb.MoveTarget - body.Position.ToNumerics()) * inv;
                body.Velocity = v.ToJitter();
                rb.PendingWrite = true;
                if (!body.IsActive && v.LengthSquared() > 0f) body.SetActivationState(true);
            }
            else if (body.Velocity.LengthSquared() > 0f)
            {
                body.Velocity = JVector.Zero;
            }
        }
    }

    private void SyncOut()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.IsKinematic)
            {
                if (!rb.PendingWrite) continue;
                if (rb.HasMoveTarget)
                {
                    body.Velocity = JVector.Zero;
                    rb.HasMoveTarget = false;
                }
                if (rb.Turning)
                {
                    body.AngularVelocity = JVector.Zero;
                    rb.Turning = false;
                }
            }
            else if (!rb.PendingWrite && !body.IsActive)
            {
                continue;
            }
            rb.PendingWrite = false;
            Transform t = rb.Transform;
            t.SetPositionAndRotation(body.Position.ToNumerics(), body.Orientation.ToNumerics());
            rb.SyncedVersion = t.Version;
        }
    }

    private void OnContact(Arbiter arbiter, Rigidbody self, bool begin)
    {
        // Both bodies of a pair report it when both belong to rigid bodies: take it once, from Body1.
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        if (!ReferenceEquals(b1, self.Body) && b1.Tag is Rigidbody) return;
        ref var key = ref arbiter.Handle.Data.Key;
        Collider? a = ColliderOf(b1, key.Key1) ?? ColliderOf(b2, key.Key1);
        Collider? b = ColliderOf(b2, key.Key2) ?? ColliderOf(b1, key.Key2);
        if (a == null || b == null) return;
        _contactEvents.Add(new ContactEvent { Begin = begin, Sequence = _contactEvents.Count, Pair = ColliderPair.Of(a, b) });
    }
}
