using Engine.Core;
using Engine.Physics;

/// <summary>Hears trigger stays for a <see cref="TriggerListenerComponent"/> that has a stay subscriber.</summary>
public sealed class TriggerStayForwarder : Component, ITriggerStayHandler
{
    public TriggerListenerComponent listener = null!;

    void ITriggerStayHandler.OnTriggerStay(Collider other) => listener.RaiseStay(other.Transform);
}
