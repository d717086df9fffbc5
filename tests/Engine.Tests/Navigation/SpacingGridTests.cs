/*
 * Checks SpacingGrid, which takes points with radii and tells how far each should move to get
 * clear of its neighbours. One test compares every Push with a plain sum over all pairs; the other
 * refills a cleared grid and requires that no memory is allocated. Push takes the index that Add
 * returned, counted from 0 in the order of adding.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class SpacingGridTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    public void Each_push_is_half_of_every_overlap_away_from_the_neighbour_and_heights_apart_pass(int seed)
    {
        var random = new Random(seed);
        var grid = new SpacingGrid();
        var points = new List<(Vector3 At, float R)>();
        for (int i = 0; i < 300; i++)
        {
            // Dense enough that most overlap, on both sides of zero; four on one spot, a few high up.
            var at = i < 4 ? new Vector3(1f, 0f, 1f) : new Vector3((float)random.NextDouble() * 12f - 6f, i % 17 == 0 ? 2f : 0f, (float)random.NextDouble() * 12f - 6f);
            float r = 0.3f + (i % 3) * 0.15f;
            points.Add((at, r));
            Assert.Equal(i, grid.Add(at, r));
        }
        int pushed = 0;
        for (int i = 0; i < points.Count; i++)
        {
            Vector2 expected = Vector2.Zero;
            for (int j = 0; j < points.Count; j++)
            {
                // Points at height 2 are skipped against those at 0 but still push one another.
                if (i == j || MathF.Abs(points[i].At.Y - points[j].At.Y) >= grid.HeightBand) continue;
                var d = new Vector2(points[i].At.X - points[j].At.X, points[i].At.Z - points[j].At.Z);
                float reach = points[i].R + points[j].R, len = d.Length();
                if (len >= reach) continue;
                // Points on one spot have no direction between them, so the angle comes from the
                // difference of their indices, which makes it repeatable.
                Vector2 dir = len > 1e-4f ? d / len : new Vector2(MathF.Cos((i - j) * 2.39996f), MathF.Sin((i - j) * 2.39996f));
                // Each point moves half the overlap: radii 0.3 and 0.45 at distance 0.5 overlap by
                // 0.25, giving 0.125.
                expected += dir * ((reach - len) * 0.5f);
            }
            Vector2 got = grid.Push(i);
            if (got != Vector2.Zero) pushed++;
            Assert.True(Vector2.Distance(expected, got) < 1e-4f, $"point {i}: {expected} against {got}");
        }
        // Guards against a sparse layout, where zero would match zero and prove nothing.
        Assert.True(pushed > 100, $"{pushed} pushed");
    }

    [Fact]
    public void A_cleared_grid_is_filled_again_without_new_arrays()
    {
        var grid = new SpacingGrid();
        // Warm-up with the same 500 points as the measured rounds, calling Push too, so that
        // storage has reached its size before counting starts.
        for (int round = 0; round < 3; round++)
        {
            grid.Clear();
            for (int i = 0; i < 500; i++) grid.Add(new Vector3(i * 0.5f, 0f, 0f), 0.3f);
            grid.Push(0);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 20; round++)
        {
            grid.Clear();
            for (int i = 0; i < 500; i++) grid.Add(new Vector3(i * 0.5f, 0f, (round % 2) * 0.1f), 0.3f);
            for (int i = 0; i < 500; i++) grid.Push(i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Point 0 has one neighbour in reach, at 0.5 along X. The radii sum to 0.6, so half the
        // overlap of 0.1 pushes it 0.05 towards -X.
        Assert.True(Vector2.Distance(new Vector2(-0.05f, 0f), grid.Push(0)) < 1e-5f);
    }
}
