using Engine.Animation;
using Engine.Core;
using Source.Scripts;
using Tabrel;

/// <summary>
/// Idle dolls of the level that touch a kill zone die: they play their death, leave every list they are in (a crowd
/// member gives back its place in the join count, so the bars keep showing shares of the living) and are hidden a
/// moment later. Only the dolls listed when the race starts are watched.
/// </summary>
public sealed class DollKillZoneCollision : GameSystem, IIniting
{
    /// <summary>A dead doll is hidden after this long, as a runner is.</summary>
    public const float HideDelay = 1.2f;

    public string killZoneTag = "";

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
        game.dolls.Remove(doll);
        if (game.playerTeammates.Remove(doll) | game.botTeammates.Remove(doll)) game.activeDolls--;
        doll.GetComponent<Animator>()?.SetBool("isDead", true);
        Doll? d = doll.GetComponent<Doll>();
        if (d != null) d.target = null;
        Schedule(HideDelay, doll, static dead =>
        {
            if (Object.IsAlive(dead)) dead.SetActive(false);
        });
    }
}
