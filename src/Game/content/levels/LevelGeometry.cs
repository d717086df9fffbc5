using System.Numerics;

namespace Tabrel.Content.Levels;

/// <summary>
/// How the builder places what a level file does not spell out: death zones, triggers, kill boxes, holes, walls, the
/// camera point, the water's kill zones. These numbers decide what touches what, so the builder and anything that
/// plans a way over a level (the playtest driver) read them from here. They follow the figures: a runner is 1.7 tall
/// with a 0.35 radius.
/// </summary>
public static class LevelGeometry
{
    /// <summary>Where the course is placed: the level copy's root, and the point the runners' starts and the camera are measured from.</summary>
    public static readonly Vector3 SpawnPosition = new(0f, -2.13f, 0f);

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
    /// <summary>
    /// A kill object's trigger box, about the kill object's origin on the floor top. Narrow, so it strikes only the
    /// sector it passes over; it dips 0.5 into the floor (the sector boxes are <see cref="SectorThickness"/> thick) so it
    /// meets the sector under it, and stops 1.3 above.
    /// </summary>
    public const float KillBoxSide = 0.6f;
    public const float KillBoxHeight = 1.8f;
    public const float KillBoxLift = 0.4f;
    public static readonly Vector3 KillBoxCenter = new(0f, KillBoxLift, 0f);
    public static readonly Vector3 KillBoxSize = new(KillBoxSide, KillBoxHeight, KillBoxSide);

    /// <summary>
    /// Height of the volume a struck quarter leaves (kill or drop hole) above the floor top, and its thickness: from 0.3
    /// under the top to 1.2 over it, so a runner standing there or falling through touches it, and one on the platform
    /// below (at least <see cref="MinDrop"/> lower) does not.
    /// </summary>
    public const float HoleCenterHeight = 0.45f;
    public const float HoleThickness = 1.5f;

    /// <summary>
    /// The hole volume of a quarter of a platform of this radius, in the quarter's frame (the quarter at +x, +z): a
    /// square over the whole quarter, <see cref="KillTriggerInset"/> clear of both neighbours.
    /// </summary>
    public static Vector3 HoleCenter(float radius) => new(KillTriggerInset + radius * 0.5f, HoleCenterHeight, KillTriggerInset + radius * 0.5f);

    public static Vector3 HoleSize(float radius) => new(radius, HoleThickness, radius);

    /// <summary>The same volume's footprint on either axis of the quarter's frame: from <see cref="KillTriggerInset"/> to this.</summary>
    public static float HoleFar(float radius) => KillTriggerInset + radius;

    /// <summary>Dolls land on a trigger of the floor's footprint from 0.1 under its top to 0.2 over it, which their feet meet on landing.</summary>
    public const float DollFloorCenterHeight = 0.05f;
    public const float DollFloorThickness = 0.3f;
    /// <summary>How far under the floor's top the landing trigger reaches.</summary>
    public const float DollFloorUnderTop = DollFloorThickness * 0.5f - DollFloorCenterHeight;

    /// <summary>Several way points over the exit spread evenly across this width, so the opponent does not always leave at one spot.</summary>
    public const float ExitPointSpread = 3f;

    /// <summary>Sideways offset of exit way point i of count from the exit heading.</summary>
    public static float ExitPointLateral(int i, int count) => count == 1 ? 0f : (i / (float)(count - 1) - 0.5f) * ExitPointSpread;

    /// <summary>The battle's walls round the finish: higher than a figure, just outside the floor's edges, overlapping at the corners.</summary>
    public const float FinishWallThickness = 0.5f;
    public const float FinishWallHeight = 2f;

    /// <summary>The four finish walls (centre and size, in the finish's frame) round a floor of width by depth.</summary>
    public static (Vector3 Center, Vector3 Size)[] FinishWalls(float width, float depth)
    {
        float t = FinishWallThickness, h = FinishWallHeight;
        var along = new Vector3(width + 2f * t, h, t);
        var across = new Vector3(t, h, depth + 2f * t);
        return new[]
        {
            (new Vector3(0f, h * 0.5f, -depth * 0.5f - t * 0.5f), along),
            (new Vector3(0f, h * 0.5f, depth * 0.5f + t * 0.5f), along),
            (new Vector3(-width * 0.5f - t * 0.5f, h * 0.5f, 0f), across),
            (new Vector3(width * 0.5f + t * 0.5f, h * 0.5f, 0f), across),
        };
    }

    /// <summary>Where the runners leave platform index of the level for: the next platform's centre, or the finish's after the last.</summary>
    public static Vector3 NextCenter(LevelFile level, int index)
    {
        PlatformRecord[] platforms = level.platforms;
        return index + 1 < platforms.Length ? platforms[index + 1].center : level.finish.center;
    }

    /// <summary>Heading of the exit edge of platform index: towards where its runners go next.</summary>
    public static float ExitHeading(LevelFile level, int index)
    {
        return Heading(Flat(NextCenter(level, index) - level.platforms[index].center));
    }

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
