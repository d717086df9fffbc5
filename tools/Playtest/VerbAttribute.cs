namespace Playtest;

/// <summary>Names the command-line verb (one or two words, "bench engine") that runs a class's static Run(string[] args).</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
internal sealed class VerbAttribute(string name, string help) : Attribute
{
    public string Name { get; } = name;
    public string Help { get; } = help;

    /// <summary>Left out of the usage list: helpers that benchmarks and tests start as child processes.</summary>
    public bool Hidden { get; init; }
}
