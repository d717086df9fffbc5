namespace Engine.Physics;

internal enum PhysicsMessageKind : byte
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
    CollisionExit,
}

/// <summary>One message for one side of a pair: Self's object (and its body's object) hears about Other.</summary>
internal struct PhysicsMessage
{
    public PhysicsMessageKind Kind;
    public Collider Self;
    public Rigidbody? SelfBody;
    public Collider Other;
    public Rigidbody? OtherBody;
    /// <summary>Self's physics id while it was in the world when the message was made, else 0.</summary>
    public int SelfId;
    /// <summary>Other's physics id while it was in the world when the message was made, else 0.</summary>
    public int OtherId;
    /// <summary>The second entry of one contact: it goes with the first, whatever the first's handlers did.</summary>
    public bool SecondOfContact;
}

/// <summary>
/// Two colliders touching or overlapping, by physics id (the world maps ids back to colliders): a pair holds no
/// reference, so the lists and the sort copy it without write barriers. IdA is the lower id; Key orders pairs.
/// </summary>
internal struct ColliderPair
{
    public long Key;

    public readonly int IdA => (int)(Key >> 32);

    public readonly int IdB => (int)Key;

    public static ColliderPair Of(Collider x, Collider y)
    {
        int a = x.PhysicsId, b = y.PhysicsId;
        if (a > b) (a, b) = (b, a);
        return new ColliderPair { Key = ((long)a << 32) | (uint)b };
    }
}

/// <summary>A begin or end of contact reported by Jitter during the step, kept until the step is over.</summary>
internal struct ContactEvent
{
    public bool Begin;
    public int Sequence;
    public ColliderPair Pair;
}
