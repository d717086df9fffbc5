namespace Engine.Storage;

/// <summary>
/// Where the game keeps its files: $XDG_DATA_HOME/&lt;app&gt; (or ~/.local/share/&lt;app&gt;) on Linux, the
/// application-data folder elsewhere. The environment variable <see cref="OverrideVariable"/> replaces it (tests, tools).
/// </summary>
public static class DataFolder
{
    /// <summary>Name of the environment variable that, when set, is the data folder itself.</summary>
    public const string OverrideVariable = "TABREL_DATA_DIR";

    private static string? _path;

    /// <summary>Folder name under the platform's data home.</summary>
    public static string AppName { get; set; } = "Tabrel";

    /// <summary>The data folder, created on first use.</summary>
    public static string Path
    {
        get
        {
            if (_path == null)
            {
                _path = Resolve();
                Directory.CreateDirectory(_path);
            }
            return _path;
        }
    }

    /// <summary>Where the data folder is (or would be), without creating it (help texts).</summary>
    public static string Where => _path ?? Resolve();

    /// <summary>Forgets the resolved folder so the next use reads the environment again (tests).</summary>
    public static void Refresh() => _path = null;

    private static string Resolve()
    {
        string? over = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(over)) return System.IO.Path.GetFullPath(over);
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // The XDG rules say a relative value is to be ignored.
            if (string.IsNullOrWhiteSpace(xdg) || !System.IO.Path.IsPathRooted(xdg))
                xdg = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return System.IO.Path.Combine(xdg, AppName);
        }
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppName);
    }
}
