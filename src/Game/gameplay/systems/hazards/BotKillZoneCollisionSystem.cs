using Engine.Core;
using Tabrel;

/// <summary>
/// The opponent touching a kill zone wins the run for the player, without advancing the progress (see
/// <see cref="RunnerHazards.KillZone"/>).
/// </summary>
public sealed class BotKillZoneCollisionSystem : GameSystem, IIniting
{
    public string killZoneTag = "";

    public void OnInit() => RunnerHazards.Watch(RaceSide.Bot(game), BotKillZoneCollisionCheck);

    public void BotKillZoneCollisionCheck(Transform other)
    {
        if (RunnerHazards.KillZone(RaceSide.Bot(game), other, killZoneTag, player)) Invoke(nameof(DestPlayer), PlayerKillZoneCollisionSystem.HideDelay);
    }

    public void DestPlayer() => game.bot.SetActive(false);
}
