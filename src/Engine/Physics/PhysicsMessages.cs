namespace Engine.Physics;

/// <summary>The physics messages, one bit each: the bits of the handler interfaces, gathered per class and object by the engine.</summary>
[Flags]
internal enum PhysicsMessages : uint
{
    None = 0,
    TriggerEnter = 1 << 0,
    TriggerStay = 1 << 1,
    TriggerExit = 1 << 2,
    CollisionEnter = 1 << 3,
    CollisionExit = 1 << 4,
    TriggerEnter2D = 1 << 5,
    TriggerExit2D = 1 << 6,
    CollisionEnter2D = 1 << 7,
    CollisionExit2D = 1 << 8,
}
