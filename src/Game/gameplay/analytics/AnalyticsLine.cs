namespace Tabrel.Analytics;

/// <summary>One line of the analytics file: when, which kind, and the event's own fields (absent ones are left out).</summary>
internal sealed record AnalyticsLine(DateTime Time, string Kind, string? Id, float? Value, ProgressionStatus? Status, string? P1, string? P2);
