using Engine.Core;
using Tabrel;

/// <summary>A death zone stops the opponent's navigation and hands its body to physics (see <see cref="RunnerHazards.DeathZone"/>).</summary>
public sealed class BotDeathZoneCollisionSystem : GameSystem, IIniting
{
    public string deathZoneTag = "";

    public void OnInit() => RunnerHazards.Watch(RaceSide.Bot(game), BotDeathZoneCollisionCheck);

    public void BotDeathZoneCollisionCheck(Transform other) => RunnerHazards.DeathZone(RaceSide.Bot(game), other, deathZoneTag);
}
