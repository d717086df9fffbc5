using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Shape of an object for contacts and triggers; attaches to the nearest <see cref="Rigidbody"/> up the hierarchy, else static.</summary>
public abstract class Collider : Component
{
    /// <summary>Overlap only: reports trigger messages, no contact response.</summary>
    public bool IsTrigger;

    /// <summary>Offset of the shape from the transform, in local units.</summary>
    public Vector3 Center;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();
}
