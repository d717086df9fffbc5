/*
 * Checks that the PlayerPrefs store keeps its values through reloads, failed writes, unreadable
 * files and locked files. The store is static and loads on first use, so tests put a file in the
 * temporary folder before the first call, or call Unload to force the next read to come from disk.
 * Damaged files are expected to move to a prefs.corrupt name while the store carries on empty.
 * Static hooks simulate a failed rename and shorten the read retry, and Dispose puts them back.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

public class PlayerPrefsTests : EngineFixture
{
    /// <summary>
    /// Field initialisers run before the base constructor, so the folder exists by the time
    /// EngineFixture resets the engine.
    /// </summary>
    private readonly TempDataFolder _folder = new();

    public override void Dispose()
    {
        // Both settings are static, so a test that fails halfway would otherwise pass them on to
        // the next one.
        AtomicFile.BeforeRename = null;
        PlayerPrefs.ReadRetryMilliseconds = 1000;
        _folder.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Values_survive_a_reload_by_type()
    {
        PlayerPrefs.SetString("saveKey", "{\"earnedLevel\":3}");
        PlayerPrefs.SetInt("n", 5);
        PlayerPrefs.SetFloat("f", 1.5f);
        // Drops the values held in memory, so the reads below prove what reached the file.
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
        // Read straight after the set with no Save between, which relies on a set writing the file
        // at once.
        string before = File.ReadAllText(PlayerPrefs.FilePath);
        // Throws when the new content is written but not yet renamed over the old file.
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        PlayerPrefs.SetString("saveKey", "new");
        AtomicFile.BeforeRename = null;
        Assert.Equal(before, File.ReadAllText(PlayerPrefs.FilePath));
        // Just the store's own file is left, so the failed write also removed its temporary file.
        Assert.Single(Directory.GetFiles(_folder.Path));
        Assert.Equal(1, Log.CountCaptured(LogLevel.Error, "will retry"));
        PlayerPrefs.Save(); // the change was kept in memory and goes out at the next save
        PlayerPrefs.Unload();
        Assert.Equal("new", PlayerPrefs.GetString("saveKey"));
    }

    /// <summary>
    /// Three kinds of damage: not JSON, a root that is not an object, and an entry whose member q
    /// is no known type.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"saveKey\":{\"q\":1}}")]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(Path.Combine(_folder.Path, PlayerPrefs.FileName), content);
        // The first access loads the file, so the move aside has happened once this returns.
        Assert.False(PlayerPrefs.HasKey("saveKey"));
        var aside = Directory.GetFiles(_folder.Path, "prefs.corrupt-*.json");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        Assert.Equal(1, Log.CountCaptured(LogLevel.Error, "unreadable"));
        PlayerPrefs.SetInt("n", 1);
        PlayerPrefs.Unload();
        Assert.Equal(1, PlayerPrefs.GetInt("n"));
    }

    [Fact]
    public void A_file_of_bytes_that_are_not_utf8_is_kept_aside_byte_for_byte_not_rewritten()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte (0x80 to
        // 0xBF). A lenient decoder would put a replacement character there, and the byte
        // comparison below would catch it.
        byte[] file = "{\"a\":{\"s\":\""u8.ToArray().Concat(new byte[] { 0xC3, 0x28 }).Concat("\"}}"u8.ToArray()).ToArray();
        File.WriteAllBytes(Path.Combine(_folder.Path, PlayerPrefs.FileName), file);
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Equal(file, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_folder.Path, "prefs.corrupt-*.json"))));
        string line = Assert.Single(Log.Captured, e => e.Level == LogLevel.Error).Message;
        Assert.Contains("not UTF-8", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_far_larger_than_a_store_is_kept_aside_unread()
    {
        string path = Path.Combine(_folder.Path, PlayerPrefs.FileName);
        // The JSON around the text adds 11 + 3 characters, so the file is 14 bytes over
        // MaxFileBytes.
        File.WriteAllText(path, "{\"a\":{\"s\":\"" + new string('z', (int)PlayerPrefs.MaxFileBytes) + "\"}}");
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(PlayerPrefs.HasKey("a"));
        // Counting starts after the test built its own big string, so the 1 MiB allowance covers
        // the load alone.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "the big file was read into memory");
        Assert.Single(Directory.GetFiles(_folder.Path, "prefs.corrupt-*.json"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_yet_is_never_written_over_and_later_changes_are_kept()
    {
        PlayerPrefs.SetString("saveKey", "{\"earnedLevel\":7}");
        PlayerPrefs.SetInt("other", 3);
        PlayerPrefs.Unload();
        PlayerPrefs.ReadRetryMilliseconds = 0; // retry at once instead of after a second of wall-clock time
        // FileShare.None makes the store's read fail while the file itself is intact, so it must
        // be neither moved aside nor replaced.
        using (new FileStream(PlayerPrefs.FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.Equal("<none>", PlayerPrefs.GetString("saveKey", "<none>"));
            // Set while the old values are still unknown; it has to wait in memory, since writing
            // now would lose saveKey and other.
            PlayerPrefs.SetInt("volume", 1);
        }
        Assert.Contains("earnedLevel", File.ReadAllText(PlayerPrefs.FilePath));
        // With the lock gone this access reads the file again and merges the waiting change into
        // it; the reload below shows all three values on disk.
        Assert.Equal(1, PlayerPrefs.GetInt("volume"));
        PlayerPrefs.Unload();
        Assert.Equal("{\"earnedLevel\":7}", PlayerPrefs.GetString("saveKey"));
        Assert.Equal(3, PlayerPrefs.GetInt("other"));
        Assert.Equal(1, PlayerPrefs.GetInt("volume"));
    }

    [Fact]
    public void Non_finite_floats_are_refused_and_saving_goes_on()
    {
        // JSON has no number for NaN or infinity, so they are refused at the set; once in the
        // store they could make later saves of other keys fail.
        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerPrefs.SetFloat("f", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerPrefs.SetFloat("f", float.PositiveInfinity));
        PlayerPrefs.SetString("saveKey", "x");
        PlayerPrefs.Unload();
        Assert.Equal("x", PlayerPrefs.GetString("saveKey"));
        Assert.False(PlayerPrefs.HasKey("f"));
    }

    /// <summary>
    /// Bad second entries: a null string, a fraction under i, a repeated key, and 1e400, which is
    /// beyond a double's range of about 1.8e308.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":{\"s\":\"keep\"},\"b\":{\"s\":null}}")]
    [InlineData("{\"a\":{\"s\":\"keep\"},\"b\":{\"i\":3.5}}")]
    [InlineData("{\"a\":{\"s\":\"keep\"},\"a\":{\"s\":\"dup\"}}")]
    [InlineData("{\"a\":{\"s\":\"keep\"},\"b\":{\"f\":1e400}}")]
    public void A_malformed_entry_moves_the_whole_file_aside_instead_of_failing(string content)
    {
        File.WriteAllText(Path.Combine(_folder.Path, PlayerPrefs.FileName), content);
        // The sound entry a is not salvaged: the file is moved as a whole, so even keep reads as
        // empty.
        Assert.Equal("", PlayerPrefs.GetString("a"));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_folder.Path, "prefs.corrupt-*.json"))));
        PlayerPrefs.SetString("a", "new");
        Assert.Equal("new", PlayerPrefs.GetString("a"));
    }

    /// <summary>
    /// The writer's process id is part of the temporary file's name. A live process does not
    /// protect the file, whether another program or this one; a name without a numeric id is left
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("gone", false)]
    [InlineData("other program", false)]
    [InlineData("this process", false)]
    [InlineData("not a pid", true)]
    public void Loading_clears_the_temporary_files_writers_that_are_gone_left(string writer, bool kept)
    {
        using Process? other = writer == "other program" ? Process.Start("sleep", "30") : null;
        string pid = writer switch
        {
            "gone" => ExitedPid().ToString(),
            "other program" => other!.Id.ToString(),
            "this process" => Environment.ProcessId.ToString(),
            _ => "x1",
        };
        string temp = Path.Combine(_folder.Path, $".{PlayerPrefs.FileName}.{pid}.tmp");
        File.WriteAllText(temp, "{\"half\":");
        // The first access loads the store, and the load does the clearing.
        PlayerPrefs.SetInt("n", 1);
        // Killed only after the load, so its id belonged to a running process when the file was
        // judged.
        other?.Kill();
        Assert.Equal(kept, File.Exists(temp));
        Assert.Equal(1, PlayerPrefs.GetInt("n"));
    }

    private static int ExitedPid()
    {
        using Process p = Process.Start("true")!;
        // Without the wait the id could still belong to a running process.
        p.WaitForExit();
        return p.Id;
    }
}
