using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Tabrel;
using Tabrel.Content;

namespace Playtest.Verbs;

/// <summary>
/// Child process of the crash tests: starts the game headless on a data folder, waits for the menu and writes the level
/// it shows as one JSON line.
/// </summary>
internal static class MenuVerb
{
    public static int Run(Options opts)
    {
        string dataDir = opts.String("data-dir");
        if (dataDir.Length > 0) Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, Path.GetFullPath(dataDir));
        Log.ToConsole = false;
        DataFolder.Refresh();
        GameScenes.RegisterAll();
        var host = new HeadlessHost(1080, 1920);
        host.Start(0);
        host.RunUntil(() => Bootstrap.currentState?.Type == EGamestate.Menu, 600, "menu open");
        PlayerData player = Bootstrap.CurrentPlayer!;
        string label = Bootstrap.GetSystem<LevelLoadingSystem>().levelTxt.Value;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"earnedLevel\":{player.earnedLevel},\"levelLabel\":\"{label}\"}}"));
        return 0;
    }
}
