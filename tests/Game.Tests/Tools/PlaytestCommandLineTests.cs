using System.CommandLine;
using System.Globalization;
using Game.Tests.Playtest;
using Game.Tests.Support;
using Playtest;
using Tabrel.Analytics;

namespace Game.Tests.Tools;

public class PlaytestCommandLineTests : FrameworkFixture
{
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
        var result = VerbTable.Build().Parse(verb.Split(' ').Append("--help").ToArray());
        Assert.Empty(result.Errors);
        var names = result.CommandResult.Command.Options.Select(o => o.Name).ToList();
        Assert.All(options, o => Assert.Contains(o, names));
    }

    /// <summary>Every option of every verb whose help names its default as a value (not as words such as "the saved one").</summary>
    public static TheoryData<string, string> OptionsWithShownDefaults()
    {
        var data = new TheoryData<string, string>();
        foreach (var (verb, command) in Verbs(VerbTable.Build(), ""))
            foreach (Option o in command.Options)
                if (o is not Option<bool> && ShownDefault(o) is { } shown && ParsesAs(o, shown)) data.Add(verb, o.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(OptionsWithShownDefaults))]
    public void The_default_the_help_shows_is_the_value_the_verb_reads(string verb, string option)
    {
        string[] path = verb.Split(' ');
        ParseResult bare = VerbTable.Build().Parse(path);
        Assert.Empty(bare.Errors);
        Option declared = bare.CommandResult.Command.Options.Single(o => o.Name == option);
        string shown = ShownDefault(declared)!;
        ParseResult given = VerbTable.Build().Parse(path.Append(option).Append(shown).ToArray());
        Assert.Empty(given.Errors);

        Assert.Equal(Read(new Options(given), declared), Read(new Options(bare), declared));
    }

    [Fact]
    public void The_table_shows_a_default_for_the_options_verbs_rely_on()
    {
        // The table of shown defaults must not come out empty by a parsing slip, or the theory above tests nothing.
        var shown = OptionsWithShownDefaults().Select(row => $"{row[0]} {row[1]}").ToList();
        Assert.Contains("run --runs", shown);
        Assert.Contains("run --max-seconds", shown);
        Assert.Contains("run --driver", shown);
        Assert.Contains("shot --size", shown);
        Assert.Contains("bench game --fighters", shown);
    }

    [Fact]
    public void A_run_with_nothing_given_plays_as_the_help_says_its_defaults_are()
    {
        ParseResult help = VerbTable.Build().Parse(new[] { "run" });
        string Shown(string name) => ShownDefault(help.CommandResult.Command.Options.Single(o => o.Name == name))!;
        string dir = Path.Combine(Path.GetTempPath(), "tabrel-defaults-" + Guid.NewGuid().ToString("N"));
        try
        {
            var implicitRun = InProcessPlaytest.Run("run", "--data-dir", Path.Combine(dir, "a"));
            var explicitRun = InProcessPlaytest.Run("run", "--data-dir", Path.Combine(dir, "b"), "--runs", Shown("--runs"), "--seed", Shown("--seed"),
                "--driver", Shown("--driver"), "--max-seconds", Shown("--max-seconds"));
            Assert.Equal(0, implicitRun.Exit);
            Assert.Equal(int.Parse(Shown("--runs"), CultureInfo.InvariantCulture) + 1, implicitRun.Out.Length);
            Assert.Equal(InProcessPlaytest.Steady(explicitRun.Out), InProcessPlaytest.Steady(implicitRun.Out));
        }
        finally
        {
            GAInitializer.ResetStatics();
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Reading_an_option_the_verb_does_not_declare_or_as_another_type_is_a_bug()
    {
        var o = new Options(VerbTable.Build().Parse(new[] { "run" }));
        Assert.Throws<InvalidOperationException>(() => o.Int("frames"));
        Assert.Throws<InvalidOperationException>(() => o.Int("driver"));
    }

    [Fact]
    public void A_word_in_its_place_is_read_by_name_and_a_missing_one_is_an_error()
    {
        var verb = new Command("replay");
        verb.Arguments.Add(VerbTable.Word("FILE", "a recorded run"));
        var root = new RootCommand();
        root.Subcommands.Add(verb);

        var given = root.Parse(new[] { "replay", "run.json" });
        Assert.Empty(given.Errors);
        Assert.Equal("run.json", new Options(given).Word("FILE"));
        Assert.NotEmpty(root.Parse(new[] { "replay" }).Errors);
    }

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

    /// <summary>The default as the help text gives it: the description's closing "(...)".</summary>
    private static string? ShownDefault(Option o)
    {
        string d = o.Description ?? "";
        if (!d.EndsWith(')')) return null;
        int open = d.LastIndexOf('(');
        return open < 0 ? null : d[(open + 1)..^1];
    }

    private static bool ParsesAs(Option o, string text) => o switch
    {
        Option<int> => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
        Option<float> => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _),
        _ => !text.Contains(' '),
    };

    private static object Read(Options o, Option declared)
    {
        string name = declared.Name[2..];
        return declared switch
        {
            Option<int> => o.Int(name),
            Option<float> => o.Float(name),
            Option<string> when declared.HelpName == "WxH" => o.Size(name),
            _ => o.String(name),
        };
    }
}
