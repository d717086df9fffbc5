using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// What the trigger pairs last saw of a collider on a rigid body: the collection, the shape and the pose, and whether
/// it had moved since the collection before. A collider that did not move keeps the pairs it had with every other
/// collider that did not move either.
/// </summary>
internal struct SeenPose
{
    public int Stamp;
    public bool Moved;
    public RigidBodyShape? Shape;
    public JVector Position;
    public JQuaternion Orientation;

    /// <summary>
    /// Takes the collider in as it is at collection stamp. It moved unless it was seen at the collection just before
    /// with this very shape and pose (exact equality: only the very inputs of the last answers count as unchanged),
    /// or when every collider is to look again.
    /// </summary>
    public bool Look(int stamp, RigidBodyShape shape, in JVector p, in JQuaternion q, bool lookAgain)
    {
        bool same = !lookAgain && Stamp != 0 && Stamp == stamp - 1 && ReferenceEquals(Shape, shape) &&
            Position.X == p.X && Position.Y == p.Y && Position.Z == p.Z &&
            Orientation.X == q.X && Orientation.Y == q.Y && Orientation.Z == q.Z && Orientation.W == q.W;
        Stamp = stamp;
        Moved = !same;
        Shape = shape;
        Position = p;
        Orientation = q;
        return Moved;
    }
}
