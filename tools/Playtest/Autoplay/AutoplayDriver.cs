using System.Numerics;
using Engine.Core;
using Tabrel;

namespace Playtest.Autoplay;

/// <summary>
/// Plays the player's side of a race from the game's state, answering with a stick deflection each frame (x = world
/// +x, y = world +z, as the steering reads it). On a platform it walks through the idle dolls near the way and over the
/// exit edge; before each kill window it waits on a quarter no kill object will strike; it never steps into a hole;
/// while falling it steers only as much as it takes to land on a safe spot of the platform below.
/// </summary>
internal sealed class AutoplayDriver : IRaceDriver
{
    /// <summary>Below this much time left in the cycle the driver plans round the coming strike.</summary>
    public const float Lead = 4f;
    private const float Speed = Tabrel.Content.RaceSettings.PlayerSpeed;
    private static readonly float Gravity = -Tabrel.Content.RaceSettings.Gravity.Y;
    private const float TouchDistance = 0.6f;
    private const int MaxOrderedDolls = 6;
    /// <summary>From stepping over the exit edge to standing on the platform below.</summary>
    private const float LandSeconds = 0.6f;
    /// <summary>At this much time left the rotating part hides and no kill object strikes any more.</summary>
    private const float StopTime = ChangePlatformSystem.StopTime;

    private readonly GameData _game;
    private readonly ChangePlatformSystem _cps;
    private readonly PlatformPlan[] _plans;
    private readonly PlatformRouter _router = new(startAnywhere: false);
    private readonly List<GameObject> _targets = new();
    private readonly HashSet<GameObject> _visited = new();
    private readonly float[] _clearance = new float[4];
    private PlatformPlan? _walking;
    private bool _lingered;
    private float _lastTime;
    private PlatformPlan? _lastWalked;

    public AutoplayDriver(GameData game, ChangePlatformSystem cps)
    {
        _game = game;
        _cps = cps;
        _plans = PlatformPlan.Course(game);
    }

    /// <summary>Wait out one kill window on every roulette before leaving it (shows the sheltering at work).</summary>
    public bool Linger { get; init; }

    /// <summary>What the driver did last, for tracing.</summary>
    public string Mode { get; private set; } = "";

    /// <summary>Dolls the player walked through.</summary>
    public int DollsTouched => _visited.Count;

    public Vector2 Decide()
    {
        GameObject player = _game.playerObj;
        if (!player.ActiveInHierarchy) return Idle("gone");
        Vector3 pos = player.Transform.Position;
        Vector2 p = Flat.Of(pos);
        int index = Math.Clamp(_game.rouletteIndex, 0, _plans.Length - 1);

        if (_game.playerRb.IsKinematic) return Walk(_plans[index], p);

        PlatformPlan target = _game.playerFall ? _plans[index] : _plans[Math.Min(index + 1, _plans.Length - 1)];
        if (target.IsFinish && MathF.Abs(_game.playerRb.Velocity.Y) < 0.3f && MathF.Abs(pos.Y - target.Top) < 0.5f && target.OnFloor(p, 0f))
            return Walk(target, p);
        return Fall(target, pos, p);
    }

    private Vector2 Idle(string mode)
    {
        Mode = mode;
        return Vector2.Zero;
    }

