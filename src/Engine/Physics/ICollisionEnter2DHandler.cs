using Engine.Core;

namespace Engine.Physics;

/// <summary>A component that hears of this physics message on its object (or its rigid body's object). Main thread.</summary>
[ReceiverBits((uint)PhysicsMessages.CollisionEnter2D)]
public interface ICollisionEnter2DHandler
{
    /// <summary>A 2D contact began.</summary>
    void OnCollisionEnter2D(Collision2D collision);
}
