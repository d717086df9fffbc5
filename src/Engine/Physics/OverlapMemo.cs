using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The narrow phase's last answer for each pair of shapes with the poses it was asked about. Figures standing on a
/// floor sit within rounding of touching it, which only the narrow phase may decide, and most of them stand still
/// from step to step: asked again with the very same poses, the same answer comes back without running it.
/// </summary>
internal sealed class OverlapMemo
{
    /// <summary>Entries kept at most; past this the memo starts again (pairs come and go with the scene).</summary>
    private const int Capacity = 1024;

    private readonly struct Key(RigidBodyShape a, RigidBodyShape b) : IEquatable<Key>
    {
        public readonly RigidBodyShape A = a;
        public readonly RigidBodyShape B = b;

        public bool Equals(Key other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

        public override bool Equals(object? obj) => obj is Key k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(A), RuntimeHelpers.GetHashCode(B));
    }

    private struct Entry
    {
        public JQuaternion Qa, Qb;
        public JVector Pa, Pb;
        public bool Hit;
    }

    // Sized for the most it keeps, so it never grows (and allocates) while the game runs.
    private readonly Dictionary<Key, Entry> _entries = new(Capacity + 1);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Overlap(RigidBodyShape a, in JQuaternion qa, in JVector pa, RigidBodyShape b, in JQuaternion qb, in JVector pb)
    {
        var key = new Key(a, b);
        ref Entry e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out bool found);
        if (found && Same(in e.Qa, in qa) && Same(in e.Qb, in qb) && Same(in e.Pa, in pa) && Same(in e.Pb, in pb)) return e.Hit;
        bool hit = NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
        e.Qa = qa;
        e.Qb = qb;
        e.Pa = pa;
        e.Pb = pb;
        e.Hit = hit;
        if (_entries.Count > Capacity) _entries.Clear();
        return hit;
    }

    public void Clear() => _entries.Clear();

    // Exact equality: the answer is reused only for the very inputs it was computed from (NaN never matches).
    private static bool Same(in JVector x, in JVector y) => x.X == y.X && x.Y == y.Y && x.Z == y.Z;

    private static bool Same(in JQuaternion x, in JQuaternion y) => x.X == y.X && x.Y == y.Y && x.Z == y.Z && x.W == y.W;
}
