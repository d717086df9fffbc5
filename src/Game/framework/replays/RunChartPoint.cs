namespace Tabrel.Replays;

/// <summary>Both crowds' sizes from a moment of the run on (seconds since the race began), each runner counted as its label counts it.</summary>
public readonly record struct RunChartPoint(float Seconds, int Player, int Bot);
