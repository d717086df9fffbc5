namespace Tabrel.Replays;

/// <summary>A moment where the run turned, seconds since the race began; amount counts the members a loss took.</summary>
public readonly record struct RunChartMark(float Seconds, RunChartMarkKind Kind, int Amount);
