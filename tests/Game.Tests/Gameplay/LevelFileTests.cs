using Engine.Core;
using Engine.Storage;
using Game.Tests.Support;
using Tabrel.Content;
using Tabrel.Content.Levels;

namespace Game.Tests.Gameplay;

public class LevelFileTests : FrameworkFixture
{
    [Theory]
    [InlineData(1, 3, 1)]
    [InlineData(2, 4, 1)]
    [InlineData(3, 5, 2)]
    [InlineData(4, 5, 2)]
    [InlineData(5, 6, 2)]
    [InlineData(6, 6, 2)]
    public void Every_shipped_level_builds_into_a_template_with_its_course(int number, int roulettes, int maxKillObjects)
    {
        LevelLibrary.Register();
        GameObject? template = Resources.Load<GameObject>(string.Format(LevelLibrary.PathFormat, number));

        Assert.DoesNotContain(Log.Captured, e => e.Level != LogLevel.Info);
        Assert.NotNull(template);
        Assert.True(template!.IsTemplate);
        LevelScript level = template.GetComponent<LevelScript>()!;
        Assert.NotEmpty(level.timeArray);
        Assert.Equal(roulettes, level.RouletteS.Length);
        Assert.Equal(maxKillObjects, level.RouletteS.Max(r => r.GetComponentsInChildren<KillObj>().Length));
        Assert.All(level.RouletteS, r =>
        {
            Assert.Equal(GameTags.Roulette, r.Tag);
            RouletteScript script = r.GetComponent<RouletteScript>()!;
            Assert.Equal(4, script.sectors.Length);
            Assert.NotEmpty(script.platformPoints);
            Assert.Contains(script.platformPoints, p => p.GetComponent<PointScript>()!.isNextPlatform);
        });
        Assert.Single(template.GetComponentsInChildren<FinishPlatform>(includeInactive: true));
        Assert.NotEmpty(template.GetComponentsInChildren<Source.Scripts.Doll>());
    }

    [Fact]
    public void Levels_get_harder_template_by_template()
    {
        LevelLibrary.Register();
        var levels = Enumerable.Range(1, 6).Select(n => Resources.Load<GameObject>(string.Format(LevelLibrary.PathFormat, n))!.GetComponent<LevelScript>()!).ToArray();
        double[] cycle = levels.Select(l => l.timeArray.Average()).ToArray();
        int[] kills = levels.Select(l => l.KillObjs.Length).ToArray();
        for (int i = 1; i < levels.Length; i++)
        {
            Assert.True(cycle[i] <= cycle[i - 1], $"level {i + 1} has longer cycles than level {i}");
            Assert.True(kills[i] >= kills[i - 1], $"level {i + 1} has fewer kill objects than level {i}");
        }
    }

    private const string Good = """
        {
          "timeArray": [10],
          "waterPos": [0, -12, 10],
          "platforms": [
            { "center": [0, 0, 0], "radius": 5, "holes": ["death", "death", "kill", "death"],
              "killObjects": [{ "heading": 0, "distance": 3 }], "points": [[-2, 0], [2, 0]], "exitPoints": 1 }
          ],
          "finish": { "center": [0, -2.8, 3], "size": [10, 10], "points": [[0, 0]] }
        }
        """;

    [Theory]
    [InlineData("", "", null)]
    [InlineData("\"timeArray\": [10]", "\"timeArray\": []", "timeArray: empty")]
    [InlineData("\"timeArray\": [10]", "\"timeArray\": [10, 0]", "timeArray[1]: 0 is not a cycle length")]
    [InlineData("\"radius\": 5", "\"radius\": 2", "platforms[0].radius")]
    [InlineData("\"kill\", \"death\"]", "\"lava\", \"death\"]", "platforms[0].holes[2]: \"lava\"")]
    [InlineData("\"distance\": 3", "\"distance\": 4.5", "platforms[0].killObjects[0].distance")]
    [InlineData("\"exitPoints\": 1", "\"exitPoints\": 0", "platforms[0].exitPoints")]
    [InlineData("[[-2, 0], [2, 0]]", "[[-2, 0], [9, 0]]", "platforms[0].points[1]")]
    [InlineData("\"center\": [0, -2.8, 3]", "\"center\": [0, -1, 3]", "finish.center: lies 1 below platforms[0]")]
    [InlineData("\"center\": [0, -2.8, 3]", "\"center\": [0, -2.8, 20]", "finish.center: platforms[0]'s exit edge does not hang over the finish")]
    [InlineData("\"center\": [0, 0, 0]", "\"center\": [1, 0, 0]", "platforms[0].center: the first platform must sit at [0, 0, 0]")]
    [InlineData("\"center\": [0, -2.8, 3]", "\"center\": [0, -2.8, 5.5]", "finish.center: the finish must reach under the centre of platforms[0]")]
    [InlineData("\"waterPos\": [0, -12, 10]", "\"waterPos\": [0, -3, 10]", "waterPos")]
    [InlineData("\"radius\": 5,", "\"radius\": 5, \"raduis\": 4,", "platforms[0].raduis: not valid level JSON")]
    [InlineData("\"timeArray\": [10]", "\"timeArray\": [\"ten\"]", "timeArray[0]: not valid level JSON")]
    [InlineData("\"finish\"", "\"finnish\"", "Level file 'level9.json': finnish: ")]
    [InlineData("\"radius\": 5", "\"radius\": NaN", "platforms[0].radius: not valid level JSON")]
    [InlineData("\"radius\": 5,", "", "platforms[0].radius: 0 is not from 3.5")]
    [InlineData("\"killObjects\": [{ \"heading\": 0, \"distance\": 3 }],", "", "platforms[0].killObjects: missing")]
    public void A_broken_file_names_the_file_and_the_member(string find, string replace, string? expected)
    {
        string json = find.Length == 0 ? Good : Good.Replace(find, replace);
        Assert.True(find.Length == 0 || json != Good, "the replacement must change the file");
        if (expected == null)
        {
            LevelFile ok = LevelFileReader.Read("level9.json", json);
            Assert.NotNull(LevelBuilder.Build("ok", ok));
            return;
        }
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Read("level9.json", json));
        Assert.StartsWith("Level file 'level9.json': ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_broken_shipped_file_gives_one_error_line_and_no_template()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tabrel-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string before = LevelLibrary.Directory;
        try
        {
            File.WriteAllText(Path.Combine(dir, "level2.json"), Good.Replace("\"radius\": 5", "\"radius\": 50"));
            LevelLibrary.Directory = dir;
            LevelLibrary.Register();
            Assert.Null(Resources.Load<GameObject>("Levels/Level2"));
            string line = Assert.Single(ErrorLines);
            Assert.Equal("Level file 'level2.json': platforms[0].radius: 50 is not from 3.5 to 9. The level was not built.", line);
            Assert.Null(Resources.Load<GameObject>("Levels/Level3"));
            Assert.Contains("'level3.json': not found", ErrorLines[1]);
        }
        finally
        {
            LevelLibrary.Directory = before;
            Directory.Delete(dir, recursive: true);
        }
    }
}
