using System.Numerics;
using Engine.Core;
using Tabrel;

namespace Playtest.Autoplay;

/// <summary>
/// A player who goes by the screen alone (<see cref="DrawnCourse"/>), a reaction time behind what it shows: it walks
/// through the idle dolls near the way and over the exit edge, keeps off warned quarters and holes, and does not
/// leave a platform while the count shown there is too low to find shelter on the next one, whose warning changes on
/// arrival (its resting arm's quarters show until then; the arm starts turning when the runner lands). The course's shape comes from the level's plan; the spin, its direction and the clock are never read.
/// </summary>
internal sealed class ScreenDriver : IRaceDriver
{
    private const float Speed = Tabrel.Content.RaceSettings.PlayerSpeed;
    private static readonly float Gravity = -Tabrel.Content.RaceSettings.Gravity.Y;
    private const float TouchDistance = 0.6f;
    /// <summary>From stepping over the exit edge to standing on the platform below.</summary>
    private const float LandSeconds = 0.6f;
    /// <summary>What a runner arriving on a platform needs before its strike: seeing the warning, and walking to shelter.</summary>
    private const float ArrivalNeeds = DrawnCourse.ReactionSeconds + 1.7f;

    private readonly DrawnCourse _seen;
    private readonly PlatformPlan[] _plans;
    private readonly PlatformRouter _router = new(startAnywhere: true);
    private readonly HashSet<GameObject> _visited = new();
    private PlatformPlan? _lastWalked;
    private int _lastGone = -1, _lastOn = -1;

    public ScreenDriver(GameData game, float frameSeconds)
    {
        _plans = PlatformPlan.Course(game);
        _seen = new DrawnCourse(game, _plans, frameSeconds);
    }

    public string Mode { get; private set; } = "";

    public int DollsTouched => _visited.Count;

    /// <summary>Strikes that knocked out the floor under the runner (a measure of the driver, not read by it).</summary>
    public int StruckUnder { get; private set; }

    public Vector2 Decide()
    {
        _seen.Look();
        if (_seen.Runner is not { } pos) return Idle("gone");
        Vector2 p = Flat.Of(pos);
        int i = Under(pos, out bool standing);
        if (i < 0) return Idle("over the water");
        bool struck = NoteStrike(i, p, standing);
        Vector2 stick = standing ? Walk(i, p) : Land(i, pos, p);
        if (struck) Mode = "struck under the runner";
        return stick;
    }

    private bool NoteStrike(int i, Vector2 p, bool standing)
    {
        PlatformPlan plan = _plans[i];
        int gone = plan.IsFinish ? 0 : plan.DeadMask();
        bool struck = standing && i == _lastOn && (gone & ~_lastGone) != 0 && !plan.ClearOf(p, gone & ~_lastGone);
        if (struck) StruckUnder++;
        _lastOn = i;
        _lastGone = gone;
        return struck;
    }

    private Vector2 Idle(string mode)
    {
        Mode = mode;
        return Vector2.Zero;
    }

    /// <summary>The highest platform under the runner's feet, and whether it stands on it.</summary>
    private int Under(Vector3 pos, out bool standing) => PlatformPlan.Under(_plans, pos, out standing);

