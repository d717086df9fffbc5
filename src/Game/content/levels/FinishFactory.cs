using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tabrel.Content.Levels;

/// <summary>
/// Builds the finish platform: its floor (with the landing floor for runners and dolls), the finish trigger that a
/// runner falling from the last roulette passes, the way points and camera point for the end of the run, the three
/// battle points, the walls switched on for the battle and the confetti. It lies partly under the last roulette, so
/// what stands on that roulette's front half when the race ends lands on the finish.
/// </summary>
internal static class FinishFactory
{
    /// <summary>The gathering points lie this share of the width either side of the battle point.</summary>
    private const float GatherSide = 0.38f;

    /// <summary>How far behind the finish's near edge the camera stands.</summary>
    private const float NearEdgeLead = 5.4f;

    public static GameObject Build(Transform level, FinishRecord record, float lastTop)
    {
        Vector3 center = record.center;
        float w = record.size.X, d = record.size.Y;
        GameObject root = LevelPieces.Child(level, "Finish", center, GameTags.FinishPlatform);
        RouletteScript script = root.AddComponent<RouletteScript>();
        // Once the race is over nobody walks off it.
        root.AddComponent<FinishFloor>().halfSize = new Vector2(w * 0.5f, d * 0.5f);

        float t = LevelGeometry.SectorThickness;
        GameObject floor = LevelPieces.Child(root.Transform, "Floor", Vector3.Zero);
        LevelPieces.Box(floor, new Vector3(0f, -t * 0.5f, 0f), new Vector3(w, t, d), trigger: false);
        LevelPieces.Draw(floor, PrimitiveShape.Box, Materials.FinishRim, new Vector3(w, t, d), new Vector3(0f, -t * 0.5f, 0f));
        LevelPieces.Draw(LevelPieces.Child(floor.Transform, "Top", Vector3.Zero), PrimitiveShape.Box, Materials.Finish,
            new Vector3(w - 0.8f, 0.02f, d - 0.8f), new Vector3(0f, 0.005f, 0f));
        for (int x = 0; x < (int)w; x++)
            for (int row = 0; row < 2; row++)
            {
                GameObject tile = LevelPieces.Child(floor.Transform, "Line", new Vector3(-w * 0.5f + 0.5f + x, 0.01f, -d * 0.5f + 0.5f + row));
                LevelPieces.Draw(tile, PrimitiveShape.Box, (x + row) % 2 == 0 ? Materials.FinishDark : Materials.FinishLight, new Vector3(1f, 0.02f, 1f));
            }
        LevelPieces.Volume(root.Transform, "DollFloor", GameTags.DollFloor, new Vector3(0f, LevelGeometry.DollFloorCenterHeight, 0f), new Vector3(w, LevelGeometry.DollFloorThickness, d));

        float h = LevelGeometry.EntryTriggerThickness;
        float top = lastTop - center.Y - LevelGeometry.EntryTriggerTop;
        GameObject trigger = LevelPieces.Volume(root.Transform, "FinishTrigger", GameTags.WinPlatformCollider, new Vector3(0f, top - h * 0.5f, 0f), new Vector3(w, h, d));
        FinishPlatform finish = trigger.AddComponent<FinishPlatform>();

        GameObject walls = LevelPieces.Child(root.Transform, "DeathCollider", Vector3.Zero);
        foreach (var (wallCenter, wallSize) in LevelGeometry.FinishWalls(w, d)) LevelPieces.Box(walls, wallCenter, wallSize, trigger: false);
        walls.SetActive(false);
        finish.deathCollider = walls;

        var confetti = new GameObject[2];
        for (int i = 0; i < confetti.Length; i++)
        {
            float side = i == 0 ? -1f : 1f;
            GameObject burst = LevelPieces.Child(root.Transform, $"Confetti {i + 1}", new Vector3(side * (w * 0.5f - 1f), 0f, d * 0.5f - 1f));
            burst.AddComponent<ConfettiBurst>().colors = Materials.ConfettiColors;
            burst.SetActive(false);
            confetti[i] = burst;
        }
        finish.confetti = confetti;

        GameObject points = LevelPieces.Child(root.Transform, "Points", Vector3.Zero);
        var list = new List<Transform>();
        foreach (Vector2 p in record.points)
        {
            GameObject point = LevelPieces.Child(points.Transform, $"Point {list.Count + 1}", new Vector3(p.X, 0f, p.Y));
            point.AddComponent<PointScript>();
            list.Add(point.Transform);
        }
        script.platformPoints = list.ToArray();
        // The fight is on the front part, clear of the last roulette.
        var arena = new Vector3(0f, 0f, d * 0.25f);
        // Far enough back that the whole floor, its near edge too, shows under the battle's banner in a portrait view:
        // the view's lower edge meets the floor about a quarter of the height ahead of the camera.
        var camera = new Vector3(0f, LevelGeometry.CameraOffset.Y, -d * 0.5f - NearEdgeLead);
        script.cameraPoint = LevelPieces.Child(root.Transform, "CameraPoint", camera).Transform;
        LevelPieces.Child(root.Transform, "BattlePoint", arena, GameTags.BattlePoint);
        // The crowds gather at the two sides, far apart. The level files put the finish way points, which the
        // opponent wanders after the race, on the opponent's side, so the crowds come to their points without meeting.
        LevelPieces.Child(root.Transform, "PPoint", arena + new Vector3(-w * GatherSide, 0f, 0f), GameTags.PPoint);
        LevelPieces.Child(root.Transform, "BPoint", arena + new Vector3(w * GatherSide, 0f, 0f), GameTags.BPoint);

        return root;
    }
}
