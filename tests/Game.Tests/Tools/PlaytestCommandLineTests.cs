/*
 * Pins down the command line of the playtest tool at two levels: what parsing accepts or rejects,
 * and what Options hands back afterwards. Most tests parse through VerbTable.Build, while the last
 * builds a small command of its own to try VerbTable.Word alone. Nothing here runs a verb.
 */
using Playtest;

namespace Game.Tests.Tools;

public class PlaytestCommandLineTests
{
    /// <summary>
    /// The cases cover a non-numeric value, an unknown option, an option without its value, a size
    /// given as one number and an unknown word after bench.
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
    [InlineData("run", "--runs", "--seed", "--level", "--max-seconds", "--data-dir")]
    [InlineData("bench game", "--runs", "--seed", "--processes", "--by-run")]
    [InlineData("shot", "--frames", "--out", "--size", "--states", "--seed")]
    [InlineData("soak", "--runs", "--every", "--kills")]
    public void Every_verb_keeps_its_options_and_has_help(string verb, params string[] options)
    {
        // Splitting turns "bench game" into two words, so the nested command is the one whose
        // options are read below.
        var result = VerbTable.Build().Parse(verb.Split(' ').Append("--help").ToArray());
        Assert.Empty(result.Errors);
        var names = result.CommandResult.Command.Options.Select(o => o.Name).ToList();
        // Checked one way only: a verb may gain options freely, but losing or renaming a listed
        // one fails.
        Assert.All(options, o => Assert.Contains(o, names));
    }

    [Fact]
    public void Options_give_the_verb_its_values_and_its_own_defaults_for_the_rest()
    {
        var result = VerbTable.Build().Parse(new[] { "run", "--runs", "3", "--trace", "--max-seconds", "12.5" });
        Assert.Empty(result.Errors);
        var o = new Options(result);
        Assert.Equal(3, o.Int("runs", 1));
        Assert.Equal(7, o.Int("seed", 7));
        Assert.Equal(12.5f, o.Float("max-seconds", 240f));
        Assert.True(o.Flag("trace"));
        Assert.False(o.Flag("linger"));
        // A fallback serves only an option left out, as seed gives 7 above; frames, listed for
        // shot, must throw under run despite its fallback of 0.
        Assert.Throws<InvalidOperationException>(() => o.Int("frames", 0));
    }

    [Fact]
    public void A_word_in_its_place_is_read_by_name_and_a_missing_one_is_an_error()
    {
        var verb = new System.CommandLine.Command("replay");
        verb.Arguments.Add(VerbTable.Word("FILE", "a recorded run"));
        var root = new System.CommandLine.RootCommand();
        root.Subcommands.Add(verb);

        var given = root.Parse(new[] { "replay", "run.json" });
        Assert.Empty(given.Errors);
        Assert.Equal("run.json", new Options(given).Word("FILE"));
        Assert.NotEmpty(root.Parse(new[] { "replay" }).Errors);
    }
}
