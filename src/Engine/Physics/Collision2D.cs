using Engine.Core;

namespace Engine.Physics;

/// <summary>What a 2D collision message tells a receiver about the other side.</summary>
public sealed class Collision2D
{
    public Collider2D Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}
