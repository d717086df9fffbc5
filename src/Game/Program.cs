using Engine.Raylib.Hosting;
using Tabrel.Content;

namespace Tabrel;

internal static class Program
{
    private static int Main()
    {
        GameScenes.RegisterAll();
        if (!DesktopHost.DisplayAvailable)
        {
            Console.Error.WriteLine("No display found (DISPLAY is not set); the game needs a window.");
            return 1;
        }
        new DesktopHost(GameScenes.Title).Run(0);
        return 0;
    }
}
