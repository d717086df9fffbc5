using Engine.Raylib.Hosting;
using Engine.Replays;
using Playtest.Replays;
using Tabrel;
using Tabrel.Content;
using Tabrel.Replays;

namespace Playtest.Verbs;

/// <summary>
/// replay FILE [--window]: plays a recorded run back headless, frame for frame, and prints its run line with "matches"
/// (and, when it differs, the first frame whose state digest differs). --window plays it in the window at the
/// recorded pace, for watching. A file that is no replay of this game version gives one line and exit code 2.
/// </summary>
internal static class ReplayVerb
{
    public static int Run(Options opts) => Play(opts.Word("FILE"), opts.Flag("window"));

    public static int Play(string path, bool window)
    {
        if (window && !DesktopHost.DisplayAvailable)
        {
            Console.Error.WriteLine($"replay '{path}': --window needs a display (DISPLAY is not set, or no X server runs there)");
            return 2;
        }
        if (!ReplayPlayback.TryOpen(path, out ReplayFile? file, out RunRecord? recorded, out string error))
        {
            Console.Error.WriteLine($"replay '{path}': {error}");
            return 2;
        }
        string dataDir = Path.Combine(Path.GetTempPath(), "tabrel-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            ReplayPlayback.Result result = window ? PlayInWindow(file!, recorded!, dataDir) : ReplayPlayback.PlayHeadless(file!, recorded!, dataDir);
            Console.WriteLine(ReplayPlayback.Line(result));
            return result.Matches ? 0 : 1;
        }
        finally
        {
            Engine.Storage.PlayerPrefs.Unload();
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static ReplayPlayback.Result PlayInWindow(ReplayFile file, RunRecord recorded, string dataDir)
    {
        using var recording = new RunRecording(ReplayPlayback.FreshEngine(dataDir));
        var player = new ReplayPlayer(file, recording);
        // Two seconds on the outcome after the recording ends, then the window closes.
        var host = new DesktopHost(GameScenes.Title, file.Header.Width, file.Header.Height) { KeepSize = true, MaxFrames = file.Frames.Length + 120 };
        player.PrepareStart(host.Loop);
        host.BeforeFrame = (h, frame) =>
        {
            if (frame == 1) player.FinishStart();
            if (player.Done) return;
            ReplayFrame next = file.Frames[player.Frame];
            if (next.Width != Raylib_cs.Raylib.GetScreenWidth() || next.Height != Raylib_cs.Raylib.GetScreenHeight())
                Raylib_cs.Raylib.SetWindowSize(next.Width, next.Height);
        };
        host.FrameTime = () => player.Done ? 1f / 60f : player.ApplyFrame(host.Loop);
        host.AfterUpdate = (h, frame) => player.AfterUpdates();
        host.Run(file.Header.SceneIndex);
        return ReplayPlayback.Compare(player, recording, recorded);
    }
}
