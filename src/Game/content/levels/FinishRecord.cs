using System.Numerics;

namespace Tabrel.Content.Levels;

/// <summary>The finish platform: a flat rectangle under the last roulette's exit.</summary>
public sealed class FinishRecord
{
    /// <summary>Top centre, relative to the level root.</summary>
    public required Vector3 center;
    /// <summary>Width (x) and depth (z).</summary>
    public required Vector2 size;
    /// <summary>Way points for the end of the run, (x, z) from the centre.</summary>
    public required Vector2[] points;
    /// <summary>Idle dolls on the finish, (x, z) from the centre.</summary>
    public Vector2[] dolls = [];
}
