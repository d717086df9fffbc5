namespace Engine.Replays;

/// <summary>A digest of the game's state after the updates of one frame (frame numbers count from 0 in the run).</summary>
public readonly record struct ReplayDigest(int Frame, ulong Value);
