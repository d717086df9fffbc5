/*
 * Each engine callback raises its matching event synchronously, so subscribers run inside the
 * physics callback, and an exception in one stops the later ones.
 */
using Engine.Core;
using Engine.Physics;

namespace Tabrel;

/// <summary>Forwards this object's 2D physics contacts as events carrying the other party's transform.</summary>
public class CollisionListener2D : Component, ICollisionEnter2DHandler, ICollisionExit2DHandler, ITriggerEnter2DHandler, ITriggerExit2DHandler
{
    public event Action<Transform>? CollisionEnterEvent2D;
    public event Action<Transform>? CollisionExitEvent2D;
    public event Action<Transform>? TriggerEnterEvent2D;
    public event Action<Transform>? TriggetExitEvent2D;

    /// <summary>
    /// Passes collision.Transform as it is, whereas CollisionListener prefers the Transform of the
    /// collision's Rigidbody.
    /// </summary>
    void ICollisionEnter2DHandler.OnCollisionEnter2D(Collision2D collision) => CollisionEnterEvent2D?.Invoke(collision.Transform);

    void ICollisionExit2DHandler.OnCollisionExit2D(Collision2D collision) => CollisionExitEvent2D?.Invoke(collision.Transform);

    /// <summary>
    /// With no subscriber, the ?. skips the whole call, so other.Transform is not even read.
    /// </summary>
    void ITriggerEnter2DHandler.OnTriggerEnter2D(Collider2D other) => TriggerEnterEvent2D?.Invoke(other.Transform);

    void ITriggerExit2DHandler.OnTriggerExit2D(Collider2D other) => TriggetExitEvent2D?.Invoke(other.Transform);
}
