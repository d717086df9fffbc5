using System.Globalization;
using Engine.Core;
using Engine.Storage;
using Tabrel;

namespace Playtest.Verbs;

/// <summary>
/// Child process of the crash tests: saves the player's progress as the game does, with earnedLevel counting up from
/// what the store holds in --data-dir, and writes "saved N" after each save has returned, until killed (or --saves run out).
/// </summary>
internal static class SaveLoopVerb
{
    public const string StartLine = "start";
    public const string SavedLine = "saved";

    public static int Run(Options opts)
    {
        string dataDir = opts.String("data-dir");
        int? saves = opts.OptionalInt("saves");
        if (dataDir.Length == 0)
        {
            Console.Error.WriteLine("save-loop needs --data-dir");
            return 2;
        }
        Log.ToConsole = false;
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, Path.GetFullPath(dataDir));
        DataFolder.Refresh();
        PlayerData data = SaveExtension.Override(PlayerDataInstaller.saveKey, new PlayerData());
        var stdout = Console.Out;
        stdout.WriteLine(StartLine + " " + data.earnedLevel.ToString(CultureInfo.InvariantCulture));
        stdout.Flush();
        for (int i = 0; saves == null || i < saves; i++)
        {
            data.earnedLevel++;
            SaveExtension.Save(data, PlayerDataInstaller.saveKey);
            stdout.WriteLine(SavedLine + " " + data.earnedLevel.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
        return 0;
    }
}
