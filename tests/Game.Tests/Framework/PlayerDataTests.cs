/*
 * Checks how the player's record moves between PlayerPrefs and the object the game shares. The
 * installer tests put a text under saveKey, start a scene with a PlayerDataInstaller and read its
 * data field, the same object that Bootstrap.itemsToInject lists. Bootstrap.SaveGame then writes
 * that object back as JSON. The last test calls SaveExtension directly, without a scene.
 */
using Engine.Core;
using Engine.Storage;
using Game.Tests.Support;
using Tabrel;

namespace Game.Tests.Framework;

public class PlayerDataTests : FrameworkFixture
{
    /// <summary>
    /// The text has to be in PlayerPrefs before the scene starts, because the installer loads it
    /// while starting up. Null leaves the key absent, as on a first run.
    /// </summary>
    private PlayerDataInstaller Start(string? stored)
    {
        if (stored != null) PlayerPrefs.SetString(PlayerDataInstaller.saveKey, stored);
        PlayerDataInstaller? installer = null;
        StartScene(() => installer = new GameObject("player data").AddComponent<PlayerDataInstaller>());
        Host.RunFrames(1);
        return installer!;
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("{\"earnedLevel\":7}", 7)]
    [InlineData("{}", 0)]
    [InlineData("{\"other\":3,\"earnedLevel\":2}", 2)]
    public void The_stored_record_is_loaded_and_listed_for_injection(string? stored, int level)
    {
        var installer = Start(stored);
        Assert.Equal(level, installer.data.earnedLevel);
        Assert.Same(installer.data, Assert.Single(Bootstrap.itemsToInject));
        Assert.Empty(ErrorLines);
        Assert.Equal(stored != null, PlayerPrefs.HasKey(PlayerDataInstaller.saveKey)); // loading writes nothing
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"earnedLevel\":\"seven\"}")]
    [InlineData("[1,2]")]
    public void Unreadable_text_falls_back_to_a_fresh_record_and_is_kept_under_another_key(string stored)
    {
        var installer = Start(stored);
        Assert.Equal(0, installer.data.earnedLevel);
        Assert.Empty(ErrorLines);
        var line = Assert.Single(Log.Captured, e => e.Level == LogLevel.Warning).Message;
        Assert.Contains("\"saveKey.unreadable\"", line);
        Assert.Equal(stored, PlayerPrefs.GetString("saveKey.unreadable"));

        // A later, different unreadable text never overwrites the first one.
        PlayerPrefs.SetString(PlayerDataInstaller.saveKey, "also broken");
        // Runs the load again on the live installer. The first unreadable text already occupies
        // its key, so this one must go to the key ending in .2.
        installer.HandlePlayerData();
        Assert.Equal(stored, PlayerPrefs.GetString("saveKey.unreadable"));
        Assert.Equal("also broken", PlayerPrefs.GetString("saveKey.unreadable.2"));
    }

    [Fact]
    public void The_save_event_writes_the_shared_record_as_json()
    {
        var installer = Start("{\"earnedLevel\":1}");
        installer.data.earnedLevel = 2;
        Bootstrap.SaveGame();
        Assert.Equal("{\"earnedLevel\":2}", PlayerPrefs.GetString(PlayerDataInstaller.saveKey));
    }

    [Fact]
    public void SaveExtension_overrides_in_place_and_loads_new_records()
    {
        var record = new PlayerData { earnedLevel = 5 };
        // A missing key leaves the record at 5, and Load hands back the very fallback it was
        // given.
        Assert.Same(record, SaveExtension.Override("missing", record));
        Assert.Equal(5, record.earnedLevel);
        Assert.Same(record, SaveExtension.Load("missing", record));

        SaveExtension.Save(new PlayerData { earnedLevel = 9 }, "k");
        var loaded = SaveExtension.Load<PlayerData>("k", record);
        Assert.NotSame(record, loaded);
        Assert.Equal(9, loaded.earnedLevel);
        // Load built a new object for the stored 9, whereas Override copies it into the record
        // that callers already hold.
        SaveExtension.Override("k", record);
        Assert.Equal(9, record.earnedLevel);
        Assert.Throws<ArgumentNullException>(() => SaveExtension.Save<PlayerData>(null!, "k"));
    }
}
