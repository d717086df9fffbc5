namespace Tabrel.Content.Levels;

/// <summary>The finish platform: a flat rectangle under the last roulette's exit.</summary>
public sealed class FinishRecord
{
    /// <summary>Top centre, relative to the level root.</summary>
    public float[]? center;
    /// <summary>Width (x) and depth (z).</summary>
    public float[]? size;
    /// <summary>Way points for the end of the run, [x, z] from the centre.</summary>
    public float[][]? points;
    /// <summary>Idle dolls on the finish, [x, z] from the centre.</summary>
    public float[][]? dolls;
}
