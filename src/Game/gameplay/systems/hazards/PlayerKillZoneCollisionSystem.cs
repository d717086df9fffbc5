/*
 * Driven by the player's trigger listener: the check switches the game state and hands the body to
 * physics at once, and DestPlayer hides the object HideDelay seconds later.
 */
using Engine.Core;
using Tabrel;

/// <summary>The player touching a kill zone loses the run.</summary>
public sealed class PlayerKillZoneCollisionSystem : GameSystem, IIniting
{
    /// <summary>A killed runner is hidden after this long.</summary>
    public const float HideDelay = 1.2f;

    public string killZoneTag = "";

    public void OnInit() => game.playerObj.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += PlayerKillZoneCollisionCheck;

    public void PlayerKillZoneCollisionCheck(Transform other)
    {
        if (!other.CompareTag(killZoneTag)) return;
        Bootstrap.ChangeGameState(EGamestate.Lose);
        // The opponent's navigation stops too, but its body is left alone here; only the player's
        // is made to fall.
        game.botAgent.Enabled = false;
        game.playerRb.IsKinematic = false;
        game.playerObj.GetComponent<PlayerComponent>()!.circle.SetActive(false);
        game.playerAnimator.SetBool("isDead", true);
        game.ga.OnLevelFail(player.earnedLevel + 1);
        Invoke(nameof(DestPlayer), HideDelay);
    }

    public void DestPlayer() => game.playerObj.SetActive(false);
}
