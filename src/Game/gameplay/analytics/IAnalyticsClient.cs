namespace Tabrel.Analytics;

/// <summary>The game-analytics client: set-up and the two kinds of event the game sends. Main thread only; never throws into the game.</summary>
public interface IAnalyticsClient
{
    /// <summary>Sets the client up; may be called again (each scene load brings a further call).</summary>
    void Initialize();

    void NewDesignEvent(string eventId, float value);

    void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02);
}
