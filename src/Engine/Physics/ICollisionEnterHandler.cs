using Engine.Core;

namespace Engine.Physics;

/// <summary>A component that hears of this physics message on its object (or its rigid body's object). Main thread.</summary>
[ReceiverBits((uint)PhysicsMessages.CollisionEnter)]
public interface ICollisionEnterHandler
{
    /// <summary>A real contact began (one side must be a non-kinematic body). After the physics step.</summary>
    void OnCollisionEnter(Collision collision);
}
