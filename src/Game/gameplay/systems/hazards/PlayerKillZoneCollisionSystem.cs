using Engine.Core;
using Tabrel;

/// <summary>The player touching a kill zone loses the run; the death is one event, whatever its body touches after.</summary>
public sealed class PlayerKillZoneCollisionSystem : GameSystem, IIniting
{
    /// <summary>A killed runner is hidden after this long.</summary>
    public const float HideDelay = 1.2f;

    public string killZoneTag = "";

    public void OnInit()
    {
        HoleOpening.Watch(game);
        game.playerObj.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += PlayerKillZoneCollisionCheck;
    }

    public void PlayerKillZoneCollisionCheck(Transform other)
    {
        // The released body falling on into the water is the same death, not a second one.
        if (!other.CompareTag(killZoneTag) || game.playerDeath != DeathCause.None) return;
        game.playerDeath = HoleOpening.Killed(other, game.playerLoose);
        // Only a death in the race decides the run; once decided, the body still dies but nothing more is reported.
        bool decides = Bootstrap.GetCurrentGamestate() == EGamestate.Game;
        if (decides) Bootstrap.ChangeGameState(EGamestate.Lose);
        game.botAgent.Enabled = false;
        game.playerRb.IsKinematic = false;
        game.playerObj.GetComponent<PlayerComponent>()!.circle.SetActive(false);
        game.playerAnimator.SetBool("isDead", true);
        if (decides && Bootstrap.GetCurrentGamestate() == EGamestate.Lose) game.ga.OnLevelFail(player.earnedLevel + 1);
        Invoke(nameof(DestPlayer), HideDelay);
    }

    public void DestPlayer() => game.playerObj.SetActive(false);
}
