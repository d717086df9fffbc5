using System.Globalization;
using Engine.Raylib.Hosting;
using Tabrel.Content;

namespace Tabrel;

internal static class Program
{
    private static int Main(string[] args)
    {
        int frames = 0;
        // One case per flag; an unknown one stops the start with a line saying which.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames":
                    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1)
                        return Usage($"--frames needs a whole number of frames above 0, not '{(i + 1 < args.Length ? args[i + 1] : "")}'.");
                    i++;
                    break;
                default:
                    return Usage($"unknown option '{args[i]}'.");
            }
        }

        GameScenes.RegisterAll();
        if (!DesktopHost.DisplayAvailable)
        {
            Console.Error.WriteLine("No display found (DISPLAY is not set); the game needs a window.");
            return 1;
        }
        // --frames N draws N frames and closes, as a check that a build starts and draws.
        new DesktopHost(GameScenes.Title) { MaxFrames = frames }.Run(0);
        return 0;
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"Game: {problem}");
        Console.Error.WriteLine("usage: Game [--frames N]");
        return 2;
    }
}
