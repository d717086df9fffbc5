using System.Numerics;

namespace Tabrel.Content.Levels;

/// <summary>
/// One level as its file gives it (see README.md beside the files), with positions as vectors. Every member is
/// checked by <see cref="LevelFileReader"/>; one the file leaves out is an error there, never a zero here.
/// </summary>
public sealed class LevelFile
{
    public string? name;
    /// <summary>Roulette cycle lengths in whole seconds, used in turn.</summary>
    public required int[] timeArray;
    /// <summary>World position of the water surface.</summary>
    public required Vector3 waterPos;
    /// <summary>The roulette platforms in the order the run meets them.</summary>
    public required PlatformRecord[] platforms;
    public required FinishRecord finish;
    /// <summary>The rival's pace; optional.</summary>
    public RivalRecord rival = new();
}
