/*
 * Plays the shipped levels from a scratch copy in which one file is broken, and checks what the
 * playtest tool prints, plays and returns. The constructor copies the files and points the static
 * LevelLibrary.Directory at the copy; Break then spoils one file by name of damage, and the tool
 * runs in this process. Because that directory is shared by the whole process, Dispose must put it
 * back, or later tests would read a deleted folder. A broken third level must fall back to
 * template 1, while a broken first level leaves nothing to fall back to.
 */
using System.Text;
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Tabrel.Analytics;
using Tabrel.Content.Levels;

namespace Game.Tests.Playtest;

/// <summary>
/// Whole runs of the playtest tool (in this process) over the shipped levels with one file broken: each run gives one
/// error line naming the file and what is wrong, on one line of readable length, and the game plays template 1 in its
/// place, or, with template 1 itself broken, the tool says there is nothing to play and exits with 2.
/// </summary>
public sealed class BrokenLevelRunTests : FrameworkFixture
{
    /// <summary>Enough for the file, the member and the problem; far less than a damaged file can quote.</summary>
    private const int MaxLineLength = 400;

    /// <summary>
    /// A new GUID per test instance keeps one test's broken files out of another's folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tabrel-broken-levels-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the directory as it was
    /// before the redirect.
    /// </summary>
    private readonly string _shipped = LevelLibrary.Directory;
    private readonly string _levels;
    /// <summary>
    /// Set only where MakeUnreadable holds the file open on Windows; null otherwise.
    /// </summary>
    private FileStream? _held;

    public BrokenLevelRunTests()
    {
        _levels = Path.Combine(_root, "levels");
        Directory.CreateDirectory(_levels);
        foreach (string f in Directory.GetFiles(_shipped, "level*.json")) File.Copy(f, Path.Combine(_levels, Path.GetFileName(f)));
        // Redirected last, once the copies are in place.
        LevelLibrary.Directory = _levels;
    }

