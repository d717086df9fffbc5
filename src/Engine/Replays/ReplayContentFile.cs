namespace Engine.Replays;

/// <summary>A content file a run reads (a level file), by name and XxHash128 of its bytes in hex.</summary>
public readonly record struct ReplayContentFile(string Name, string Hash);
