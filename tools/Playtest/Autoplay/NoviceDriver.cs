using System.Numerics;
using Engine.Core;
using Tabrel;
using Tabrel.Content;

namespace Playtest.Autoplay;

/// <summary>
/// A first-time player. It goes by what the screen shows inside the camera's view (<see cref="DrawnCourse"/>), a slow
/// reaction behind it, aims roughly and keeps each decision a while, as a person on the keys does: it walks to the
/// nearest idle figure it can see on its platform, and over the exit edge once it sees none; it steps off a quarter
/// that shows the warning once the count over it is low, waits while the warning lies across its way out by then, and
/// keeps out of the holes it sees. It reads the count as drawn, never the cycle, the spin or where the arms point. Its aim's error comes from its own seeded draws, so a run plays the same each time.
/// </summary>
internal sealed class NoviceDriver : IRaceDriver
{
    /// <summary>A newcomer acts this long after a change appears.</summary>
    public const float ReactionSeconds = 0.6f;
    /// <summary>The aim is off by up to this much either way, drawn afresh for each decision.</summary>
    public const float AimNoiseDegrees = 20f;
    /// <summary>A decision stands at least this long before the next is made.</summary>
    public const float DecisionSeconds = 0.4f;
    private const float Speed = RaceSettings.PlayerSpeed;
    private static readonly float Gravity = -RaceSettings.Gravity.Y;
    /// <summary>Closer than this to where it walked, the player lets go.</summary>
    private const float StopDistance = 0.3f;
    /// <summary>Closer than this to an idle figure, the player takes it as met.</summary>
    private const float TouchDistance = 0.5f;
    /// <summary>With less than this left on the count, the player keeps off the red.</summary>
    private const float RedSeconds = 3f;
    /// <summary>How far up the figure a person looks to see it on screen.</summary>
    private const float LookHeight = 0.6f;

    private readonly DrawnCourse _seen;
    private readonly PlatformPlan[] _plans;
    private readonly PlatformRouter _router = new(startAnywhere: true);
    private readonly System.Random _aim;
    private readonly float _frameSeconds;
    private readonly HashSet<GameObject> _met = new();
    private PlatformPlan? _lastWalked;
    private float _age = float.MaxValue;
    private Vector2 _stick, _goal;
    private bool _stopAtGoal;

    public NoviceDriver(GameData game, float frameSeconds, int seed)
    {
        _plans = PlatformPlan.Course(game);
        _seen = new DrawnCourse(game, _plans, frameSeconds, ReactionSeconds);
        _frameSeconds = frameSeconds;
        _aim = new System.Random(seed);
    }

    public string Mode { get; private set; } = "";

    public int DollsTouched => _met.Count;

    /// <summary>Where the last decision walks to.</summary>
    public Vector2 Goal => _goal;

    public Vector2 Decide()
    {
        _seen.Look();
        _age += _frameSeconds;
        if (_seen.Runner is not { } pos)
        {
            _age = float.MaxValue;
            return Stand("gone");
        }
        // Float steps: a decision of 0.4 s lasts its 24 frames at 60 fps, not 25.
        if (_age >= DecisionSeconds - _frameSeconds * 0.5f)
        {
            _age = 0f;
            Plan(pos);
        }
        return Follow(Flat.Of(pos));
    }

    private Vector2 Follow(Vector2 p)
    {
        if (!_stopAtGoal || _stick == Vector2.Zero) return _stick;
        Vector2 d = _goal - p;
        // Once there, or past it, a person lets go.
        if (d.Length() < StopDistance || Vector2.Dot(d, _stick) <= 0f) return Vector2.Zero;
        return _stick;
    }

    private void Plan(Vector3 pos)
    {
        Vector2 p = Flat.Of(pos);
        int i = PlatformPlan.Under(_plans, pos, out bool standing);
        if (i < 0) Stand("over the water");
        else if (standing) Walk(i, p);
        else Land(i, pos, p);
    }

    private Vector2 Stand(string mode)
    {
        Mode = mode;
        _stick = Vector2.Zero;
        _stopAtGoal = false;
        return Vector2.Zero;
    }

