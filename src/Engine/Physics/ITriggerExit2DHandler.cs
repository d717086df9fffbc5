using Engine.Core;

namespace Engine.Physics;

/// <summary>A component that hears of this physics message on its object (or its rigid body's object). Main thread.</summary>
[ReceiverBits((uint)PhysicsMessages.TriggerExit2D)]
public interface ITriggerExit2DHandler
{
    /// <summary>A 2D trigger overlap ended.</summary>
    void OnTriggerExit2D(Collider2D other);
}
