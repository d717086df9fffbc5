using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Raylib.Hosting;

/// <summary>
/// The desktop window: opened at the asked size, fitted to the monitor or brought back where the player left it
/// (<see cref="WindowPlacement"/>), borderless fullscreen and back, and its place saved when it changes and at the
/// close. While open it is <see cref="HostWindow.Window"/>, so the game's settings and keys switch it. Main thread only.
/// </summary>
internal sealed class GameWindow : IHostWindow
{
    private readonly bool _keep;
    private WindowRect _windowed;
    private double _focusGraceUntil;

    private GameWindow(bool keep) => _keep = keep;

    /// <summary>Seconds since the host started, for the focus grace after a mode change.</summary>
    public Func<double> Clock { get; set; } = static () => 0d;

    /// <summary>
    /// Opens the window. keep: bring back and save the placement; keepSize: never shrink to the monitor; fullscreen:
    /// open that way whatever was saved (null: as saved).
    /// </summary>
    public static GameWindow Open(string title, int width, int height, ConfigFlags flags, bool keep, bool keepSize, bool? fullscreen)
    {
        RaylibApi.SetConfigFlags(flags);
        RaylibApi.InitWindow(width, height, title);
        if (!RaylibApi.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        var window = new GameWindow(keep);
        bool restored = keep && Restore();
        if (!keepSize && !restored) FitToMonitor(width, height);
        window._windowed = Current();
        if (fullscreen ?? (keep && WindowPlacement.LoadFullscreen())) RaylibApi.ToggleBorderlessWindowed();
        HostWindow.Window = window;
        return window;
    }

    public bool Fullscreen => RaylibApi.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>True while the window has the focus, or just changed mode (some window managers take it away for a moment).</summary>
    public bool Focused => RaylibApi.IsWindowFocused() || Clock() < _focusGraceUntil;

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == Fullscreen) return;
        if (!Fullscreen) _windowed = Current();
        RaylibApi.ToggleBorderlessWindowed();
        _focusGraceUntil = Clock() + 0.5;
        if (_keep) Save();
    }

    /// <summary>Saves the place (when kept) and closes the window.</summary>
    public void Close()
    {
        if (_keep) Save();
        if (ReferenceEquals(HostWindow.Window, this)) HostWindow.Window = null;
        RaylibApi.CloseWindow();
    }

    private void Save()
    {
        bool full = Fullscreen;
        if (!full) _windowed = Current();
        try
        {
            WindowPlacement.Save(_windowed, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The window's size and place could not be saved: {e.Message}");
        }
    }

    private static void FitToMonitor(int width, int height)
    {
        int monitor = RaylibApi.GetCurrentMonitor();
        int mw = RaylibApi.GetMonitorWidth(monitor), mh = RaylibApi.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        // Leave room for the title bar and panels; keep the portrait shape.
        float scale = MathF.Min(1f, MathF.Min((mw - 40) / (float)width, (mh - 100) / (float)height));
        if (scale < 1f) RaylibApi.SetWindowSize((int)(width * scale), (int)(height * scale));
    }

    private static WindowRect Current()
    {
        Vector2 p = RaylibApi.GetWindowPosition();
        return new WindowRect((int)p.X, (int)p.Y, RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight());
    }

    /// <summary>Puts the window where it was saved, moved onto a monitor if it would be off every one; false when nothing was saved.</summary>
    private static bool Restore()
    {
        WindowRect? saved = WindowPlacement.Load();
        if (saved == null) return false;
        int count = RaylibApi.GetMonitorCount();
        var monitors = new List<WindowRect>(count);
        for (int i = 0; i < count; i++)
        {
            Vector2 at = RaylibApi.GetMonitorPosition(i);
            monitors.Add(new WindowRect((int)at.X, (int)at.Y, RaylibApi.GetMonitorWidth(i), RaylibApi.GetMonitorHeight(i)));
        }
        WindowRect place = WindowPlacement.Fit(saved.Value, monitors);
        if (place != saved.Value) Log.Info($"The saved window {saved.Value} lies off the monitors; it opens at {place}.");
        RaylibApi.SetWindowSize(place.Width, place.Height);
        RaylibApi.SetWindowPosition(place.X, place.Y);
        return true;
    }
}
