using Engine.Raylib.Hosting;
using Engine.Replays;
using Engine.Storage;
using Tabrel.Analytics;
using Tabrel.Content;
using Tabrel.Replays;

namespace Tabrel;

internal static class Program
{
    private static int Main(string[] args)
    {
        var (options, exit) = GameCommandLine.Parse(args, Console.Out, Console.Error);
        if (options == null) return exit;
        if (options.DataDir != null)
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, Path.GetFullPath(options.DataDir));
            DataFolder.Refresh();
        }
        GameScenes.RegisterAll();
        if (!DesktopHost.DisplayAvailable)
        {
            Console.Error.WriteLine("No display found (DISPLAY is not set, or no X server runs there); the game needs a window.");
            return 1;
        }
        // Every run is recorded; the analytics copies let each replay note the events its run sent.
        var analytics = new RecordingAnalyticsClient(new FileAnalyticsClient());
        GAInitializer.Client = analytics;
        new DesktopHost(GameScenes.Title) { KeepWindow = true, Fullscreen = options.Fullscreen, MaxFrames = options.Frames, Recorder = new ReplayRecorder(new RunRecording(analytics)) }.Run(0);
        return 0;
    }
}
