using Engine.Core;
using Engine.Physics;

namespace Tabrel;

/// <summary>Forwards this object's physics contacts as events carrying the other party's transform.</summary>
public class CollisionListener : Component, ICollisionEnterHandler, ICollisionExitHandler, ITriggerEnterHandler, ITriggerExitHandler
{
    public event Action<Transform>? CollisionEnterEvent;
    public event Action<Transform>? CollisionExitEvent;
    public event Action<Transform>? TriggerEnterEvent;
    public event Action<Transform>? TriggetExitEvent;

    void ICollisionEnterHandler.OnCollisionEnter(Collision collision) => CollisionEnterEvent?.Invoke(BodyOf(collision));

    void ICollisionExitHandler.OnCollisionExit(Collision collision) => CollisionExitEvent?.Invoke(BodyOf(collision));

    void ITriggerEnterHandler.OnTriggerEnter(Collider other) => TriggerEnterEvent?.Invoke(other.Transform);

    void ITriggerExitHandler.OnTriggerExit(Collider other) => TriggetExitEvent?.Invoke(other.Transform);

    // A collision names the other body, which may sit above the collider that touched.
    private static Transform BodyOf(Collision collision) => collision.Rigidbody != null ? collision.Rigidbody.Transform : collision.Transform;
}
