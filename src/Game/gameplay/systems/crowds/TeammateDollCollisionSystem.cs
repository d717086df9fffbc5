using System.Numerics;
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
        Add(new Color(1f, 0f, 0f, 1f), pufBot, game.bot.Transform, doll, dollsCountBot, game.botTeammates.Count, game.botTeammates);

    private void AddToPlayer(GameObject doll) =>
        Add(new Color(0f, 0f, 1f, 1f), pufPlayer, game.playerObj.Transform, doll, dollsCountPlayer, game.playerTeammates.Count, game.playerTeammates);

    private void Add(Color col, GameObject puf, Transform objTransform, GameObject doll, Text countTxt, int count, List<GameObject> teammates)
    {
        JoinLabel.Copy(plusText, col, objTransform.Position);
        EffectSpawner.Spawn(puf, doll.Transform.Position + DirectJoin.EffectRaise);
        Doll d = doll.GetComponent<Doll>()!;
        // A chain-joined doll follows the runner, not the member that recruited it.
        d.target = objTransform;
        d.mesh.Material = teammate.GetComponent<Doll>()!.mesh.Material;
        doll.Tag = teammate.Tag;
        game.activeDolls++;
        teammates.Add(doll);
        // Counted as a direct join counts, runner included: "count + 1" alone read one less after every chain join.
        CrowdCount.Show(countTxt, teammates, objTransform.GameObject, doll.Tag);
    }
}
