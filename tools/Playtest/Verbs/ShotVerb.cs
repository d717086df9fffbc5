using Engine.Raylib.Hosting;
using Engine.Storage;
using Playtest.Autoplay;
using Tabrel;
using Tabrel.Analytics;
using Tabrel.Content;

namespace Playtest.Verbs;

/// <summary>
/// Runs the game in a window for --frames frames and saves a screenshot to --out (options in <see cref="VerbTable"/>).
/// To look at one screen: --states Game,Win changes the state through that path after the first frame, and
/// --screen Loading opens a screen directly (for states the start order passes within one frame).
/// With --out DIR (a folder, or any path with --all) one run is played by the autoplay driver from a fresh data
/// folder, seeded by --seed, and menu.png, race.png, pickup.png, runner-crowd.png, warning.png, hole.png, battle.png and outcome.png
/// are written there (kill-hole.png too when the run leaves a hole that kills on its platform), then
/// each outcome screen with the line that outcome writes (win-battle, win-fall, lose-battle, lose-fall, tie).
/// With --rival-first the driver keeps to the last platform (sheltering from its strikes) until the rival has reached
/// the finish, so crowds.png and battle.png show the player's fallen fighters rising beside the finish and flying in.
/// </summary>
internal static class ShotVerb
{
    public static int Run(Options opts)
    {
        int frames = opts.Int("frames");
        string output = opts.String("out");
        var (w, h) = opts.Size("size");
        EGamestate[] states = ParseStates(opts.String("states"));
        EGamestate[] screen = ParseStates(opts.String("screen"));
        if (!DesktopHost.DisplayAvailable)
        {
            Console.Error.WriteLine("shot needs a display (set DISPLAY, e.g. under Xvfb).");
            return 1;
        }
        if (opts.Flag("all") || Directory.Exists(output) || !Path.HasExtension(output)) return Tour(output, w, h, opts.Int("seed"), opts.Flag("rival-first"));
        GameScenes.RegisterAll();
        var host = new DesktopHost(GameScenes.Title, w, h) { MaxFrames = frames + 1, Silent = true };
        host.AfterFrame = (hst, frame) =>
        {
            if (frame == 1)
            {
                foreach (EGamestate s in states) Bootstrap.ChangeGameState(s);
                foreach (EGamestate s in screen) UIManager.OpenScreen(s);
            }
            if (frame == frames) hst.RequestScreenshot(output);
        };
        host.Run(0);
        Console.WriteLine($"{{\"verb\":\"shot\",\"frames\":{frames},\"file\":\"{Path.GetFullPath(output).Replace("\\", "/")}\"}}");
        return 0;
    }

    private static int Tour(string dir, int w, int h, int seed, bool rivalFirst)
    {
        string data = Path.Combine(Path.GetTempPath(), "tabrel-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, data);
        DataFolder.Refresh();
        PlayerPrefs.Unload();
        GAInitializer.Client = new MemoryAnalyticsClient();
        Engine.Core.Random.InitState(seed);
        GameScenes.RegisterAll();
        var tour = new ShotTour(dir, maxFrames: 60 * 240) { RivalFirst = rivalFirst };
        // Recorded as the game records, so the outcome screens chart the run and its replay can be watched.
        var analytics = new RecordingAnalyticsClient(null);
        GAInitializer.Client = analytics;
        using var recording = new Tabrel.Replays.RunRecording(analytics);
        var host = new DesktopHost(GameScenes.Title, w, h)
        {
            FixedFrameSeconds = RunSession.FrameSeconds,
            Silent = true,
            KeepSize = true,
            // Each build seeded from --seed on, as the tour always was: the same seed gives the same pictures.
            Recorder = new Engine.Replays.ReplayRecorder(recording, Path.Combine(data, "replays")) { NextSeed = () => seed++ },
        };
        tour.Attach(host, host.Recorder);
        try
        {
            host.Run(0);
        }
        finally
        {
            Tabrel.Replays.ReplayWatch.Current = null;
            PlayerPrefs.Unload();
            Directory.Delete(data, recursive: true);
        }
        string files = string.Join(",", ShotTour.Names.Append(ShotTour.KillHoleShot).Append(ShotTour.StrikeShot).Append(ShotTour.StrikeFallShot).Where(tour.Taken.Contains).Select(n => $"\"{n}\""));
        string missing = string.Join(",", ShotTour.Names.Where(n => !tour.Taken.Contains(n)).Select(n => $"\"{n}\""));
        Console.WriteLine($"{{\"verb\":\"shot\",\"dir\":\"{Path.GetFullPath(dir).Replace("\\", "/")}\",\"files\":[{files}],\"missing\":[{missing}]}}");
        return missing.Length == 0 ? 0 : 1;
    }

    private static EGamestate[] ParseStates(string list) =>
        list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(s => Enum.Parse<EGamestate>(s, ignoreCase: true)).ToArray();
}
