using Engine.UI;

namespace Tabrel.Content;

/// <summary>What <see cref="GameScreensBuilder"/> made: the manager, the screens and the widgets gameplay fills.</summary>
public sealed class GameScreens
{
    public required Canvas canvas;
    public required UIManager manager;
    public required Image background;

    public required LoadingUIScreen loading;
    public required MenuUiScreen menu;
    public required GameUiScreen game;
    public required BattleUIScreen battle;
    public required WinUIScreen win;
    public required LoseUIScreen lose;
    public required TieUIScreen tie;

    public required Image loadingBar;

    /// <summary>"LEVEL n", written by the level loader.</summary>
    public required Text levelLabel;

    /// <summary>The opponent's name, written by the level loader.</summary>
    public required Text enemyName;

    public required Image playerBar;
    public required Image botBar;
    public required Text playerCount;
    public required Text botCount;
    public required Joystick joystick;
}
