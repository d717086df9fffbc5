using Engine.Physics;

namespace Engine.Tests.Physics;

public class PairSortTests
{
    [Fact]
    public void Keys_come_out_in_order_with_their_places_for_any_length_and_order()
    {
        var rnd = new Random(7);
        for (int n = 0; n <= 300; n += n < 40 ? 1 : 13)
        {
            foreach (int shape in new[] { 0, 1, 2, 3 })
            {
                var keys = new long[n];
                var set = new HashSet<long>();
                for (int i = 0; i < n; i++)
                {
                    long k;
                    do
                    {
                        k = shape switch
                        {
                            0 => ((long)rnd.Next(0, 50) << 32) | (uint)rnd.Next(50, 100),
                            1 => i,
                            2 => n - i,
                            _ => (i % 2 == 0 ? i : n + i) + rnd.Next(0, 3) * 1000L,
                        };
                    }
                    while (!set.Add(k));
                    keys[i] = k;
                }
                var original = (long[])keys.Clone();
                var places = new int[n];
                for (int i = 0; i < n; i++) places[i] = i;
                if (n > 0) TriggerPairs.SortKeys(keys, places, 0, n - 1);
                var expected = (long[])original.Clone();
                Array.Sort(expected);
                Assert.Equal(expected, keys);
                for (int i = 0; i < n; i++) Assert.Equal(original[places[i]], keys[i]);
            }
        }
    }
}
