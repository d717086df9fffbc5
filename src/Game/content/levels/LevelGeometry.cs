using System.Numerics;

namespace Tabrel.Content.Levels;

/// <summary>
/// How the builder places what a level file does not spell out: death zones, triggers, the camera point, the
/// water's kill zones. The numbers follow the figures: a runner is 1.7 tall with a 0.35 radius.
/// </summary>
public static class LevelGeometry
{
    public const float SectorThickness = 0.6f;
    /// <summary>Death zones start this far beyond the rim, so a runner that touches one is clear of the floor and drops instead of catching on the edge.</summary>
    public const float DeathZoneGap = 0.8f;
    public const float DeathZoneDepth = 2f;
    public const float DeathZoneBelow = 0.5f;
    public const float DeathZoneAbove = 2.2f;
    public const int RingZones = 12;
    /// <summary>Half the arc of the exit edge, degrees: no death zone of the ring there, one exit zone instead.</summary>
    public const float ExitHalfAngle = 30f;
    /// <summary>A new platform's trigger lies this far under the platform above: clear of the runners of both, even one resting on the upper rim.</summary>
    public const float EntryTriggerTop = 0.6f;
    public const float EntryTriggerThickness = 0.25f;
    /// <summary>Platforms step down by this much at least, so the entry trigger passes over the lower runners' heads.</summary>
    public const float MinDrop = 2.6f;
    public const float MaxDrop = 6f;
    /// <summary>Where a runner falling from the exit edge comes down, past the rim.</summary>
    public const float DropBeyondRim = DeathZoneGap + 0.7f;
    /// <summary>Way points over the exit edge lie this far past the rim: the opponent meets the exit death zone before it comes within reach of one.</summary>
    public const float ExitPointBeyondRim = 4.2f;
    /// <summary>Everything on a platform stays this far inside its rim.</summary>
    public const float RimMargin = 0.8f;
    /// <summary>Kill triggers stop this short of the neighbouring sectors.</summary>
    public const float KillTriggerInset = 0.3f;
    public static readonly Vector3 CameraOffset = new(0f, 22f, -15f);
    public static readonly Vector3 TimerOffset = new(0f, 3.4f, 0f);
    public const float TimerSize = 1.6f;
    /// <summary>The kill zones at the water reach this far round the course.</summary>
    public const float WaterReach = 40f;
    /// <summary>The seabed lies just under the water's kill zones.</summary>
    public const float SeabedDepth = 3f;

    /// <summary>Unit vector of a heading in degrees on the ground (0 = +z, 90 = +x).</summary>
    public static Vector3 Direction(float headingDegrees)
    {
        float r = headingDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    public static float Heading(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    /// <summary>Where a runner leaving platform (centre, radius) through its exit towards next comes down.</summary>
    public static Vector3 DropPoint(Vector3 center, float radius, Vector3 next)
    {
        Vector3 dir = Flat(next - center);
        return center + dir * (radius + DropBeyondRim);
    }

    /// <summary>The horizontal unit direction of v.</summary>
    public static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        float len = f.Length();
        return len < 1e-5f ? Vector3.UnitZ : f / len;
    }

    public static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
