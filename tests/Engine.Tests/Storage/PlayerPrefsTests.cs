using Engine.Core;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

public class PlayerPrefsTests : EngineFixture
{
    private readonly TempDataFolder _folder = new();

    public override void Dispose()
    {
        AtomicFile.BeforeRename = null;
        _folder.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Values_survive_a_reload_by_type()
    {
        PlayerPrefs.SetString("saveKey", "{\"earnedLevel\":3}");
        PlayerPrefs.SetInt("n", 5);
        PlayerPrefs.SetFloat("f", 1.5f);
        PlayerPrefs.Unload();
        Assert.Equal("{\"earnedLevel\":3}", PlayerPrefs.GetString("saveKey"));
        Assert.Equal(5, PlayerPrefs.GetInt("n"));
        Assert.Equal(1.5f, PlayerPrefs.GetFloat("f"));
        Assert.True(PlayerPrefs.HasKey("n"));
        PlayerPrefs.DeleteKey("n");
        PlayerPrefs.Unload();
        Assert.False(PlayerPrefs.HasKey("n"));
        Assert.Equal(9, PlayerPrefs.GetInt("n", 9));
    }

    [Fact]
    public void A_write_cut_before_the_rename_leaves_the_old_file_whole()
    {
        PlayerPrefs.SetString("saveKey", "old");
        string before = File.ReadAllText(PlayerPrefs.FilePath);
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        PlayerPrefs.SetString("saveKey", "new");
        AtomicFile.BeforeRename = null;
        Assert.Equal(before, File.ReadAllText(PlayerPrefs.FilePath));
        Assert.Single(Directory.GetFiles(_folder.Path));
        Assert.Equal(1, Log.CountCaptured(LogLevel.Error, "will retry"));
        PlayerPrefs.Save(); // the change was kept in memory and goes out at the next save
        PlayerPrefs.Unload();
        Assert.Equal("new", PlayerPrefs.GetString("saveKey"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"saveKey\":{\"q\":1}}")]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(Path.Combine(_folder.Path, PlayerPrefs.FileName), content);
        Assert.False(PlayerPrefs.HasKey("saveKey"));
        var aside = Directory.GetFiles(_folder.Path, "prefs.corrupt-*.json");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        Assert.Equal(1, Log.CountCaptured(LogLevel.Error, "unreadable"));
        PlayerPrefs.SetInt("n", 1);
        PlayerPrefs.Unload();
        Assert.Equal(1, PlayerPrefs.GetInt("n"));
    }
}
