using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Marks an object as a body for the 2D contact module (no 2D dynamics: it moves only with its transform).
/// As in 3D, a trigger message needs a body on one side and a collision message a non-kinematic one.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public bool IsKinematic;
}
