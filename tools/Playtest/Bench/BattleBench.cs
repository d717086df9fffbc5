/*
 * Measures the average frame cost of a battle between two equal crowds in a headless host. Run has
 * Build lay out the floor, the fighters and the battle systems, lets two frames pass untimed, then
 * switches the march on and times frame after frame. One GameData ties it together: Crowd fills
 * its two teammate lists, the systems receive the same object, and Run watches those lists shrink
 * to know when a side is gone.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Source.Scripts;
using Source.Scripts.Systems.Battle;
using Tabrel;
using Tabrel.Content;
using Tabrel.Content.Figures;
using Tabrel.Content.Levels;

namespace Playtest.Bench;

/// <summary>
/// Two crowds of the game's fighters (dolls turned into teammates: kinematic bodies, trigger capsules) face each other
/// on a finish-like floor and the battle's own systems run: the march onto one point and removal on contact, with the
/// removal effect. Times every frame from the march to one side being gone.
/// </summary>
internal static class BattleBench
{
    public readonly record struct Result(double MsPerFrame, int Frames, int Removed);

    private const float Spacing = 0.75f;
    /// <summary>
    /// Ends the loop after 3,600 frames if neither side has been emptied by then.
    /// </summary>
    private const int MaxFrames = 60 * 60;

    /// <summary>Calls the march system's update once a frame, as the battle state's pass does.</summary>
    private sealed class Pass : Component
    {
        public MoveCroudSystem march = null!;

        protected internal override void Update() => march.OnUpdate();
    }

    public static Result Run(int perSide)
    {
        GameRuntime.Reset();
        var game = new GameData();
        MoveCroudSystem? march = null;
        var host = new HeadlessHost(1080, 1920);
        host.Start(() => march = Build(game, perSide), name: "battle");
        host.RunFrames(2);
        // The march starts only after the two settling frames, so the cost of the scene's first
        // frames stays out of the figure.
        march!.move = true;

        int before = game.playerTeammates.Count + game.botTeammates.Count;
        long ticks = 0;
        int frames = 0;
        while (frames < MaxFrames && game.playerTeammates.Count > 0 && game.botTeammates.Count > 0)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            ticks += Stopwatch.GetTimestamp() - t0;
            frames++;
        }
        int removed = before - game.playerTeammates.Count - game.botTeammates.Count;
        GameRuntime.Reset();
        // A mean, not a median: 600 frames taking 3 seconds in total give 5 ms. Math.Max covers
        // perSide 0, where the loop never runs and the result is all zeros.
        return new Result(ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames), frames, removed);
    }

    private static MoveCroudSystem Build(GameData game, int perSide)
    {
        const float w = 60f, d = 60f;
        var level = new GameObject("Finish") { Tag = GameTags.FinishPlatform };
        var floor = new GameObject("Floor", level.Transform);
        // Centre -0.25 and height 0.5 put the floor's top at y = 0, the height at which Crowd
        // places the feet.
        LevelPieces.Box(floor, new Vector3(0f, -0.25f, 0f), new Vector3(w, 0.5f, d), trigger: false);
        LevelPieces.Volume(level.Transform, "DollFloor", GameTags.DollFloor, new Vector3(0f, 0.05f, 0f), new Vector3(w, 0.3f, d));
        Transform point = LevelPieces.Child(level.Transform, "BattlePoint", Vector3.Zero, GameTags.BattlePoint).Transform;
        GameObject spot = EffectTemplates.Build().Spot;

        var crowds = new GameObject("Crowds");
        Crowd(crowds.Transform, game.playerTeammates, GameTags.PlayerTeammate, perSide, -1f, point);
        Crowd(crowds.Transform, game.botTeammates, GameTags.BotTeammate, perSide, 1f, point);

        var systems = new GameObject("Battle");
        MoveCroudSystem march = systems.AddComponent<MoveCroudSystem>();
        march.battlePoint = point;
        march.playerTag = GameTags.Player;
        march.botTag = GameTags.Bot;
        var hitPlayer = systems.AddComponent<PlayerTeammateCollisionSystem>();
        // The enemy tags are crossed: each collision system gets the tag that Crowd gave the other
        // side's fighters.
        hitPlayer.enemyTag = GameTags.BotTeammate;
        hitPlayer.spot = spot;
        var hitBot = systems.AddComponent<BotTeammateCollisionSystem>();
        hitBot.enemyTag = GameTags.PlayerTeammate;
        hitBot.spot = spot;
        // The field is not public, so it is set by reflection and looked up by name: renaming it
        // still compiles but fails here at run time. The tags, effect and game data are all in
        // place before OnInit is called.
        FieldInfo shared = typeof(GameSystem).GetField("game", BindingFlags.Instance | BindingFlags.NonPublic)!;
        foreach (GameSystem s in new GameSystem[] { march, hitPlayer, hitBot }) shared.SetValue(s, game);
        hitPlayer.OnInit();
        hitBot.OnInit();
        systems.AddComponent<Pass>().march = march;
        return march;
    }

    /// <summary>A square block of fighters on one side of the point (side -1 or +1 along z), as the battle turns them.</summary>
    private static void Crowd(Transform parent, List<GameObject> into, string tag, int count, float side, Transform point)
    {
        // The smallest square that holds the crowd, filled row by row away from the point. For
        // 1,000 fighters that is 32 columns, x from -11.625 to 11.625, and the last row at 2 + 31
        // * 0.75 = 25.25 from the point, inside the floor's half depth of 30. A much larger count
        // needs a larger floor.
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count));
        float half = (columns - 1) * Spacing * 0.5f;
        for (int i = 0; i < count; i++)
        {
            var feet = new Vector3(i % columns * Spacing - half, 0f, side * (2f + i / columns * Spacing));
            GameObject f = FigureFactory.Doll(parent, tag + " " + i, feet, GameTags.DeathZone, GameTags.DollKillZone);
            f.Tag = tag;
            // With its NavAgent off, a fighter isn't steered by navigation as well as by the
            // march, and as a trigger its collider reports overlaps instead of pushing the crowds
            // apart.
            f.GetComponent<NavAgent>()!.Enabled = false;
            f.GetComponent<Collider>()!.IsTrigger = true;
            f.GetComponent<Doll>()!.target = point;
            into.Add(f);
        }
    }
}
