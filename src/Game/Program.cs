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
        if (options.Replay != null && Refused(options.Replay, Console.Error)) return 2;
        if (!DesktopHost.DisplayAvailable)
        {
            Console.Error.WriteLine("No display found (DISPLAY is not set, or no X server runs there); the game needs a window.");
            return 1;
        }
        if (options.Replay != null) return Replay(options);
        // Every run is recorded; the analytics copies let each replay note the events its run sent.
        var analytics = new RecordingAnalyticsClient(new FileAnalyticsClient());
        GAInitializer.Client = analytics;
        var recorder = new ReplayRecorder(new RunRecording(analytics));
        var host = new DesktopHost(GameScenes.Title) { KeepWindow = true, Fullscreen = options.Fullscreen, MaxFrames = options.Frames, Recorder = recorder };
        ReplayWatch.Current = new ReplayWatch(host, host.Loop, recorder, closeAtEnd: false);
        host.Run(0);
        return 0;
    }

    /// <summary>
    /// True, after one line on error, when path is no replay this build can play (another build, other level files,
    /// damaged): refused as the playtest's replay refuses it, before any window opens.
    /// </summary>
    internal static bool Refused(string path, TextWriter error)
    {
        if (RunReplay.TryOpen(path, out _, out _, out string why)) return false;
        error.WriteLine($"replay '{path}': {why}");
        return true;
    }

    /// <summary>
    /// Game --replay FILE: the run in a window of its recorded size, at --replay-speed; the window closes at the run's
    /// end, and one line says whether it played as recorded. Nothing is recorded, saved or reported.
    /// </summary>
    private static int Replay(GameOptions options)
    {
        RunReplay.TryOpen(options.Replay!, out ReplayFile? file, out _, out _);
        // Its one line is the verdict; the game's log lines go to game.log only.
        Engine.Core.Log.ToConsole = false;
        var host = new DesktopHost(GameScenes.Title + " \u2014 replay", file!.Header.Width, file.Header.Height)
        {
            KeepSize = true,
            Fullscreen = options.Fullscreen ?? false,
            MaxFrames = options.Frames,
        };
        GAInitializer.Client = new MemoryAnalyticsClient();
        var watch = new ReplayWatch(host, host.Loop, recorder: null, closeAtEnd: true) { Speed = options.ReplaySpeed };
        ReplayWatch.Current = watch;
        if (!watch.Watch(options.Replay!, out string error))
        {
            Console.Error.WriteLine($"replay '{options.Replay}': {error}");
            return 2;
        }
        host.Run(0);
        Console.WriteLine(watch.ResultLine);
        return watch.ExitCode;
    }
}
