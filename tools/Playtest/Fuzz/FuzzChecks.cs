namespace Playtest.Fuzz;

/// <summary>The promises every reader keeps, checked after each case; a broken one is a fault.</summary>
internal static class FuzzChecks
{
    /// <summary>Longest line a refusal may take (the file's path and a member name included).</summary>
    public const int MaxLine = 500;

    public static void OneLine(string what, string line)
    {
        if (line.Contains('\n') || line.Contains('\r')) throw new FuzzFault($"{what} spans several lines");
        if (line.Length > MaxLine) throw new FuzzFault($"{what} is {line.Length} characters long");
    }
}
