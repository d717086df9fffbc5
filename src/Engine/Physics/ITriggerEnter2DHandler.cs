using Engine.Core;

namespace Engine.Physics;

/// <summary>A component that hears of this physics message on its object (or its rigid body's object). Main thread.</summary>
[ReceiverBits((uint)PhysicsMessages.TriggerEnter2D)]
public interface ITriggerEnter2DHandler
{
    /// <summary>Another 2D collider started overlapping a 2D trigger of this object (or this trigger).</summary>
    void OnTriggerEnter2D(Collider2D other);
}
