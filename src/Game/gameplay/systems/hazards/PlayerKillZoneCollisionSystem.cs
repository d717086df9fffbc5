using Engine.Core;
using Tabrel;

/// <summary>The player touching a kill zone loses the run (see <see cref="RunnerHazards.KillZone"/>).</summary>
public sealed class PlayerKillZoneCollisionSystem : GameSystem, IIniting
{
    /// <summary>A killed runner is hidden after this long.</summary>
    public const float HideDelay = 1.2f;

    public string killZoneTag = "";

    public void OnInit() => RunnerHazards.Watch(RaceSide.Player(game), PlayerKillZoneCollisionCheck);

    public void PlayerKillZoneCollisionCheck(Transform other)
    {
        if (RunnerHazards.KillZone(RaceSide.Player(game), other, killZoneTag, player)) Invoke(nameof(DestPlayer), HideDelay);
    }

    public void DestPlayer() => game.playerObj.SetActive(false);
}
