using System.Globalization;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace BareWindow;

/// <summary>
/// BareWindow FLAGS WIDTH HEIGHT FRAMES: opens a window as the game's host does (its config flags, size fitted to the
/// monitor, frame cap),
/// clears FRAMES frames, writes "first-frame" to stdout after the first, and closes.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 4 || !TryInt(args[0], out int flags) || !TryInt(args[1], out int w) || !TryInt(args[2], out int h) || !TryInt(args[3], out int frames))
        {
            Console.Error.WriteLine("usage: BareWindow FLAGS WIDTH HEIGHT FRAMES");
            return 2;
        }
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibApi.SetConfigFlags((ConfigFlags)flags);
        RaylibApi.InitWindow(w, h, "Roulette Run");
        // As the game's host: fitted to the monitor, portrait kept.
        int monitor = RaylibApi.GetCurrentMonitor();
        int mw = RaylibApi.GetMonitorWidth(monitor), mh = RaylibApi.GetMonitorHeight(monitor);
        float scale = mw <= 0 || mh <= 0 ? 1f : MathF.Min(1f, MathF.Min((mw - 40) / (float)w, (mh - 100) / (float)h));
        if (scale < 1f) RaylibApi.SetWindowSize((int)(w * scale), (int)(h * scale));
        RaylibApi.SetTargetFPS(60);
        for (int i = 0; i < frames && !RaylibApi.WindowShouldClose(); i++)
        {
            RaylibApi.BeginDrawing();
            RaylibApi.ClearBackground(Color.SkyBlue);
            RaylibApi.EndDrawing();
            if (i == 0)
            {
                Console.Out.WriteLine("first-frame");
                Console.Out.Flush();
            }
        }
        RaylibApi.CloseWindow();
        return 0;
    }

    private static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);
}
