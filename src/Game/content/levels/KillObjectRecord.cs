namespace Tabrel.Content.Levels;

/// <summary>A kill object on a platform's rotating part.</summary>
public sealed class KillObjectRecord
{
    /// <summary>Heading on the rotating part, degrees (0 = +z, 90 = +x).</summary>
    public float heading;
    /// <summary>Distance from the platform's centre.</summary>
    public float distance;
}
