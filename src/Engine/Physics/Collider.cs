using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Shape of an object for contacts and triggers. While live it is in the physics world: attached to the nearest live
/// <see cref="Rigidbody"/> up the hierarchy, or else static, following its transform when that moves.
/// Field changes (trigger flag, centre, sizes) take effect at the next physics step. Main thread only.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Overlap only: reports trigger messages, no contact response.</summary>
    public bool IsTrigger;

    /// <summary>Offset of the shape from the transform, in local units.</summary>
    public Vector3 Center;

    // Runtime state; never carried into copies.
    [NonSerialized] internal int PhysicsId;
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal RigidBodyShape? Shape;
    [NonSerialized] internal RigidBody? Body;
    [NonSerialized] internal Rigidbody? BoundRigidbody;
    [NonSerialized] internal bool BoundTrigger;
    [NonSerialized] internal Vector3 BoundCenter;
    [NonSerialized] internal Vector3 BoundScale;
    [NonSerialized] internal int StaticVersion = -1;

    // What the trigger pairs saw of this collider on a rigid body at their last collection; kept by TriggerPairs.
    [NonSerialized] internal SeenPose Seen;

    /// <summary>The body this collider moves with, or null for a static collider. Cached while the collider is live.</summary>
    public Rigidbody? AttachedRigidbody => Registered ? BoundRigidbody : PhysicsWorld.FindLiveRigidbody(this);

    /// <summary>World-space box around the shape (empty while the collider is not in the world).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shape == null || Body == null) return (Vector3.Zero, Vector3.Zero);
            JQuaternion o = Body.Orientation;
            JVector p = Body.Position;
            Shape.CalculateBoundingBox(in o, in p, out JBoundingBox box);
            return (box.Min.ToNumerics(), box.Max.ToNumerics());
        }
    }

    /// <summary>
    /// The bare Jitter shape sized by scale (the world scale of the transform), and the turn that lines it up
    /// with the collider's local axes.
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Quaternion axis);

    /// <summary>True when a size field changed since the shape was made.</summary>
    internal abstract bool SizeChanged();

    protected internal override void OnEnable() => PhysicsWorld.Instance.Register(this);

    protected internal override void OnDisable() => PhysicsWorld.Instance.Unregister(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
