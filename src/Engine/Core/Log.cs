using System.Globalization;

namespace Engine.Core;

/// <summary>
/// The game's log: ordinary, warning and error lines go to the console, to an optional log file,
/// and to an in-memory capture that tests read. Main thread only.
/// </summary>
public static class Log
{
    private static readonly List<LogEntry> _captured = new();
    private static StreamWriter? _file;

    /// <summary>Lines logged since the last <see cref="ClearCapture"/>.</summary>
    public static IReadOnlyList<LogEntry> Captured => _captured;

    /// <summary>Console output on or off (tests turn it off to keep their output short).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>The file lines are appended to, or null when there is none.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Raised for every line, after it is written.</summary>
    public static event Action<LogEntry>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        _captured.Add(entry);
        if (_captured.Count > 10_000) _captured.RemoveRange(0, 5_000);
        string line = level switch
        {
            LogLevel.Error => "[error] " + message,
            LogLevel.Warning => "[warn] " + message,
            _ => message,
        };
        if (ToConsole)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(line);
            else Console.WriteLine(line);
        }
        if (_file != null)
        {
            try
            {
                _file.Write(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture));
                _file.WriteLine(line);
            }
            catch (IOException)
            {
                // A full or vanished disk must not take the game down; the console still has the line.
                CloseFile();
            }
        }
        Written?.Invoke(entry);
    }

    /// <summary>Appends every later line to the file at path, creating its folder.</summary>
    public static void OpenFile(string path)
    {
        CloseFile();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Error($"Cannot open log file '{path}': {e.Message}");
        }
    }

    public static void CloseFile()
    {
        _file?.Dispose();
        _file = null;
        FilePath = null;
    }

    public static void ClearCapture() => _captured.Clear();

    /// <summary>Counts captured lines of a level that contain the given text.</summary>
    public static int CountCaptured(LogLevel level, string contains)
    {
        int n = 0;
        for (int i = 0; i < _captured.Count; i++)
            if (_captured[i].Level == level && _captured[i].Message.Contains(contains, StringComparison.Ordinal)) n++;
        return n;
    }
}
