/*
 * Relays the engine's four 2D contact callbacks as C# events, so other code reacts by subscribing
 * instead of deriving from this component.
 */
using Engine.Core;
using Engine.Physics;

namespace Tabrel;

/// <summary>Forwards this object's 2D physics contacts as events carrying the other party's transform.</summary>
public class CollisionListener2D : Component
{
    public event Action<Transform>? CollisionEnterEvent2D;
    public event Action<Transform>? CollisionExitEvent2D;
    public event Action<Transform>? TriggerEnterEvent2D;
    public event Action<Transform>? TriggetExitEvent2D;

    /// <summary>
    /// Hands on collision.Transform as it is, without the rigidbody preference of
    /// CollisionListener; with no subscriber, ?. skips the call and its argument.
    /// </summary>
    protected override void OnCollisionEnter2D(Collision2D collision) => CollisionEnterEvent2D?.Invoke(collision.Transform);

    protected override void OnCollisionExit2D(Collision2D collision) => CollisionExitEvent2D?.Invoke(collision.Transform);

    protected override void OnTriggerEnter2D(Collider2D other) => TriggerEnterEvent2D?.Invoke(other.Transform);

    protected override void OnTriggerExit2D(Collider2D other) => TriggetExitEvent2D?.Invoke(other.Transform);
}
