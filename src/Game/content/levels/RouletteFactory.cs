using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Tabrel.Content.Levels;

/// <summary>
/// Builds one roulette platform from its record: four quarter sectors with their kill triggers and doll floors,
/// the rotating part with its kill objects and red warning zone, the countdown label, way points, the camera point,
/// the trigger through which runners falling from the platform above enter it, the death zones round its rim (one
/// wider one at the exit edge) and its share of the water's kill zone.
/// </summary>
internal static class RouletteFactory
{
    /// <summary>Staircase of axis-lined boxes inside a quarter disc: corners on the rim at these headings.</summary>
    private static readonly float[] StepAngles = { 15f, 30f, 45f, 60f, 75f };

    public sealed class Built
    {
        public required GameObject Root;
        public required Transform[] Points;
        public required GameObject[] KillObjects;
    }

    /// <summary>
    /// previousTop is the height of the platform the runners come from (null for the first), next the centre of the
    /// one they go to.
    /// </summary>
    public static Built Build(Transform level, int index, PlatformRecord record, float? previousTop, Vector3 next)
    {
        Vector3 center = record.center;
        float r = record.radius;
        GameObject root = LevelPieces.Child(level, $"Roulette {index + 1}", center, GameTags.Roulette);
        RouletteScript roulette = root.AddComponent<RouletteScript>();
        roulette.direction = record.randomDirection;

        var sectors = new GameObject[4];
        for (int k = 0; k < 4; k++) sectors[k] = Sector(root.Transform, k, r, record.holes[k] == PlatformRecord.KillHole);
        roulette.sectors = sectors;

        GameObject[] kills = RotatingPart(root.Transform, record, roulette);
        Warning(root, r);

        GameObject label = LevelPieces.Child(root.Transform, "Timer", LevelGeometry.TimerOffset);
        TextMesh text = label.AddComponent<TextMesh>();
        text.CharacterSize = LevelGeometry.TimerSize;
        label.AddComponent<Animator>();
        label.AddComponent<Timer>();
        roulette.timer = text;

        Vector3 exitDir = LevelGeometry.Flat(next - center);
        roulette.platformPoints = Points(root.Transform, record, exitDir);
        roulette.cameraPoint = LevelPieces.Child(root.Transform, "CameraPoint", LevelGeometry.CameraOffset).Transform;

        if (previousTop is { } above) EntryTrigger(root.Transform, r, above - center.Y);
        DeathZones(root.Transform, r, LevelGeometry.Heading(exitDir));
        return new Built { Root = root, Points = roulette.platformPoints, KillObjects = kills };
    }

    /// <summary>Quarter k spans headings 90k to 90k + 90; its frame is turned so the quarter lies at +x, +z.</summary>
    private static GameObject Sector(Transform platform, int k, float r, bool kills)
    {
        var frame = new GameObject($"Quarter {k + 1}", platform);
        frame.Transform.LocalRotation = Transform.Euler(0f, 90f * k, 0f);

        GameObject sector = LevelPieces.Child(frame.Transform, "Sector", Vector3.Zero, GameTags.Sector);
        sector.Layer = GameLayers.Sector;
        float t = LevelGeometry.SectorThickness;
        foreach (float a in StepAngles)
        {
            float x = r * MathF.Sin(a * MathF.PI / 180f), z = r * MathF.Cos(a * MathF.PI / 180f);
            LevelPieces.Box(sector, new Vector3(x * 0.5f, -t * 0.5f, z * 0.5f), new Vector3(x, t, z), trigger: false);
        }
        MeshRenderer floor = LevelPieces.Draw(sector, PrimitiveShape.DiscSector, k % 2 == 0 ? Materials.SectorA : Materials.SectorB,
            new Vector3(2f * r, t, 2f * r), new Vector3(0f, -t * 0.5f, 0f));
        floor.ArcDegrees = 90f;
        Sector s = sector.AddComponent<Sector>();
        s.radians = 90 * k;

        // Landing floor for falling dolls, the same shape as the floor; goes with the sector.
        GameObject dollFloor = LevelPieces.Child(sector.Transform, "DollFloor", Vector3.Zero, GameTags.DollFloor);
        foreach (float a in StepAngles)
        {
            float x = r * MathF.Sin(a * MathF.PI / 180f), z = r * MathF.Cos(a * MathF.PI / 180f);
            LevelPieces.Box(dollFloor, new Vector3(x * 0.5f, LevelGeometry.DollFloorCenterHeight, z * 0.5f), new Vector3(x, LevelGeometry.DollFloorThickness, z), trigger: true);
        }

        // What the strike leaves: a volume over the whole quarter, short of its neighbours.
        Vector3 holeCenter = LevelGeometry.HoleCenter(r), holeSize = LevelGeometry.HoleSize(r);
        GameObject hole = LevelPieces.Child(frame.Transform, kills ? "Kill hole" : "Drop hole", Vector3.Zero, kills ? GameTags.KillZone : GameTags.DeathZone);
        LevelPieces.Box(hole, holeCenter, holeSize, trigger: true);
        if (kills)
        {
            // Dolls are not killed by it; they drop through the hole.
            LevelPieces.Volume(hole.Transform, "Drop", GameTags.DeathZone, holeCenter, holeSize);
            MeshRenderer lava = LevelPieces.Draw(hole, PrimitiveShape.DiscSector, Materials.KillHole, new Vector3(2f * r, 0.1f, 2f * r), new Vector3(0f, -0.35f, 0f));
            lava.ArcDegrees = 90f;
        }
        hole.SetActive(false);
        s.killTrigger = hole;
        return sector;
    }

