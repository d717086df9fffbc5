/*
 * Turns physics callbacks into text entries that tests count, compare or check for order, and lets
 * a test run its own code from inside an enter callback.
 */
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Records every physics message its object receives, as "Kind other@step".</summary>
internal sealed class MessageLog : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionExitHandler
{
    public readonly List<string> Entries = new();

    public Action<Collider>? OnEnter;

    public Action<Collision>? OnCollide;

    private static string Step => PhysicsWorld.Instance.StepCount.ToString();

    /// <summary>
    /// The added space ends the kind, so a kind that is only the beginning of a longer one does not
    /// match it.
    /// </summary>
    public int Count(string kind) => Entries.Count(e => e.StartsWith(kind + " ", StringComparison.Ordinal));

    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        Entries.Add($"TriggerEnter {other.Name}@{Step}");
        // Runs after the entry is stored, so a callback that switches objects off cannot lose the
        // record of the message that triggered it.
        OnEnter?.Invoke(other);
    }

    void ITriggerStayHandler.OnTriggerStay(Collider other) => Entries.Add($"TriggerStay {other.Name}@{Step}");

    void ITriggerExitHandler.OnTriggerExit(Collider other) => Entries.Add($"TriggerExit {other.Name}@{Step}");

    void ICollisionEnterHandler.OnCollisionEnter(Collision collision)
    {
        Entries.Add($"CollisionEnter {collision.GameObject.Name}@{Step}");
        OnCollide?.Invoke(collision);
    }

    void ICollisionExitHandler.OnCollisionExit(Collision collision) => Entries.Add($"CollisionExit {collision.GameObject.Name}@{Step}");
}
