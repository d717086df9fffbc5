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

/// <summary>Two colliders touching or overlapping; A has the lower id, Key orders pairs.</summary>
internal struct ColliderPair
{
    public long Key;
    public Collider A;
    public Collider B;
    public int IdA;
    public int IdB;

    public static ColliderPair Of(Collider x, Collider y)
    {
        if (x.PhysicsId > y.PhysicsId) (x, y) = (y, x);
        return new ColliderPair { Key = ((long)x.PhysicsId << 32) | (uint)y.PhysicsId, A = x, B = y, IdA = x.PhysicsId, IdB = y.PhysicsId };
    }
}

/// <summary>A begin or end of contact reported by Jitter during the step, kept until the step is over.</summary>
internal struct ContactEvent
{
    public bool Begin;
    public int Sequence;
    public ColliderPair Pair;
}
