namespace Engine.Core;

/// <summary>
/// The hashed ground cells shared by the spatial grids (colliders, crowd agents, spacing): a cell's bucket, a bucket
/// table grown to keep collisions rare, and the counting sort's bucket ranges. The arrays are kept and only grow, so
/// a steady frame allocates nothing.
/// </summary>
internal static class CellBuckets
{
    /// <summary>The bucket of cell (x, z) before masking.</summary>
    public static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

    /// <summary>
    /// Grows the table to a power of two at least twice items (fill and starts, one longer, anew; mask to match);
    /// returns the bucket count.
    /// </summary>
    public static int Fit(ref int[] fill, ref int[] starts, ref int mask, int items)
    {
        int buckets = fill.Length;
        while (buckets < 2 * items) buckets *= 2;
        if (buckets != fill.Length)
        {
            fill = new int[buckets];
            starts = new int[buckets + 1];
            mask = buckets - 1;
        }
        return buckets;
    }

    /// <summary>
    /// Turns the counts in fill into ranges: bucket b then spans starts[b] to starts[b + 1]. Fill is zeroed, to count
    /// each bucket's entries again as they are placed.
    /// </summary>
    public static void Ranges(int[] fill, int[] starts, int buckets)
    {
        int sum = 0;
        for (int b = 0; b < buckets; b++)
        {
            starts[b] = sum;
            sum += fill[b];
            fill[b] = 0;
        }
        starts[buckets] = sum;
    }
}
