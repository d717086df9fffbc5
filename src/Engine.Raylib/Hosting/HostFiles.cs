using Engine.Core;
using Engine.Storage;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Raylib.Hosting;

/// <summary>What the desktop host keeps in the data folder: the log, the start-up profile and screenshots. Main thread only.</summary>
internal static class HostFiles
{
    private static bool _jitProfileStarted;

    /// <summary>Opens game.log in the data folder; one previous log is kept, so a long-lived log never grows without bound.</summary>
    public static void OpenLog()
    {
        try
        {
            string path = Path.Combine(DataFolder.Path, "game.log");
            var info = new FileInfo(path);
            if (info.Exists && info.Length > 1_000_000) File.Move(path, path + ".1", overwrite: true);
            Log.OpenFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"No log file: {e.Message}");
        }
    }

    /// <summary>
    /// Replays the methods the last start compiled on background threads while this one opens the window, and records
    /// them again for the next start. Once per process; a data folder that cannot be written only loses the head start.
    /// </summary>
    public static void StartJitProfile()
    {
        if (_jitProfileStarted) return;
        _jitProfileStarted = true;
        try
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(DataFolder.Path);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"No start-up profile: {e.Message}");
        }
    }

    /// <summary>Saves what is on screen as a PNG at path (its folder made if needed).</summary>
    public static void SaveScreenshot(string path)
    {
        path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Image image = RaylibApi.LoadImageFromScreen();
        try
        {
            if (!RaylibApi.ExportImage(image, path)) Log.Error($"Screenshot could not be written to '{path}'.");
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }
}
