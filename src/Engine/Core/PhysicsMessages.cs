namespace Engine.Core;

/// <summary>The physics messages a component class receives: one bit per handler it overrides.</summary>
[Flags]
internal enum PhysicsMessages : ushort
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
