using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Tabrel;
using Tabrel.Content;

/// <summary>
/// The crowd battle: the crowds gather at their points, two seconds later the runners join their crowds and every
/// fighter marches onto the battle point; each frame the two lists' lengths decide the outcome. A battle that no
/// removal can end any more is a tie: every fighter stands on the point and nobody has been removed for
/// <see cref="StandoffSeconds"/> (the runners carry no battle handler, nor do members that joined after the battle
/// began, so two such fighters never remove each other). A fighter that fell off the level comes back beside the finish
/// (<see cref="ReturningFighters"/>), and the clock slows while the sides meet (<see cref="ClashSlowMotion"/>).
/// </summary>
public sealed class MoveCroudSystem : GameSystem, IIniting, IUpdating, IFixedUpdating
{
    public const float GatherSeconds = 2f;
    /// <summary>Marching speed, units per second.</summary>
    public const float MarchSpeed = 3f;
    public const float StandoffSeconds = 2f;
    private const float GatheredRadius = 1f;
    /// <summary>
    /// In the march each fighter keeps this far (half the gap between two) from its own side: a little more than its
    /// trigger's reach, so no two of a side overlap and the sides meet one pair at a time.
    /// </summary>
    public const float MarchRadius = 0.55f;
    /// <summary>
    /// Everyone has stood round the point this long with nobody removed: the sides' spacing lets go, so that a fighter
    /// it held a step off an enemy standing where its own runner stands closes the step, and a contact left to happen
    /// happens before the standoff is called.
    /// </summary>
    private const float StallSeconds = 0.5f;
    /// <summary>Fighters kept apart take room round the point: a crowd of n fills this times the root of n round it.</summary>
    private const float RoomPerRootFighter = 0.7f;
    /// <summary>Rounds of parting a frame: one leaves rows pressed into each other while the march closes in on the point.</summary>
    private const int SpacingPasses = 2;

    public Transform playerPoint = null!;
    public Transform botPoint = null!;
    public Transform battlePoint = null!;
    public string playerTag = "";
    public string botTag = "";
    public bool move;
    public bool battleStarted;

    private int _lastCount = -1;
    private FinishFloor? _floor;
    private readonly SpacingGrid _spacing = new();
    private float _unchangedSince;
    private bool _stalling;
    private readonly ReturningFighters _returning = new();
    private readonly ClashSlowMotion _slowMotion = new();
    private readonly ClashCamera _camera = new();

    public void OnInit()
    {
        battlePoint = GameObject.FindWithTag(GameTags.BattlePoint)!.Transform;
        botPoint = GameObject.FindWithTag(GameTags.BPoint)!.Transform;
        playerPoint = GameObject.FindWithTag(GameTags.PPoint)!.Transform;
        _floor = FinishStragglers.Floor();
        SendTo(game.playerTeammates, playerPoint);
        SendTo(game.botTeammates, botPoint);
        NavAgent playerAgent = game.playerObj.GetComponent<NavAgent>()!;
        playerAgent.Enabled = true;
        playerAgent.SetDestination(playerPoint.Position);
        game.botAgent.Enabled = true;
        game.botRb.IsKinematic = true;
        game.botAgent.SetDestination(botPoint.Position);
        if (_floor != null) _returning.Gather(game, _floor, battlePoint, playerPoint, botPoint, WaterY());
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
        _slowMotion.Begin(game.playerTeammates.Count, game.botTeammates.Count);
        _camera.Begin(Engine.Rendering.Camera.Main, battlePoint.Position);
    }

    private static void ToFighters(List<GameObject> crowd)
    {
        for (int i = 0; i < crowd.Count; i++)
        {
            crowd[i].GetComponent<NavAgent>()!.Enabled = false;
            crowd[i].GetComponent<Collider>()!.IsTrigger = true;
        }
    }

    private float WaterY()
    {
        LevelScript? level = game.level != null ? game.level.GetComponent<LevelScript>() : null;
        return level != null ? level.waterPos.Y : (_floor != null ? _floor.Transform.Position.Y - 6f : 0f);
    }

    /// <summary>While the crowds gather, nobody walks off the finish (the march goes inwards); risers beside it are not pulled on.</summary>
    public void OnFixedUpdate()
    {
        if (move || _floor == null) return;
        Hold(game.playerObj);
        Hold(game.bot);
        for (int i = 0; i < game.playerTeammates.Count; i++) Hold(game.playerTeammates[i]);
        for (int i = 0; i < game.botTeammates.Count; i++) Hold(game.botTeammates[i]);
    }

