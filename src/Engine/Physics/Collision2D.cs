using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// What a 2D collision message tells a receiver about the other side. One instance is reused for every message:
/// read it during the call, do not keep it.
/// </summary>
public sealed class Collision2D
{
    public Collider2D Collider { get; internal set; } = null!;

    public Rigidbody2D? Rigidbody { get; internal set; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}
