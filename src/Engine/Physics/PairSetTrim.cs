using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>
/// Keeps the broad phase's set of potential pairs sized to what it holds. Jitter2 (2.13) never lets that open-addressed
/// set drop below 16,384 slots and walks every slot each step to find the pairs for its narrow phase: with the few
/// hundred pairs of a race that walk of 128 KB was a third of the step. The set's own resize (which rehashes) is
/// called through an accessor when it holds far fewer pairs than slots; the set grows again by itself when it must.
/// The order in which the world visits the pairs is a hash order already, and the deterministic solver sorts its
/// contacts, so the size changes no result.
/// </summary>
internal static class PairSetTrim
{
    private const string PairSetType = "Jitter2.Collision.PairHashSet, Jitter2";

    /// <summary>Slots kept at least, so a small world does not resize back and forth.</summary>
    internal const int MinSlots = 1024;

    /// <summary>Slots per pair after a trim; the set grows itself past one pair in two slots.</summary>
    private const int SlotsPerPair = 4;

    /// <summary>A trim happens only once the set is this many times larger than its trimmed size would be.</summary>
    private const int Slack = 4;

    // A field of an inaccessible type cannot be named by an accessor: read once, by its literal name (the trimmer
    // keeps it). The method can.
    private static readonly FieldInfo _pairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new MissingFieldException(nameof(DynamicTree), "potentialPairs");

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void Resize([UnsafeAccessorType(PairSetType)] object set, int size);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Clear")]
    private static extern void Clear([UnsafeAccessorType(PairSetType)] object set);

    /// <summary>
    /// Empties the set of a world just cleared: Jitter's own clear leaves some pairs of the bodies it removed, and the
    /// world would walk them every step after.
    /// </summary>
    public static void Empty(DynamicTree tree)
    {
        if (tree.HashSetInfo.Item2 > 0) Clear(_pairsField.GetValue(tree)!);
    }

    /// <summary>The slot count a set of count pairs is trimmed to.</summary>
    internal static int TargetSlots(int count)
    {
        int size = MinSlots;
        while (size < SlotsPerPair * count) size *= 2;
        return size;
    }

    /// <summary>Shrinks the set when it is far larger than its pairs need; allocates only when it does.</summary>
    public static void Trim(DynamicTree tree)
    {
        var (slots, count) = tree.HashSetInfo;
        int target = TargetSlots(count);
        if (slots < Slack * target) return;
        Resize(_pairsField.GetValue(tree)!, target);
    }
}
