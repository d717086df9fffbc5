using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Source.Scripts;
using Tabrel.Pooling;

namespace Tabrel;

/// <summary>
/// The game's process-wide state beside the engine's, reset as one: between tests, and before a tool plays a run
/// in a process that may have played one already (a replay, a bench, the playtest). After it the process is as a
/// fresh launch finds it, save for what lives on disk.
/// </summary>
public static class GameRuntime
{
    /// <summary>
    /// Resets the engine (<see cref="EngineRuntime.Reset"/>: scenes, objects, pending work, services, clocks, random
    /// source, preferences), then the framework's registry and events, the pools, the screens, the analytics client
    /// (back to the default until a host sets one) and the race's shared flags and clock.
    /// </summary>
    public static void Reset()
    {
        EngineRuntime.Reset();
        Bootstrap.ResetStatics();
        PoolingSystem.ResetStatics();
        UIManager.ResetStatics();
        GAInitializer.ResetStatics();
        StaticValues.canChange = false;
        StaticValues.gameEnded = false;
        StaticValues.time = 0f;
    }

    /// <summary>Points the data folder (preferences, logs, analytics queue) at dataDir, creating it, then resets.</summary>
    public static void Reset(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Directory.CreateDirectory(dataDir);
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, Path.GetFullPath(dataDir));
        DataFolder.Refresh();
        Reset();
    }
}
