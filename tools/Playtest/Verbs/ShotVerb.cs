using Engine.Raylib.Hosting;
using Tabrel;
using Tabrel.Content;

namespace Playtest.Verbs;

/// <summary>
/// Runs the game in a window for some frames and saves a screenshot: shot [--frames N] [--out file.png] [--size WxH].
/// To look at one screen: --states Game,Win changes the state through that path after the first frame, and
/// --screen Loading opens a screen directly (for states the start order passes within one frame).
/// </summary>
[Verb("shot", "run the game in a window and save a screenshot (--frames N --out file.png --size 540x960)")]
internal static class ShotVerb
{
    public static int Run(string[] args)
    {
        var opts = Options.Parse(args);
        int frames = opts.Int("frames", 90);
        string output = opts.String("out", "screenshots/shot.png");
        var (w, h) = opts.Size("size", 540, 960);
        EGamestate[] states = ParseStates(opts.String("states", ""));
        EGamestate[] screen = ParseStates(opts.String("screen", ""));
        if (!DesktopHost.DisplayAvailable)
        {
            Console.Error.WriteLine("shot needs a display (set DISPLAY, e.g. under Xvfb).");
            return 1;
        }
        GameScenes.RegisterAll();
        var host = new DesktopHost(GameScenes.Title, w, h) { MaxFrames = frames + 1 };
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

    private static EGamestate[] ParseStates(string list) =>
        list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(s => Enum.Parse<EGamestate>(s, ignoreCase: true)).ToArray();
}
