using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Tabrel;

/// <summary>
/// The crowd battle: the crowds gather at their points, two seconds later the runners join their crowds and every
/// fighter marches onto the battle point; each frame the two lists' lengths decide the outcome. A battle that no
/// removal can end any more is a tie: every fighter stands on the point and nobody has been removed for
/// <see cref="StandoffSeconds"/> (the runners carry no battle handler, nor do members that joined after the battle
/// began, so two such fighters never remove each other).
/// </summary>
public sealed class MoveCroudSystem : GameSystem, IIniting, IUpdating, IFixedUpdating
{
    public const float GatherSeconds = 2f;
    /// <summary>Marching speed, units per second.</summary>
    public const float MarchSpeed = 3f;
    public const float StandoffSeconds = 2f;
    private const float GatheredRadius = 1f;

    public Transform playerPoint = null!;
    public Transform botPoint = null!;
    public Transform battlePoint = null!;
    public string playerTag = "";
    public string botTag = "";
    public bool move;
    public bool battleStarted;

    private int _lastCount = -1;
    private FinishFloor? _floor;
    private float _unchangedSince;

    public void OnInit()
    {
        battlePoint = GameObject.FindWithTag("BattlePoint")!.Transform;
        botPoint = GameObject.FindWithTag("BPoint")!.Transform;
        playerPoint = GameObject.FindWithTag("PPoint")!.Transform;
        _floor = FinishStragglers.Floor();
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

    /// <summary>While the crowds gather, nobody walks off the finish (the march goes inwards).</summary>
    public void OnFixedUpdate()
    {
        if (!move) _floor?.HoldAll(game);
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
            else if (Standoff(p + b))
            {
                Bootstrap.ChangeGameState(EGamestate.Tie);
            }
        }
        if (!move) return;
        for (int i = 0; i < game.botTeammates.Count; i++) MoveBot(game.botTeammates[i]);
        for (int i = 0; i < game.playerTeammates.Count; i++) MoveBot(game.playerTeammates[i]);
    }

    /// <summary>Everyone stands on the point and nobody was removed for a while: no contact is left to happen.</summary>
    private bool Standoff(int fighters)
    {
        if (fighters != _lastCount || !AllAtPoint(game.playerTeammates) || !AllAtPoint(game.botTeammates))
        {
            _lastCount = fighters;
            _unchangedSince = Time.TimeSinceStart;
            return false;
        }
        return Time.TimeSinceStart - _unchangedSince >= StandoffSeconds;
    }

    private bool AllAtPoint(List<GameObject> crowd)
    {
        for (int i = 0; i < crowd.Count; i++)
            if (!AtPoint(crowd[i])) return false;
        return true;
    }

    /// <summary>Gathered on the point; a figure whose navigation a landing switched back on is held a little off it.</summary>
    private bool AtPoint(GameObject go) => Vector3.DistanceSquared(go.Transform.Position, battlePoint.Position) < GatheredRadius * GatheredRadius;

    private void MoveBot(GameObject pt)
    {
        Vector3 target = battlePoint.Position;
        pt.Transform.Position = Mathf.MoveTowards(pt.Transform.Position, target, MarchSpeed * Time.DeltaTime);
        Vector3 to = target - pt.Transform.Position;
        if (to.LengthSquared() > 1e-8f) pt.Transform.LookAt(target);
    }
}
