using System.Numerics;
using Engine.Core;
using Tabrel;
using Tabrel.Content;
using Tabrel.Content.Figures;
using Tabrel.Content.Levels;

namespace Playtest.Autoplay;

/// <summary>
/// What the driver needs to know about one platform, from the level the game built for the run and the builder's own
/// geometry (<see cref="LevelGeometry"/>): centre, size, exit heading, its quarters and kill objects, and the hubs used
/// to route round knocked-out quarters.
/// </summary>
internal sealed class PlatformPlan
{
    /// <summary>A runner closer than this to a hole's volume touches it: its radius and a margin.</summary>
    public const float HoleClearance = FigureFactory.RunnerRadius + 0.2f;
    /// <summary>Degrees added to the arc a kill object's box covers, for the frame steps and contact margins.</summary>
    public const float StrikeMargin = 1.5f;
    /// <summary>
    /// How far across its path the driver takes a kill object's box to reach. The box keeps the rotating part's axes,
    /// so a corner may stand out to its half diagonal (0.42 for a 0.6 side); this allows a little more.
    /// </summary>
    private const float KillReach = 0.45f;
    // Does not compile once the kill box outgrows the reach allowed for it (half diagonal squared is side² / 2).
    private const int KillReachCoversTheBox = 1 / (KillReach * KillReach >= LevelGeometry.KillBoxSide * LevelGeometry.KillBoxSide * 0.5f ? 1 : 0);
    /// <summary>The drivers aim this far past the rim to leave over the exit edge, so the runner does not stop on it.</summary>
    public const float ExitAimBeyondRim = 1.6f;
    /// <summary>Half the arc a runner crosses the exit edge in: inside the edge's own, clear of the ring's death zones beside it.</summary>
    public const float ExitCrossArc = LevelGeometry.ExitHalfAngle - 8f;
    /// <summary>Half the arc of the exit edge a quarter must reach to lead out: the edge's own, less a margin for the rim zones.</summary>
    public const float ExitReachArc = LevelGeometry.ExitHalfAngle - 5f;

    public readonly GameObject Root;
    public readonly RouletteScript? Roulette;
    public readonly bool IsFinish;
    public readonly Vector2 Center;
    public readonly float Top;
    public readonly float Radius;
    /// <summary>Half width and half depth of the finish floor.</summary>
    public readonly Vector2 HalfSize;
    public readonly float ExitHeading;
    public readonly Sector?[] Quarters = new Sector?[4];
    public readonly KillObj[] Kills = Array.Empty<KillObj>();
    /// <summary>Half the arc, in degrees, over which each kill object's box reaches a sector: its near corners seen from the centre.</summary>
    public readonly float[] Reach = Array.Empty<float>();
    public readonly Vector2[] Hubs = new Vector2[4];
    /// <summary>The hole volume's footprint in a quarter's frame, on both axes.</summary>
    private readonly float _holeNear, _holeFar;

    private PlatformPlan(GameObject root)
    {
        Root = root;
        Vector3 c = root.Transform.Position;
        Center = Flat.Of(c);
        Top = c.Y;
    }

    /// <summary>The finish platform built from record.</summary>
    private PlatformPlan(GameObject root, FinishRecord record) : this(root)
    {
        IsFinish = true;
        HalfSize = new Vector2(record.size.X * 0.5f, record.size.Y * 0.5f);
        Radius = MathF.Min(HalfSize.X, HalfSize.Y);
    }

    /// <summary>Roulette index of level, built from its record.</summary>
    private PlatformPlan(GameObject root, LevelFile level, int index) : this(root)
    {
        PlatformRecord record = level.platforms[index];
        Roulette = root.GetComponent<RouletteScript>() ?? throw new InvalidOperationException($"Autoplay: '{root.Name}' has no RouletteScript.");
        Radius = record.radius;
        ExitHeading = LevelGeometry.ExitHeading(level, index);
        _holeNear = LevelGeometry.KillTriggerInset;
        _holeFar = LevelGeometry.HoleFar(Radius);

        GameObject[] sectors = Roulette.sectors;
        for (int k = 0; k < sectors.Length; k++)
            if (sectors[k].GetComponent<Sector>() is { } s) Quarters[Flat.QuarterOf(s.radians)] = s;
        for (int k = 0; k < 4; k++)
        {
            if (Quarters[k] == null) throw new InvalidOperationException($"Autoplay: '{root.Name}' has no sector in quarter {k + 1}.");
            Hubs[k] = Center + Flat.FromQuarter(new Vector2(Radius * 0.42f, Radius * 0.42f), k);
        }
        var kills = new List<KillObj>();
        GameObject? rot = Roulette.rotatingObject;
        if (rot != null)
            for (int i = 0; i < rot.Transform.ChildCount; i++)
                if (rot.Transform.GetChild(i).GameObject.GetComponent<KillObj>() is { } k) kills.Add(k);
        if (kills.Count != record.killObjects.Length)
            throw new InvalidOperationException($"Autoplay: '{root.Name}' carries {kills.Count} kill objects, its record {record.killObjects.Length}.");
        Kills = kills.ToArray();
        Reach = new float[Kills.Length];
        for (int i = 0; i < Kills.Length; i++)
        {
            float d = Vector2.Distance(Flat.Of(Kills[i].Transform.Position), Center);
            Reach[i] = MathF.Atan2(KillReach, MathF.Max(d - KillReach, 0.1f)) * 180f / MathF.PI + StrikeMargin;
        }
    }

