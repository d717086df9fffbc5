using Engine.Core;
using Tabrel;

/// <summary>A death zone hands the player's body to physics, so it falls (see <see cref="RunnerHazards.DeathZone"/>).</summary>
public sealed class PlayerDeathZoneCollisionSystem : GameSystem, IIniting
{
    public string deathZoneTag = "";

    public void OnInit() => RunnerHazards.Watch(RaceSide.Player(game), PlayerDeathZoneCollisionCheck);

    public void PlayerDeathZoneCollisionCheck(Transform other) => RunnerHazards.DeathZone(RaceSide.Player(game), other, deathZoneTag);
}
