using Engine.Core;
using Engine.Storage;
using Game.Tests.Support;
using Tabrel;

namespace Game.Tests.Saving;

/// <summary>The game started on a save file that went wrong in one way or another: it says so once and plays.</summary>
public class MalformedSaveTests : RaceFixture
{
    private static string Record(string json) => "{\"saveKey\":{\"s\":" + System.Text.Json.JsonSerializer.Serialize(json) + "}}";

    public static TheoryData<string, string, string, bool> Files => new()
    {
        { "truncated", "{\"saveKey\":{\"s\":\"{\\\"earnedLevel\\\":3", "LEVEL 1", true },
        { "not JSON", "garbage \u0000 here", "LEVEL 1", true },
        { "a number where the record goes", "{\"saveKey\":{\"i\":5}}", "LEVEL 1", true },
        { "a level too big for the record", Record("{\"earnedLevel\":99999999999}"), "LEVEL 1", true },
        { "a negative level", Record("{\"earnedLevel\":-5}"), "LEVEL -4", false },
        { "the level missing", Record("{}"), "LEVEL 1", false },
        { "extra members", Record("{\"earnedLevel\":2,\"coins\":9}").Replace("}}", "},\"other\":{\"s\":\"x\"}}"), "LEVEL 3", false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_broken_save_gives_at_most_one_error_the_game_plays_and_nothing_is_overwritten_unseen(string what, string contents, string label, bool reported)
    {
        Assert.NotEmpty(what);
        File.WriteAllText(Path.Combine(DataFolder.Path, PlayerPrefs.FileName), contents);
        StartRace(SmallCourse());
        Host.RunFrames(120);

        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.Equal(label, Bootstrap.GetSystem<LevelLoadingSystem>().levelTxt.Value);
        // The store's own fault is an error line; a record it holds that does not read is a warning: one of them, once.
        Assert.Equal(reported ? 1 : 0, Log.Captured.Count(e => e.Level is LogLevel.Error or LogLevel.Warning));
        if (reported)
        {
            // What could not be read is kept, in a file beside the new one or under a key of its own.
            bool keptAside = Directory.GetFiles(DataFolder.Path, "prefs.corrupt-*.json").Length == 1
                || PlayerPrefs.HasKey(PlayerDataInstaller.saveKey + ".unreadable");
            Assert.True(keptAside, "the unreadable save was not kept");
        }
    }

    [Fact]
    public void A_folder_where_the_save_should_be_gives_one_error_and_the_game_plays()
    {
        Directory.CreateDirectory(Path.Combine(DataFolder.Path, PlayerPrefs.FileName));
        StartRace(SmallCourse());
        Host.RunFrames(120);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.Equal("LEVEL 1", Bootstrap.GetSystem<LevelLoadingSystem>().levelTxt.Value);
        // Nothing to read; the first save cannot land and says so, and the game goes on.
        Bootstrap.SaveGame();
        Host.RunFrames(10);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.InRange(ErrorLines.Count + Log.Captured.Count(e => e.Level == LogLevel.Warning), 1, 2);
        Assert.True(Directory.Exists(Path.Combine(DataFolder.Path, PlayerPrefs.FileName)), "the folder in the way was left alone");
    }
}