    private void Hold(GameObject figure)
    {
        if (!_returning.Contains(figure)) _floor!.Hold(figure);
    }

    /// <summary>The scene goes in the middle of a fight (a restart): the clock's speed goes back.</summary>
    protected override void OnDestroy() => _slowMotion.Restore();

    public void OnUpdate()
    {
        if (battleStarted)
        {
            int p = game.playerTeammates.Count, b = game.botTeammates.Count;
            if (b == 0)
            {
                _slowMotion.Restore();
                game.ga.OnLevelComplete(player.earnedLevel + 1);
                Bootstrap.ChangeGameState(EGamestate.Win);
                player.earnedLevel++;
                // Kept at once: a player who closes the window now still has the level.
                Bootstrap.SaveGame();
            }
            else if (p == 0)
            {
                _slowMotion.Restore();
                Bootstrap.ChangeGameState(EGamestate.Lose);
                game.ga.OnLevelFail(player.earnedLevel + 1);
            }
            else if (Standoff(p + b))
            {
                _slowMotion.Restore();
                Bootstrap.ChangeGameState(EGamestate.Tie);
            }
        }
        if (_floor != null && _returning.Count > 0) _returning.Rise(MarchSpeed, Time.DeltaTime, _floor);
        if (!move) return;
        for (int i = 0; i < game.botTeammates.Count; i++) MoveBot(game.botTeammates[i]);
        for (int i = 0; i < game.playerTeammates.Count; i++) MoveBot(game.playerTeammates[i]);
        if (!_stalling)
        {
            KeepApart(game.botTeammates);
            KeepApart(game.playerTeammates);
        }
        if (battleStarted && Bootstrap.GetCurrentGamestate() == EGamestate.Battle)
        {
            _slowMotion.Update(game.playerTeammates, game.botTeammates);
            _camera.Update(game.playerTeammates, game.botTeammates);
        }
    }

    /// <summary>
    /// A side's fighters march side by side, <see cref="MarchRadius"/> each from the next: they do not pile onto the
    /// point, so the two sides meet fighter by fighter. The other side is not kept off: meeting it is the fight.
    /// </summary>
    private void KeepApart(List<GameObject> side)
    {
        for (int pass = 0; pass < SpacingPasses; pass++) KeepApartOnce(side);
    }

    private void KeepApartOnce(List<GameObject> side)
    {
        _spacing.Clear();
        for (int i = 0; i < side.Count; i++) _spacing.Add(side[i].Transform.Position, MarchRadius);
        for (int i = 0; i < side.Count; i++)
        {
            Vector2 push = _spacing.Push(i);
            if (push == Vector2.Zero || _returning.IsRising(side[i])) continue;
            Transform t = side[i].Transform;
            t.Position += new Vector3(push.X, 0f, push.Y);
        }
    }

    /// <summary>Everyone stands on the point and nobody was removed for a while: no contact is left to happen.</summary>
    private bool Standoff(int fighters)
    {
        float radius = MathF.Max(GatheredRadius, RoomPerRootFighter * MathF.Sqrt(fighters));
        if (fighters != _lastCount || !AllAtPoint(game.playerTeammates, radius) || !AllAtPoint(game.botTeammates, radius))
        {
            _lastCount = fighters;
            _unchangedSince = Time.TimeSinceStart;
            _stalling = false;
            return false;
        }
        _stalling = Time.TimeSinceStart - _unchangedSince >= StallSeconds;
        return Time.TimeSinceStart - _unchangedSince >= StandoffSeconds;
    }

    private bool AllAtPoint(List<GameObject> crowd, float radius)
    {
        for (int i = 0; i < crowd.Count; i++)
            if (!AtPoint(crowd[i], radius)) return false;
        return true;
    }

    /// <summary>Gathered round the point; a figure whose navigation a landing switched back on is held a little off it.</summary>
    private bool AtPoint(GameObject go, float radius) => Vector3.DistanceSquared(go.Transform.Position, battlePoint.Position) < radius * radius;

    private void MoveBot(GameObject pt)
    {
        // A fighter still rising beside the finish flies on once it is up at the floor's height.
        if (_returning.IsRising(pt)) return;
        Vector3 target = battlePoint.Position;
        pt.Transform.Position = Mathf.MoveTowards(pt.Transform.Position, target, MarchSpeed * Time.DeltaTime);
        Vector3 to = target - pt.Transform.Position;
        if (to.LengthSquared() > 1e-8f) pt.Transform.LookAt(target);
    }
}
