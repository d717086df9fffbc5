/*
 * Compares the memo's overlap answers with Jitter's narrow phase over many sphere pairs whose
 * poses change each round.
 */
using Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

public class OverlapMemoTests
{
    [Fact]
    public void Answers_as_the_narrow_phase_does_past_its_capacity_and_after_poses_change()
    {
        var memo = new OverlapMemo();
        // 1500 shapes give 1499 neighbouring pairs a round, and the same pairs return in all three
        // rounds with the second sphere moved.
        var shapes = new RigidBodyShape[1500];
        for (int i = 0; i < shapes.Length; i++) shapes[i] = new SphereShape(0.5f);
        JQuaternion q = JQuaternion.Identity;
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i + 1 < shapes.Length; i++)
            {
                RigidBodyShape a = shapes[i], b = shapes[i + 1];
                JVector pa = new(i, 0f, 0f);
                // Apart, just touching and well inside, changing with the round: a stale answer would show.
                JVector pb = new(i + (i % 3) * 0.6f + round * 0.2f, 0f, 0f);
                bool expected = NarrowPhase.Overlap(in a, in b, in q, in q, in pa, in pb);
                Assert.Equal(expected, memo.Overlap(a, in q, in pa, b, in q, in pb));
                // Asked again with nothing changed, so a remembered answer is checked as well as a
                // new one.
                Assert.Equal(expected, memo.Overlap(a, in q, in pa, b, in q, in pb));
            }
        }
        memo.Clear();
        // The memo must still work after Clear: two balls at one point overlap.
        JVector zero = JVector.Zero;
        Assert.True(memo.Overlap(shapes[0], in q, in zero, shapes[1], in q, in zero));
    }
}