    private Vector2 Land(int i, Vector3 pos, Vector2 p)
    {
        PlatformPlan target = _plans[i];
        PlatformPlan? from = _lastWalked;
        // Until it drops, a runner past the rim still stands on the platform left behind: on over the exit's death
        // zone, or the figure stays on the edge.
        if (from != null && from != target && !from.IsFinish && pos.Y > from.Top - 0.4f
            && Vector2.Distance(p, from.Center) < from.Radius + Tabrel.Content.Levels.LevelGeometry.DeathZoneGap + 0.6f)
        {
            Mode = "clear rim";
            return Flat.Direction(from.ExitHeading);
        }
        Vector2 spot = target.IsFinish ? target.ClampToFinish(p, 1.5f) : SafeSpot(target, p, _seen.Gone(i) | _seen.Warned(i), 1.2f) ?? p;
        float h = MathF.Max(pos.Y - target.Top, 0f);
        float tl = MathF.Max(MathF.Sqrt(2f * h / Gravity), 0.05f);
        Vector2 v = (spot - p) / tl / Speed;
        Mode = "fall";
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    private Vector2 Walk(int i, Vector2 p)
    {
        PlatformPlan plan = _plans[i];
        _lastWalked = plan;
        int dead = _seen.Gone(i), warned = _seen.Warned(i), count = _seen.Count(i);
        // The count rounds to the nearest second: the strike may come half a second sooner than it reads.
        float strikeIn = count == DrawnCourse.Blank ? float.MaxValue : count - 0.5f - KillObj.KillWindow;

        GameObject? doll = NearestDoll(plan, p, dead | warned);
        if (plan.IsFinish)
        {
            Mode = doll != null ? "doll" : "finish centre";
            return PlatformRouter.Toward(p, doll != null ? Flat.Of(doll.Transform.Position) : plan.Center, 0.05f);
        }

        bool isExit = doll == null;
        // The way off that comes down clear of the holes and warnings the screen shows below.
        PlatformPlan? below = i + 1 < _plans.Length ? _plans[i + 1] : null;
        int belowAvoid = below == null || below.IsFinish ? 0 : _seen.Gone(i + 1) | _seen.Warned(i + 1);
        Vector2 goal = isExit ? _router.ExitPoint(plan, p, dead, below, belowAvoid) : Flat.Of(doll!.Transform.Position);
        Vector2 next = _router.Route(plan, p, goal, dead, isExit, out float length, out bool blocked);
        int here = 1 << plan.QuarterAt(p);
        if (warned != 0)
        {
            bool leaveInTime = isExit && !blocked && length / Speed + 0.3f < strikeIn;
            bool threatened = (warned & here) != 0 || (!isExit && (warned & (1 << plan.QuarterAt(goal))) != 0) || plan.Crosses(p, next, warned);
            if (threatened && !leaveInTime) return Shelter(plan, p, dead, warned);
        }
        if (isExit && strikeIn - length / Speed - LandSeconds < ArrivalNeeds && strikeIn > 0f)
            return Hold(plan, p, dead, warned, "wait: the count is low");
        if (isExit && count == 0) return Hold(plan, p, dead, warned, "wait: the strike");
        if (blocked && isExit)
        {
            // Holes cut the way: a hole that shows water still lets the runner drop onto the platform below, where
            // that lies under it; a glowing one never.
            next = _router.Route(plan, p, goal, dead & plan.KillHoleMask(), true, out _, out blocked);
            if (!blocked && plan.DropsOnto(i + 1 < _plans.Length ? _plans[i + 1] : null, p, next, dead))
            {
                Mode = "exit through a hole";
                return PlatformRouter.Toward(p, next, 0f);
            }
            return Hold(plan, p, dead, warned, "wait: no way out");
        }
        if (blocked)
        {
            _visited.Add(doll!);
            return Hold(plan, p, dead, warned, "wait: doll cut off");
        }
        Mode = isExit ? "exit" : "doll";
        return PlatformRouter.Toward(p, next, isExit ? 0f : 0.05f);
    }

    /// <summary>Waits for a later cycle where it stands, unless that is in danger.</summary>
    private Vector2 Hold(PlatformPlan plan, Vector2 p, int dead, int warned, string why)
    {
        int avoid = dead | warned;
        if ((avoid & (1 << plan.QuarterAt(p))) == 0 && plan.ClearOf(p, dead) && plan.OnFloor(p, 1f)) return Idle(why);
        return Shelter(plan, p, dead, warned);
    }

    private Vector2 Shelter(PlatformPlan plan, Vector2 p, int dead, int warned)
    {
        int avoid = dead | warned;
        Vector2 bestNext = p;
        float bestLen = float.MaxValue;
        // A quarter that the strike cuts off from the exit is a trap: the next strike finds the runner there.
        for (int pass = 0; pass < 2 && bestLen == float.MaxValue; pass++)
            for (int q = 0; q < 4; q++)
            {
                if ((avoid & (1 << q)) != 0 || (pass == 0 && !plan.LeadsToExit(q, avoid))) continue;
                Vector2 s = plan.SafePointIn(q, p, 1f);
                Vector2 n = _router.Route(plan, p, s, dead, false, out float len, out bool blocked);
                if (!blocked && len < bestLen) { bestLen = len; bestNext = n; }
            }
        if (bestLen == float.MaxValue) return Idle("no shelter");
        Mode = "shelter";
        return PlatformRouter.Toward(p, bestNext, 0.05f);
    }

    private Vector2? SafeSpot(PlatformPlan plan, Vector2 p, int avoid, float rim)
    {
        Vector2? best = null;
        float bestD = float.MaxValue;
        for (int q = 0; q < 4; q++)
        {
            if ((avoid & (1 << q)) != 0) continue;
            Vector2 s = plan.SafePointIn(q, p, rim);
            float d = Vector2.DistanceSquared(s, p);
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }

    /// <summary>The nearest idle doll on this platform that stands clear of the quarters to avoid.</summary>
    private GameObject? NearestDoll(PlatformPlan plan, Vector2 p, int avoid)
    {
        List<GameObject> dolls = _seen.Dolls;
        GameObject? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < dolls.Count; i++)
        {
            GameObject d = dolls[i];
            if (!d.ActiveInHierarchy || _visited.Contains(d)) continue;
            Vector3 dp3 = d.Transform.Position;
            Vector2 dp = Flat.Of(dp3);
            if (MathF.Abs(dp3.Y - plan.Top) > 1f || !plan.OnFloor(dp, 0.3f)) continue;
            if (Vector2.Distance(dp, p) < TouchDistance) { _visited.Add(d); continue; }
            if (!plan.IsFinish && (!plan.ClearOf(dp, avoid) || (avoid & (1 << plan.QuarterAt(dp))) != 0)) continue;
            float dist = Vector2.DistanceSquared(dp, p);
            if (dist < bestD) { bestD = dist; best = d; }
        }
        return best;
    }

}
