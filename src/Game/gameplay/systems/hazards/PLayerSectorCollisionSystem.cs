using Engine.Core;
using Tabrel;

/// <summary>The player's first sector contact after entering a new platform ends the fall.</summary>
public sealed class PLayerSectorCollisionSystem : GameSystem, IIniting
{
    public string sectorTag = "";

    public void OnInit() => game.playerObj.GetComponent<CollisionListenerComponent>()!.OnCollisionEnterEvent += PlayerSectorCollisionCheck;

    public void PlayerSectorCollisionCheck(Transform other)
    {
        if (!other.CompareTag(sectorTag) || !game.playerFall) return;
        game.playerFall = false;
        // Back on its feet: whatever made it fall no longer counts.
        game.playerLoose = DeathCause.None;
        game.playerRb.IsKinematic = true;
    }
}
