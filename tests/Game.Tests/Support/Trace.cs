namespace Game.Tests.Support;

/// <summary>What the probes saw, in the order it happened.</summary>
public static class Trace
{
    public static readonly List<string> Lines = new();

    public static void Add(string line) => Lines.Add(line);

    public static void Clear() => Lines.Clear();

    /// <summary>The lines that start with prefix, in order.</summary>
    public static List<string> Starting(string prefix) => Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();
}
