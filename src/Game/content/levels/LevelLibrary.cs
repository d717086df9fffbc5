using Engine.Core;
using Engine.Storage;

namespace Tabrel.Content.Levels;

/// <summary>
/// Serves the level files as templates in the resources store: "Levels/Level3" is built from levels/level3.json on
/// first request and kept. A file that is missing, unreadable, a folder, too big or does not check out gives one error
/// line naming the file (and the member, where there is one), and no template; so does a path under the folder that
/// names no level file.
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
        LevelFile? level = ReadFile(number);
        return level == null ? null : LevelBuilder.Build($"Level {number}", level);
    }

    /// <summary>The checked level file of template number, read afresh; null after one error line saying what is wrong.</summary>
    public static LevelFile? ReadFile(int number)
    {
        try
        {
            return Read(number);
        }
        catch (LevelFileException e)
        {
            Log.Error(e.Message + " The level was not built.");
            return null;
        }
    }

    /// <summary>The checked level file of template number; whatever is wrong with it, a <see cref="LevelFileException"/>.</summary>
    public static LevelFile Read(int number)
    {
        string file = FileName(number);
        string full = Path.Combine(Directory, file);
        if (System.IO.Directory.Exists(full)) throw new LevelFileException(file, $"is a folder in '{Directory}', not a file.");
        if (!File.Exists(full)) throw new LevelFileException(file, $"not found in '{Directory}'.");
        string text;
        try
        {
            text = ReadText(file, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            throw new LevelFileException(file, $"could not be read: {e.Message}", e);
        }
        return LevelFileReader.Read(file, text);
    }

    /// <summary>The file's text as File.ReadAllText gives it, refused past the size a level file can have (a device or pipe reports no length).</summary>
    private static string ReadText(string file, string full)
    {
        using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var bytes = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (bytes.Length + n > LevelFileReader.MaxFileBytes)
                throw LevelFileReader.TooBig(file);
            bytes.Write(chunk, 0, n);
        }
        bytes.Position = 0;
        using var reader = new StreamReader(bytes, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>How the folder is listed: the file system's own listing (tests put a folder's refusal here when they run as root, whom no mode stops).</summary>
    internal static Func<string, string, string[]> ListFolder { get; set; } = System.IO.Directory.GetFiles;

    private static IEnumerable<string> List()
    {
        foreach (string f in Files())
        {
            string n = Path.GetFileNameWithoutExtension(f)[Prefix.Length..];
            if (int.TryParse(n, out int number)) yield return $"{Folder}/{Prefix}{number}";
        }
    }

    /// <summary>The level files in the folder; none, after one error line, when the folder cannot be read.</summary>
    private static string[] Files()
    {
        if (!System.IO.Directory.Exists(Directory)) return Array.Empty<string>();
        try
        {
            return ListFolder(Directory, "level*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Error($"Level folder '{LevelFileException.OneLine(Directory, LevelFileException.MaxProblemLength)}': could not be read: "
                + $"{LevelFileException.OneLine(e.Message, LevelFileException.MaxProblemLength)} No level was listed.");
            return Array.Empty<string>();
        }
    }
}
