using Engine.Core;

namespace Engine.Physics;

/// <summary>A component that hears of this physics message on its object (or its rigid body's object). Main thread.</summary>
[ReceiverBits((uint)PhysicsMessages.CollisionExit)]
public interface ICollisionExitHandler
{
    /// <summary>A real contact ended. After the physics step.</summary>
    void OnCollisionExit(Collision collision);
}