    private Vector2 Fall(PlatformPlan target, Vector3 pos, Vector2 p)
    {
        PlatformPlan? from = _lastWalked;
        // Clear the rim of the platform left behind before easing off, or the figure catches on its edge.
        if (from != null && from != target && !from.IsFinish && pos.Y > from.Top - 0.4f && Vector2.Distance(p, from.Center) < from.Radius + 0.45f)
        {
            Mode = "clear rim";
            Vector2 outward = from.ExitAim() - p;
            return outward.LengthSquared() < 1e-6f ? Flat.Direction(from.ExitHeading) : Vector2.Normalize(outward);
        }

        Vector2 spot = LandingSpot(target, p);
        float h = pos.Y - target.Top;
        float vy = _game.playerRb.Velocity.Y;
        float tl = h > 0f ? (vy + MathF.Sqrt(vy * vy + 2f * Gravity * h)) / Gravity : 0.05f;
        Vector2 v = (spot - p) / MathF.Max(tl, 0.05f) / Speed;
        Mode = "fall";
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    private Vector2 LandingSpot(PlatformPlan target, Vector2 p)
    {
        if (target.IsFinish) return target.ClampToFinish(p, 1.5f);
        int dead = target.DeadMask();
        int avoid = dead | (_game.time < Lead + 1f ? Danger(target, _game.time) : 0);
        Vector2 best = p;
        float bestD = float.MaxValue;
        for (int pass = 0; pass < 2 && bestD == float.MaxValue; pass++)
        {
            int mask = pass == 0 ? avoid : dead;
            for (int q = 0; q < 4; q++)
            {
                if ((mask & (1 << q)) != 0) continue;
                Vector2 s = target.SafePointIn(q, p, 1.2f);
                float d = Vector2.DistanceSquared(s, p);
                if (d < bestD) { bestD = d; best = s; }
            }
        }
        return best;
    }

    /// <summary>Degrees per second per second left at which the platform's kill objects turn (0 unless it is the one spinning).</summary>
    private float RateOn(PlatformPlan plan) =>
        plan.Roulette != null && plan.Roulette == _game.currentRoulette && _cps.rotate ? _cps.currentRotSpeed * _cps.direction : 0f;

    private int Danger(PlatformPlan plan, float t)
    {
        plan.StrikeClearances(t, RateOn(plan), _clearance);
        return PlatformPlan.DangerMask(_clearance);
    }

    private Vector2 Walk(PlatformPlan plan, Vector2 p)
    {
        if (plan != _walking) Prepare(plan, p);
        _lastWalked = plan;
        int dead = plan.DeadMask();
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            GameObject d = _targets[i];
            Vector2 dp = Flat.Of(d.Transform.Position);
            if (Vector2.Distance(dp, p) < TouchDistance) _visited.Add(d);
            if (_visited.Contains(d) || !d.ActiveInHierarchy || !_game.dolls.Contains(d) || !plan.ClearOf(dp, dead)) _targets.RemoveAt(i);
        }

        float t = _game.time;
        if (t > _lastTime + 1f) _lingered = true;
        _lastTime = t;
        int danger = plan.IsFinish || t >= Lead ? 0 : Danger(plan, t);
        float strikeIn = t - KillObj.KillWindow;
        if (Linger && !_lingered && _targets.Count == 0 && !plan.IsFinish)
            return Shelter(plan, p, dead, Danger(plan, t), 0f);

        Vector2 goal;
        bool isExit;
        if (_targets.Count > 0) { goal = Flat.Of(_targets[0].Transform.Position); isExit = false; }
        else if (plan.IsFinish) { goal = plan.Center; isExit = false; }
        else { goal = _router.ExitPoint(plan, p, dead); isExit = true; }

        Vector2 next = _router.Route(plan, p, goal, dead, isExit, out float length, out bool blocked);
        if (danger != 0 && (strikeIn <= 0f || strikeIn < length / Speed + 0.25f))
            return Shelter(plan, p, dead, danger, strikeIn);
        // With the strike coming, a doll in a quarter it will hit is not worth standing there when it does.
        if (danger != 0 && !isExit && !plan.IsFinish && (danger & (1 << Flat.QuarterOf(Flat.Heading(goal - plan.Center)))) != 0)
            return Shelter(plan, p, dead, danger, strikeIn);
        // Landing on the next platform just before its strike leaves no time to find shelter there (its resting arm
        // starts turning, at a speed drawn then, when the runner arrives): wait this window out here, where the
        // prediction holds.
        if (isExit && t > StopTime && t - length / Speed - LandSeconds < Lead + 0.3f)
            return Shelter(plan, p, dead, Danger(plan, t), strikeIn);
        if (blocked && isExit)
        {
            // Holes cut the way: a drop hole near the edge still lets the runner fall onto the platform below; a kill hole never.
            next = _router.Route(plan, p, goal, dead & plan.KillHoleMask(), true, out length, out blocked);
            // Only where the platform below lies under the hole: elsewhere the fall ends in the water.
            if (!blocked && !DropsOnto(plan, p, next, dead)) blocked = true;
            if (blocked) { Vector2 hold = Shelter(plan, p, dead, Danger(plan, t), strikeIn); Mode = "stuck"; return hold; }
            Mode = "exit through drop hole";
            return PlatformRouter.Toward(p, next, 0f);
        }
        if (blocked && _targets.Count > 0)
        {
            // A doll cut off by holes is not worth a fall.
            _targets.RemoveAt(0);
            return Idle("drop target");
        }
        Mode = isExit ? "exit" : plan.IsFinish && _targets.Count == 0 ? "finish centre" : "doll";
        return PlatformRouter.Toward(p, next, stopAt: isExit ? 0f : 0.05f);
    }

