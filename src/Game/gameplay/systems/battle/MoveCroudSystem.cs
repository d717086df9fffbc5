using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Tabrel;

/// <summary>
/// The crowd battle: the crowds gather at their points, two seconds later the runners join their crowds and every
/// fighter marches onto the battle point; each frame the two lists' lengths decide the outcome. A battle that no
/// removal can end any more (nothing but the two runners left, which carry no battle handler) is a tie once both
/// stand on the point.
/// </summary>
public sealed class MoveCroudSystem : GameSystem, IIniting, IUpdating
{
    public const float GatherSeconds = 2f;
    /// <summary>Marching speed, units per second.</summary>
    public const float MarchSpeed = 3f;

    public Transform playerPoint = null!;
    public Transform botPoint = null!;
    public Transform battlePoint = null!;
    public string playerTag = "";
    public string botTag = "";
    public bool move;
    public bool battleStarted;

    public void OnInit()
    {
        battlePoint = GameObject.FindWithTag("BattlePoint")!.Transform;
        botPoint = GameObject.FindWithTag("BPoint")!.Transform;
        playerPoint = GameObject.FindWithTag("PPoint")!.Transform;
        SendTo(game.playerTeammates, playerPoint);
        SendTo(game.botTeammates, botPoint);
        NavAgent playerAgent = game.playerObj.GetComponent<NavAgent>()!;
        playerAgent.Enabled = true;
        playerAgent.SetDestination(playerPoint.Position);
        game.botAgent.Enabled = true;
        game.botRb.IsKinematic = true;
        game.botAgent.SetDestination(botPoint.Position);
        Invoke(nameof(Battle), GatherSeconds);
    }

    private static void SendTo(List<GameObject> crowd, Transform point)
    {
        for (int i = 0; i < crowd.Count; i++)
        {
            GameObject member = crowd[i];
            member.GetComponent<Rigidbody>()!.IsKinematic = true;
            NavAgent agent = member.GetComponent<NavAgent>()!;
            agent.Enabled = true;
            agent.SetDestination(point.Position);
        }
    }

    private void Battle()
    {
        move = true;
        game.playerTeammates.Add(game.playerObj);
        game.botTeammates.Add(game.bot);
        game.playerObj.Tag = playerTag;
        game.bot.Tag = botTag;
        game.playerRb.IsKinematic = true;
        ToFighters(game.playerTeammates);
        ToFighters(game.botTeammates);
        battleStarted = true;
    }

    private static void ToFighters(List<GameObject> crowd)
    {
        for (int i = 0; i < crowd.Count; i++)
        {
            crowd[i].GetComponent<NavAgent>()!.Enabled = false;
            crowd[i].GetComponent<Collider>()!.IsTrigger = true;
        }
    }

    public void OnUpdate()
    {
        if (battleStarted)
        {
            int p = game.playerTeammates.Count, b = game.botTeammates.Count;
            if (b == 0)
            {
                game.ga.OnLevelComplete(player.earnedLevel + 1);
                Bootstrap.ChangeGameState(EGamestate.Win);
                player.earnedLevel++;
                // Kept at once: a player who closes the window now still has the level.
                Bootstrap.SaveGame();
            }
            else if (p == 0)
            {
                Bootstrap.ChangeGameState(EGamestate.Lose);
                game.ga.OnLevelFail(player.earnedLevel + 1);
            }
            else if (Standoff(p, b))
            {
                Bootstrap.ChangeGameState(EGamestate.Tie);
            }
        }
        if (!move) return;
        for (int i = 0; i < game.botTeammates.Count; i++) MoveBot(game.botTeammates[i]);
        for (int i = 0; i < game.playerTeammates.Count; i++) MoveBot(game.playerTeammates[i]);
    }

    /// <summary>Only the two runners are left and both have reached the point: nobody can be removed any more.</summary>
    private bool Standoff(int p, int b) =>
        p == 1 && b == 1 && game.playerTeammates[0] == game.playerObj && game.botTeammates[0] == game.bot
        && AtPoint(game.playerObj) && AtPoint(game.bot);

    private bool AtPoint(GameObject go) => Vector3.DistanceSquared(go.Transform.Position, battlePoint.Position) < 1e-4f;

    private void MoveBot(GameObject pt)
    {
        Vector3 target = battlePoint.Position;
        pt.Transform.Position = Mathf.MoveTowards(pt.Transform.Position, target, MarchSpeed * Time.DeltaTime);
        Vector3 to = target - pt.Transform.Position;
        if (to.LengthSquared() > 1e-8f) pt.Transform.LookAt(target);
    }
}
