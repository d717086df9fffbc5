/*
 * Sorts lists of pairs by key and compares them with the library's own ordering, over many lengths
 * and four input patterns.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

public class PairSortTests
{
    [Fact]
    public void Pairs_come_out_in_key_order_with_their_sides_for_any_length_and_order()
    {
        var rnd = new Random(7);
        var pairs = new TriggerPairs();
        // Lengths go from 0 to 40 one by one, then in steps of 13 up to 300.
        for (int n = 0; n <= 300; n += n < 40 ? 1 : 13)
        {
            foreach (int shape in new[] { 0, 1, 2, 3 })
            {
                var list = new List<ColliderPair>();
                var set = new HashSet<long>();
                for (int i = 0; i < n; i++)
                {
                    long k;
                    // Only the random pattern can draw a key twice, and then it draws again; the
                    // last pattern's bases stay below 600, so adding 0, 1000 or 2000 keeps them
                    // apart.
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
                    // Only the key is given; the sides checked below must follow from it.
                    list.Add(new ColliderPair { Key = k });
                }
                var expected = list.Select(p => p.Key).Order().ToArray();
                pairs.SortByKey(list);
                Assert.Equal(expected, list.Select(p => p.Key));
                // The sides are read from the key: high half first.
                Assert.All(list, p => Assert.Equal(p.Key, ((long)p.IdA << 32) | (uint)p.IdB));
            }
        }
    }
}
