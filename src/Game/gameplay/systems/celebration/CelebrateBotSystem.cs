using Tabrel;

/// <summary>On a loss the opponent's side cheers and the player's dies.</summary>
public sealed class CelebrateBotSystem : GameSystem, IIniting
{
    public void OnInit() => Celebration.Cheer(RaceSide.Bot(game));
}
