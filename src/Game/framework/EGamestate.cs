namespace Tabrel;

/// <summary>The game states, which are also the keys of the screens. No member is 0, so an unset value names no state.</summary>
public enum EGamestate
{
    Loading = 1,
    Menu = 2,
    Game = 3,
    Battle = 4,
    Tie = 20,
    Win = 10,
    Lose = 5,
    CurrencyShared = 100,
}
