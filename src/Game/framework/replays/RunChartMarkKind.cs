namespace Tabrel.Replays;

/// <summary>What turned the run at a mark of its chart.</summary>
public enum RunChartMarkKind
{
    /// <summary>The player reached the finish first.</summary>
    FinishedFirst,
    /// <summary>The rival reached the finish first.</summary>
    RivalFinishedFirst,
    /// <summary>The battle began (the runners joined their crowds).</summary>
    Battle,
    /// <summary>Members of the player's crowd were lost to the water in the race (a strike, a hole, a fall); the mark's amount says how many.</summary>
    CrowdLost,
    /// <summary>Members of the player's crowd went into the water in the race (a strike, a hole, a fall) and were away from it a while; the amount says how many.</summary>
    CrowdFell,
    /// <summary>The player's runner was caught by a strike.</summary>
    Struck,
    /// <summary>The player's runner walked into a hole.</summary>
    InHole,
    /// <summary>The player's runner fell into the water.</summary>
    Fell,
    /// <summary>The rival's runner died in the race.</summary>
    RivalDown,
}
