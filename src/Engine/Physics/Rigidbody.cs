using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// A body of the physics world: dynamic (moved by gravity and contacts) or kinematic (moved by code through
/// <see cref="MovePosition"/>, pushing dynamic bodies on its way). Colliders on its object and its children
/// move with it. The Jitter body exists while the component is live; settings made before that apply when it joins.
/// Main thread only; setters act at once, moves requested by <see cref="MovePosition"/> at the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _freezeRotation;
    private float _mass = 1f;

    [NonSerialized] internal RigidBody? Body;
    [NonSerialized] internal List<Collider>? Attached;
    [NonSerialized] internal Action<Arbiter>? BeginHandler;
    [NonSerialized] internal Action<Arbiter>? EndHandler;
    [NonSerialized] internal int SyncedVersion = -1;
    [NonSerialized] internal bool HasMoveTarget;
    [NonSerialized] internal Vector3 MoveTarget;
    [NonSerialized] internal bool HasRotationTarget;
    [NonSerialized] internal Quaternion RotationTarget;
    [NonSerialized] internal bool PendingWrite;
    [NonSerialized] internal bool Turning;
    /// <summary>Solid (not trigger) colliders on this body; none, and every shape it has is a trigger's.</summary>
    [NonSerialized] internal int SolidShapes;

    /// <summary>
    /// A kinematic body ignores gravity and contacts and moves only where code puts it. Switching on stops the body
    /// where it is; switching off lets it fall from where it is, starting at rest.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body == null) return;
            PhysicsWorld.Instance.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Keeps the body upright: contacts move it but never turn it (figures).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body == null) return;
            Body.AllowedMotion = AllowedMotion;
            if (value && !_isKinematic) Body.AngularVelocity = default;
        }
    }

    // Kinematic bodies turn by angular velocity, so only a dynamic body is held upright by the solver.
    internal MotionAxes AllowedMotion => _freezeRotation && !_isKinematic ? MotionAxes.Linear : MotionAxes.All;

    /// <summary>Mass in kilograms (at least 0.001); the inertia follows the shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-3f);
            if (Body != null && Body.Shapes.Count > 0) Body.SetMassInertia(_mass);
        }
    }

    /// <summary>World position of the body. Setting it teleports body and transform (no push).</summary>
    public Vector3 Position
    {
        get => Body != null ? Body.Position.ToNumerics() : Transform.Position;
        set
        {
            Transform.Position = value;
            HasMoveTarget = false;
            if (Body == null) return;
            Body.Position = value.ToJitter();
            SyncedVersion = Transform.Version;
            Wake();
        }
    }

    /// <summary>World rotation of the body. Setting it turns body and transform at once.</summary>
    public Quaternion Rotation
    {
        get => Body != null ? Body.Orientation.ToNumerics() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            HasRotationTarget = false;
            if (Body == null) return;
            Body.Orientation = Transform.Rotation.ToJitter();
            SyncedVersion = Transform.Version;
            Wake();
        }
    }

    /// <summary>Linear velocity in units per second. A kinematic body reports zero between steps and ignores writes.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToNumerics() : Vector3.Zero;
        set
        {
            if (Body == null || _isKinematic) return;
            Body.Velocity = value.ToJitter();
            Wake();
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToNumerics() : Vector3.Zero;
        set
        {
            if (Body == null || _isKinematic || _freezeRotation) return;
            Body.AngularVelocity = value.ToJitter();
            Wake();
        }
    }

    /// <summary>True while the world keeps the body asleep (at rest, not simulated).</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>
    /// Moves the body to position over the next physics step. A kinematic body travels there with the velocity that
    /// lands it exactly, pushing dynamic bodies; a dynamic body is placed there and keeps its velocity.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (Body == null || !_isKinematic)
        {
            Position = position;
            return;
        }
        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>Turns the body to rotation at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Body == null)
        {
            Rotation = rotation;
            return;
        }
        RotationTarget = Quaternion.Normalize(rotation);
        HasRotationTarget = true;
    }

    /// <summary>Adds a force (newtons) for the next step; ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force)
    {
        if (Body == null || _isKinematic) return;
        var f = force.ToJitter();
        Body.AddForce(in f);
    }

    /// <summary>Changes the velocity at once by impulse / mass; ignored by kinematic bodies.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Body == null || _isKinematic) return;
        var i = impulse.ToJitter();
        Body.ApplyImpulse(in i);
    }

    /// <summary>Wakes a sleeping body so that the next step simulates it.</summary>
    public void WakeUp() => Wake();

    internal void Wake()
    {
        if (Body != null && !Body.IsActive) Body.SetActivationState(true);
    }

    protected internal override void OnEnable() => PhysicsWorld.Instance.AddBody(this);

    protected internal override void OnDisable() => PhysicsWorld.Instance.RemoveBody(this);
}
