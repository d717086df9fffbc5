namespace Tabrel;

/// <summary>Random picks and a bounded push on lists.</summary>
public static class CollectionExtensions
{
    public static T GetRandom<T>(this IList<T> collection) => GetRandom(collection, out _, 0, 0);

    /// <summary>An element at an index drawn uniformly from min to max - 1; a max of 0 means the count.</summary>
    public static T GetRandom<T>(this IList<T> collection, int min, int max) => GetRandom(collection, out _, min, max);

    public static T GetRandom<T>(this IList<T> collection, out int rng, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(collection);
        if (collection.Count == 0) throw new InvalidOperationException("GetRandom: the collection is empty.");
        if (max == 0) max = collection.Count;
        if (min < 0 || max > collection.Count || min >= max)
            throw new ArgumentOutOfRangeException(nameof(min), $"GetRandom: the index range {min} to {max - 1} is empty or outside the collection of {collection.Count}.");
        rng = Engine.Core.Random.Range(min, max);
        return collection[rng];
    }

    /// <summary>Appends while below maxCount; otherwise drops position 0, shifts positions 1 to maxCount - 1 forward and stores item last of those.</summary>
    public static void Push<T>(this IList<T> collection, T item, int maxCount)
    {
        ArgumentNullException.ThrowIfNull(collection);
        if (maxCount < 1) throw new ArgumentOutOfRangeException(nameof(maxCount), maxCount, "Push: maxCount must be 1 or more.");
        if (collection.Count < maxCount)
        {
            collection.Add(item);
            return;
        }
        for (int i = 1; i < maxCount; i++) collection[i - 1] = collection[i];
        collection[maxCount - 1] = item;
    }
}
