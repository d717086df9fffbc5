using Engine.Core;

namespace Engine.Physics;

/// <summary>A component that hears of this physics message on its object (or its rigid body's object). Main thread.</summary>
[ReceiverBits((uint)PhysicsMessages.TriggerExit)]
public interface ITriggerExitHandler
{
    /// <summary>The overlap ended, or the other side left the world. After the physics step.</summary>
    void OnTriggerExit(Collider other);
}
