namespace Tabrel.Analytics;

/// <summary>Where a progression event stands in a level.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
