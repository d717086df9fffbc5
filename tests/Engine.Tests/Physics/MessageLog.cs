/*
 * Serves as the listener that 3D physics tests put on an object: each handler appends one line of
 * text, which tests count by kind or compare in order.
 */
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Records every physics message its object receives, as "Kind other@step".</summary>
internal sealed class MessageLog : Component
{
    public readonly List<string> Entries = new();

    public Action<Collider>? OnEnter;

    public Action<Collision>? OnCollide;

    private static string Step => PhysicsWorld.Instance.StepCount.ToString();

    /// <summary>
    /// The added space makes the whole word match, so asking for "Trigger" does not count
    /// "TriggerEnter" lines.
    /// </summary>
    public int Count(string kind) => Entries.Count(e => e.StartsWith(kind + " ", StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other)
    {
        // The entry is written before the hook runs, so it is there even when the hook switches an
        // object off.
        Entries.Add($"TriggerEnter {other.Name}@{Step}");
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerStay(Collider other) => Entries.Add($"TriggerStay {other.Name}@{Step}");

    protected internal override void OnTriggerExit(Collider other) => Entries.Add($"TriggerExit {other.Name}@{Step}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Entries.Add($"CollisionEnter {collision.GameObject.Name}@{Step}");
        OnCollide?.Invoke(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => Entries.Add($"CollisionExit {collision.GameObject.Name}@{Step}");
}
