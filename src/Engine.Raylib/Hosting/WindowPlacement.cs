using Engine.Core;
using Engine.Storage;

namespace Engine.Raylib.Hosting;

/// <summary>
/// The window as the player left it: size, position and fullscreen, kept in the player preferences and brought back
/// at the next start. A saved place that would open the window off every monitor (one unplugged since, a smaller
/// desktop) is moved back onto the first monitor, shrunk to fit it.
/// </summary>
public static class WindowPlacement
{
    public const string XKey = "windowX";
    public const string YKey = "windowY";
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string FullscreenKey = "fullscreen";

    /// <summary>Smallest window kept; a smaller saved size (or a broken one) is not brought back.</summary>
    public const int MinSize = 160;

    /// <summary>How much of the window's top strip (where its title bar is) must lie on a monitor to leave it where it was.</summary>
    private const int GripWidth = 120;
    private const int GripHeight = 40;

    /// <summary>Room kept round a window moved back onto a monitor, for the title bar and the desktop's panels.</summary>
    private const int Margin = 40;

    /// <summary>The saved window, or null when none was saved or what was saved makes no window.</summary>
    public static WindowRect? Load()
    {
        if (!PlayerPrefs.HasKey(WidthKey) || !PlayerPrefs.HasKey(HeightKey)) return null;
        int w = PlayerPrefs.GetInt(WidthKey), h = PlayerPrefs.GetInt(HeightKey);
        if (w < MinSize || h < MinSize || w > 32768 || h > 32768)
        {
            Log.Warning($"Saved window size {w}x{h} in the preferences is not a window; the default size is used.");
            return null;
        }
        return new WindowRect(PlayerPrefs.GetInt(XKey), PlayerPrefs.GetInt(YKey), w, h);
    }

    /// <summary>Whether the window was left fullscreen.</summary>
    public static bool LoadFullscreen() => PlayerPrefs.GetInt(FullscreenKey, 0) != 0;

    /// <summary>Keeps the windowed place and the fullscreen switch, written at once.</summary>
    public static void Save(WindowRect windowed, bool fullscreen)
    {
        PlayerPrefs.SetInt(XKey, windowed.X);
        PlayerPrefs.SetInt(YKey, windowed.Y);
        PlayerPrefs.SetInt(WidthKey, windowed.Width);
        PlayerPrefs.SetInt(HeightKey, windowed.Height);
        PlayerPrefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Where a saved window opens among these monitors: where it was when its top strip still lies on one of them,
    /// else centred on the first, no larger than it less a margin. With no monitor known it stays as saved.
    /// </summary>
    public static WindowRect Fit(WindowRect saved, IReadOnlyList<WindowRect> monitors)
    {
        if (monitors.Count == 0) return saved;
        var grip = new WindowRect(saved.X, saved.Y, saved.Width, Math.Min(GripHeight, saved.Height));
        long need = (long)Math.Min(GripWidth, saved.Width) * grip.Height;
        for (int i = 0; i < monitors.Count; i++)
            if (monitors[i].Overlap(grip) >= need && Fits(saved, monitors[i])) return saved;

        WindowRect m = monitors[0];
        int w = Math.Clamp(saved.Width, Math.Min(MinSize, m.Width), Math.Max(MinSize, m.Width - 2 * Margin));
        int h = Math.Clamp(saved.Height, Math.Min(MinSize, m.Height), Math.Max(MinSize, m.Height - 2 * Margin));
        if (saved.Width > w || saved.Height > h)
        {
            // Shrunk as a whole, so the shape the player chose stays.
            float scale = MathF.Min((float)w / saved.Width, (float)h / saved.Height);
            w = Math.Max(Math.Min(MinSize, m.Width), (int)(saved.Width * scale));
            h = Math.Max(Math.Min(MinSize, m.Height), (int)(saved.Height * scale));
        }
        return new WindowRect(m.X + (m.Width - w) / 2, m.Y + (m.Height - h) / 2, w, h);
    }

    /// <summary>A window no larger than the monitor it is on, so none of it is out of reach.</summary>
    private static bool Fits(WindowRect window, WindowRect monitor) => window.Width <= monitor.Width && window.Height <= monitor.Height;
}
