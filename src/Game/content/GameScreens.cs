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

    /// <summary>"YOU", kept over the player's head by the roulette system.</summary>
    public required RectTransform youLabel;

    /// <summary>Kept over the opponent's head by its movement system while both run at one height.</summary>
    public required RectTransform botLabel;

    /// <summary>The opponent's floating label's text (its name).</summary>
    public required Text botLabelText;

    /// <summary>Who reached the finish first, said from the finish until the battle (hidden otherwise).</summary>
    public required Text finishNotice;
}