    /// <summary>
    /// The run's roulettes in the order the run meets them, then the finish platform, planned from the level the game
    /// built the run's level from (which is template 1 when the progress's own did not load); a level in play that does
    /// not match it is an error.
    /// </summary>
    public static PlatformPlan[] Course(GameData game)
    {
        GameObject template = Bootstrap.GetSystem<LevelLoadingSystem>().LoadedTemplate
            ?? throw new InvalidOperationException("Autoplay: no level was set up for the run.");
        LevelFile level = template.GetComponent<LevelSource>()?.level
            ?? throw new InvalidOperationException($"Autoplay: '{template.Name}' was not built from a level file.");
        PlatformRecord[] records = level.platforms;
        if (game.rolls.Length != records.Length)
            throw new InvalidOperationException($"Autoplay: the level in play has {game.rolls.Length} roulettes, '{template.Name}' {records.Length}.");
        var plans = new PlatformPlan[records.Length + 1];
        for (int i = 0; i < records.Length; i++)
        {
            if (game.rolls[i].Transform.LocalPosition != records[i].center)
                throw new InvalidOperationException($"Autoplay: roulette {i + 1} in play does not stand where '{template.Name}' puts it.");
            plans[i] = new PlatformPlan(game.rolls[i], level, i);
        }
        GameObject finish = GameObject.FindWithTag(GameTags.FinishPlatform)
            ?? throw new InvalidOperationException("Autoplay: the level in play has no finish platform.");
        plans[^1] = new PlatformPlan(finish, level.finish);
        return plans;
    }

    /// <summary>The highest of plans under a runner's feet at pos (-1: none, over the water), and whether it stands on it.</summary>
    public static int Under(PlatformPlan[] plans, Vector3 pos, out bool standing)
    {
        int best = -1;
        Vector2 p = Flat.Of(pos);
        for (int i = 0; i < plans.Length; i++)
        {
            PlatformPlan plan = plans[i];
            if (plan.Top > pos.Y + 0.3f || !plan.OnFloor(p, plan.IsFinish ? 0f : -0.3f)) continue;
            if (best < 0 || plan.Top > plans[best].Top) best = i;
        }
        standing = best >= 0 && pos.Y - plans[best].Top < 0.35f;
        return best;
    }

    /// <summary>Where a driver aims to leave over the exit edge, offset degrees off the exit heading.</summary>
    public Vector2 ExitAim(float offset = 0f) => Center + Flat.Direction(ExitHeading + offset) * (Radius + ExitAimBeyondRim);

    /// <summary>Whether quarter q, with the quarters in gone struck, still joins the exit edge through standing quarters.</summary>
    public bool LeadsToExit(int q, int gone)
    {
        int reach = 1 << q, before = 0;
        while (reach != before)
        {
            before = reach;
            for (int k = 0; k < 4; k++)
                if ((reach & (1 << k)) != 0)
                    for (int side = -1; side <= 1; side += 2)
                    {
                        int n = (k + side + 4) % 4;
                        if ((gone & (1 << n)) == 0) reach |= 1 << n;
                    }
        }
        for (float a = -ExitReachArc; a <= ExitReachArc; a += 5f)
            if ((reach & (1 << Flat.QuarterOf(ExitHeading + a))) != 0) return true;
        return false;
    }

    /// <summary>A quarter whose sector is gone: its hole volume stands in its place.</summary>
    public bool IsDead(int q) => Quarters[q] is { } s && !s.GameObject.ActiveSelf;

    /// <summary>The tag of the hole a quarter leaves ("KillZone" kills, "DeathZone" drops).</summary>
    public string HoleTag(int q) => Quarters[q]?.killTrigger?.Tag ?? "";

