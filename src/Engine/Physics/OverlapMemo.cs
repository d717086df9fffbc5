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

    /// <summary>Open-addressed slots, a power of two at most half full so probes stay short.</summary>
    private const int Slots = 2 * Capacity;

    private struct Entry
    {
        public RigidBodyShape? A, B;
        public JQuaternion Qa, Qb;
        public JVector Pa, Pb;
        public bool Hit;
    }

    // A table of its own rather than a dictionary: made once at its full size, and a full memo starts again in one
    // clear instead of growing.
    private readonly Entry[] _slots = new Entry[Slots];
    private int _count;

    public bool Overlap(RigidBodyShape a, in JQuaternion qa, in JVector pa, RigidBodyShape b, in JQuaternion qb, in JVector pb)
    {
        ulong h = (a.ShapeId * 0x9E3779B97F4A7C15UL) ^ (b.ShapeId * 0xC2B2AE3D27D4EB4FUL);
        int i = (int)(h >> 40) & (Slots - 1);
        while (true)
        {
            ref Entry e = ref _slots[i];
            if (e.A == null) break;
            if (ReferenceEquals(e.A, a) && ReferenceEquals(e.B, b))
            {
                if (Same(in e.Qa, in qa) && Same(in e.Qb, in qb) && Same(in e.Pa, in pa) && Same(in e.Pb, in pb)) return e.Hit;
                return Store(ref e, a, in qa, in pa, b, in qb, in pb);
            }
            i = (i + 1) & (Slots - 1);
        }
        if (_count >= Capacity)
        {
            Clear();
            i = (int)(h >> 40) & (Slots - 1);
        }
        _count++;
        return Store(ref _slots[i], a, in qa, in pa, b, in qb, in pb);
    }

    private static bool Store(ref Entry e, RigidBodyShape a, in JQuaternion qa, in JVector pa, RigidBodyShape b, in JQuaternion qb, in JVector pb)
    {
        bool hit = NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
        e.A = a;
        e.B = b;
        e.Qa = qa;
        e.Qb = qb;
        e.Pa = pa;
        e.Pb = pb;
        e.Hit = hit;
        return hit;
    }

    public void Clear()
    {
        if (_count == 0) return;
        Array.Clear(_slots);
        _count = 0;
    }

    // Exact equality: the answer is reused only for the very inputs it was computed from (NaN never matches).
    private static bool Same(in JVector x, in JVector y) => x.X == y.X && x.Y == y.Y && x.Z == y.Z;

    private static bool Same(in JQuaternion x, in JQuaternion y) => x.X == y.X && x.Y == y.Y && x.Z == y.Z && x.W == y.W;
}
