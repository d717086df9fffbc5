using Engine.Animation;
using Tabrel;

/// <summary>On a loss the opponent's side cheers and the player's dies.</summary>
public sealed class CelebrateBotSystem : GameSystem, IIniting
{
    public void OnInit()
    {
        game.bot.GetComponent<Animator>()!.SetBool("isHappy", true);
        Celebration.Set(game.botTeammates, "isHappy");
        Celebration.Set(game.playerTeammates, "isDead");
    }
}
