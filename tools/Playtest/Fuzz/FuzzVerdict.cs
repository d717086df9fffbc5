namespace Playtest.Fuzz;

/// <summary>What the reader made of one case.</summary>
internal enum FuzzVerdict
{
    Accepted,
    Rejected,
}
