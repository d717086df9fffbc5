using System.Numerics;
using Engine.Core;
using Tabrel.Content.Figures;

namespace Tabrel.Content.Levels;

/// <summary>
/// Turns a checked level file into a level template: platforms, the finish, the dolls and a seabed that catches
/// whatever sinks, under a root with the level description. The root sits where the level loader puts its copy,
/// so the template's way points stand where the copy's do.
/// </summary>
public static class LevelBuilder
{
    public static GameObject Build(string name, LevelFile file)
    {
        GameObject root = GameObject.CreateTemplate(name);
        root.Transform.Position = LevelGeometry.SpawnPosition;
        LevelScript script = root.AddComponent<LevelScript>();
        root.AddComponent<LevelSource>().level = file;
        script.timeArray = (int[])file.timeArray.Clone();
        script.waterPos = file.waterPos;
        script.rivalSpeed = file.rival.speed;
        script.rivalPause = file.rival.pause;
        float waterLocalY = script.waterPos.Y - LevelGeometry.SpawnPosition.Y;

        PlatformRecord[] platforms = file.platforms;
        FinishRecord finish = file.finish;
        Vector3 finishCenter = finish.center;
        var rolls = new GameObject[platforms.Length];
        var kills = new List<GameObject>();
        Transform[] firstPoints = Array.Empty<Transform>();
        var dolls = new GameObject("Dolls", root.Transform);
        int dollCount = 0;

        for (int i = 0; i < platforms.Length; i++)
        {
            PlatformRecord p = platforms[i];
            Vector3 center = p.center;
            Vector3 next = LevelGeometry.NextCenter(file, i);
            float? previousTop = i > 0 ? platforms[i - 1].center.Y : null;
            RouletteFactory.Built built = RouletteFactory.Build(root.Transform, i, p, previousTop, next);
            rolls[i] = built.Root;
            kills.AddRange(built.KillObjects);
            if (i == 0) firstPoints = built.Points;
            dollCount = Dolls(dolls.Transform, p.dolls, center, dollCount);
        }

        FinishFactory.Build(root.Transform, finish, platforms[^1].center.Y);
        Dolls(dolls.Transform, finish.dolls, finishCenter, dollCount);
        Water(root.Transform, rolls[0].Transform, waterLocalY, finishCenter.Z);

        script.rouletteS = rolls;
        script.killObjs = kills.ToArray();
        script.platformPoints = firstPoints;
        return root;
    }

    /// <summary>
    /// The water kills runners only during the race: that kill zone belongs to the first platform and goes with the
    /// platforms at the finish, so a runner that loses its footing there sinks to the seabed and comes back for the
    /// battle. Idle dolls drown in the water; a crowd member sinks to the seabed (and in the race flies back to its runner).
    /// </summary>
    private static void Water(Transform level, Transform firstPlatform, float waterLocalY, float finishZ)
    {
        float reach = LevelGeometry.WaterReach;
        var center = new Vector3(0f, waterLocalY - 0.5f, finishZ * 0.5f);
        var size = new Vector3(2f * reach, 2f, finishZ + 2f * reach);
        LevelPieces.Volume(firstPlatform, "Water kill zone", GameTags.KillZone, center - firstPlatform.LocalPosition, size);
        LevelPieces.Volume(level, "Water", GameTags.DollKillZone, center, size);
        var seabed = new GameObject("Seabed", level);
        seabed.Transform.LocalPosition = new Vector3(0f, waterLocalY - LevelGeometry.SeabedDepth, finishZ * 0.5f);
        LevelPieces.Box(seabed, Vector3.Zero, new Vector3(size.X, 1f, size.Z), trigger: false);
        // Dolls are triggers and pass through solids: a crowd member that sinks lands on this.
        LevelPieces.Volume(seabed.Transform, "DollFloor", GameTags.DollFloor, new Vector3(0f, 0.55f, 0f), new Vector3(size.X, 0.3f, size.Z));
    }

    private static int Dolls(Transform holder, Vector2[] at, Vector3 center, int count)
    {
        foreach (Vector2 p in at)
        {
            count++;
            FigureFactory.Doll(holder, $"Doll {count}", center + new Vector3(p.X, 0f, p.Y), GameTags.DeathZone, GameTags.DollKillZone);
        }
        return count;
    }
}
