using System.Numerics;
using Engine.Core;
using Tabrel.Content;
using Tabrel.Content.Levels;

namespace Playtest.Autoplay;

/// <summary>
/// The drivers' ways across one platform: straight, or round knocked-out quarters through one or two quarters' hubs,
/// inside the rim but over the exit arc; and the point beyond the exit edge to leave by.
/// </summary>
internal sealed class PlatformRouter
{
    /// <summary>Spacing of the points a way is checked at.</summary>
    public const float Sample = 0.3f;
    /// <summary>How far inside the rim a way keeps, but over the exit arc.</summary>
    public const float WalkRimMargin = 0.6f;
    /// <summary>How far inside the finish floor's edges a way keeps.</summary>
    private const float FinishEdgeMargin = 0.4f;
    /// <summary>Headings off the exit heading tried for the way out, the straight one first.</summary>
    private static readonly float[] ExitOffsets = { 0f, 12f, -12f, PlatformPlan.ExitCrossArc, -PlatformPlan.ExitCrossArc };

    private readonly bool _startAnywhere;

    /// <param name="startAnywhere">
    /// A way's first point is taken as it is, near the rim or not: for a driver that may find its runner there.
    /// </param>
    public PlatformRouter(bool startAnywhere) => _startAnywhere = startAnywhere;

    /// <summary>The stick deflection that walks from p to a point: full speed, slowing over the last step to stop within stopAt of it.</summary>
    public static Vector2 Toward(Vector2 p, Vector2 to, float stopAt)
    {
        Vector2 d = to - p;
        float len = d.Length();
        if (len <= stopAt || len < 1e-4f) return Vector2.Zero;
        float step = RaceSettings.PlayerSpeed * 0.02f;
        return stopAt > 0f && len < step * 2f ? d / len * MathF.Max(0.21f, len / (step * 2f)) : d / len;
    }

    /// <summary>A point beyond the exit edge whose way there keeps clear of the holes, the straightest first.</summary>
    public Vector2 ExitPoint(PlatformPlan plan, Vector2 p, int dead) => ExitPoint(plan, p, dead, null, 0);

    /// <summary>
    /// The same, preferring a way off whose runner comes down on next clear of its quarters in nextAvoid (the holes and
    /// warnings shown there); without such a way, the plain choice.
    /// </summary>
    public Vector2 ExitPoint(PlatformPlan plan, Vector2 p, int dead, PlatformPlan? next, int nextAvoid)
    {
        Vector2 best = plan.ExitAim(), landing = best;
        float bestLen = float.MaxValue, landingLen = float.MaxValue;
        for (int i = 0; i < ExitOffsets.Length; i++)
        {
            Vector2 e = plan.ExitAim(ExitOffsets[i]);
            Route(plan, p, e, dead, true, out float len, out bool blocked);
            if (blocked) continue;
            if (len < bestLen - 0.5f) { bestLen = len; best = e; }
            if (next != null && nextAvoid != 0 && len < landingLen - 0.5f && LandsClear(plan, ExitOffsets[i], next, nextAvoid))
            {
                landingLen = len;
                landing = e;
            }
        }
        return landingLen < float.MaxValue ? landing : best;
    }

    /// <summary>Whether a runner leaving plan offset degrees off its exit heading comes down on next clear of the quarters in avoid.</summary>
    private static bool LandsClear(PlatformPlan plan, float offset, PlatformPlan next, int avoid)
    {
        Vector2 down = plan.Center + Flat.Direction(plan.ExitHeading + offset) * (plan.Radius + LevelGeometry.DropBeyondRim);
        return next.OnFloor(down, 1f) && (next.IsFinish || next.ClearOf(down, avoid));
    }

    /// <summary>The next point to walk to on the way from a to b: b itself, or a hub of a quarter that routes round the holes.</summary>
    public Vector2 Route(PlatformPlan plan, Vector2 a, Vector2 b, int dead, bool exit, out float length, out bool blocked)
    {
        blocked = false;
        length = Vector2.Distance(a, b);
        if (Clear(plan, a, b, dead, exit)) return b;
        Vector2 next = b;
        float best = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            if ((dead & (1 << i)) != 0) continue;
            Vector2 h = plan.Hubs[i];
            if (!Clear(plan, a, h, dead, false)) continue;
            if (Clear(plan, h, b, dead, exit))
            {
                float len = Vector2.Distance(a, h) + Vector2.Distance(h, b);
                if (len < best) { best = len; next = h; }
                continue;
            }
            for (int j = 0; j < 4; j++)
            {
                if (j == i || (dead & (1 << j)) != 0) continue;
                Vector2 h2 = plan.Hubs[j];
                if (!Clear(plan, h, h2, dead, false) || !Clear(plan, h2, b, dead, exit)) continue;
                float len = Vector2.Distance(a, h) + Vector2.Distance(h, h2) + Vector2.Distance(h2, b);
                if (len < best) { best = len; next = h; }
            }
        }
        if (best == float.MaxValue) { blocked = true; return b; }
        length = best;
        return next;
    }

    /// <summary>Every point of the segment stays clear of the holes and, but over the exit arc, inside the rim.</summary>
    private bool Clear(PlatformPlan plan, Vector2 a, Vector2 b, int dead, bool exit)
    {
        float len = Vector2.Distance(a, b);
        int n = Math.Max(1, (int)MathF.Ceiling(len / Sample));
        for (int i = 0; i <= n; i++)
        {
            Vector2 s = Vector2.Lerp(a, b, i / (float)n);
            if (dead != 0 && !plan.ClearOf(s, dead)) return false;
            if (i == 0 && _startAnywhere) continue;
            if (plan.IsFinish) { if (!plan.OnFloor(s, FinishEdgeMargin)) return false; continue; }
            if (plan.OnFloor(s, WalkRimMargin)) continue;
            if (!exit || MathF.Abs(Mathf.DeltaAngle(plan.ExitHeading, Flat.Heading(s - plan.Center))) > PlatformPlan.ExitCrossArc) return false;
        }
        return true;
    }
}
