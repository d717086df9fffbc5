/*
 * Writes a settings file by hand, starts the part of the game that reads the player's record, and
 * checks what is logged, what is loaded and what the file holds afterwards. Start builds the
 * scene, Lines gathers the errors and warnings, and StoredEntry reads the file past the store.
 * PlayerPrefs is static and keeps what it has read, so the tests call Unload whenever the next
 * read must come from the file. The cases cover records of the wrong shape, values too large to
 * store, repeated starts and a locked file.
 */
using Engine.Core;
using Engine.Storage;
using Game.Tests.Support;
using Tabrel;

namespace Game.Tests.Saving;

/// <summary>
/// A saved record the game cannot read, in any shape: the game plays from level 1 with one line saying where the old
/// record is kept, and no later save writes over that copy.
/// </summary>
public class UnreadableRecordTests : FrameworkFixture
{
    /// <summary>
    /// Serializing the record a second time turns it into a JSON string, so its quotes arrive
    /// escaped inside the entry's text member, even when the record itself is broken.
    /// </summary>
    private static string Text(string record) => "{\"saveKey\":{\"s\":" + System.Text.Json.JsonSerializer.Serialize(record) + "}}";

    /// <summary>
    /// The component is made inside the scene's own setup and one frame is run, so the record has
    /// been handled by the time the installer is returned.
    /// </summary>
    private PlayerDataInstaller Start()
    {
        PlayerDataInstaller? installer = null;
        StartScene(() => installer = new GameObject("player data").AddComponent<PlayerDataInstaller>());
        Host.RunFrames(1);
        return installer!;
    }

    /// <summary>
    /// Filters the log anew at each use, so a test sees the lines written up to that moment.
    /// </summary>
    private static List<string> Lines => Log.Captured.Where(e => e.Level is LogLevel.Error or LogLevel.Warning).Select(e => e.Message).ToList();

