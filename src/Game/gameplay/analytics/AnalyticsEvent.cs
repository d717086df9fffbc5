namespace Tabrel.Analytics;

/// <summary>One recorded event. A design event carries Id and Value; a progression event carries Status, P1 and P2.</summary>
public sealed record AnalyticsEvent(string Kind, string? Id, float? Value, ProgressionStatus? Status, string? P1, string? P2)
{
    public const string Design = "design";
    public const string Progression = "progression";

    public static AnalyticsEvent DesignEvent(string id, float value) => new(Design, id, value, null, null, null);

    public static AnalyticsEvent ProgressionEvent(ProgressionStatus status, string p1, string p2) => new(Progression, null, null, status, p1, p2);
}
