using Engine.Core;
using Engine.Physics;

/// <summary>
/// Forwards trigger enters and stays of its object as events carrying the other collider's transform. Stays are heard
/// only once somebody subscribes to them: the first subscriber adds a <see cref="TriggerStayForwarder"/>, so an object
/// nobody listens to for stays is not sent every overlap of every step.
/// </summary>
public class TriggerListenerComponent : Component, ITriggerEnterHandler
{
    [NonSerialized] private Action<Transform>? _stay;

    public event Action<Transform>? OnTriggerEnterEvent;

    public event Action<Transform>? OnTriggerStayEvent
    {
        add
        {
            if (value == null) return;
            if (_stay == null && GameObject.GetComponent<TriggerStayForwarder>() == null)
                GameObject.AddComponent<TriggerStayForwarder>().listener = this;
            _stay += value;
        }
        remove => _stay -= value;
    }

    void ITriggerEnterHandler.OnTriggerEnter(Collider other) => OnTriggerEnterEvent?.Invoke(other.Transform);

    internal void RaiseStay(Transform other) => _stay?.Invoke(other);
}
