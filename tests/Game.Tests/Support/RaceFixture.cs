using System.Numerics;
using Engine.Core;
using Engine.Storage;
using Source.Scripts;
using Tabrel;
using Tabrel.Analytics;
using Tabrel.Content;
using Tabrel.Content.Levels;

namespace Game.Tests.Support;

/// <summary>
/// The real game scene with the race running: optionally a level of the test's own in place of every template,
/// a stored progress, analytics kept in memory.
/// </summary>
public abstract class RaceFixture : FrameworkFixture
{
    protected RaceFixture()
    {
        Analytics = new MemoryAnalyticsClient();
        GAInitializer.Client = Analytics;
        StaticValues.time = 0f;
    }

    protected MemoryAnalyticsClient Analytics { get; }

    protected GameData Game => Bootstrap.CurrentGame ?? throw new InvalidOperationException("No run data: the scene has not started.");

    protected PlayerData Player => Bootstrap.CurrentPlayer ?? throw new InvalidOperationException("No progress record: the scene has not started.");

    /// <summary>Builds the scene up to the menu (the level is loaded then).</summary>
    protected GameData StartMenu(LevelFile? level = null, int earnedLevel = 0)
    {
        if (earnedLevel != 0) SaveExtension.Save(new PlayerData { earnedLevel = earnedLevel }, PlayerDataInstaller.saveKey);
        StartScene(() =>
        {
            if (level != null)
            {
                GameObject template = LevelBuilder.Build("Test level", level);
                for (int n = 1; n <= 6; n++) Resources.Register(string.Format(LevelLibrary.PathFormat, n), template);
            }
            GameScene.Build();
        });
        Host.RunFrames(2);
        return Game;
    }

    /// <summary>Builds the scene and starts the race as the menu's button does.</summary>
    protected GameData StartRace(LevelFile? level = null, int earnedLevel = 0)
    {
        StartMenu(level, earnedLevel);
        Bootstrap.ChangeGameState(EGamestate.Game);
        Host.RunFrames(2);
        return Game;
    }

    /// <summary>A small course: two roulettes one step apart and the finish, one kill object each.</summary>
    public static LevelFile SmallCourse(int[]? times = null) => new()
    {
        name = "Small",
        timeArray = times ?? new[] { 10 },
        waterPos = new Vector3(0f, -12f, 10f),
        platforms = new[]
        {
            Platform(new Vector3(0f, 0f, 0f), new[] { "death", "death", "death", "death" }),
            Platform(new Vector3(0f, -2.8f, 9f), new[] { "kill", "kill", "kill", "kill" }),
        },
        finish = new FinishRecord
        {
            center = new Vector3(0f, -5.6f, 12.5f),
            size = new Vector2(10f, 10f),
            points = new[] { Vector2.Zero },
        },
    };

    /// <summary>The small course with idle dolls on the first platform, to the side of the runners' way.</summary>
    public static LevelFile SmallCourseWithDolls(int dolls)
    {
        LevelFile level = SmallCourse();
        level.platforms[0].dolls = Enumerable.Range(0, dolls).Select(i => new Vector2(-3f + 0.9f * i, 3f)).ToArray();
        return level;
    }

    /// <summary>Disarms every kill object, so nobody falls while a test's clock runs.</summary>
    protected static void Disarm()
    {
        foreach (KillObj k in Object.FindObjectsOfType<KillObj>()) k.canCollide = false;
    }

    /// <summary>Keeps the opponent where it stands, so it cannot end the race while a test's clock runs.</summary>
    protected void HoldOpponent()
    {
        Game.botAgent.Enabled = false;
    }

    private static PlatformRecord Platform(Vector3 center, string[] holes) => new()
    {
        center = center,
        radius = 5f,
        holes = holes,
        killObjects = new[] { new KillObjectRecord { heading = 45f, distance = 3f } },
        points = new[] { new Vector2(-2f, 0f), new Vector2(2f, 0f) },
        exitPoints = 1,
    };
}
