namespace Engine.Raylib.Hosting;

/// <summary>
/// Whether a window can be opened here. On Linux a DISPLAY that names a local X server must have that server's socket:
/// a stale DISPLAY (the server gone, or never started) would otherwise crash the window library inside its start.
/// </summary>
public static class DisplayProbe
{
    private const string X11SocketFolder = "/tmp/.X11-unix";

    public static bool Available()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        return X11Reachable(Environment.GetEnvironmentVariable("DISPLAY"), File.Exists, Directory.Exists);
    }

    /// <summary>
    /// A local display (":N", ":N.S", "unix:N") counts when its socket or its server's lock file is there; a display
    /// on another host ("host:N") cannot be checked without connecting, so it counts.
    /// </summary>
    public static bool X11Reachable(string? display, Func<string, bool> fileExists, Func<string, bool> folderExists)
    {
        if (string.IsNullOrEmpty(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        if (host.Length > 0 && host != "unix") return true;
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        string number = dot < 0 ? rest : rest[..dot];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return false;
        // Where the socket folder is not visible (some sandboxes use abstract sockets only), trust DISPLAY.
        if (!folderExists(X11SocketFolder)) return true;
        return fileExists($"{X11SocketFolder}/X{number}") || fileExists($"/tmp/.X{number}-lock");
    }
}
