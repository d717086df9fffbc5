namespace Tabrel;

/// <summary>What killed a runner in the race, as the hazard systems saw it happen.</summary>
public enum DeathCause
{
    /// <summary>Alive, or (for a loose body) nothing has taken its footing.</summary>
    None,
    /// <summary>Caught on a quarter as a strike knocked it out.</summary>
    Strike,
    /// <summary>Walked or dropped into a quarter knocked out before.</summary>
    Hole,
    /// <summary>Went over a platform's edge, or missed the next platform, into the water.</summary>
    Fall,
}
