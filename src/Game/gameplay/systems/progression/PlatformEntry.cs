using Engine.Core;
using Tabrel;

/// <summary>A runner entering a new platform's trigger, written once over a side.</summary>
internal static class PlatformEntry
{
    /// <summary>
    /// True when the trigger is a new platform's and the race is still on: the runner is then falling onto that
    /// platform until its first sector contact. Its system does what arriving means for it.
    /// </summary>
    public static bool Entered(RaceSide side, Transform other, string newPlatformTag)
    {
        if (!other.CompareTag(newPlatformTag) || side.game.end) return false;
        side.fall = true;
        return true;
    }
}
