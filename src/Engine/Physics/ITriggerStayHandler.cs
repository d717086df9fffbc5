using Engine.Core;

namespace Engine.Physics;

/// <summary>A component that hears of this physics message on its object (or its rigid body's object). Main thread.</summary>
[ReceiverBits((uint)PhysicsMessages.TriggerStay)]
public interface ITriggerStayHandler
{
    /// <summary>Once per physics step while the overlap lasts.</summary>
    void OnTriggerStay(Collider other);
}
