namespace Tabrel.Content.Levels;

/// <summary>
/// How the rival walks the level: its pace is part of the level's difficulty. A file that leaves it out gets the
/// pace every level had before it could be set.
/// </summary>
public sealed class RivalRecord
{
    /// <summary>The rival's walking speed, units per second.</summary>
    public float speed = RaceSettings.BotSpeed;
    /// <summary>Seconds the rival stands at each way point it reaches on a platform before it walks on.</summary>
    public float pause;
}
