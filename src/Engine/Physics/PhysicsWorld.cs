using System.Numerics;
using Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The 3D physics world on Jitter2: one deterministic, single-threaded world for the process. Rigid bodies and
/// colliders join it while they are live; every fixed step it takes moved kinematic and static bodies in, steps,
/// writes dynamic bodies back to their transforms, and then delivers trigger and collision messages.
/// Created on first use and registered as an engine service. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IEngineService
{
    /// <summary>Gravity of a fresh world, in units per second squared.</summary>
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private static PhysicsWorld? _instance;
    private static bool _warmedUp;

    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<Arbiter> _scratchArbiters = new();
    private int _nextId;

    private PhysicsWorld()
    {
        WarmUp();
        _world = NewWorld();
        _world.BroadPhaseFilter = new TriggerFilter();
        _world.DynamicTree.Filter = TreeFilter;
        _rayPreAll = proxy => proxy is RigidBodyShape s && ColliderOf(s) != null;
        _rayPreSolid = proxy => proxy is RigidBodyShape s && ColliderOf(s) is { BoundTrigger: false };
    }

    /// <summary>The world of the process, created (and warmed up) on first use.</summary>
    public static PhysicsWorld Instance => _instance ??= EngineServices.Registered(new PhysicsWorld());

    int IEngineService.Order => ServiceOrder.Physics;

    /// <summary>Gravity applied to dynamic bodies that use it.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJitter();
    }

    /// <summary>Live rigid bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Live colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Slots and pairs of the broad phase's set of potential pairs (tests check what it keeps).</summary>
    internal (int Slots, int Pairs) BroadPhasePairs => _world.DynamicTree.HashSetInfo;

    /// <summary>Steps run since the last reset.</summary>
    public long StepCount { get; private set; }

    private static World NewWorld() => new()
    {
        Gravity = DefaultGravity.ToJitter(),
        SolveMode = SolveMode.Deterministic,
    };

    /// <summary>The nearest live rigid body of the collider's object or its ancestors, or null.</summary>
    internal static Rigidbody? FindLiveRigidbody(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Body != null) return rb;
        }
        return null;
    }

    internal static Collider? ColliderOf(RigidBodyShape shape)
    {
        switch (shape.RigidBody?.Tag)
        {
            case Collider c:
                return c;
            case Rigidbody rb when rb.Attached != null:
                var list = rb.Attached;
                for (int i = 0; i < list.Count; i++)
                    if (ReferenceEquals(list[i].Shape, shape)) return list[i];
                return null;
            default:
                return null;
        }
    }

    private static Collider? ColliderOf(RigidBody body, ulong shapeId)
    {
        switch (body.Tag)
        {
            case Collider c:
                return c.Shape != null && c.Shape.ShapeId == shapeId ? c : null;
            case Rigidbody rb when rb.Attached != null:
                var list = rb.Attached;
                for (int i = 0; i < list.Count; i++)
                    if (list[i].Shape is { } s && s.ShapeId == shapeId) return list[i];
                return null;
            default:
                return null;
        }
    }

    // ---- bodies ----

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body != null) return;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Position = rb.Transform.Position.ToJitter();
        body.Orientation = rb.Transform.Rotation.ToJitter();
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = rb.AllowedMotion;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Friction = 0.5f;
        body.Restitution = 0f;
        rb.BeginHandler ??= a => OnContact(a, rb, begin: true);
        rb.EndHandler ??= a => OnContact(a, rb, begin: false);
        body.BeginCollide += rb.BeginHandler;
        body.EndCollide += rb.EndHandler;
        rb.Body = body;
        rb.Attached ??= new List<Collider>();
        rb.SyncedVersion = rb.Transform.Version;
        rb.HasMoveTarget = false;
        rb.HasRotationTarget = false;
        _bodies.Add(rb);

        // Colliders below that were static (or on a farther body) now ride on this one.
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.Registered && !ReferenceEquals(c.BoundRigidbody, rb) && ReferenceEquals(FindLiveRigidbody(c), rb)) Rebind(c);
        }
        _scratchColliders.Clear();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        // Colliders staying live fall back to a body farther up or become static; the rest just leave.
        var attached = rb.Attached!;
        while (attached.Count > 0)
        {
            var c = attached[^1];
            Unbind(c);
            if (c.Registered && c.ShouldBeLive) Bind(c, exclude: rb);
            else if (c.Registered) RemoveRegistration(c);
        }
        body.BeginCollide -= rb.BeginHandler;
        body.EndCollide -= rb.EndHandler;
        WakeContacts(body);
        RemoveArbiters(body);
        _world.Remove(body);
        rb.Body = null;
        _bodies.Remove(rb);
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        var body = rb.Body!;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.HasMoveTarget = false;
        rb.Turning = false;
        body.AllowedMotion = rb.AllowedMotion;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            if (body.Shapes.Count > 0) body.SetMassInertia(rb.Mass);
        }
        body.SetActivationState(true);
    }

    // ---- colliders ----

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.PhysicsId = ++_nextId;
        Remember(c);
        _colliders.Add(c);
        Bind(c, exclude: null);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        Unbind(c);
        RemoveRegistration(c);
    }

    private void RemoveRegistration(Collider c)
    {
        c.Registered = false;
        _departed.Add(c.PhysicsId);
        _colliders.Remove(c);
    }

    private void Rebind(Collider c)
    {
        Unbind(c);
        Bind(c, exclude: null);
    }

    private void Bind(Collider c, Rigidbody? exclude)
    {
        Rigidbody? rb = FindLiveRigidbody(c);
        if (exclude != null && ReferenceEquals(rb, exclude))
        {
            rb = null;
            for (Transform? t = exclude.Transform.Parent; t != null && rb == null; t = t.Parent)
            {
                var up = t.GameObject.GetComponent<Rigidbody>();
                if (up != null && up.Body != null) rb = up;
            }
        }
        Transform ct = c.Transform;
        Vector3 scale = ct.LossyScale;
        RigidBodyShape raw = c.CreateShape(scale, out Quaternion axis);
        c.BoundTrigger = c.IsTrigger;
        c.BoundCenter = c.Center;
        c.BoundScale = scale;
        RigidBodyShape shape;
        if (rb != null)
        {
            Transform bt = rb.Transform;
            Quaternion inv = Quaternion.Inverse(bt.Rotation);
            Vector3 offset = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, inv);
            Quaternion rel = Quaternion.Normalize(inv * ct.Rotation * axis);
            shape = Place(raw, offset, rel);
            var body = rb.Body!;
            // Counted before the shape goes in: the tree filter reads it for the pairs the shape brings.
            if (!c.BoundTrigger) rb.SolidShapes++;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(rb.Mass);
            c.Body = body;
            c.BoundRigidbody = rb;
            rb.Attached!.Add(c);
            rb.Wake();
        }
        else
        {
            shape = Place(raw, c.Center * scale, axis);
            var body = _world.CreateRigidBody();
            body.Tag = c;
            // Static before the shape goes in, so the tree filter already sees two static bodies in the pairs it finds.
            body.MotionType = MotionType.Static;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Position = ct.Position.ToJitter();
            body.Orientation = ct.Rotation.ToJitter();
            c.Body = body;
            c.BoundRigidbody = null;
            c.StaticVersion = ct.Version;
        }
        c.Shape = shape;
        _triggers.Bound(c);
    }

    private static RigidBodyShape Place(RigidBodyShape raw, Vector3 offset, Quaternion rotation)
    {
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        bool moved = offset.LengthSquared() > 1e-12f;
        if (!turned && !moved) return raw;
        JMatrix m = turned ? JMatrix.CreateFromQuaternion(rotation.ToJitter()) : JMatrix.Identity;
        return new TransformedShape(raw, offset.ToJitter(), m);
    }

    /// <summary>Takes the collider's shape out of the world; its contacts end with exits to the other sides.</summary>
    private void Unbind(Collider c)
    {
        var shape = c.Shape;
        var body = c.Body;
        if (shape == null || body == null) return;
        _triggers.Unbound(c);
        EndContactsOf(c);
        WakeContacts(body);
        if (c.BoundRigidbody is { } rb)
        {
            RemoveArbiters(body, shape.ShapeId);
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            if (!c.BoundTrigger) rb.SolidShapes--;
            if (body.Shapes.Count > 0) body.SetMassInertia(rb.Mass);
            rb.Attached!.Remove(c);
        }
        else
        {
            RemoveArbiters(body);
            _world.Remove(body);
        }
        c.Shape = null;
        c.Body = null;
        c.BoundRigidbody = null;
    }

    /// <summary>Bodies resting on one that goes away would sleep on in mid-air: wake them.</summary>
    private static void WakeContacts(RigidBody body)
    {
        foreach (var a in body.Contacts)
        {
            var other = ReferenceEquals(a.Body1, body) ? a.Body2 : a.Body1;
            if (other.MotionType == MotionType.Dynamic && !other.IsActive) other.SetActivationState(true);
        }
    }

    private void RemoveArbiters(RigidBody body, ulong? shapeId = null)
    {
        _scratchArbiters.Clear();
        foreach (var a in body.Contacts)
        {
            if (shapeId is ulong id)
            {
                ref var key = ref a.Handle.Data.Key;
                if (key.Key1 != id && key.Key2 != id) continue;
            }
            _scratchArbiters.Add(a);
        }
        for (int i = 0; i < _scratchArbiters.Count; i++) _world.Remove(_scratchArbiters[i]);
        _scratchArbiters.Clear();
    }

    /// <summary>
    /// Keeps pairs that can never make a contact out of the broad phase's pair set, where the world would visit each
    /// of them every step for nothing: two static bodies (adjacent floor pieces and walls overlap for good; static
    /// bodies stay static here, a collider that gains a rigid body gets a new body), and a trigger's shape (triggers
    /// are overlap only, and a shape's trigger flag is fixed: changing it makes a new shape). A trigger is known here
    /// by its body: a static trigger's own, or a rigid body with no solid collider; a trigger beside solids on one
    /// body is left to the broad-phase filter.
    /// </summary>
    /// <remarks>
    /// Called for every candidate pair of every moved proxy, so it does the default's test (two shapes of one body)
    /// itself rather than casting both proxies twice.
    /// </remarks>
    private static bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        RigidBody ra = a.RigidBody, rb = b.RigidBody;
        if (ReferenceEquals(ra, rb)) return false;
        if (ra.MotionType == MotionType.Static && rb.MotionType == MotionType.Static) return false;
        return !OnlyTriggers(ra) && !OnlyTriggers(rb);
    }

    private static bool OnlyTriggers(RigidBody body) => body.Tag switch
    {
        Collider c => c.BoundTrigger,
        Rigidbody rb => rb.SolidShapes == 0,
        _ => false,
    };

    /// <summary>Rejects every pair with a trigger in it, so triggers never make contacts.</summary>
    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            // Called for every pair of overlapping boxes every step. Without a dynamic body a pair makes no contact
            // whether or not it holds a trigger, so only the others pay for finding their colliders.
            if (a.RigidBody is not { } ra || b.RigidBody is not { } rb) return true;
            if (ra.MotionType != MotionType.Dynamic && rb.MotionType != MotionType.Dynamic) return true;
            var ca = ColliderOf(a);
            if (ca != null && ca.BoundTrigger) return false;
            var cb = ColliderOf(b);
            return cb == null || !cb.BoundTrigger;
        }
    }

    /// <summary>Drops every body and pending message; the world itself is kept and emptied.</summary>
    public void Reset()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.Registered = false;
            c.Shape = null;
            c.Body = null;
            c.BoundRigidbody = null;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.Body = null;
            rb.Attached?.Clear();
            rb.SolidShapes = 0;
        }
        _colliders.Clear();
        _bodies.Clear();
        _world.Clear();
        PairSetTrim.Empty(_world.DynamicTree);
        _world.Gravity = DefaultGravity.ToJitter();
        ResetMessages();
        StepCount = 0;
        _nextId = 0;
    }
}
