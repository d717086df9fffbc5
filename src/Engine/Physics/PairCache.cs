using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Where one collider's trigger pairs of the last collection lie in the shared list, and the shape and pose they were
/// found for: asked again with nothing around it changed, the same pairs come back without a query.
/// </summary>
internal struct PairCache
{
    public int Stamp;
    public int Start;
    public int Count;
    public int Epoch;
    public RigidBodyShape? Shape;
    public JVector Position;
    public JQuaternion Orientation;

    /// <summary>True when the pairs were stored at collection stamp - 1 for this very shape and pose (exact equality).</summary>
    public readonly bool Holds(int stamp, RigidBodyShape shape, in JVector p, in JQuaternion q) =>
        Stamp == stamp - 1 && Stamp != 0 && ReferenceEquals(Shape, shape) &&
        Position.X == p.X && Position.Y == p.Y && Position.Z == p.Z &&
        Orientation.X == q.X && Orientation.Y == q.Y && Orientation.Z == q.Z && Orientation.W == q.W;

    public void Store(int stamp, int start, int count, RigidBodyShape shape, in JVector p, in JQuaternion q)
    {
        Stamp = stamp;
        Start = start;
        Count = count;
        Shape = shape;
        Position = p;
        Orientation = q;
    }
}
