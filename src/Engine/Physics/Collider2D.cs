using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Shape in the XY plane for the small 2D contact module: overlaps only, no dynamics. Live colliders are checked
/// against each other after every physics step. Main thread only.
/// </summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger;

    /// <summary>Offset of the shape from the transform, in local units (XY).</summary>
    public Vector2 Offset;

    [NonSerialized] internal int PhysicsId;
    [NonSerialized] internal bool Registered;

    /// <summary>The 2D body this collider belongs to (its object or the nearest ancestor), or null.</summary>
    public Rigidbody2D? AttachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>World centre of the shape in the XY plane.</summary>
    internal Vector2 WorldCenter
    {
        get
        {
            Vector3 p = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Half-size of an axis-aligned box that holds the shape, for the broad test.</summary>
    internal abstract Vector2 HalfBounds();

    protected internal override void OnEnable() => Physics2DWorld.Instance.Register(this);

    protected internal override void OnDisable() => Physics2DWorld.Instance.Unregister(this);
}
