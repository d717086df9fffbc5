namespace Engine.Hosting;

/// <summary>
/// What the game may ask of the window: fullscreen, and the frame overlay (frame time, physics time, GC counts) drawn
/// over everything. Without a window (headless) the asked values are only kept. Main thread only.
/// </summary>
public static class HostWindow
{
    private static bool _fullscreen;

    /// <summary>The desktop host's window while it is open, else null.</summary>
    public static IHostWindow? Window { get; set; }

    public static bool Fullscreen => Window?.Fullscreen ?? _fullscreen;

    public static void SetFullscreen(bool fullscreen)
    {
        _fullscreen = fullscreen;
        Window?.SetFullscreen(fullscreen);
    }

    /// <summary>Whether the host draws the frame overlay.</summary>
    public static bool FrameOverlay { get; set; }

    internal static void Reset()
    {
        Window = null;
        _fullscreen = false;
        FrameOverlay = false;
    }
}
