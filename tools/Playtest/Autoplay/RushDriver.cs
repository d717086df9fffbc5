using System.Numerics;
using Engine.Core;
using Tabrel;

namespace Playtest.Autoplay;

/// <summary>
/// A new player holding forward: full speed in a straight line for the exit of the platform the run is on, and on
/// for the middle of the finish. Dolls, countdowns, holes and strikes are ignored; dolls in the way join by contact.
/// </summary>
internal sealed class RushDriver : IRaceDriver
{
    private readonly GameData _game;
    private readonly PlatformPlan[] _plans;

    public RushDriver(GameData game)
    {
        _game = game;
        _plans = PlatformPlan.Course(game);
    }

    public string Mode { get; private set; } = "";

    public int DollsTouched => 0;

    public Vector2 Decide()
    {
        GameObject player = _game.playerObj;
        if (!player.ActiveInHierarchy || _plans.Length == 0) { Mode = "gone"; return Vector2.Zero; }
        Vector3 pos = player.Transform.Position;
        Vector2 p = Flat.Of(pos);
        PlatformPlan plan = _plans[Math.Clamp(_game.rouletteIndex, 0, _plans.Length - 1)];
        // The finish has no entry trigger of its own: over its floor, the run is there.
        PlatformPlan last = _plans[^1];
        if (last.IsFinish && last.OnFloor(p, 0f) && pos.Y < last.Top + 1f) plan = last;
        if (plan.IsFinish)
        {
            Mode = "finish";
            return Toward(plan.Center - p);
        }
        Vector2 heading = Flat.Direction(plan.ExitHeading);
        // Past the rim the aim point would pull back: keep going the way out.
        if (Vector2.Dot(p - plan.Center, heading) >= plan.Radius)
        {
            Mode = "over the edge";
            return heading;
        }
        Mode = "exit";
        return Toward(plan.ExitAim() - p);
    }

    private static Vector2 Toward(Vector2 d) => d.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(d);
}
