/*
 * Checks the level reporting of GAInitializer against two clients: an in-memory one whose events
 * are compared as a list, and the file client, whose JSON lines are read back from the data
 * folder. The component initialises its client when it starts, so a test that wants the in-memory
 * client must set the static GAInitializer.Client before the scene runs its first frame. That
 * static outlives a test, so it is reset on both sides of each one. The rotation and failed-write
 * tests need no scene and call a FileAnalyticsClient directly.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Storage;
using Game.Tests.Support;
using Tabrel.Analytics;

namespace Game.Tests.Gameplay;

public class AnalyticsTests : FrameworkFixture
{
    /// <summary>
    /// Runs after the base fixture's constructor and before the test body, so a client left in the
    /// static by an earlier test is gone before a scene starts.
    /// </summary>
    public AnalyticsTests() => GAInitializer.ResetStatics();

    public override void Dispose()
    {
        GAInitializer.ResetStatics();
        base.Dispose();
    }

    private static string DataFile(string name) => Path.Combine(DataFolder.Path, name);

    /// <summary>
    /// Set GAInitializer.Client before calling this, because the single frame run here is what lets
    /// the new component start and initialise the client.
    /// </summary>
    private GAInitializer StartWithInitializer()
    {
        StartScene(() => new GameObject("ga").AddComponent<GAInitializer>());
        Host.RunFrames(1);
        return Scenes.Probe<GAInitializer>();
    }

    [Theory]
    [InlineData(3, 3f, "Level 3", "Win 3", " Lose 3", "Level: 3")]
    [InlineData(1, 1f, "Level 1", "Win 1", " Lose 1", "Level: 1")]
    [InlineData(120, 120f, "Level 120", "Win 120", " Lose 120", "Level: 120")]
    public void Start_win_and_loss_send_their_events(int level, float startValue, string p1, string win, string lose, string logLine)
    {
        var client = new MemoryAnalyticsClient();
        GAInitializer.Client = client;
        var ga = StartWithInitializer();
        // Drops whatever start-up logged, so the counts below cover just the three level calls.
        Log.ClearCapture();

        ga.OnLevelStart(level);
        // Starting a level logs nothing, completing it logs one Info line, and failing adds none,
        // so the captured list still holds a single entry at the end.
        Assert.Empty(Log.Captured);
        ga.OnLevelComplete(level);
        var line = Assert.Single(Log.Captured);
        Assert.Equal((LogLevel.Info, logLine), (line.Level, line.Message));
        ga.OnLevelFail(level);
        Assert.Single(Log.Captured);

        // The comparison is exact and ordered: the trailing space in "Level start " and the
        // leading space in " Lose 3" are part of the names sent.
        Assert.Equal(
            [
                new AnalyticsEvent("design", "Level start ", startValue, null, null, null),
                new AnalyticsEvent("progression", null, null, ProgressionStatus.Complete, p1, win),
                new AnalyticsEvent("progression", null, null, ProgressionStatus.Fail, p1, lose),
            ],
            client.Events);
    }

    /// <summary>
    /// With two loads the counts go 1, 2, 3: each load builds another initializer, the earlier ones
    /// survive it, and each newcomer initialises the shared client once. The plain scenery object
    /// is the contrast, as it is replaced and stays at one.
    /// </summary>
    [Fact]
    public void Each_scene_load_brings_one_more_surviving_initializer_that_initialises_again()
    {
        var client = new MemoryAnalyticsClient();
        GAInitializer.Client = client;
        StartScene(() =>
        {
            new GameObject("ga").AddComponent<GAInitializer>();
            new GameObject("scenery");
        });
        Assert.Equal(0, client.Initializations); // on start, not on creation
        Host.RunFrames(1);
        var first = Scenes.Probe<GAInitializer>();
        Assert.Equal(1, client.Initializations);

        for (int loads = 1; loads <= 2; loads++)
        {
            SceneManager.LoadScene(0);
            Host.RunFrames(2);
            var all = Object.FindObjectsOfType<GAInitializer>();
            Assert.Equal(loads + 1, all.Count);
            Assert.Contains(first, all);
            Assert.Equal(loads + 1, client.Initializations);
            Assert.Equal(1, Object.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name == "scenery"));
        }
    }

    [Fact]
    public void The_default_client_appends_one_json_line_per_event_to_the_data_folder()
    {
        var ga = StartWithInitializer();
        Assert.IsType<FileAnalyticsClient>(GAInitializer.Client);
        Assert.Empty(Directory.GetFiles(DataFolder.Path)); // initialising made nothing

        ga.OnLevelStart(3);
        ga.OnLevelComplete(3);
        ga.OnLevelFail(3);
        // JSON has no number for NaN, so this line can be parsed only if the client writes the
        // value as a string.
        GAInitializer.Client.NewDesignEvent("odd", float.NaN);

        string[] lines = File.ReadAllLines(DataFile(FileAnalyticsClient.FileName));
        Assert.Equal(4, lines.Length);
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // GetDateTime gives the Utc kind only for text ending in Z; a time with an offset would
        // come back as Local and fail here.
        foreach (var e in parsed)
            Assert.Equal(DateTimeKind.Utc, e.GetProperty("time").GetDateTime().Kind);
        // The time differs on each run, so only its name is compared. Properties are joined in
        // file order, which pins that order and shows that fields without a value are left out.
        Assert.Equal(
            [
                "time kind=design id=Level start  value=3",
                "time kind=progression status=Complete p1=Level 3 p2=Win 3",
                "time kind=progression status=Fail p1=Level 3 p2= Lose 3",
                "time kind=design id=odd value=NaN",
            ],
            parsed.Select(e => string.Join(" ", e.EnumerateObject().Select(p => p.Name == "time" ? "time" : p.Name + "=" + p.Value))));
        Assert.DoesNotContain(Log.Captured, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// In the first case the file is 1024 bytes short of the limit, so the event becomes its second
    /// line and the old file keeps its 6 stale bytes. In the second it is exactly full, so it
    /// replaces the old file and the event starts a new one.
    /// </summary>
    [Theory]
    [InlineData(FileAnalyticsClient.MaxFileBytes - 1024, false)]
    [InlineData(FileAnalyticsClient.MaxFileBytes, true)]
    public void The_file_rotates_past_its_limit_keeping_one_old_file(long filled, bool rotates)
    {
        string current = DataFile(FileAnalyticsClient.FileName), old = DataFile(FileAnalyticsClient.OldFileName);
        File.WriteAllText(old, "stale\n");
        // One byte for each x plus the newline makes the file exactly as long as filled says.
        File.WriteAllText(current, new string('x', (int)filled - 1) + "\n");

        new FileAnalyticsClient().NewDesignEvent("Level start ", 1);

        Assert.Equal(2, Directory.GetFiles(DataFolder.Path).Length);
        Assert.Equal(rotates ? filled : 6, new FileInfo(old).Length);
        string last = File.ReadLines(current).Last();
        Assert.Equal("Level start ", JsonDocument.Parse(last).RootElement.GetProperty("id").GetString());
        Assert.Equal(rotates ? 1 : 2, File.ReadLines(current).Count());
        Assert.True(new FileInfo(current).Length <= FileAnalyticsClient.MaxFileBytes);
    }

    [Fact]
    public void A_failing_write_warns_once_and_later_events_keep_trying()
    {
        string good = DataFolder.Path;
        string blocker = Path.Combine(good, "blocker");
        File.WriteAllText(blocker, "");
        // A plain file stands where a parent folder would have to be, so the data folder cannot be
        // created and writes fail. Refresh must follow each change of the variable for DataFolder
        // to take up the new path.
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, Path.Combine(blocker, "data"));
        DataFolder.Refresh();
        var client = new FileAnalyticsClient();

        client.Initialize();
        client.NewDesignEvent("Level start ", 1);
        client.NewProgressionEvent(ProgressionStatus.Complete, "Level 1", "Win 1");
        client.NewProgressionEvent(ProgressionStatus.Fail, "Level 1", " Lose 1");
        var warning = Assert.Single(Log.Captured);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(Path.Combine(blocker, "data", FileAnalyticsClient.FileName), warning.Message);

        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, good);
        DataFolder.Refresh();
        client.NewDesignEvent("Level start ", 2);
        // One line means the three events that failed were not kept and written later.
        Assert.Single(File.ReadAllLines(Path.Combine(good, FileAnalyticsClient.FileName)));

        // After a success, a new failure is worth a new line.
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, Path.Combine(blocker, "data"));
        DataFolder.Refresh();
        client.NewDesignEvent("Level start ", 3);
        Assert.Equal(2, Log.CountCaptured(LogLevel.Warning, FileAnalyticsClient.FileName));
    }
}