    private Vector2 Shelter(PlatformPlan plan, Vector2 p, int dead, int danger, float strikeIn)
    {
        int avoid = dead | danger;
        Vector2 best = p;
        float bestLen = float.MaxValue;
        Vector2 bestNext = p;
        // A quarter that the strike cuts off from the exit is a trap: the next strike finds the runner there.
        for (int pass = 0; pass < 2 && bestLen == float.MaxValue; pass++)
        {
            for (int q = 0; q < 4; q++)
            {
                if ((avoid & (1 << q)) != 0) continue;
                if (pass == 0 && !plan.IsFinish && !plan.LeadsToExit(q, avoid)) continue;
                Vector2 s = plan.SafePointIn(q, p, 1f);
                Vector2 n = _router.Route(plan, p, s, dead, false, out float len, out bool blocked);
                if (!blocked && len < bestLen) { bestLen = len; best = s; bestNext = n; }
            }
            if (pass == 0 && bestLen == float.MaxValue && !plan.IsFinish)
            {
                // No shelter keeps the way out: leave now if the exit can be reached before the strike.
                Vector2 exitNow = _router.ExitPoint(plan, p, dead);
                Vector2 first = _router.Route(plan, p, exitNow, dead, false, out float exitLen, out bool exitCut);
                if (!exitCut && strikeIn > exitLen / Speed) { Mode = "leave before the strike"; return PlatformRouter.Toward(p, first, 0f); }
            }
        }
        if (bestLen == float.MaxValue)
        {
            // Every quarter will be struck: leave over the exit if there is time, else stand where the kill objects pass widest.
            Vector2 exit = _router.ExitPoint(plan, p, dead);
            Vector2 n = _router.Route(plan, p, exit, dead, true, out float len, out bool cut);
            if (!cut && strikeIn > len / Speed && DropsOnto(plan, p, n, dead)) { Mode = "flee over exit"; return PlatformRouter.Toward(p, n, 0f); }
            int pick = -1;
            for (int q = 0; q < 4; q++)
                if ((dead & (1 << q)) == 0 && (pick < 0 || _clearance[q] > _clearance[pick])) pick = q;
            if (pick < 0) return Idle("no shelter");
            Mode = "shelter (tight)";
            return PlatformRouter.Toward(p, _router.Route(plan, p, plan.SafePointIn(pick, p, 1f), dead, false, out _, out _), 0.05f);
        }
        Mode = "shelter";
        return PlatformRouter.Toward(p, bestNext, 0.05f);
    }

    /// <summary>The idle dolls standing on this platform, in the order that makes the shortest walk to the exit.</summary>
    private void Prepare(PlatformPlan plan, Vector2 p)
    {
        _walking = plan;
        _lingered = false;
        _lastTime = _game.time;
        _targets.Clear();
        var here = new List<GameObject>();
        for (int i = 0; i < _game.dolls.Count; i++)
        {
            GameObject d = _game.dolls[i];
            if (!d.ActiveInHierarchy || _visited.Contains(d)) continue;
            Vector3 dp = d.Transform.Position;
            if (MathF.Abs(dp.Y - plan.Top) < 1f && plan.OnFloor(Flat.Of(dp), 0.3f)) here.Add(d);
        }
        Vector2 end = plan.IsFinish ? plan.Center : plan.Center + Flat.Direction(plan.ExitHeading) * plan.Radius;
        if (here.Count > MaxOrderedDolls)
        {
            // Nearest first beyond the size where every order can be tried.
            Vector2 at = p;
            while (here.Count > 0)
            {
                int k = 0;
                for (int i = 1; i < here.Count; i++)
                    if (Vector2.Distance(at, Flat.Of(here[i].Transform.Position)) < Vector2.Distance(at, Flat.Of(here[k].Transform.Position))) k = i;
                _targets.Add(here[k]);
                at = Flat.Of(here[k].Transform.Position);
                here.RemoveAt(k);
            }
            return;
        }
        var order = new int[here.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        int[] best = (int[])order.Clone();
        float bestLen = float.MaxValue;
        Permute(order, 0, () =>
        {
            float len = 0f;
            Vector2 at = p;
            for (int i = 0; i < order.Length; i++)
            {
                Vector2 d = Flat.Of(here[order[i]].Transform.Position);
                len += Vector2.Distance(at, d);
                at = d;
            }
            len += Vector2.Distance(at, end);
            if (len < bestLen - 1e-4f) { bestLen = len; Array.Copy(order, best, order.Length); }
        });
        for (int i = 0; i < best.Length; i++) _targets.Add(here[best[i]]);
    }

    private static void Permute(int[] a, int k, Action visit)
    {
        if (k >= a.Length - 1) { visit(); return; }
        for (int i = k; i < a.Length; i++)
        {
            (a[k], a[i]) = (a[i], a[k]);
            Permute(a, k + 1, visit);
            (a[k], a[i]) = (a[i], a[k]);
        }
    }

    private bool DropsOnto(PlatformPlan plan, Vector2 p, Vector2 next, int dead)
    {
        int i = Array.IndexOf(_plans, plan);
        return i >= 0 && plan.DropsOnto(i + 1 < _plans.Length ? _plans[i + 1] : null, p, next, dead);
    }
}
