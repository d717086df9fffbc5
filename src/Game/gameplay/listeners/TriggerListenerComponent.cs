using Engine.Core;
using Engine.Physics;

/// <summary>
/// Forwards trigger enters of its object as events carrying the other collider's transform. Enters only: nothing
/// listens to stays, and an object with a stay handler is sent every overlap of every step.
/// </summary>
public class TriggerListenerComponent : Component
{
    public event Action<Transform>? OnTriggerEnterEvent;

    protected override void OnTriggerEnter(Collider other) => OnTriggerEnterEvent?.Invoke(other.Transform);
}