    public override void Dispose()
    {
        // Comes first, so that the shared directory is restored even if deleting the folder
        // throws.
        LevelLibrary.Directory = _shipped;
        // The handle shares nothing, so it has to be closed before the folder can be deleted on
        // Windows.
        _held?.Dispose();
        GAInitializer.ResetStatics();
        Directory.Delete(_root, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// The second value is a fragment of the error line. Those starting with a colon leave open
    /// which member is named before it, and a bare "name" asks just that the member be mentioned.
    /// </summary>
    [Theory]
    [InlineData("not json", "$: not valid level JSON")]
    [InlineData("truncated", ": not valid level JSON")]
    [InlineData("empty", "$: not valid level JSON")]
    [InlineData("null", "$: the file holds no level object.")]
    [InlineData("array", "$: not valid level JSON")]
    [InlineData("binary", ": not valid level JSON")]
    [InlineData("member name with a line break", "platforms[0]['ra dius']: not valid level JSON")]
    [InlineData("member name of 100,000 characters", ": not valid level JSON")]
    [InlineData("text for a number", "platforms[0].radius: not valid level JSON")]
    [InlineData("cycle length beyond int", "timeArray[0]: not valid level JSON")]
    [InlineData("radius beyond float", "platforms[0].radius: ")]
    [InlineData("nested 200 deep", "name")]
    [InlineData("member given twice", "platforms[0].radius: not valid level JSON")]
    [InlineData("member left out", "platforms[1].center: missing.")]
    [InlineData("null list", "platforms[0].killObjects: missing.")]
    [InlineData("two numbers for a position", "platforms[0].center: give three numbers [x, y, z].")]
    [InlineData("text in a position", "waterPos: give three numbers [x, y, z].")]
    [InlineData("hole kind of 50,000 characters with line breaks", "platforms[0].holes[0]: \"de ath")]
    [InlineData("radius out of range", "platforms[0].radius: 50 is not from 3.5 to 9.")]
    [InlineData("lone surrogate", "name")]
    [InlineData("2 MB", "larger than 1048576 bytes")]
    [InlineData("folder", "is a folder in")]
    [InlineData("unreadable", "could not be read")]
    public void A_broken_third_level_gives_one_line_and_the_run_plays_template_1(string damage, string expected)
    {
        // The tool counts levels from 0 and the files from 1, so --level 2 below means level3.json
        // and the label LEVEL 3.
        Break(3, damage);

        var run = InProcessPlaytest.Run("run", "--runs", "1", "--seed", "3", "--level", "2", "--data-dir", Path.Combine(_root, "data"));

        Assert.Equal(0, run.Exit);
        JsonNode line = JsonNode.Parse(run.Out[0])!;
        // The template is the one played in its place, while the label keeps the level that was
        // asked for.
        Assert.Equal(1, (int)line["template"]!);
        Assert.Equal("LEVEL 3", (string?)line["levelLabel"]);
        Assert.Contains((string?)line["outcome"], new[] { "Win", "Lose", "Tie" });
        Assert.Null((string?)line["exception"]);
        // The run's own count of error lines must agree with the one line on the error stream.
        Assert.Equal(1, (int)line["errorLines"]!);
        string error = Assert.Single(run.Err);
        AssertOneReadableLine(error, "level3.json", expected);
    }

    [Fact]
    public void A_broken_first_level_leaves_nothing_to_play_and_the_tool_exits_with_2()
    {
        Break(1, "radius out of range");
        // The broken set is moved away and the library pointed back at the shipped levels, so the
        // tool can meet the damage only through --levels.
        string levels = Path.Combine(_root, "given");
        Directory.Move(_levels, levels);
        LevelLibrary.Directory = _shipped;

        var run = InProcessPlaytest.Run("run", "--runs", "3", "--seed", "3", "--levels", levels, "--data-dir", Path.Combine(_root, "data"));

        Directory.Move(levels, _levels);
        // The tool gives the game its own folder back when it is done.
        Assert.Equal(_shipped, LevelLibrary.Directory);
        Assert.Equal(2, run.Exit);
        Assert.Empty(run.Out);
        // Three runs were asked for, yet there are just two lines: the level's error and the
        // message for run 1, where the tool stops.
        Assert.Equal(2, run.Err.Length);
        AssertOneReadableLine(run.Err[0], "level1.json", "platforms[0].radius: 50 is not from 3.5 to 9.");
        Assert.StartsWith("run: run 1 has no level to play", run.Err[1]);
    }

    /// <summary>
    /// Both drivers have to cope with a level whose template differs from its number, finishing a
    /// race without an exception.
    /// </summary>
    [Theory]
    [InlineData("skilled")]
    [InlineData("rush")]
    public void A_driver_plays_the_template_the_game_fell_back_to_and_the_line_names_it(string driver)
    {
        Break(3, "radius out of range");

        var run = InProcessPlaytest.Run("run", "--runs", "1", "--seed", "3", "--level", "2", "--driver", driver, "--data-dir", Path.Combine(_root, "data"));

        JsonNode line = JsonNode.Parse(run.Out[0])!;
        Assert.Null((string?)line["exception"]);
        Assert.Equal(1, (int)line["template"]!);
        Assert.Contains((string?)line["outcome"], new[] { "Win", "Lose", "Tie" });
        Assert.Equal(0, run.Exit);
    }

    private static void AssertOneReadableLine(string error, string file, string expected)
    {
        Assert.StartsWith($"error: Level file '{file}': ", error);
        Assert.Contains(expected, error);
        Assert.EndsWith(" The level was not built.", error);
        // The failure message quotes 200 characters at most, since a bad line may be as long as
        // the damaged file.
        Assert.True(error.Length <= MaxLineLength, $"{error.Length} characters: {error[..Math.Min(error.Length, 200)]}...");
        // Checks character by character, so a tab or other control character fails as well as a
        // line break.
        Assert.DoesNotContain(error, char.IsControl);
    }

    /// <summary>
    /// Damages that replace the file itself return early; the others edit its text and are written
    /// at the end. Working on text allows what a JSON writer would not give, such as a member twice
    /// or a list cut in half.
    /// </summary>
    private void Break(int number, string damage)
    {
        string path = Path.Combine(_levels, LevelLibrary.FileName(number));
        string json = File.ReadAllText(path);
        // Changes the first match alone, so replacing "{" inserts a member at the start of the
        // root object. Text that is not found fails the test rather than leaving the level whole.
        string Replace(string find, string with)
        {
            int at = json.IndexOf(find, StringComparison.Ordinal);
            Assert.True(at >= 0, $"'{find}' is not in {path}");
            return json[..at] + with + json[(at + find.Length)..];
        }
        string FirstValue(string member, string with)
        {
            int at = json.IndexOf($"\"{member}\": ", StringComparison.Ordinal);
            Assert.True(at >= 0, $"no {member} in {path}");
            // The 4 is two quotes, a colon and a space: for "radius": 5 found at 10, the value
            // starts at 10 + 6 + 4 = 20.
            int start = at + member.Length + 4;
            // A list ends at the first closing bracket, so this suits only lists with no list
            // inside; other values end at the next comma or brace.
            int end = json[start] == '[' ? json.IndexOf(']', start) + 1 : json.IndexOfAny(new[] { ',', '}' }, start);
            return json[..start] + with + json[end..];
        }
        switch (damage)
        {
            case "folder":
                File.Delete(path);
                Directory.CreateDirectory(path);
                return;
            case "unreadable":
                MakeUnreadable(path);
                return;
            case "binary":
                File.WriteAllBytes(path, new byte[] { 0x7B, 0x00, 0xFF, 0xFE, 0x0A, 0x80, 0x22, 0x0D, 0x01 });
                return;
        }
        // Numbers are picked to cross one limit each: 1e39 exceeds the largest float, about
        // 3.4e38, and 2 << 20 spaces take valid JSON past 1,048,576 bytes without changing its
        // meaning. An unknown name throws.
        string broken = damage switch
        {
            "not json" => "this is no level\nat all",
            "truncated" => json[..(json.Length / 2)],
            "empty" => "",
            "null" => "null",
            "array" => "[1, 2, 3]",
            "member name with a line break" => Replace("\"radius\"", "\"ra\\ndius\""),
            "member name of 100,000 characters" => Replace("{", "{ \"" + new string('m', 100_000) + "\": 1,"),
            "text for a number" => FirstValue("radius", "\"five\""),
            "cycle length beyond int" => Replace("\"timeArray\": [", "\"timeArray\": [1e40, "),
            "radius beyond float" => FirstValue("radius", "1e39"),
            "nested 200 deep" => Replace("{", "{ \"name\": " + new string('[', 200) + new string(']', 200) + ","),
            "member given twice" => Replace("\"radius\": ", "\"radius\": 5, \"radius\": "),
            "member left out" => LeaveOutSecondCenter(json),
            "null list" => FirstValue("killObjects", "null"),
            "two numbers for a position" => Replace("\"center\": [0, 0, 0]", "\"center\": [0, 0]"),
            "text in a position" => FirstValue("waterPos", "[0, \"deep\", 20]"),
            "hole kind of 50,000 characters with line breaks" => FirstValue("holes", "[\"de\\nath" + new string('y', 50_000) + "\", \"death\", \"death\", \"death\"]"),
            "radius out of range" => FirstValue("radius", "50"),
            "lone surrogate" => Replace("{", "{ \"name\": \"\\ud800\","),
            "2 MB" => json + new string(' ', 2 << 20),
            _ => throw new ArgumentException(damage),
        };
        // Catches a damage that changed nothing, which would otherwise look like a level wrongly
        // accepted.
        Assert.NotEqual(json, broken);
        // No byte-order mark is written, so the named damage is the one difference in the file.
        File.WriteAllText(path, broken, new UTF8Encoding(false));
    }

    /// <summary>The second platform's centre (and its value) taken out of the file.</summary>
    private static string LeaveOutSecondCenter(string json)
    {
        // The search starts one character past the first match, which would otherwise be found
        // again.
        int first = json.IndexOf("\"center\"", StringComparison.Ordinal);
        int at = json.IndexOf("\"center\"", first + 1, StringComparison.Ordinal);
        // Moves past the closing bracket, and the loop below past the comma and spaces: "center":
        // [1, 2, 3], "radius": 5 leaves "radius": 5. Another member must follow the centre, or the
        // comma before it would be left hanging.
        int end = json.IndexOf(']', at) + 1;
        while (json[end] is ',' or ' ') end++;
        return json[..at] + json[end..];
    }

    /// <summary>
    /// A file no read gets through. As root a mode of 000 stops nothing, so there the file is a link to a kernel setting
    /// that can be written, never read, by anyone (the kernel refuses root too). Windows has no modes: the test holds the
    /// file open for itself alone.
    /// </summary>
    private void MakeUnreadable(string path)
    {
        const string writeOnly = "/proc/sys/vm/drop_caches";
        // The path must be free, as both CreateNew and the link refuse an existing file.
        File.Delete(path);
        if (OperatingSystem.IsWindows())
        {
            _held = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        }
        else if (Environment.UserName == "root" && File.Exists(writeOnly))
        {
            File.CreateSymbolicLink(path, writeOnly);
        }
        else
        {
            File.WriteAllText(path, "{}");
            File.SetUnixFileMode(path, UnixFileMode.None);
        }
        // Proves on this machine that reading fails before the test relies on it; the exception
        // type differs between the three ways.
        Assert.ThrowsAny<Exception>(() => File.ReadAllText(path));
    }
}
