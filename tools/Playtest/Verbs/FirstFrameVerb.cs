using Engine.Core;
using Engine.Hosting;
using Engine.Raylib.Hosting;
using Raylib_cs;
using Tabrel.Content;
using RaylibApi = Raylib_cs.Raylib;

namespace Playtest.Verbs;

/// <summary>
/// Child process of "bench game": opens the game's window (game), a bare Raylib window with the same flags and size
/// (bare), or the game headless (headless), runs one frame, writes "first-frame" to stdout and exits. The parent
/// times from starting the process to reading that line.
/// </summary>
internal static class FirstFrameVerb
{
    public const string Line = "first-frame";

    public static int Run(Options opts)
    {
        string mode = opts.String("mode");
        switch (mode)
        {
            case "game":
                GameScenes.RegisterAll();
                new DesktopHost(GameScenes.Title) { MaxFrames = 1, AfterFrame = (_, _) => Report() }.Run(0);
                return 0;
            case "bare":
                Bare();
                return 0;
            case "headless":
                Log.ToConsole = false;
                GameScenes.RegisterAll();
                var host = new HeadlessHost(1080, 1920);
                host.Start(0);
                host.RunFrames(1);
                Report();
                return 0;
            default:
                Console.Error.WriteLine($"unknown mode '{mode}'");
                return 2;
        }
    }

    private static void Report()
    {
        Console.Out.WriteLine(Line);
        Console.Out.Flush();
    }

    /// <summary>What DesktopHost does to open its window, then one cleared frame.</summary>
    private static void Bare()
    {
        const int w = 540, h = 960;
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibApi.SetConfigFlags(DesktopHost.WindowFlags(unthrottled: false));
        RaylibApi.InitWindow(w, h, GameScenes.Title);
        int monitor = RaylibApi.GetCurrentMonitor();
        int mw = RaylibApi.GetMonitorWidth(monitor), mh = RaylibApi.GetMonitorHeight(monitor);
        float scale = mw <= 0 || mh <= 0 ? 1f : MathF.Min(1f, MathF.Min((mw - 40) / (float)w, (mh - 100) / (float)h));
        if (scale < 1f) RaylibApi.SetWindowSize((int)(w * scale), (int)(h * scale));
        RaylibApi.SetTargetFPS(60);
        RaylibApi.BeginDrawing();
        RaylibApi.ClearBackground(Color.SkyBlue);
        RaylibApi.EndDrawing();
        Report();
        RaylibApi.CloseWindow();
    }
}
