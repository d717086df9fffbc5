using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Source.Scripts;
using Tabrel;

/// <summary>The player touching an idle doll takes it into the player's crowd.</summary>
public sealed class PlayerDollCollisionSystem : GameSystem, IIniting
{
    public string dollTag = "";
    public Material playerMat = null!;
    public string teammateTag = "";
    /// <summary>Join effect template.</summary>
    public GameObject puf = null!;
    /// <summary>Floating join label template; its 3D label's colour is set before each copy.</summary>
    public GameObject plusText = null!;
    public Text dollsCount = null!;

    public void OnInit()
    {
        game.playerObj.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += PlayerDollCollisionCheck;
        // The runner alone is a crowd of one.
        CrowdCount.Show(dollsCount, game.playerTeammates, game.playerObj, teammateTag);
    }

    public void PlayerDollCollisionCheck(Transform other) =>
        CrowdJoin.Pickup(RaceSide.Player(game), other, dollTag, JoinLabel.Player, puf, plusText, playerMat, teammateTag, dollsCount);
}
