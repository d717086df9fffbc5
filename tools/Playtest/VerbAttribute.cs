namespace Playtest;

/// <summary>Names the command-line verb (one or two words, "bench engine") that runs a class's static Run(string[] args).</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
internal sealed class VerbAttribute(string name, string help) : Attribute
{
    public string Name { get; } = name;
    public string Help { get; } = help;
}
