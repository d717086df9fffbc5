/*
 * Checks the way from level text to playable template: LevelFileReader turns JSON into a LevelFile
 * or throws a LevelFileException, LevelBuilder builds the template, and LevelLibrary reads the
 * files and registers templates under resource paths. Most tests take the valid text in Good,
 * damage one spot by text replacement, and look for the file and member in the message. The tests
 * of whole folders point the static LevelLibrary.Directory at a temporary folder, and must put it
 * back in a finally block before deleting that folder.
 */
using Engine.Core;
using Engine.Storage;
using Game.Tests.Support;
using Tabrel.Content;
using Tabrel.Content.Levels;

namespace Game.Tests.Gameplay;

public class LevelFileTests : FrameworkFixture
{
    /// <summary>
    /// Each row gives the level number, its count of platforms, and the largest number of kill
    /// objects found on a single platform.
    /// </summary>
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

        // Any warning or error while registering or building fails the test here, before the
        // template is looked at, so the log line is what the failure shows.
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
            // At least one way point must lead on to the next platform, or the opponent would have
            // no marked way off this one.
            Assert.Contains(script.platformPoints, p => p.GetComponent<PointScript>()!.isNextPlatform);
        });
        // Inactive children are searched as well, so a finish that is switched off in the template
        // still counts, and a hidden second one would be caught.
        Assert.Single(template.GetComponentsInChildren<FinishPlatform>(includeInactive: true));
        Assert.NotEmpty(template.GetComponentsInChildren<Source.Scripts.Doll>());
    }

    [Fact]
    public void Levels_get_harder_template_by_template()
    {
        LevelLibrary.Register();
        var levels = Enumerable.Range(1, 6).Select(n => Resources.Load<GameObject>(string.Format(LevelLibrary.PathFormat, n))!.GetComponent<LevelScript>()!).ToArray();
        // Cycles are compared by their average, so a level may mix long and short ones. Averages
        // of 10, 10, 8 would pass, while 10, 8, 9 would fail at the third level.
        double[] cycle = levels.Select(l => l.timeArray.Average()).ToArray();
        int[] kills = levels.Select(l => l.KillObjs.Length).ToArray();
        // The comparisons in the loop allow equal neighbours, so a completely flat curve would
        // pass them; this strict one between first and last rules that out for the rival's speed.
        Assert.True(levels[0].rivalSpeed < levels[^1].rivalSpeed, "the first level's rival is as fast as the last's");
        for (int i = 1; i < levels.Length; i++)
        {
            Assert.True(cycle[i] <= cycle[i - 1], $"level {i + 1} has longer cycles than level {i}");
            Assert.True(kills[i] >= kills[i - 1], $"level {i + 1} has fewer kill objects than level {i}");
            // The rival's pace is the curve's main step: it never slows from one level to the next.
            Assert.True(levels[i].rivalSpeed >= levels[i - 1].rivalSpeed, $"level {i + 1}'s rival walks slower than level {i}'s");
            Assert.True(levels[i].rivalPause <= levels[i - 1].rivalPause, $"level {i + 1}'s rival stands longer than level {i}'s");
        }
    }

    /// <summary>
    /// A small level that passes the reader's checks: one platform of radius 5 at the origin and a
    /// finish 2.8 below it. The tests replace exact pieces of this text, so a change of spacing,
    /// order or numbers here can leave their search strings without a match.
    /// </summary>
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

    /// <summary>
    /// Each row holds the text to find, its replacement and a part of the expected message; null
    /// means the file must be accepted. Some refusals depend on other members: a distance of 4.5
    /// fails on a platform of radius 5, and a finish at height -1 "lies 1 below" a platform at 0. A
    /// radius left out is read as 0 and fails the range check, and 1e39 fails because it is beyond
    /// what a float holds.
    /// </summary>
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
    [InlineData("\"center\": [0, 0, 0], ", "", "platforms[0].center: missing.")]
    [InlineData("\"center\": [0, 0, 0]", "\"center\": [0, 0]", "platforms[0].center: give three numbers [x, y, z].")]
    [InlineData("\"center\": [0, 0, 0]", "\"center\": [0, 0, 0, 0]", "platforms[0].center: give three numbers [x, y, z].")]
    [InlineData("\"center\": [0, 0, 0]", "\"center\": null", "platforms[0].center: give three numbers [x, y, z].")]
    [InlineData("\"size\": [10, 10]", "\"size\": [10, 1e39]", "finish.size: give two numbers [x, z].")]
    [InlineData("[[-2, 0], [2, 0]]", "[[-2, 0], [2]]", "platforms[0].points[1]: give two numbers [x, z].")]
    [InlineData("\"radius\": 5,", "\"radius\": 5, \"radius\": 6,", "platforms[0].radius: not valid level JSON")]
    [InlineData("\"killObjects\": [{ \"heading\": 0, \"distance\": 3 }]", "\"killObjects\": null", "platforms[0].killObjects: missing.")]
    [InlineData("\"platforms\": [", "\"platforms\": [null, ", "platforms[0]: empty.")]
    [InlineData("{ \"center\": [0, -2.8, 3], \"size\": [10, 10], \"points\": [[0, 0]] }", "null", "finish: missing.")]
    public void A_broken_file_names_the_file_and_the_member(string find, string replace, string? expected)
    {
        // string.Replace throws on an empty search string, so the row for the untouched file goes
        // round it.
        string json = find.Length == 0 ? Good : Good.Replace(find, replace);
        // A search string that no longer occurs in Good would leave the file valid; this says so
        // plainly instead of letting the row fail for a misleading reason.
        Assert.True(find.Length == 0 || json != Good, "the replacement must change the file");
        if (expected == null)
        {
            LevelFile ok = LevelFileReader.Read("level9.json", json);
            // Being read is not enough: a file the reader accepts must also build.
            Assert.NotNull(LevelBuilder.Build("ok", ok));
            return;
        }
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Read("level9.json", json));
        Assert.StartsWith("Level file 'level9.json': ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Each row holds the text put in after timeArray, the speed and pause expected on the
    /// template, and the expected message or null. Leaving the rival out, null and an empty object
    /// all give speed 4.7 and pause 0, and either member may be given alone. Both ends of the
    /// ranges are allowed, so 2.5 and 6 pass while 2.4 and 6.5 do not. Rows with a message return
    /// early and never use their two numbers.
    /// </summary>
    [Theory]
    [InlineData("", 4.7f, 0f, null)]
    [InlineData("\"rival\": null,", 4.7f, 0f, null)]
    [InlineData("\"rival\": {},", 4.7f, 0f, null)]
    [InlineData("\"rival\": { \"speed\": 3.2 },", 3.2f, 0f, null)]
    [InlineData("\"rival\": { \"pause\": 1.5 },", 4.7f, 1.5f, null)]
    [InlineData("\"rival\": { \"speed\": 2.5, \"pause\": 3 },", 2.5f, 3f, null)]
    [InlineData("\"rival\": { \"speed\": 6, \"pause\": 0 },", 6f, 0f, null)]
    [InlineData("\"rival\": { \"speed\": 2.4 },", 0f, 0f, "rival.speed: 2.4 is not a speed from 2.5 to 6 units a second.")]
    [InlineData("\"rival\": { \"speed\": 6.5 },", 0f, 0f, "rival.speed: 6.5 is not a speed from 2.5")]
    [InlineData("\"rival\": { \"speed\": 0 },", 0f, 0f, "rival.speed: 0 is not a speed")]
    [InlineData("\"rival\": { \"pause\": -0.5 },", 0f, 0f, "rival.pause: -0.5 is not a pause from 0 to 3 seconds.")]
    [InlineData("\"rival\": { \"pause\": 3.5 },", 0f, 0f, "rival.pause: 3.5 is not a pause")]
    [InlineData("\"rival\": { \"speed\": \"fast\" },", 0f, 0f, "rival.speed: not valid level JSON")]
    [InlineData("\"rival\": { \"sped\": 3 },", 0f, 0f, "rival.sped: not valid level JSON")]
    [InlineData("\"rival\": 4,", 0f, 0f, "rival: not valid level JSON")]
    public void The_rivals_pace_is_optional_and_checked_and_the_template_carries_it(string member, float speed, float pause, string? expected)
    {
        // Each member text brings its own trailing comma, so the empty row still leaves valid
        // JSON.
        string json = Good.Replace("\"timeArray\": [10],", "\"timeArray\": [10], " + member);
        if (expected != null)
        {
            var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Read("level9.json", json));
            Assert.StartsWith("Level file 'level9.json': ", e.Message);
            Assert.Contains(expected, e.Message);
            return;
        }
        LevelScript script = LevelBuilder.Build("ok", LevelFileReader.Read("level9.json", json)).GetComponent<LevelScript>()!;
        Assert.Equal(speed, script.rivalSpeed);
        Assert.Equal(pause, script.rivalPause);
    }

    [Fact]
    public void The_reader_gives_vectors_and_lists_that_are_there_even_where_the_file_leaves_them_out()
    {
        // The finish has its dolls written as null and the platform does not mention them; both
        // must come out as empty lists, so later code can loop over them without a null check.
        LevelFile level = LevelFileReader.Read("level9.json", Good.Replace("\"points\": [[0, 0]]", "\"points\": [[0, 0]], \"dolls\": null"));

        Assert.Equal(new System.Numerics.Vector3(0f, -12f, 10f), level.waterPos);
        // A pair in the file is [x, z], so the second number lands in the vector's Y.
        Assert.Equal(new System.Numerics.Vector2(2f, 0f), level.platforms[0].points[1]);
        Assert.Equal(new System.Numerics.Vector2(10f, 10f), level.finish.size);
        Assert.Empty(level.platforms[0].dolls);
        Assert.Empty(level.finish.dolls);
    }

    /// <summary>
    /// In the verbatim rows the backslashes reach the JSON as escapes, which the parser decodes
    /// into real control characters inside a member name; the message must show one space for each,
    /// so \r\n\t gives three. The last row puts a raw line break in the name, which is malformed
    /// JSON, and the parser's own complaint is expected.
    /// </summary>
    [Theory]
    [InlineData(@"ra\ndius", "ra dius")]
    [InlineData(@"a\r\n\tb\u0000c\u2028d", "a   b c d")]
    [InlineData("ra\ndius", "'0x0A' is invalid within a JSON string")]
    public void A_refusal_is_one_line_whatever_the_file_quotes(string member, string shown)
    {
        string json = Good.Replace("\"radius\": 5,", $"\"radius\": 5, \"{member}\": 1,");
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Read("level9.json", json));
        Assert.Contains(shown, e.Message);
        // char.IsControl does not count U+2028, the line separator, so that character is covered
        // by the expected text of the second row and not by this check.
        Assert.DoesNotContain(e.Message, char.IsControl);
    }

    [Fact]
    public void A_refusal_quoting_megabytes_is_cut_to_a_readable_length()
    {
        // Both things a message quotes are made huge, the hole's name here and the file's name
        // below, so cutting just one of them would not keep the length under 400.
        string json = Good.Replace("\"kill\", \"death\"]", $"\"{new string('k', 500_000)}\", \"death\"]");
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Read(new string('f', 5000) + ".json", json));
        Assert.InRange(e.Message.Length, 100, 400);
        // The member's path has to survive the cut, since it is what leads a reader to the
        // mistake.
        Assert.Contains("holes[2]", e.Message);
        Assert.Contains("...", e.Message);
    }

    [Fact]
    public void Text_that_is_no_JSON_text_at_all_is_a_level_file_error_too()
    {
        // A lone surrogate cannot be turned into the UTF-8 the serializer reads; what it throws is not a JsonException.
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Read("level9.json", Good.Replace("\"timeArray\"", "\"\ud800timeArray\"")));
        // What the serializer throws here is of another type and must reach the caller as a
        // LevelFileException with the usual prefix, so that one catch covers it like other bad
        // files.
        Assert.StartsWith("Level file 'level9.json': ", e.Message);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Damaged_text_of_a_shipped_file_is_refused_in_one_line_or_builds(int seed)
    {
        // A real level gives the damage more members and nesting to hit than Good would.
        string shipped = File.ReadAllText(Path.Combine(LevelLibrary.Directory, LevelLibrary.FileName(5)));
        // The fixed seed makes a row's damage repeat from run to run, so a failure can be
        // reproduced.
        var random = new System.Random(seed);
        // Characters that matter to a JSON parser or to a one-line message: line breaks, quotes,
        // brackets, digits, a backslash, a null character, a lone surrogate and a line separator.
        const string Inserts = "\n\r\t\0\"'[]{},:-.e0123456789\\\ud800\u2028 ";
        int refused = 0, built = 0;
        for (int i = 0; i < 150; i++)
        {
            int at = random.Next(shipped.Length), span = random.Next(1, 40);
            // The five kinds of damage take turns, 30 times each: cutting the text off, inserting
            // a character, deleting a span, doubling a span and overwriting one character. The
            // Math.Min calls keep a span from running past the end of the text.
            string damaged = (i % 5) switch
            {
                0 => shipped[..at],
                1 => shipped[..at] + Inserts[random.Next(Inserts.Length)] + shipped[at..],
                2 => shipped.Remove(at, Math.Min(span, shipped.Length - at)),
                3 => shipped[..at] + shipped.Substring(at, Math.Min(span, shipped.Length - at)) + shipped[at..],
                _ => shipped[..at] + (char)random.Next(0, 0x3000) + shipped[Math.Min(at + 1, shipped.Length)..],
            };
            try
            {
                LevelFile level = LevelFileReader.Read("level5.json", damaged);
                // Text that the reader still accepts must build. Nothing but LevelFileException is
                // caught, so any other exception from reading or building fails the test.
                Assert.NotNull(LevelBuilder.Build("Damaged", level));
                built++;
            }
            catch (LevelFileException e)
            {
                refused++;
                Assert.StartsWith("Level file 'level5.json': ", e.Message);
                Assert.True(e.Message.Length <= 400, e.Message[..Math.Min(e.Message.Length, 200)]);
                Assert.DoesNotContain(e.Message, char.IsControl);
            }
        }
        // Shows that the damage bites. Cutting off accounts for 30 refusals at most, so more than
        // 50 means that other kinds are refused too.
        Assert.True(refused > 50, $"only {refused} of 150 damaged files refused");
        Assert.True(built + refused == 150);
    }

    [Theory]
    [InlineData("folder", "Level file 'level2.json': is a folder in ")]
    [InlineData("unreadable", "Level file 'level2.json': could not be read: ")]
    [InlineData("too big", "Level file 'level2.json': larger than 1048576 bytes")]
    public void A_file_that_cannot_be_read_gives_one_error_line_and_no_level(string damage, string expected)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tabrel-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string before = LevelLibrary.Directory;
        string path = Path.Combine(dir, "level2.json");
        try
        {
            switch (damage)
            {
                case "folder": Directory.CreateDirectory(path); break;
                // A Linux kernel entry that can be written but not read, so opening it fails even
                // for an account that ordinary file modes do not hold back. Deleting the folder
                // later removes the link and not its target.
                case "unreadable": File.CreateSymbolicLink(path, "/proc/sys/vm/drop_caches"); break;
                // Trailing spaces are allowed in JSON, so the content stays valid and the size
                // alone is the reason for refusal: the file exceeds the limit by the length of
                // Good.
                default: File.WriteAllText(path, Good + new string(' ', LevelFileReader.MaxFileBytes)); break;
            }
            LevelLibrary.Directory = dir;

            Assert.Null(LevelLibrary.ReadFile(2));
            string line = Assert.Single(ErrorLines);
            Assert.StartsWith(expected, line);
            Assert.EndsWith(" The level was not built.", line);
        }
        finally
        {
            // The setting is static and outlives the test; left as it is, later tests would look
            // for levels in a deleted folder.
            LevelLibrary.Directory = before;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_level_folder_that_cannot_be_listed_gives_one_error_line_and_no_templates()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tabrel-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A valid level is put in the folder, so finding no templates must come from the failed
        // listing and not from there being nothing to list.
        File.WriteAllText(Path.Combine(dir, "level1.json"), Good);
        string before = LevelLibrary.Directory;
        Func<string, string, string[]> listing = LevelLibrary.ListFolder;
        try
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.None);
            // No mode stops root, nor is there one on Windows: there the folder refuses as it would anyone else.
            if (OperatingSystem.IsWindows() || Environment.UserName == "root")
                LevelLibrary.ListFolder = (folder, _) => throw new UnauthorizedAccessException($"Access to the path '{folder}' is denied.");
            LevelLibrary.Directory = dir;
            LevelLibrary.Register();

            Assert.Empty(Resources.LoadAll<GameObject>(LevelLibrary.Folder));
            string line = Assert.Single(ErrorLines);
            Assert.StartsWith($"Level folder '{dir}': could not be read: ", line);
            Assert.EndsWith(" No level was listed.", line);
            Assert.DoesNotContain(line, char.IsControl);
        }
        finally
        {
            LevelLibrary.ListFolder = listing;
            LevelLibrary.Directory = before;
            // The rights have to come back before the delete, which must itself list the folder to
            // empty it.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(dir, recursive: true);
        }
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
            // The order of loads and checks matters. Files are read when their template is asked
            // for, not by Register, so at this point there is one line, for level 2; loading level
            // 3 below adds the second. Level 1 is absent from the folder as well but is not asked
            // for and gives no line.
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
