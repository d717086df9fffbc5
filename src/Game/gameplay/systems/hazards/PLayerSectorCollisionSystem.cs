using Engine.Core;
using Tabrel;

/// <summary>The player's first sector contact after entering a new platform ends the fall (see <see cref="RunnerHazards.Landed"/>).</summary>
public sealed class PLayerSectorCollisionSystem : GameSystem, IIniting
{
    public string sectorTag = "";

    public void OnInit() => game.playerObj.GetComponent<CollisionListenerComponent>()!.OnCollisionEnterEvent += PlayerSectorCollisionCheck;

    public void PlayerSectorCollisionCheck(Transform other) => RunnerHazards.Landed(RaceSide.Player(game), other, sectorTag);
}
