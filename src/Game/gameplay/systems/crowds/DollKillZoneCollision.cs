using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Source.Scripts;
using Tabrel;

/// <summary>
/// Idle dolls of the level that touch a kill zone die: they play their death, leave every list they are in (a crowd
/// member gives back its place in the join count, its crowd's label drops at once and a "−N" rises over its runner) and are hidden a moment later.
/// During the race that is what a member lost to a kill window costs; once the race has ended no listed member dies
/// of a fall: it sinks to the seabed and flies back to fight. Only the dolls listed when the race starts are watched.
/// </summary>
public sealed class DollKillZoneCollision : GameSystem, IIniting
{
    public string killZoneTag = "";
    public Text dollsCountPlayer = null!;
    public Text dollsCountBot = null!;
    /// <summary>The floating label template the joins use; a loss shows on it as "−N".</summary>
    public GameObject plusText = null!;

    private readonly LossLabel _playerLoss = new();
    private readonly LossLabel _botLoss = new();

    public void OnInit()
    {
        List<GameObject> dolls = game.dolls;
        for (int i = 0; i < dolls.Count; i++)
        {
            GameObject doll = dolls[i];
            doll.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += other =>
            {
                if (DollKillZoneCollisionCheck(other)) Die(doll);
            };
        }
    }

    /// <summary>Whether the entering collider is a kill zone.</summary>
    public bool DollKillZoneCollisionCheck(Transform other) => other.CompareTag(killZoneTag);

    private void Die(GameObject doll)
    {
        if (!doll.ActiveSelf) return;
        bool player = game.playerTeammates.Contains(doll), bot = game.botTeammates.Contains(doll);
        if ((player || bot) && game.end)
        {
            // Sinking, as onto a new floor: the seabed's landing floor catches it.
            Doll? sinking = doll.GetComponent<Doll>();
            if (sinking != null) sinking.fall = true;
            return;
        }
        game.dolls.Remove(doll);
        if (player)
        {
            game.playerTeammates.Remove(doll);
            game.activeDolls--;
            CrowdCount.Show(dollsCountPlayer, game.playerTeammates, game.playerObj, doll.Tag);
            if (plusText != null) _playerLoss.Lost(plusText, JoinLabel.Player, game.playerObj.Transform.Position);
        }
        if (bot)
        {
            game.botTeammates.Remove(doll);
            game.activeDolls--;
            CrowdCount.Show(dollsCountBot, game.botTeammates, game.bot, doll.Tag);
            if (plusText != null) _botLoss.Lost(plusText, JoinLabel.Bot, game.bot.Transform.Position);
        }
        doll.GetComponent<Animator>()?.SetBool("isDead", true);
        Doll? d = doll.GetComponent<Doll>();
        if (d != null) d.target = null;
        // Hidden as long after its death as a runner is.
        Schedule(PlayerKillZoneCollisionSystem.HideDelay, doll, static dead =>
        {
            if (Object.IsAlive(dead)) dead.SetActive(false);
        });
    }
}
