namespace Tabrel.Analytics;

/// <summary>
/// Passes every event on to another client (if any) and keeps a copy in memory, so a run's replay can note the
/// events the run sent. Main thread only.
/// </summary>
public sealed class RecordingAnalyticsClient : IAnalyticsClient
{
    private readonly IAnalyticsClient? _inner;
    private readonly List<AnalyticsEvent> _events = new();

    public RecordingAnalyticsClient(IAnalyticsClient? inner) => _inner = inner;

    /// <summary>Every event so far, in order.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void Initialize() => _inner?.Initialize();

    public void NewDesignEvent(string eventId, float value)
    {
        _events.Add(AnalyticsEvent.DesignEvent(eventId, value));
        _inner?.NewDesignEvent(eventId, value);
    }

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02)
    {
        _events.Add(AnalyticsEvent.ProgressionEvent(status, progression01, progression02));
        _inner?.NewProgressionEvent(status, progression01, progression02);
    }

    /// <summary>Forgets the copies (a long session keeps only what the current run needs).</summary>
    public void Clear() => _events.Clear();
}
