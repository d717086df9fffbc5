namespace Tabrel;

/// <summary>The cards that teach a first race, in the order they come.</summary>
public enum FirstRunCard
{
    /// <summary>When the first countdown shows on the first platform.</summary>
    Hammer,

    /// <summary>At the first doll.</summary>
    Crowd,

    /// <summary>At the finish.</summary>
    Battle,
}
