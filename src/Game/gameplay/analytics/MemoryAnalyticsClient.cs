namespace Tabrel.Analytics;

/// <summary>Keeps every event in memory, in order (tests and the headless playtest).</summary>
public sealed class MemoryAnalyticsClient : IAnalyticsClient
{
    private readonly List<AnalyticsEvent> _events = new();

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>How many times <see cref="Initialize"/> ran.</summary>
    public int Initializations { get; private set; }

    public void Initialize() => Initializations++;

    public void NewDesignEvent(string eventId, float value) => _events.Add(AnalyticsEvent.DesignEvent(eventId, value));

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02)
        => _events.Add(AnalyticsEvent.ProgressionEvent(status, progression01, progression02));

    public void Clear()
    {
        _events.Clear();
        Initializations = 0;
    }
}
