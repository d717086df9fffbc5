/*
 * Reacts to the opponent's trigger listener in two stages: the check switches the game state and
 * frees the body at once, and DestPlayer hides the object after the shared HideDelay.
 */
using Engine.Animation;
using Engine.Core;
using Tabrel;

/// <summary>The opponent touching a kill zone wins the run for the player, without advancing the progress.</summary>
public sealed class BotKillZoneCollisionSystem : GameSystem, IIniting
{
    public string killZoneTag = "";

    public void OnInit() => game.bot.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += BotKillZoneCollisionCheck;

    public void BotKillZoneCollisionCheck(Transform other)
    {
        if (!other.CompareTag(killZoneTag)) return;
        game.bot.GetComponent<Animator>()!.SetBool("isDead", true);
        Bootstrap.ChangeGameState(EGamestate.Win);
        // This method only reads earnedLevel: at 4 it reports level 5 and writes nothing back.
        game.ga.OnLevelComplete(player.earnedLevel + 1);
        game.botRb.IsKinematic = false;
        game.bot.GetComponent<BotComponent>()!.circle.SetActive(false);
        game.botAgent.Enabled = false;
        Invoke(nameof(DestPlayer), PlayerKillZoneCollisionSystem.HideDelay);
    }

    public void DestPlayer() => game.bot.SetActive(false);
}
