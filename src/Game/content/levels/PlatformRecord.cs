using System.Numerics;

namespace Tabrel.Content.Levels;

/// <summary>One roulette platform: a disc of four quarter sectors with a rotating part above it.</summary>
public sealed class PlatformRecord
{
    /// <summary>A quarter that drops a runner through when knocked out.</summary>
    public const string DeathHole = "death";
    /// <summary>A quarter that kills a runner when knocked out.</summary>
    public const string KillHole = "kill";

    /// <summary>Top centre, relative to the level root.</summary>
    public required Vector3 center;
    public float radius;
    /// <summary>Draw the turning direction at random each cycle.</summary>
    public bool randomDirection;
    /// <summary>Heading of the rotating part at the start, degrees.</summary>
    public float startAngle;
    /// <summary>What each quarter (headings 0-90, 90-180, 180-270, 270-360) leaves when knocked out: "death" or "kill".</summary>
    public required string[] holes;
    public required KillObjectRecord[] killObjects;
    /// <summary>The opponent's way points on the platform, (x, z) from the centre.</summary>
    public required Vector2[] points;
    /// <summary>How many way points lie over the exit edge.</summary>
    public int exitPoints;
    /// <summary>Idle dolls standing on the platform, (x, z) from the centre.</summary>
    public Vector2[] dolls = [];
}