    /// <summary>Sets off for a point with the stick held full over, its heading off by the aim's error.</summary>
    private void Go(Vector2 p, Vector2 to, bool stop, string mode)
    {
        Vector2 d = to - p;
        if (d.Length() < StopDistance)
        {
            Stand(mode);
            return;
        }
        Mode = mode;
        _stick = Aimed(Vector2.Normalize(d));
        _goal = to;
        _stopAtGoal = stop;
    }

    private Vector2 Aimed(Vector2 v)
    {
        float a = (float)(_aim.NextDouble() * 2.0 - 1.0) * AimNoiseDegrees * MathF.PI / 180f;
        (float s, float c) = MathF.SinCos(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private void Walk(int i, Vector2 p)
    {
        PlatformPlan plan = _plans[i];
        _lastWalked = plan;
        int dead = _seen.Gone(i), warned = Warned(i);
        if (plan.IsFinish)
        {
            GameObject? figure = NearestFigure(plan, p, 0);
            Go(p, figure != null ? Flat.Of(figure.Transform.Position) : plan.Center, stop: true, figure != null ? "figure" : "finish centre");
            return;
        }
        // The red patches strike when the count over the platform runs out: until it is low they can be crossed.
        int count = _seen.Count(i);
        float strikeIn = count == DrawnCourse.Blank ? float.MaxValue : count - 0.5f;
        int red = strikeIn < RedSeconds ? warned : 0;
        int here = 1 << plan.QuarterAt(p);
        // On a quarter about to be struck, or close enough to it or to a hole to be caught.
        if ((red & here) != 0 || !plan.ClearOf(p, dead | red))
        {
            StepOff(i, p, dead, warned);
            return;
        }
        GameObject? doll = NearestFigure(plan, p, dead | red);
        if (doll != null)
        {
            Vector2 next = _router.Route(plan, p, Flat.Of(doll.Transform.Position), dead | red, false, out _, out _);
            Go(p, next, stop: true, "figure");
            return;
        }
        Vector2 exit = _router.ExitPoint(plan, p, dead);
        Vector2 way = _router.Route(plan, p, exit, dead, true, out float length, out bool blocked);
        if (!blocked && (warned == 0 || length / Speed + 1f < strikeIn || !plan.Crosses(p, way, warned)))
        {
            Go(p, way, stop: way != exit, "exit");
            return;
        }
        if (!blocked)
        {
            // Too late to cross the red: round it, or wait where it stands (it is clear of the red here).
            exit = _router.ExitPoint(plan, p, dead | warned);
            way = _router.Route(plan, p, exit, dead | warned, true, out _, out bool round);
            if (!round) Go(p, way, stop: way != exit, "exit round the red");
            else Stand("wait: red on the way out");
            return;
        }
        if (!ThroughAHole(i, p, exit, dead)) Stand("wait: holes cut the way out");
    }

    /// <summary>A hole that shows water still drops the runner onto the platform below, where that lies under it.</summary>
    private bool ThroughAHole(int i, Vector2 p, Vector2 exit, int dead)
    {
        Vector2 way = _router.Route(_plans[i], p, exit, dead & _plans[i].KillHoleMask(), true, out _, out bool blocked);
        if (blocked || !_plans[i].DropsOnto(i + 1 < _plans.Length ? _plans[i + 1] : null, p, way, dead)) return false;
        Go(p, way, stop: false, "exit through a hole");
        return true;
    }

    /// <summary>To the nearest spot of a quarter that shows neither a warning nor a hole; with none left, away over the exit.</summary>
    private void StepOff(int i, Vector2 p, int dead, int warned)
    {
        PlatformPlan plan = _plans[i];
        int avoid = dead | warned;
        Vector2 best = p;
        float bestLen = float.MaxValue;
        for (int q = 0; q < 4; q++)
        {
            if ((avoid & (1 << q)) != 0) continue;
            Vector2 spot = plan.SafePointIn(q, p, 1f);
            Vector2 next = _router.Route(plan, p, spot, dead, false, out float len, out bool blocked);
            if (!blocked && len < bestLen)
            {
                bestLen = len;
                best = next;
            }
        }
        if (bestLen < float.MaxValue)
        {
            Go(p, best, stop: true, "step off the red");
            return;
        }
        // Standing at a hole's edge no way round it starts clear: a person just steps to the nearest good spot.
        if (SafeSpot(plan, p, avoid) is { } near)
        {
            Go(p, near, stop: true, "step off the red");
            return;
        }
        Vector2 exit = _router.ExitPoint(plan, p, dead);
        Vector2 way = _router.Route(plan, p, exit, dead, true, out _, out bool cut);
        if (!cut) Go(p, way, stop: way != exit, "run for the exit");
        else if (!ThroughAHole(i, p, exit, dead)) Stand("nowhere to step off the red");
    }

    private void Land(int i, Vector3 pos, Vector2 p)
    {
        PlatformPlan target = _plans[i];
        PlatformPlan? from = _lastWalked;
        // Past the rim the runner still stands on the platform left behind until it drops: on over the edge.
        if (from != null && from != target && !from.IsFinish && pos.Y > from.Top - 0.4f
            && Vector2.Distance(p, from.Center) < from.Radius + Tabrel.Content.Levels.LevelGeometry.DeathZoneGap + 0.6f)
        {
            Mode = "over the edge";
            _goal = from.ExitAim();
            _stick = Aimed(Vector2.Normalize(_goal - p));
            _stopAtGoal = false;
            return;
        }
        Vector2 spot = target.IsFinish ? target.ClampToFinish(p, 1.5f) : SafeSpot(target, p, _seen.Gone(i) | Warned(i)) ?? p;
        float h = MathF.Max(pos.Y - target.Top, 0f);
        float t = MathF.Max(MathF.Sqrt(2f * h / Gravity), 0.05f);
        Vector2 v = (spot - p) / t / Speed;
        Mode = "fall";
        _stick = Aimed(v.LengthSquared() > 1f ? Vector2.Normalize(v) : v);
        _goal = spot;
        _stopAtGoal = true;
    }

    /// <summary>The warned quarters of platform i, as seen, when the platform is in view.</summary>
    private int Warned(int i) => DrawnCourse.InView(new Vector3(_plans[i].Center.X, _plans[i].Top, _plans[i].Center.Y)) ? _seen.Warned(i) : 0;

    private static Vector2? SafeSpot(PlatformPlan plan, Vector2 p, int avoid)
    {
        Vector2? best = null;
        float bestD = float.MaxValue;
        for (int q = 0; q < 4; q++)
        {
            if ((avoid & (1 << q)) != 0) continue;
            Vector2 s = plan.SafePointIn(q, p, 1.2f);
            float d = Vector2.DistanceSquared(s, p);
            if (d < bestD)
            {
                bestD = d;
                best = s;
            }
        }
        return best;
    }

    /// <summary>The nearest idle figure in view on this platform, clear of the quarters to avoid and reachable round the holes.</summary>
    private GameObject? NearestFigure(PlatformPlan plan, Vector2 p, int avoid)
    {
        List<GameObject> dolls = _seen.Dolls;
        GameObject? best = null;
        float bestD = float.MaxValue;
        int dead = plan.IsFinish ? 0 : avoid;
        for (int i = 0; i < dolls.Count; i++)
        {
            GameObject d = dolls[i];
            if (!d.ActiveInHierarchy || _met.Contains(d)) continue;
            Vector3 at = d.Transform.Position;
            Vector2 dp = Flat.Of(at);
            if (MathF.Abs(at.Y - plan.Top) > 1f || !plan.OnFloor(dp, 0.3f) || !DrawnCourse.InView(at + new Vector3(0f, LookHeight, 0f))) continue;
            if (Vector2.Distance(dp, p) < TouchDistance)
            {
                _met.Add(d);
                continue;
            }
            if (!plan.IsFinish && (!plan.ClearOf(dp, avoid) || (avoid & (1 << plan.QuarterAt(dp))) != 0)) continue;
            float dist = Vector2.DistanceSquared(dp, p);
            if (dist >= bestD) continue;
            _router.Route(plan, p, dp, dead, false, out _, out bool blocked);
            if (blocked) continue;
            bestD = dist;
            best = d;
        }
        return best;
    }

}
