namespace Tabrel.Content.Levels;

/// <summary>One level file as written (see README.md beside the files). Every member is checked by <see cref="LevelFileReader"/>.</summary>
public sealed class LevelFile
{
    public string? name;
    /// <summary>Roulette cycle lengths in whole seconds, used in turn.</summary>
    public int[]? timeArray;
    /// <summary>World position of the water surface.</summary>
    public float[]? waterPos;
    /// <summary>The roulette platforms in the order the run meets them.</summary>
    public PlatformRecord[]? platforms;
    public FinishRecord? finish;
}
