using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the horizontal plane towards a destination, turning it to face its way and keeping
/// <see cref="Radius"/> apart from other agents: it does not walk into an agent it touches, and is parted from one it
/// overlaps (see <see cref="AvoidancePriority"/> for who gives way). No navigation mesh: the height stays as it is. It moves a kinematic
/// <see cref="Rigidbody"/> on its object through <see cref="Rigidbody.MovePosition"/> (a dynamic body is left to physics),
/// or else the transform. Moves once per physics step while enabled; disabling it stops it and forgets the destination.
/// Main thread only.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed in units per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Change of velocity in units per second squared, both speeding up and braking.</summary>
    public float Acceleration = 8f;

    /// <summary>Turning rate in degrees per second.</summary>
    public float AngularSpeed = 360f;

    /// <summary>The agent stops once it is this close to the destination (horizontally).</summary>
    public float StoppingDistance;

    /// <summary>Other agents are kept at least the sum of both radii away.</summary>
    public float Radius = 0.5f;

    /// <summary>
    /// 0 to 99, lower is more important: an agent avoids only agents at least as important as itself, and gives way
    /// wholly to more important ones (a crowd steps aside for its leader, who walks on as if it were not there).
    /// </summary>
    public int AvoidancePriority = 50;

    [NonSerialized] private Vector3 _destination;
    [NonSerialized] private bool _hasDestination;
    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private Rigidbody? _body;
    [NonSerialized] internal int CrowdIndex = -1;
    [NonSerialized] private float _yaw;
    [NonSerialized] private Quaternion _lastRotation;
    [NonSerialized] private bool _ownsRotation;
    [NonSerialized] private Vector2 _headingOf;
    [NonSerialized] private float _heading;

    // Rotations closer than this (|dot| of unit quaternions, about 0.16 degrees) are taken as our own turn: the
    // body integrates the turn and never lands on it bit for bit.
    private const float SameRotationDot = 0.999999f;

    /// <summary>The point the agent walks to (valid while <see cref="HasPath"/>).</summary>
    public Vector3 Destination => _destination;

    public bool HasPath => _hasDestination;

    /// <summary>Current velocity on the XZ plane, as a world vector.</summary>
    public Vector3 Velocity => new(_velocity.X, 0f, _velocity.Y);

    /// <summary>Horizontal distance left to the destination, or 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasDestination) return 0f;
            Vector3 p = CurrentPosition;
            return new Vector2(_destination.X - p.X, _destination.Z - p.Z).Length();
        }
    }

    internal Vector3 CurrentPosition => _body != null ? _body.Position : Transform.Position;

    /// <summary>Sends the agent towards target. Does nothing (and returns false) while the agent is not live.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        _destination = target;
        _hasDestination = true;
        return true;
    }

    /// <summary>Forgets the destination; the agent brakes to a stop.</summary>
    public void ResetPath() => _hasDestination = false;

    protected internal override void OnEnable()
    {
        _body = GetComponent<Rigidbody>();
        _velocity = Vector2.Zero;
        _ownsRotation = false;
        NavCrowd.Instance.Add(this);
    }

    protected internal override void OnDisable()
    {
        NavCrowd.Instance.Remove(this);
        _hasDestination = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void FixedUpdate()
    {
        if (_body != null && !_body.IsKinematic) return;
        float dt = Time.FixedDeltaTime;
        Vector3 pos = CurrentPosition;
        var p = new Vector2(pos.X, pos.Z);

        Vector2 desired = Vector2.Zero;
        Vector2 toGoal = Vector2.Zero;
        float dist = 0f;
        if (_hasDestination)
        {
            toGoal = new Vector2(_destination.X, _destination.Z) - p;
            dist = toGoal.Length();
            float left = dist - StoppingDistance;
            if (left > 1e-3f)
            {
                // Brake so as to come to rest at the stopping distance; far from it the root is surely above Speed.
                float reach2 = 2f * MathF.Max(Acceleration, 1e-3f) * left;
                float speed = Speed > 0f && reach2 > Speed * Speed * 1.0001f ? Speed : MathF.Min(Speed, MathF.Sqrt(reach2));
                desired = toGoal / dist * speed;
            }
        }
        _velocity = MoveTowards(_velocity, desired, MathF.Max(Acceleration, 0f) * dt);
        Vector2 push = NavCrowd.Instance.Avoid(this, p, ref _velocity);
        Vector2 step = _velocity * dt;
        if (_hasDestination && dist > 1e-6f && step.LengthSquared() > dist * dist)
        {
            step = toGoal;
            _velocity = Vector2.Zero;
        }
        Vector2 next = p + step + push;
        var target = new Vector3(next.X, pos.Y, next.Y);

        bool turned = false;
        Quaternion rotation = default;
        if (_velocity.LengthSquared() > 1e-4f)
        {
            Quaternion current = _body != null ? _body.Rotation : Transform.Rotation;
            // Keep our own heading unless someone else turned the object since.
            if (!_ownsRotation || MathF.Abs(Quaternion.Dot(current, _lastRotation)) < SameRotationDot)
            {
                _yaw = Transform.ToEuler(current).Y;
                _lastRotation = current;
                _ownsRotation = true;
            }
            if (_velocity != _headingOf)
            {
                _heading = MathF.Atan2(_velocity.X, _velocity.Y) * Mathf.Rad2Deg;
                _headingOf = _velocity;
            }
            float turn = Mathf.DeltaAngle(_yaw, _heading);
            if (MathF.Abs(turn) > 1e-3f)
            {
                float max = AngularSpeed * dt;
                _yaw = Mathf.Repeat(_yaw + Math.Clamp(turn, -max, max), 360f);
                // Euler(0, yaw, 0) without the zero pitch and roll terms.
                (float sin, float cos) = MathF.SinCos(_yaw * Mathf.Deg2Rad * 0.5f);
                rotation = new Quaternion(0f, sin, 0f, cos);
                _lastRotation = rotation;
                turned = true;
            }
        }

        if (target == pos && !turned) return;
        if (_body != null)
        {
            if (target != pos) _body.MovePosition(target);
            if (turned) _body.MoveRotation(rotation);
        }
        else
        {
            if (target != pos) Transform.Position = target;
            if (turned) Transform.Rotation = rotation;
        }
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        Vector2 d = target - current;
        float len2 = d.LengthSquared();
        // Surely within reach (the usual case once at speed): no root needed.
        if (len2 < maxDelta * maxDelta * 0.9999f) return target;
        float len = MathF.Sqrt(len2);
        if (len <= maxDelta || len < 1e-6f) return target;
        return current + d / len * maxDelta;
    }
}
