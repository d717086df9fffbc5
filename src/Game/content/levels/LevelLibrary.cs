using Engine.Core;
using Engine.Storage;

namespace Tabrel.Content.Levels;

/// <summary>
/// Serves the level files as templates in the resources store: "Levels/Level3" is built from levels/level3.json on
/// first request and kept. A file that is missing or does not check out gives one error line naming the file and
/// the member, and no template; so does a path under the folder that names no level file.
/// </summary>
public static class LevelLibrary
{
    public const string Folder = "Levels";
    /// <summary>The level loader's format string for these paths.</summary>
    public const string PathFormat = Folder + "/Level{0}";
    private const string Prefix = "Level";

    /// <summary>The folder the level files are read from (beside the game by default).</summary>
    public static string Directory { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>Adds the loader unless the resources store has it (an engine reset empties the store).</summary>
    public static void Register()
    {
        if (!Resources.HasLoader(Folder)) Resources.AddLoader(Folder, Load, List);
    }

    public static string FileName(int number) => $"level{number}.json";

    private static Engine.Core.Object? Load(string path)
    {
        string name = path[(Folder.Length + 1)..];
        if (!name.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase) || !int.TryParse(name[Prefix.Length..], out int number) || number < 1)
        {
            Log.Error($"Level template '{path}': no level file has that name (they are {PathFormat} from 1).");
            return null;
        }
        string file = FileName(number);
        string full = Path.Combine(Directory, file);
        if (!File.Exists(full))
        {
            Log.Error($"Level file '{file}': not found in '{Directory}'.");
            return null;
        }
        try
        {
            LevelFile level = LevelFileReader.Read(file, File.ReadAllText(full));
            return LevelBuilder.Build($"Level {number}", level);
        }
        catch (LevelFileException e)
        {
            Log.Error(e.Message + " The level was not built.");
            return null;
        }
        catch (IOException e)
        {
            Log.Error($"Level file '{file}': could not be read: {e.Message}");
            return null;
        }
    }

    private static IEnumerable<string> List()
    {
        if (!System.IO.Directory.Exists(Directory)) yield break;
        foreach (string f in System.IO.Directory.GetFiles(Directory, "level*.json"))
        {
            string n = Path.GetFileNameWithoutExtension(f)[Prefix.Length..];
            if (int.TryParse(n, out int number)) yield return $"{Folder}/{Prefix}{number}";
        }
    }
}