    /// <summary>
    /// The third column is a word the logged line must contain, to show that it names the place or
    /// the kind of the trouble.
    /// </summary>
    public static TheoryData<string, string, string> Records => new()
    {
        { "a repeated member", Text("{\"earnedLevel\":1,\"earnedLevel\":1}"), "earnedLevel" },
        { "a lone surrogate", Text("{\"earnedLevel\":\"\\ud800\"}"), "earnedLevel" },
        { "a number", "{\"saveKey\":{\"i\":5}}", "number" },
        { "a float", "{\"saveKey\":{\"f\":2.5}}", "number" },
        { "a string of text", Text("seven"), "saveKey" },
        { "an array", Text("[1,2]"), "saveKey" },
        { "a string member", Text("{\"earnedLevel\":\"7\"}"), "earnedLevel" },
        { "a nested record", Text("{\"earnedLevel\":{\"earnedLevel\":7}}"), "earnedLevel" },
        { "deep nesting", Text(new string('[', 5000) + new string(']', 5000)), "saveKey" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void An_unreadable_record_is_kept_aside_as_it_was_and_no_later_save_writes_over_it(string what, string file, string named)
    {
        Assert.NotEmpty(what);
        File.WriteAllText(PlayerPrefs.FilePath, file);
        // Taken before the game starts, while the entry is still under its first key.
        string before = StoredEntry();

        PlayerDataInstaller installer = Start();
        Assert.NotNull(installer.data);
        Assert.Equal(0, installer.data.earnedLevel);
        string line = Assert.Single(Lines);
        Assert.DoesNotContain('\n', line);
        // The limit keeps the record itself out of the line: the deeply nested case alone is
        // 10,000 characters long.
        Assert.InRange(line.Length, 1, 400);
        Assert.Contains(PlayerPrefs.FilePath, line, StringComparison.Ordinal);
        Assert.Contains("\"saveKey.unreadable\"", line, StringComparison.Ordinal);
        Assert.Contains(named, line, StringComparison.Ordinal);

        // A win and its save: the new record lands, the old one stays as it was.
        installer.data.earnedLevel = 1;
        Bootstrap.SaveGame();
        // Forces the checks below to read what reached the disk, not what the store still has in
        // memory.
        PlayerPrefs.Unload();
        Assert.Equal("{\"earnedLevel\":1}", PlayerPrefs.GetString(PlayerDataInstaller.saveKey));
        // Compares the entry as JSON, so a number must stay a number and not come back as text.
        Assert.Equal(before, StoredEntry("saveKey.unreadable"));
    }

    [Fact]
    public void A_kept_aside_record_of_a_million_and_a_half_quotes_is_saved_in_a_file_the_next_start_reads()
    {
        // 3 MB as the \" escapes a JSON writer may use; built here, not in a table, so listing the tests stays cheap.
        var file = new System.Text.StringBuilder("{\"sound\":{\"f\":0.7},\"saveKey\":{\"s\":\"");
        // Each turn adds a backslash and a quote, two characters for one quote in the record.
        for (int i = 0; i < 1_500_000; i++) file.Append("\\\"");
        File.WriteAllText(PlayerPrefs.FilePath, file.Append("\"}}").ToString());

        PlayerDataInstaller installer = Start();
        installer.data.earnedLevel = 2;
        Bootstrap.SaveGame();
        Assert.InRange(new FileInfo(PlayerPrefs.FilePath).Length, 1, 8 << 20);
        PlayerPrefs.Unload();

        Assert.True(PlayerPrefs.Readable);
        Assert.Equal(new string('"', 1_500_000), PlayerPrefs.GetString("saveKey.unreadable"));
        Assert.Equal(0.7f, PlayerPrefs.GetFloat("sound"));
        Assert.Equal(2, SaveExtension.Override(PlayerDataInstaller.saveKey, new PlayerData()).earnedLevel);
        Assert.Single(Lines);
    }

    [Fact]
    public void A_value_the_file_cannot_hold_is_refused_in_one_line_and_the_file_kept_as_it_was()
    {
        SaveExtensionSave(3);
        PlayerPrefs.SetFloat("sound", 0.7f);
        byte[] before = File.ReadAllBytes(PlayerPrefs.FilePath);

        // Even at two bytes a quote this needs 9,000,000 bytes, more than the 8 MB the test above
        // allows the file.
        PlayerPrefs.SetString("note", new string('"', 4_500_000));
        string line = Assert.Single(Lines);
        Assert.Contains("\"note\" not stored", line, StringComparison.Ordinal);
        // The refused value must not linger in memory either, or a later save would try to write
        // it again.
        Assert.False(PlayerPrefs.HasKey("note"));
        Assert.Equal(before, File.ReadAllBytes(PlayerPrefs.FilePath));
        // The store goes on saving what fits.
        SaveExtensionSave(4);
        PlayerPrefs.Unload();
        Assert.Equal(4, SaveExtension.Override(PlayerDataInstaller.saveKey, new PlayerData()).earnedLevel);
        Assert.Equal(0.7f, PlayerPrefs.GetFloat("sound"));
    }

    [Fact]
    public void A_second_start_on_the_same_record_keeps_one_copy_and_a_different_one_gets_its_own()
    {
        File.WriteAllText(PlayerPrefs.FilePath, "{\"saveKey\":{\"i\":5}}");
        PlayerDataInstaller installer = Start();
        // Handling the data again stands in for a second start that meets the same record.
        installer.HandlePlayerData();
        Assert.Equal(5, PlayerPrefs.GetInt("saveKey.unreadable"));
        Assert.False(PlayerPrefs.HasKey("saveKey.unreadable.2"));

        // Puts a different unreadable value under the same key, so the first copy must stay and
        // the new one gets a numbered key.
        PlayerPrefs.SetFloat(PlayerDataInstaller.saveKey, 9.5f);
        installer.HandlePlayerData();
        Assert.Equal(5, PlayerPrefs.GetInt("saveKey.unreadable"));
        Assert.Equal(9.5f, PlayerPrefs.GetFloat("saveKey.unreadable.2"));
    }

    [Fact]
    public void A_readable_record_with_unknown_members_reads_and_logs_nothing()
    {
        File.WriteAllText(PlayerPrefs.FilePath, Text("{\"coins\":[1,{\"a\":null}],\"earnedLevel\":6}"));
        // Members the record does not know are skipped, nested ones included, and are no reason to
        // set it aside.
        Assert.Equal(6, Start().data.earnedLevel);
        Assert.Empty(Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_store_locked_at_the_start_is_not_saved_over_blindly(bool unlockedBeforeTheSave)
    {
        SaveExtensionSave(5);
        // Without this the start would use the values in memory and never meet the lock.
        PlayerPrefs.Unload();
        PlayerDataInstaller installer;
        // FileShare.None makes other attempts to open the file fail for as long as this handle is
        // open.
        var lockHandle = new FileStream(PlayerPrefs.FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        try
        {
            installer = Start();
            Assert.Equal(0, installer.data.earnedLevel);
            installer.data.earnedLevel = 1; // a win on the level it could show
            if (unlockedBeforeTheSave)
            {
                // The lock has to go before the store is told to read again, or that read would
                // fail as well.
                lockHandle.Dispose();
                PlayerPrefs.Unload(); // as a later try would find it, without waiting out the store's retry time
            }
            Bootstrap.SaveGame();
        }
        finally
        {
            // A second Dispose does nothing when the lock is already gone; in the other case it
            // must be released before the file is read below.
            lockHandle.Dispose();
        }
        PlayerPrefs.Unload();
        // Saved with what the store held kept (the higher level), or not saved at all while it could not be read.
        Assert.Equal(5, SaveExtension.Override(PlayerDataInstaller.saveKey, new PlayerData()).earnedLevel);
        if (!unlockedBeforeTheSave) Assert.Contains(Lines, l => l.Contains("progress not saved", StringComparison.Ordinal));
    }

    private static void SaveExtensionSave(int level) => SaveExtension.Save(new PlayerData { earnedLevel = level }, PlayerDataInstaller.saveKey);

    /// <summary>The entry under key as the store's file holds it.</summary>
    private static string StoredEntry(string key = PlayerDataInstaller.saveKey)
    {
        // Reads the file directly, so the store cannot hide a change; a missing key fails the
        // test.
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(PlayerPrefs.FilePath))!.AsObject();
        return root[key]!.ToJsonString();
    }
}
