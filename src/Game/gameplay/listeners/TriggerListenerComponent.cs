using Engine.Core;
using Engine.Physics;

/// <summary>Forwards trigger contacts of its object as events carrying the other collider's transform.</summary>
public class TriggerListenerComponent : Component
{
    public event Action<Transform>? OnTriggerEnterEvent;
    public event Action<Transform>? OnTriggerStayEvent;

    protected override void OnTriggerEnter(Collider other) => OnTriggerEnterEvent?.Invoke(other.Transform);

    protected override void OnTriggerStay(Collider other) => OnTriggerStayEvent?.Invoke(other.Transform);
}
