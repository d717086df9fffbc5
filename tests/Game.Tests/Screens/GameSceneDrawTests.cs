using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Tests.Support;
using Game.Tests.Support;
using Tabrel;
using Tabrel.Content;

namespace Game.Tests.Screens;

public class GameSceneDrawTests : FrameworkFixture
{
    [DisplayFact]
    public void The_game_scene_draws_its_screens_in_a_window_without_an_error()
    {
        GameScenes.RegisterAll();
        EGamestate[] path = { EGamestate.Game, EGamestate.Battle, EGamestate.Win };
        var seen = new List<EGamestate>();
        var host = new DesktopHost(GameScenes.Title) { MaxFrames = 2 + 2 * path.Length };
        host.AfterFrame = (_, frame) =>
        {
            seen.Add(Bootstrap.GetCurrentGamestate());
            if (frame % 2 == 0 && frame / 2 <= path.Length) Bootstrap.ChangeGameState(path[frame / 2 - 1]);
        };
        host.Run(0);

        Assert.Equal(new[] { EGamestate.Menu, EGamestate.Game, EGamestate.Battle, EGamestate.Win }, seen.Distinct());
        Assert.Empty(Log.Captured.Where(e => e.Level is LogLevel.Error or LogLevel.Warning).Select(e => e.Message));
    }
}
