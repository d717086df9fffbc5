namespace Playtest;

/// <summary>Runs the verb the command line names; the verbs and their options are in <see cref="VerbTable"/>.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var root = VerbTable.Build();
        // With no verb, the list of verbs.
        if (args.Length == 0) args = new[] { "--help" };
        return root.Parse(args).Invoke();
    }
}
