/*
 * Turns a copy of the given bytes into a damaged one by a random number of small edits, each made
 * on the result of the one before. The input array itself is left as it was. Each choice is drawn
 * from the random passed in, so the same seed and input give the same bytes, and adding or
 * reordering draws changes what a seed replays.
 */
namespace Playtest.Fuzz;

/// <summary>Damage at the byte level: flips, overwrites, insertions, deletions, cuts, byte-order marks, bad UTF-8.</summary>
internal static class ByteMutator
{
    private static readonly byte[][] Boms = { new byte[] { 0xEF, 0xBB, 0xBF }, new byte[] { 0xFF, 0xFE }, new byte[] { 0xFE, 0xFF }, new byte[] { 0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF } };
    private static readonly byte[][] BadUtf8 = { new byte[] { 0xC3 }, new byte[] { 0xFF }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xF4, 0x90, 0x80, 0x80 }, new byte[] { 0xC0, 0xAF }, new byte[] { 0 } };

    private const string Syntax = "{}[]\":,\\0-eE.n";

    public static byte[] Damage(System.Random random, byte[] input)
    {
        var b = new List<byte>(input);
        // Half the calls make 1 or 2 edits, the other half 1 to 8.
        int edits = 1 + random.Next(random.Next(2) == 0 ? 2 : 8);
        for (int e = 0; e < edits; e++)
        {
            // Drawn anew per edit because the length changes; insertions land before an existing
            // byte, not after the last.
            int at = b.Count == 0 ? 0 : random.Next(b.Count);
            switch (random.Next(9))
            {
                case 0 when b.Count > 0: b[at] ^= (byte)(1 << random.Next(8)); break;
                case 1 when b.Count > 0: b[at] = (byte)random.Next(256); break;
                case 2: b.Insert(at, (byte)random.Next(256)); break;
                case 3 when b.Count > 0: b.RemoveRange(at, Math.Min(b.Count - at, 1 + random.Next(16))); break;
                case 4: b.RemoveRange(at, b.Count - at); break;
                case 5: b.InsertRange(0, Boms[random.Next(Boms.Length)]); break;
                case 6: b.InsertRange(at, BadUtf8[random.Next(BadUtf8.Length)]); break;
                case 7 when b.Count > 0: b.InsertRange(at, b.GetRange(at, Math.Min(b.Count - at, 1 + random.Next(64)))); break;
                // An empty list also ends here when a guard above fails, and stays empty.
                default: if (b.Count > 0) b[at] = (byte)Syntax[random.Next(Syntax.Length)]; break;
            }
        }
        return b.ToArray();
    }
}
