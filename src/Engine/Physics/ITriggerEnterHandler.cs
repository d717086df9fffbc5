using Engine.Core;

namespace Engine.Physics;

/// <summary>A component that hears of this physics message on its object (or its rigid body's object). Main thread.</summary>
[ReceiverBits((uint)PhysicsMessages.TriggerEnter)]
public interface ITriggerEnterHandler
{
    /// <summary>Another collider started overlapping a trigger of this object (or this trigger). After the physics step.</summary>
    void OnTriggerEnter(Collider other);
}
