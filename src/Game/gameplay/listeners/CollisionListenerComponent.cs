using Engine.Core;
using Engine.Physics;

/// <summary>Forwards collisions of its object as an event carrying the transform of the collider that was hit.</summary>
public class CollisionListenerComponent : Component, ICollisionEnterHandler
{
    public event Action<Transform>? OnCollisionEnterEvent;

    // The collider's own object, not its body's: a sector is found by the tag of the piece that was touched.
    void ICollisionEnterHandler.OnCollisionEnter(Collision collision) => OnCollisionEnterEvent?.Invoke(collision.Transform);
}
