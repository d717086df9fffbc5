using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Source.Scripts;
using Tabrel;

/// <summary>
/// Chain joins: a crowd member that touches an idle doll brings it into its crowd. Has no lifecycle of its own; dolls
/// find it through its object's tag "TDCS".
/// </summary>
public sealed class TeammateDollCollisionSystem : GameSystem
{
    public string playerTeammateTag = "";
    public string botTeammateTag = "";
    public GameObject pufBot = null!;
    public GameObject pufPlayer = null!;
    public GameObject plusText = null!;
    public Text dollsCountPlayer = null!;
    public Text dollsCountBot = null!;
    /// <summary>The member recruiting in the current chain join.</summary>
    public GameObject teammate = null!;

    public void AddToTeam(GameObject teammate, GameObject doll)
    {
        this.teammate = teammate;
        game.dolls.Remove(doll);
        if (teammate.CompareTag(botTeammateTag)) AddToBot(doll);
        else if (teammate.CompareTag(playerTeammateTag)) AddToPlayer(doll);
    }

    private void AddToBot(GameObject doll) =>
        Add(JoinLabel.Bot, pufBot, game.bot.Transform, doll, dollsCountBot, game.botTeammates.Count, game.botTeammates);

    private void AddToPlayer(GameObject doll) =>
        Add(JoinLabel.Player, pufPlayer, game.playerObj.Transform, doll, dollsCountPlayer, game.playerTeammates.Count, game.playerTeammates);

    private void Add(Color col, GameObject puf, Transform objTransform, GameObject doll, Text countTxt, int count, List<GameObject> teammates)
    {
        // A chain-joined doll follows the runner, not the member that recruited it, and takes the member's look.
        CrowdJoin.Steps(game, doll, objTransform, col, puf, plusText, teammate.GetComponent<Doll>()!.mesh.Material, teammate.Tag, teammates, countTxt);
    }
}
