namespace Engine.Replays;

/// <summary>
/// The game's side of a replay: what the engine cannot know. The recorder and the player call it on the main thread,
/// at the same points of the same frames, so both sides see the same values.
/// </summary>
public interface IReplayContent
{
    /// <summary>The game's version; a replay from another one is refused.</summary>
    string Version { get; }

    /// <summary>The content files runs read, by name and hash.</summary>
    IReadOnlyList<ReplayContentFile> ContentFiles { get; }

    /// <summary>Process-wide values of the game that a run reads at its start, in the game's own form.</summary>
    byte[] CaptureStart();

    /// <summary>Puts the values of <see cref="CaptureStart"/> back before a replayed run's scene is built.</summary>
    void RestoreStart(byte[] start);

    /// <summary>A run's scene is about to be built (after the seed is set): forget the last run.</summary>
    void RunStarting();

    /// <summary>After the updates of every frame of the run (frameSeconds as the loop got it). Allocates nothing.</summary>
    void AfterUpdates(float frameSeconds);

    /// <summary>True once the run has begun play (left the game's menu); a run that never did is not kept.</summary>
    bool Played { get; }

    /// <summary>True once the run has its outcome; the recording ends with that frame.</summary>
    bool Decided { get; }

    /// <summary>A hash of the state the run has reached (positions, list counts). Allocates nothing.</summary>
    ulong Digest();

    /// <summary>The run's end record (outcome and what it is compared by), in the game's own form.</summary>
    byte[] CaptureEnd();
}