    /// <summary>Over each quarter, hidden: the warning the roulette system shows before a strike (see StrikeWarning).</summary>
    private static void Warning(GameObject root, float r)
    {
        StrikeWarning warning = root.AddComponent<StrikeWarning>();
        warning.radius = r;
        warning.fillThickness = WarningFillThickness;
        warning.quarters = new GameObject[4];
        warning.fills = new MeshRenderer[4];
        float w = WarningEdgeWidth, h = WarningEdgeHeight, y = WarningLift + h * 0.5f;
        for (int k = 0; k < 4; k++)
        {
            GameObject q = LevelPieces.Child(root.Transform, $"Warning {k + 1}", Vector3.Zero);
            q.Transform.LocalRotation = Transform.Euler(0f, 90f * k, 0f);
            MeshRenderer fill = LevelPieces.Draw(q, PrimitiveShape.DiscSector, Materials.WarningFill,
                new Vector3(2f * r * StrikeWarning.StartShare, WarningFillThickness, 2f * r * StrikeWarning.StartShare),
                new Vector3(0f, WarningLift + WarningFillThickness * 0.5f, 0f));
            fill.ArcDegrees = 90f;
            warning.fills[k] = fill;
            // The edge marks the whole quarter from the first moment, the fill shows how near the strike is.
            LevelPieces.Draw(q, PrimitiveShape.Box, Materials.WarningEdge, new Vector3(w, h, r), new Vector3(w * 0.5f, y, r * 0.5f));
            LevelPieces.Draw(q, PrimitiveShape.Box, Materials.WarningEdge, new Vector3(r, h, w), new Vector3(r * 0.5f, y, w * 0.5f));
            for (int i = 0; i < WarningArcPieces; i++)
            {
                float step = 90f / WarningArcPieces, heading = step * (i + 0.5f);
                GameObject piece = LevelPieces.Child(q.Transform, $"Edge {i + 1}", LevelGeometry.Direction(heading) * (r - w * 0.5f) + new Vector3(0f, y, 0f));
                piece.Transform.LocalRotation = Transform.Euler(0f, heading, 0f);
                float chord = 2f * r * MathF.Sin(step * 0.5f * MathF.PI / 180f) + w * 0.5f;
                LevelPieces.Draw(piece, PrimitiveShape.Box, Materials.WarningEdge, new Vector3(chord, h, w));
            }
            q.SetActive(false);
            warning.quarters[k] = q;
        }
    }

    private const float WarningLift = 0.02f;
    private const float WarningFillThickness = 0.03f;
    private const float WarningEdgeWidth = 0.22f;
    private const float WarningEdgeHeight = 0.07f;
    private const int WarningArcPieces = 9;

    private static GameObject[] RotatingPart(Transform platform, PlatformRecord record, RouletteScript roulette)
    {
        GameObject rot = LevelPieces.Child(platform, "Rotating", Vector3.Zero);
        rot.Transform.LocalRotation = Transform.Euler(0f, record.startAngle, 0f);
        LevelPieces.Draw(rot, PrimitiveShape.Cylinder, Materials.Hub, new Vector3(1.4f, 1.2f, 1.4f), new Vector3(0f, 0.6f, 0f));

        GameObject zone = LevelPieces.Child(rot.Transform, "RedZone", new Vector3(0f, 0.03f, 0f));
        Animator blink = zone.AddComponent<Animator>();
        zone.AddComponent<RedZoneBlink>().anim = blink;
        RedZone redZone = rot.AddComponent<RedZone>();
        redZone.redZoneAnim = blink;

        KillObjectRecord[] records = record.killObjects;
        var kills = new GameObject[records.Length];
        for (int i = 0; i < records.Length; i++)
        {
            KillObjectRecord k = records[i];
            Vector3 at = LevelGeometry.Direction(k.heading) * k.distance;

            GameObject patch = LevelPieces.Child(zone.Transform, $"Warning {i + 1}", Vector3.Zero);
            patch.Transform.LocalRotation = Transform.Euler(0f, k.heading - 20f, 0f);
            MeshRenderer red = LevelPieces.Draw(patch, PrimitiveShape.DiscSector, Materials.RedZone, new Vector3(2f * record.radius, 0.04f, 2f * record.radius));
            red.ArcDegrees = 40f;

            GameObject arm = LevelPieces.Child(rot.Transform, $"Arm {i + 1}", at * 0.5f + new Vector3(0f, 1.05f, 0f));
            arm.Transform.LocalRotation = Transform.Euler(0f, k.heading, 0f);
            LevelPieces.Draw(arm, PrimitiveShape.Box, Materials.Arm, new Vector3(0.25f, 0.25f, k.distance));

            GameObject kill = LevelPieces.Child(rot.Transform, $"KillObject {i + 1}", at);
            Rigidbody body = kill.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            LevelPieces.Box(kill, LevelGeometry.KillBoxCenter, LevelGeometry.KillBoxSize, trigger: true);
            GameObject hammer = LevelPieces.Child(kill.Transform, "Hammer", Vector3.Zero);
            LevelPieces.Draw(hammer, PrimitiveShape.Cylinder, Materials.Arm, new Vector3(0.3f, 1.1f, 0.3f), new Vector3(0f, 0.55f, 0f));
            LevelPieces.Draw(LevelPieces.Child(hammer.Transform, "Head", new Vector3(0f, 1.25f, 0f)), PrimitiveShape.Box, Materials.Hammer, new Vector3(0.9f, 0.5f, 0.9f));
            KillObj ko = kill.AddComponent<KillObj>();
            ko.rotObj = hammer;
            ko.sectorTag = GameTags.Sector;
            kills[i] = kill;
        }
        // Standing from the start at the file's pose: its kill objects strike at every cycle's end like the current
        // roulette's, and only the current one turns.
        roulette.rotatingObject = rot;
        return kills;
    }

