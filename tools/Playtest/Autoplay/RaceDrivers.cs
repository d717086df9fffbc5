using Tabrel;

namespace Playtest.Autoplay;

/// <summary>The drivers by name, as the command line gives them.</summary>
internal static class RaceDrivers
{
    public const string Names = "skilled|rush|idle|screen|novice";

    public static bool TryParse(string name, out DriverKind kind)
    {
        switch (name.ToLowerInvariant())
        {
            case "skilled": kind = DriverKind.Skilled; return true;
            case "rush": kind = DriverKind.Rush; return true;
            case "idle": kind = DriverKind.Idle; return true;
            case "screen": kind = DriverKind.Screen; return true;
            case "novice": kind = DriverKind.Novice; return true;
            default: kind = DriverKind.Skilled; return false;
        }
    }

    public static string Name(DriverKind kind) => kind switch
    {
        DriverKind.Rush => "rush",
        DriverKind.Idle => "idle",
        DriverKind.Screen => "screen",
        DriverKind.Novice => "novice",
        _ => "skilled",
    };

    /// <summary>A driver for the race that has just begun; seed is the run's, for a driver with draws of its own.</summary>
    public static IRaceDriver Create(DriverKind kind, GameData game, ChangePlatformSystem cps, bool linger, int seed) => kind switch
    {
        DriverKind.Rush => new RushDriver(game),
        DriverKind.Idle => new IdleDriver(),
        DriverKind.Screen => new ScreenDriver(game, RunSession.FrameSeconds),
        DriverKind.Novice => new NoviceDriver(game, RunSession.FrameSeconds, seed),
        _ => new AutoplayDriver(game, cps) { Linger = linger },
    };
}
