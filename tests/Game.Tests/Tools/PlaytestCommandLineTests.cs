/*
 * Checks the playtest tool's command line at three points: what the parser accepts, what the help
 * prints and what Options hands to a verb. Verbs walks the command tree down to the verbs that can
 * be run, and HelpDefaults runs a verb's --help and picks the defaults out of the printed text.
 * The tests then hold those printed defaults against the values read when an option is left out.
 * One test goes further and plays real runs in process, with and without the defaults spelled out.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.RegularExpressions;
using Game.Tests.Playtest;
using Game.Tests.Support;
using Playtest;
using Tabrel.Analytics;

namespace Game.Tests.Tools;

public class PlaytestCommandLineTests : FrameworkFixture
{
    /// <summary>
    /// The cases are, in turn, a value that is not a number, an unknown option, an option without
    /// its value, a size with one dimension and an unknown subcommand. Each error must quote the
    /// word that caused it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "run", "--runs", "abc" }, "--runs")]
    [InlineData(new[] { "run", "--bogus", "1" }, "--bogus")]
    [InlineData(new[] { "run", "--runs" }, "--runs")]
    [InlineData(new[] { "bench", "render", "--size", "540" }, "--size")]
    [InlineData(new[] { "bench", "nothing" }, "nothing")]
    public void A_bad_command_line_is_a_parse_error_naming_the_culprit(string[] args, string named)
    {
        var errors = VerbTable.Build().Parse(args).Errors;
        Assert.NotEmpty(errors);
        Assert.Contains(errors, e => e.Message.Contains(named, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("run", "--runs", "--seed", "--level", "--max-seconds", "--data-dir", "--levels")]
    [InlineData("bench game", "--runs", "--seed", "--processes", "--by-run")]
    [InlineData("shot", "--frames", "--out", "--size", "--states", "--seed")]
    [InlineData("soak", "--runs", "--every", "--kills")]
    public void Every_verb_keeps_its_options_and_has_help(string verb, params string[] options)
    {
        // Splitting at the space turns "bench game" into two arguments, so the parser goes down to
        // the nested command, whose options are read below.
        var result = VerbTable.Build().Parse(verb.Split(' ').Append("--help").ToArray());
        Assert.Empty(result.Errors);
        // Only the listed names are required, so a verb may gain options without breaking this
        // test, but not lose or rename one of these.
        var names = result.CommandResult.Command.Options.Select(o => o.Name).ToList();
        Assert.All(options, o => Assert.Contains(o, names));
    }

    /// <summary>Every option of every verb with the default its help shows.</summary>
    public static TheoryData<string, string, string> DefaultsTheHelpShows()
    {
        // Built from the live command tree, so a new option with a default gets its own test row
        // without an edit here.
        var data = new TheoryData<string, string, string>();
        foreach (var (verb, _) in Verbs(VerbTable.Build(), ""))
            foreach (var (option, shown) in HelpDefaults(verb)) data.Add(verb, option, shown);
        return data;
    }

    [Theory]
    [MemberData(nameof(DefaultsTheHelpShows))]
    public void The_default_the_help_shows_is_the_value_the_verb_reads(string verb, string option, string shown)
    {
        string[] path = verb.Split(' ');
        ParseResult bare = VerbTable.Build().Parse(path);
        // Feeds the printed default back in as if the user had typed it. If the help shows 1 for
        // --runs, "run" and "run --runs 1" must read the same. Typed values are compared, not
        // texts, so a float may be printed in another form than it was declared in.
        ParseResult given = VerbTable.Build().Parse(path.Append(option).Append(shown).ToArray());
        Assert.Empty(bare.Errors);
        Assert.Empty(given.Errors);

        Option declared = bare.CommandResult.Command.Options.Single(o => o.Name == option);
        Assert.Equal(Read(new Options(given), declared), Read(new Options(bare), declared));
    }

    [Fact]
    public void The_help_shows_every_default_there_is_and_the_rest_say_what_leaving_them_out_does()
    {
        var checkedVerbs = new List<string>();
        // The hidden verbs are child processes of the tests and benchmarks, with no help of their own.
        foreach (var (verb, command) in Verbs(VerbTable.Build(), "").Where(v => !v.Command.Hidden))
        {
            Dictionary<string, string> shown = HelpDefaults(verb);
            foreach (Option o in command.Options)
            {
                // Switches are left out because HelpDefaults only recognises options printed with
                // a <...> placeholder.
                if (o is Option<bool> || o.Name == "--help") continue;
                if (o.HasDefaultValue) Assert.True(shown.ContainsKey(o.Name), $"{verb} {o.Name}: its default is not in the help");
                else Assert.False(shown.ContainsKey(o.Name), $"{verb} {o.Name}: the help shows a default it does not have");
            }
            checkedVerbs.Add(verb);
        }
        // A parsing slip must not leave the theory above with nothing to test.
        var rows = DefaultsTheHelpShows().Select(row => $"{row[0]} {row[1]}").ToList();
        // These names are written out because the theory's rows come from the same parsing: if it
        // matched nothing, there would be no row left to fail.
        Assert.Contains("run --runs", rows);
        Assert.Contains("run --max-seconds", rows);
        Assert.Contains("shot --size", rows);
        Assert.Contains("bench game --fighters", rows);
        Assert.Contains("bench render", checkedVerbs);
    }

    [Fact]
    public void A_run_with_nothing_given_plays_as_the_help_says_its_defaults_are()
    {
        Dictionary<string, string> help = HelpDefaults("run");
        string Shown(string name) => help[name];
        string dir = Path.Combine(Path.GetTempPath(), "tabrel-defaults-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Each run gets its own data folder, so nothing the first one stores can affect the
            // second.
            var implicitRun = InProcessPlaytest.Run("run", "--data-dir", Path.Combine(dir, "a"));
            var explicitRun = InProcessPlaytest.Run("run", "--data-dir", Path.Combine(dir, "b"), "--runs", Shown("--runs"), "--seed", Shown("--seed"),
                "--driver", Shown("--driver"), "--max-seconds", Shown("--max-seconds"));
            Assert.Equal(0, implicitRun.Exit);
            // The output is one line for each run and one more.
            Assert.Equal(int.Parse(Shown("--runs"), CultureInfo.InvariantCulture) + 1, implicitRun.Out.Length);
            Assert.Equal(InProcessPlaytest.Steady(explicitRun.Out), InProcessPlaytest.Steady(implicitRun.Out));
        }
        finally
        {
            // In the finally block because the runs change static analytics state, which must not
            // leak into later tests even when an assertion fails.
            GAInitializer.ResetStatics();
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Reading_an_option_the_verb_does_not_declare_or_as_another_type_is_a_bug()
    {
        var o = new Options(VerbTable.Build().Parse(new[] { "run" }));
        // Three different misuses follow: "frames" is not an option of run, "driver" is declared
        // but not as an integer, and "level" is an integer with neither a value nor a default.
        // OptionalInt answers that last case with null.
        Assert.Throws<InvalidOperationException>(() => o.Int("frames"));
        Assert.Throws<InvalidOperationException>(() => o.Int("driver"));
        // Declared without a default: left out, it is no number at all.
        Assert.Throws<InvalidOperationException>(() => o.Int("level"));
        Assert.Null(o.OptionalInt("level"));
    }

    [Fact]
    public void A_word_in_its_place_is_read_by_name_and_a_missing_one_is_an_error()
    {
        // A small command tree of the test's own, so the check of Word does not depend on which
        // verbs the tool has.
        var verb = new Command("replay");
        verb.Arguments.Add(VerbTable.Word("FILE", "a recorded run"));
        var root = new RootCommand();
        root.Subcommands.Add(verb);

        var given = root.Parse(new[] { "replay", "run.json" });
        Assert.Empty(given.Errors);
        Assert.Equal("run.json", new Options(given).Word("FILE"));
        Assert.NotEmpty(root.Parse(new[] { "replay" }).Errors);
    }

    /// <summary>
    /// Yields only commands without subcommands. A group passes its name down as the prefix, so
    /// "bench" itself is not returned, but "bench game" is, in the form the tests split at the
    /// spaces.
    /// </summary>
    private static IEnumerable<(string Path, Command Command)> Verbs(Command parent, string prefix)
    {
        foreach (Command c in parent.Subcommands)
        {
            string path = prefix + c.Name;
            if (c.Subcommands.Count > 0)
                foreach (var v in Verbs(c, path + " ")) yield return v;
            else yield return (path, c);
        }
    }

    /// <summary>The options of a verb whose --help shows a default, with the default as shown ("[default: 1]").</summary>
    private static Dictionary<string, string> HelpDefaults(string verb)
    {
        var output = new StringWriter();
        int exit = VerbTable.Build().Parse(verb.Split(' ').Append("--help").ToArray()).Invoke(new InvocationConfiguration { Output = output });
        Assert.Equal(0, exit);
        // Rows may wrap: read the text as one line, each row from its option to the next.
        string text = Regex.Replace(output.ToString(), @"\s+", " ");
        var defaults = new Dictionary<string, string>();
        // Matches an option, its <...> placeholder, the description and then the default, so
        // "--runs <N> how many [default: 1]" gives "--runs" and "1". The description may not run
        // past the next " --" or a "[": otherwise an option without a default would be credited
        // with the default of a later row.
        foreach (Match m in Regex.Matches(text, @"(--[a-z-]+) <[^>]+>((?:(?! --)[^\[])*)\[default: ([^\]]*)\]"))
            defaults[m.Groups[1].Value] = m.Groups[3].Value;
        return defaults;
    }

    private static object Read(Options o, Option declared)
    {
        // Options takes names without the two leading dashes.
        string name = declared.Name[2..];
        // The order matters: a size is declared as a string option too and is told apart only by
        // its help name, so it must be tested before the general string case.
        return declared switch
        {
            Option<int> => o.Int(name),
            Option<float> => o.Float(name),
            Option<string> when declared.HelpName == "WxH" => o.Size(name),
            _ => o.String(name),
        };
    }
}