    private static Transform[] Points(Transform platform, PlatformRecord record, Vector3 exitDir)
    {
        GameObject holder = LevelPieces.Child(platform, "Points", Vector3.Zero);
        var points = new List<Transform>();
        foreach (Vector2 p in record.points)
        {
            GameObject point = LevelPieces.Child(holder.Transform, $"Point {points.Count + 1}", new Vector3(p.X, 0f, p.Y));
            point.AddComponent<PointScript>();
            points.Add(point.Transform);
        }
        var side = new Vector3(exitDir.Z, 0f, -exitDir.X);
        float beyond = record.radius + LevelGeometry.ExitPointBeyondRim;
        for (int i = 0; i < record.exitPoints; i++)
        {
            GameObject point = LevelPieces.Child(holder.Transform, $"Exit point {i + 1}", exitDir * beyond + side * LevelGeometry.ExitPointLateral(i, record.exitPoints));
            point.AddComponent<PointScript>().isNextPlatform = true;
            points.Add(point.Transform);
        }
        return points.ToArray();
    }

    /// <summary>Over the whole platform, just under the platform above: only a runner falling from there passes it.</summary>
    private static void EntryTrigger(Transform platform, float r, float previousTopAbove)
    {
        float top = previousTopAbove - LevelGeometry.EntryTriggerTop;
        float h = LevelGeometry.EntryTriggerThickness;
        LevelPieces.Volume(platform, "NewPlatform", GameTags.NewPlatform, new Vector3(0f, top - h * 0.5f, 0f), new Vector3(2f * r, h, 2f * r));
    }

    private static void DeathZones(Transform platform, float r, float exitHeading)
    {
        GameObject holder = LevelPieces.Child(platform, "DeathZones", Vector3.Zero);
        float inner = r + LevelGeometry.DeathZoneGap;
        float depth = LevelGeometry.DeathZoneDepth;
        float height = LevelGeometry.DeathZoneBelow + LevelGeometry.DeathZoneAbove;
        float y = (LevelGeometry.DeathZoneAbove - LevelGeometry.DeathZoneBelow) * 0.5f;
        float step = 360f / LevelGeometry.RingZones;
        float length = 2f * (inner + depth) * MathF.Tan(step * 0.5f * MathF.PI / 180f) + 0.2f;
        for (int i = 0; i < LevelGeometry.RingZones; i++)
        {
            float heading = exitHeading + step * (i + 0.5f);
            if (MathF.Abs(Engine.Core.Mathf.DeltaAngle(exitHeading, heading)) < LevelGeometry.ExitHalfAngle) continue;
            Vector3 at = LevelGeometry.Direction(heading) * (inner + depth * 0.5f) + new Vector3(0f, y, 0f);
            LevelPieces.Volume(holder.Transform, $"Edge {i + 1}", GameTags.DeathZone, at, new Vector3(length, height, depth), heading);
        }
        // The exit edge: a runner crossing it drops onto the next platform.
        float chord = 2f * inner * MathF.Sin(LevelGeometry.ExitHalfAngle * MathF.PI / 180f);
        Vector3 exitAt = LevelGeometry.Direction(exitHeading) * (inner + depth * 0.5f) + new Vector3(0f, y, 0f);
        LevelPieces.Volume(holder.Transform, "Exit", GameTags.DeathZone, exitAt, new Vector3(chord, height, depth), exitHeading);
    }
}