    /// <summary>Distance from a ground point to the hole volume of quarter q.</summary>
    public float HoleDistance(Vector2 p, int q)
    {
        Vector2 l = Flat.ToQuarter(p - Center, q);
        float dx = MathF.Max(MathF.Max(_holeNear - l.X, 0f), l.X - _holeFar);
        float dy = MathF.Max(MathF.Max(_holeNear - l.Y, 0f), l.Y - _holeFar);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>True when p keeps clear of every quarter in the mask (bit q = quarter q).</summary>
    public bool ClearOf(Vector2 p, int mask)
    {
        for (int q = 0; q < 4; q++)
            if ((mask & (1 << q)) != 0 && HoleDistance(p, q) < HoleClearance) return false;
        return true;
    }

    /// <summary>Quarters (bit q) whose hole kills rather than drops.</summary>
    public int KillHoleMask()
    {
        int m = 0;
        for (int q = 0; q < 4; q++) if (HoleTag(q) == GameTags.KillZone) m |= 1 << q;
        return m;
    }

    public int DeadMask()
    {
        int m = 0;
        for (int q = 0; q < 4; q++) if (IsDead(q)) m |= 1 << q;
        return m;
    }

    /// <summary>
    /// How far (degrees) the armed kill objects' boxes will pass each quarter when the kill window opens at the end of
    /// this cycle: negative when one reaches into it. A spinning part is followed to that moment: its turn rate falls in
    /// proportion to the time left, so the rest of the turn is rate × (t² − window²) / 2.
    /// </summary>
    public void StrikeClearances(float timeLeft, float ratePerSecondLeft, float[] into)
    {
        for (int q = 0; q < 4; q++) into[q] = float.MaxValue;
        for (int i = 0; i < Kills.Length; i++)
        {
            KillObj k = Kills[i];
            if (!k.GameObject.ActiveInHierarchy || !k.canCollide) continue;
            float h = Flat.Heading(Flat.Of(k.Transform.Position) - Center);
            float w = KillObj.KillWindow;
            if (timeLeft > w) h += ratePerSecondLeft * (timeLeft * timeLeft - w * w) * 0.5f;
            for (int q = 0; q < 4; q++)
            {
                float c = MathF.Abs(Mathf.DeltaAngle(90f * q + 45f, h)) - 45f - Reach[i];
                if (c < into[q]) into[q] = c;
            }
        }
    }

    /// <summary>Quarters (bit q) a kill object will strike, from <see cref="StrikeClearances"/>.</summary>
    public static int DangerMask(float[] clearances)
    {
        int m = 0;
        for (int q = 0; q < 4; q++) if (clearances[q] < 0f) m |= 1 << q;
        return m;
    }

    /// <summary>The point of quarter q nearest p that stands clear of its neighbours and the rim.</summary>
    public Vector2 SafePointIn(int q, Vector2 p, float rimMargin)
    {
        Vector2 l = Flat.ToQuarter(p - Center, q);
        float edge = _holeNear + HoleClearance + 0.15f;
        float max = Radius - rimMargin;
        l = new Vector2(MathF.Max(l.X, edge), MathF.Max(l.Y, edge));
        float len = l.Length();
        if (len > max) l *= max / len;
        l = new Vector2(MathF.Max(l.X, edge), MathF.Max(l.Y, edge));
        return Center + Flat.FromQuarter(l, q);
    }

    /// <summary>Inside the floor with a margin (a disc, or the finish rectangle).</summary>
    /// <summary>The quarter of this platform p stands over.</summary>
    public int QuarterAt(Vector2 p) => Flat.QuarterOf(Flat.Heading(p - Center));

    /// <summary>Whether the straight walk from a to b passes over a quarter in mask (before it leaves the floor).</summary>
    public bool Crosses(Vector2 a, Vector2 b, int mask)
    {
        float len = Vector2.Distance(a, b);
        int n = Math.Max(1, (int)MathF.Ceiling(len / PlatformRouter.Sample));
        for (int i = 1; i <= n; i++)
        {
            Vector2 s = Vector2.Lerp(a, b, i / (float)n);
            if (!OnFloor(s, 0f)) return false;
            if (!ClearOf(s, mask)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the walk from p to next first leaves this platform's floor (its edge, or a quarter in dead) where
    /// below, the platform that follows it lies under it; false with no platform below.
    /// </summary>
    public bool DropsOnto(PlatformPlan? below, Vector2 p, Vector2 next, int dead)
    {
        if (below == null) return false;
        float len = Vector2.Distance(p, next);
        for (float s = 0f; s <= len; s += 0.25f)
        {
            Vector2 at = len > 0f ? Vector2.Lerp(p, next, s / len) : p;
            Vector2 d = at - Center;
            if (d.Length() > Radius || (dead & (1 << Flat.QuarterOf(Flat.Heading(d)))) != 0) return below.OnFloor(at, 1f);
        }
        return true;
    }

    public bool OnFloor(Vector2 p, float margin)
    {
        Vector2 d = p - Center;
        if (IsFinish) return MathF.Abs(d.X) <= HalfSize.X - margin && MathF.Abs(d.Y) <= HalfSize.Y - margin;
        return d.Length() <= Radius - margin;
    }

    public Vector2 ClampToFinish(Vector2 p, float margin)
    {
        Vector2 d = p - Center;
        return Center + new Vector2(Math.Clamp(d.X, -HalfSize.X + margin, HalfSize.X - margin), Math.Clamp(d.Y, -HalfSize.Y + margin, HalfSize.Y - margin));
    }
}
