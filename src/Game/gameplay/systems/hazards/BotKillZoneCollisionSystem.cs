using Engine.Animation;
using Engine.Core;
using Tabrel;

/// <summary>
/// The opponent touching a kill zone wins the run for the player, without advancing the progress; the death is one
/// event, whatever its body touches after.
/// </summary>
public sealed class BotKillZoneCollisionSystem : GameSystem, IIniting
{
    public string killZoneTag = "";

    public void OnInit()
    {
        HoleOpening.Watch(game);
        game.bot.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += BotKillZoneCollisionCheck;
    }

    public void BotKillZoneCollisionCheck(Transform other)
    {
        // The released body falling on into the water is the same death, not a second one.
        if (!other.CompareTag(killZoneTag) || game.botDeath != DeathCause.None) return;
        game.botDeath = HoleOpening.Killed(other, game.botLoose);
        game.bot.GetComponent<Animator>()!.SetBool("isDead", true);
        // Only a death in the race decides the run; once decided, the body still dies but nothing more is reported.
        if (Bootstrap.GetCurrentGamestate() == EGamestate.Game)
        {
            Bootstrap.ChangeGameState(EGamestate.Win);
            if (Bootstrap.GetCurrentGamestate() == EGamestate.Win) game.ga.OnLevelComplete(player.earnedLevel + 1);
        }
        game.botRb.IsKinematic = false;
        game.bot.GetComponent<BotComponent>()!.circle.SetActive(false);
        game.botAgent.Enabled = false;
        Invoke(nameof(DestPlayer), PlayerKillZoneCollisionSystem.HideDelay);
    }

    public void DestPlayer() => game.bot.SetActive(false);
}
