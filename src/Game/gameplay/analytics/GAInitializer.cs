using System.Globalization;
using Engine.Core;
using Tabrel.Analytics;

/// <summary>
/// The game's one point of contact with the analytics client. It initialises the client when it starts and then
/// survives scene loads, so every load of a scene holding one adds another, which initialises the client again.
/// Main thread only.
/// </summary>
public class GAInitializer : Component
{
    private static IAnalyticsClient? _client;

    /// <summary>The client every GAInitializer reports to; a <see cref="FileAnalyticsClient"/> unless a host sets another.</summary>
    public static IAnalyticsClient Client
    {
        get => _client ??= new FileAnalyticsClient();
        set => _client = value ?? throw new ArgumentNullException(nameof(value));
    }

    protected override void Start()
    {
        Client.Initialize();
        Object.DontDestroyOnLoad(GameObject);
    }

    public void OnLevelStart(int level) => Client.NewDesignEvent("Level start ", level);

    public void OnLevelComplete(int level)
    {
        string n = level.ToString(CultureInfo.InvariantCulture);
        Client.NewProgressionEvent(ProgressionStatus.Complete, "Level " + n, "Win " + n);
        Log.Info("Level: " + n);
    }

    public void OnLevelFail(int level)
    {
        string n = level.ToString(CultureInfo.InvariantCulture);
        Client.NewProgressionEvent(ProgressionStatus.Fail, "Level " + n, " Lose " + n);
    }

    /// <summary>Back to the default client, created on next use (tests).</summary>
    internal static void ResetStatics() => _client = null;
}
