using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Tabrel.Content.Levels;

namespace Playtest.Autoplay;

/// <summary>
/// What the driver needs to know about one platform, read once when it becomes relevant: centre, size, exit heading,
/// its quarters and kill objects, and the hubs used to route round knocked-out quarters.
/// </summary>
internal sealed class PlatformPlan
{
    /// <summary>A figure closer than this to a hole's volume touches it (runner radius and a margin).</summary>
    public const float HoleClearance = 0.55f;
    /// <summary>Degrees added to the arc a kill object's box covers, for the frame steps and contact margins.</summary>
    public const float StrikeMargin = 1.5f;
    /// <summary>Half the side of a kill object's trigger box.</summary>
    private const float KillHalfSide = 0.45f;
    private const float Inset = LevelGeometry.KillTriggerInset;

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
    public readonly KillObj[] Kills;
    /// <summary>Half the arc, in degrees, over which each kill object's box reaches a sector: its near corners seen from the centre.</summary>
    public readonly float[] Reach;
    public readonly Vector2[] Hubs = new Vector2[4];

    public PlatformPlan(GameObject root, bool isFinish)
    {
        Root = root;
        IsFinish = isFinish;
        Vector3 c = root.Transform.Position;
        Center = Flat.Of(c);
        Top = c.Y;
        Roulette = isFinish ? null : root.GetComponent<RouletteScript>();
        if (isFinish)
        {
            BoxCollider? floor = root.Transform.Find("Floor")?.GameObject.GetComponent<BoxCollider>();
            HalfSize = floor == null ? new Vector2(5f, 5f) : new Vector2(floor.Size.X * 0.5f, floor.Size.Z * 0.5f);
            Radius = MathF.Min(HalfSize.X, HalfSize.Y);
            Kills = Array.Empty<KillObj>();
            Reach = Array.Empty<float>();
            return;
        }

        // The exit volume sits on the exit heading, a gap and half a depth beyond the rim.
        Transform? exit = root.Transform.Find("DeathZones/Exit");
        Vector2 e = exit == null ? new Vector2(0f, 7f) : Flat.Of(exit.Position) - Center;
        ExitHeading = Flat.Heading(e);
        Radius = e.Length() - LevelGeometry.DeathZoneGap - LevelGeometry.DeathZoneDepth * 0.5f;

        for (int k = 0; k < 4; k++)
        {
            Transform? sector = root.Transform.Find($"Quarter {k + 1}/Sector");
            Sector? s = sector?.GameObject.GetComponent<Sector>();
            if (s != null) Quarters[Flat.QuarterOf(s.radians)] = s;
            Hubs[k] = Center + Flat.FromQuarter(new Vector2(Radius * 0.42f, Radius * 0.42f), k);
        }
        var kills = new List<KillObj>();
        GameObject? rot = Roulette?.rotatingObject;
        if (rot != null)
            for (int i = 0; i < rot.Transform.ChildCount; i++)
                if (rot.Transform.GetChild(i).GameObject.GetComponent<KillObj>() is { } k) kills.Add(k);
        Kills = kills.ToArray();
        Reach = new float[Kills.Length];
        for (int i = 0; i < Kills.Length; i++)
        {
            float d = Vector2.Distance(Flat.Of(Kills[i].Transform.Position), Center);
            Reach[i] = MathF.Atan2(KillHalfSide, MathF.Max(d - KillHalfSide, 0.1f)) * 180f / MathF.PI + StrikeMargin;
        }
    }

    /// <summary>The run's roulettes in the order the run meets them, then the finish platform if the level has one.</summary>
    public static PlatformPlan[] Course(Tabrel.GameData game)
    {
        GameObject? finish = GameObject.FindWithTag("FinishPlatform");
        int n = game.rolls.Length;
        var plans = new PlatformPlan[n + (finish != null ? 1 : 0)];
        for (int i = 0; i < n; i++) plans[i] = new PlatformPlan(game.rolls[i], isFinish: false);
        if (finish != null) plans[n] = new PlatformPlan(finish, isFinish: true);
        return plans;
    }

    /// <summary>A quarter whose sector is gone: its hole volume stands in its place.</summary>
    public bool IsDead(int q) => Quarters[q] is { } s && !s.GameObject.ActiveSelf;

    /// <summary>The tag of the hole a quarter leaves ("KillZone" kills, "DeathZone" drops).</summary>
    public string HoleTag(int q) => Quarters[q]?.killTrigger?.Tag ?? "";

    /// <summary>Distance from a ground point to the hole volume of quarter q.</summary>
    public float HoleDistance(Vector2 p, int q)
    {
        Vector2 l = Flat.ToQuarter(p - Center, q);
        float far = Inset + Radius;
        float dx = MathF.Max(MathF.Max(Inset - l.X, 0f), l.X - far);
        float dy = MathF.Max(MathF.Max(Inset - l.Y, 0f), l.Y - far);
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
        for (int q = 0; q < 4; q++) if (HoleTag(q) == Tabrel.Content.GameTags.KillZone) m |= 1 << q;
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
                float c = MathF.Abs(Flat.DeltaAngle(90f * q + 45f, h)) - 45f - Reach[i];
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
        float edge = Inset + HoleClearance + 0.15f;
        float max = Radius - rimMargin;
        l = new Vector2(MathF.Max(l.X, edge), MathF.Max(l.Y, edge));
        float len = l.Length();
        if (len > max) l *= max / len;
        l = new Vector2(MathF.Max(l.X, edge), MathF.Max(l.Y, edge));
        return Center + Flat.FromQuarter(l, q);
    }

    /// <summary>Inside the floor with a margin (a disc, or the finish rectangle).</summary>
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
