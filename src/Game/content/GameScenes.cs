using Engine.Core;

namespace Tabrel.Content;

/// <summary>Registers the game's scenes by index; the desktop game, the tests and the tools all start from here.</summary>
public static class GameScenes
{
    public const string Title = "Roulette Run";

    public static void RegisterAll()
    {
        SceneManager.RegisterScene(0, "Game", GameScene.Build);
    }
}
