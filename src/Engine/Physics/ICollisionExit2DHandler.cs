using Engine.Core;

namespace Engine.Physics;

/// <summary>A component that hears of this physics message on its object (or its rigid body's object). Main thread.</summary>
[ReceiverBits((uint)PhysicsMessages.CollisionExit2D)]
public interface ICollisionExit2DHandler
{
    /// <summary>A 2D contact ended.</summary>
    void OnCollisionExit2D(Collision2D collision);
}
