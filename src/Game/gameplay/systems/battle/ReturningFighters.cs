using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Tabrel;

/// <summary>
/// Fighters that fell off the level before the battle (a runner, or crowd members dropped at the finish) come back where
/// a player sees them. A straight line from the seabed onto the battle point runs under the finish and up through its
/// floor, which shows figures sliding under the floor with only their heads out. So each one is set, still under the
/// water, beside the finish on its crowd's side, rises out of the water there to the floor's height at the march's
/// speed, and only then flies straight onto the battle point with the march. Nothing else of the battle changes.
/// </summary>
internal sealed class ReturningFighters
{
    /// <summary>How far outside the floor's edge the nearest column of risers comes up.</summary>
    private const float EdgeGap = 0.7f;
    /// <summary>Room of one riser, along the edge and out from it (the march parts them once they are up).</summary>
    private const float Spacing = 0.8f;
    /// <summary>Kept clear of the floor's far corners.</summary>
    private const float CornerRoom = 1f;
    /// <summary>Feet lower than this under the floor's top: the fighter is not standing on the finish, it fell.</summary>
    public const float FallenDepth = 0.5f;
    /// <summary>
    /// Higher than this over the floor's top, the fighter stands on the last roulette above the finish, under the
    /// HUD's band of the view: it comes back beside the finish as the fallen do.
    /// </summary>
    public const float AwayReach = 1.5f;
    /// <summary>
    /// Farther than this off the floor's edges the fighter was left on a platform far behind, out of the camera's
    /// view: its straight flight would cross the course for seconds unseen, so it too comes back beside the finish.
    /// </summary>
    public const float FarBehind = 10f;
    /// <summary>Where a riser starts: its head just under the water.</summary>
    private const float UnderWater = 1.9f;

    private readonly List<GameObject> _rising = new(64);
    /// <summary>The depths of one column's places along the edge, nearest the battle point's first.</summary>
    private readonly List<float> _rows = new(32);
    private float _top;

    /// <summary>Fighters set beside the finish that have not yet stepped over its floor.</summary>
    public int Count => _rising.Count;

    /// <summary>
    /// Takes every fallen or far away fighter of both sides (runners included) out of navigation and physics and sets
    /// it, under the water, beside the finish on its side of the battle point (the side of its crowd's gathering point).
    /// </summary>
    public void Gather(GameData game, FinishFloor floor, Transform battlePoint, Transform playerPoint, Transform botPoint, float waterY)
    {
        _rising.Clear();
        _top = floor.Transform.Position.Y;
        float start = waterY - UnderWater;
        Rows(floor, battlePoint.Position.Z);
        int playerSpots = 0, botSpots = 0;
        float playerSide = MathF.Sign(playerPoint.Position.X - battlePoint.Position.X), botSide = MathF.Sign(botPoint.Position.X - battlePoint.Position.X);
        if (playerSide == 0f) playerSide = -1f;
        if (botSide == 0f) botSide = -playerSide;
        List<GameObject> crowd = game.playerTeammates;
        for (int i = 0; i < crowd.Count; i++) Place(crowd[i], floor, battlePoint, playerSide, start, ref playerSpots);
        Place(game.playerObj, floor, battlePoint, playerSide, start, ref playerSpots, runner: true);
        crowd = game.botTeammates;
        for (int i = 0; i < crowd.Count; i++) Place(crowd[i], floor, battlePoint, botSide, start, ref botSpots);
        Place(game.bot, floor, battlePoint, botSide, start, ref botSpots, runner: true);
    }

    private void Place(GameObject fighter, FinishFloor floor, Transform battlePoint, float side, float start, ref int spots, bool runner = false)
    {
        if (fighter == null || !fighter.ActiveSelf) return;
        Vector3 p = fighter.Transform.Position, c = floor.Transform.Position;
        // A runner reaches the finish or falls into the water; only a crowd member is left on a platform.
        float offX = MathF.Abs(p.X - c.X) - floor.halfSize.X, offZ = MathF.Abs(p.Z - c.Z) - floor.halfSize.Y;
        bool away = !runner && (MathF.Max(offX, offZ) > FarBehind || (MathF.Max(offX, offZ) <= AwayReach && p.Y > _top + AwayReach));
        Rigidbody? body = fighter.GetComponent<Rigidbody>();
        if (!away && p.Y >= _top - FallenDepth)
        {
            // Feet a little inside the floor (a landing seen late) stand on its top, not under it.
            if (p.Y < _top) Lift(fighter, body, new Vector3(p.X, _top, p.Z));
            return;
        }
        NavAgent? agent = fighter.GetComponent<NavAgent>();
        if (agent != null) agent.Enabled = false;
        if (body != null) body.IsKinematic = true;
        int column = spots / _rows.Count, row = spots % _rows.Count;
        spots++;
        Vector3 centre = floor.Transform.Position;
        float x = centre.X + side * (floor.halfSize.X + EdgeGap + column * Spacing);
        var at = new Vector3(x, MathF.Min(p.Y, start), _rows[row]);
        Lift(fighter, body, at);
        _rising.Add(fighter);
    }

    private static void Lift(GameObject fighter, Rigidbody? body, Vector3 at)
    {
        if (body != null) body.Position = at;
        fighter.Transform.Position = at;
    }

    /// <summary>
    /// Places along the side edge, a riser's room apart, the nearest to the battle point's depth first; none on the
    /// floor's near half, which the camera sees narrowest.
    /// </summary>
    private void Rows(FinishFloor floor, float battleZ)
    {
        _rows.Clear();
        float near = floor.Transform.Position.Z, far = floor.Transform.Position.Z + floor.halfSize.Y - CornerRoom;
        _rows.Add(Math.Clamp(battleZ, near, far));
        for (int k = 1; ; k++)
        {
            float ahead = _rows[0] + k * Spacing, behind = _rows[0] - k * Spacing;
            bool any = false;
            if (ahead <= far)
            {
                _rows.Add(ahead);
                any = true;
            }
            if (behind >= near)
            {
                _rows.Add(behind);
                any = true;
            }
            if (!any) break;
        }
    }

    /// <summary>True while fighter is still beside the finish (rising, or risen and not yet over the floor).</summary>
    public bool Contains(GameObject fighter) => _rising.Contains(fighter);

    /// <summary>True while fighter is below the floor's top beside the finish: it rises, and neither marches nor is pushed.</summary>
    public bool IsRising(GameObject fighter) => fighter.Transform.Position.Y < _top && _rising.Contains(fighter);

    /// <summary>
    /// One frame of the rise: each riser goes up towards the floor's height by at most speed × seconds. A fighter
    /// removed in between, or one that has come over the floor, is let go.
    /// </summary>
    public void Rise(float speed, float seconds, FinishFloor floor)
    {
        Vector3 centre = floor.Transform.Position;
        for (int i = _rising.Count - 1; i >= 0; i--)
        {
            GameObject f = _rising[i];
            Vector3 p = f.Transform.Position;
            if (!f.ActiveSelf || (MathF.Abs(p.X - centre.X) < floor.halfSize.X && MathF.Abs(p.Z - centre.Z) < floor.halfSize.Y && p.Y >= _top))
            {
                _rising.RemoveAt(i);
                continue;
            }
            if (p.Y >= _top) continue;
            f.Transform.Position = new Vector3(p.X, MathF.Min(_top, p.Y + speed * seconds), p.Z);
        }
    }
}
