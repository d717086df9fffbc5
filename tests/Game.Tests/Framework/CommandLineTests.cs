/*
 * Checks how GameCommandLine.Parse turns arguments into options, an exit code and text on two
 * writers. The tests go through the local Parse helper, which hands over fresh writers on each
 * call, so text from one command line cannot leak into the next. Three outcomes are told apart:
 * help gives null options and exit 0, a bad line gives null options and UsageError, and a good
 * line gives options and exit -1.
 */
using Tabrel;

namespace Game.Tests.Framework;

public class CommandLineTests
{
    private static (GameOptions? Options, int Exit, string Out, string Err) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var (options, exit) = GameCommandLine.Parse(args, output, error);
        return (options, exit, output.ToString(), error.ToString());
    }

    [Fact]
    public void Help_lists_the_flags_the_keys_and_the_data_folder()
    {
        var (options, exit, text, _) = Parse("--help");
        Assert.Null(options);
        Assert.Equal(0, exit);
        foreach (string s in new[] { "--windowed", "--fullscreen", "--data-dir", "--frames", "Keys:", "Data folder", Engine.Storage.DataFolder.Where })
            Assert.Contains(s, text);
    }

    [Fact]
    public void Help_lists_every_control_of_the_table_with_its_keys_and_pad_buttons()
    {
        string text = Parse("--help").Out;
        string[] lines = text.Split('\n');
        foreach (Engine.Input.Control c in GameControls.Rows)
        {
            // The space after the action stops it from matching a longer action that begins with
            // the same letters. Assert.Single fails both when a control is missing and when it is
            // printed twice.
            string line = Assert.Single(lines, l => l.TrimStart().StartsWith(c.Action + " ", StringComparison.Ordinal));
            Assert.Contains(c.KeysText, line);
            if (c.PadText.Length > 0) Assert.Contains("pad: " + c.PadText, line);
        }
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--frames", "x" }, "'x'")]
    [InlineData(new[] { "--frames", "0" }, "at least 1")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--data-dir" }, "--data-dir")]
    [InlineData(new[] { "--windowed", "--fullscreen" }, "cannot both")]
    [InlineData(new[] { "level3" }, "level3")]
    [InlineData(new[] { "--replay", "a.replay", "--replay-speed", "3" }, "0.5, 1, 2 or 4, not '3'")]
    [InlineData(new[] { "--replay-speed", "2" }, "needs --replay")]
    [InlineData(new[] { "--replay" }, "--replay")]
    public void A_bad_command_line_gives_one_line_naming_it_and_exit_code_2(string[] args, string named)
    {
        var (options, exit, _, err) = Parse(args);
        Assert.Null(options);
        Assert.Equal(GameCommandLine.UsageError, exit);
        // Empty entries are dropped so that the newline ending the message does not count as a
        // second line.
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line);
    }

    [Fact]
    public void Good_flags_are_read()
    {
        var (options, exit, _, err) = Parse("--fullscreen", "--data-dir", "/tmp/somewhere", "--frames", "30");
        Assert.Equal(-1, exit);
        Assert.Equal("", err);
        Assert.True(options!.Fullscreen);
        Assert.Equal("/tmp/somewhere", options.DataDir);
        Assert.Equal(30, options.Frames);
        // Fullscreen has three values: true or false when a flag asks for it, and null when
        // neither flag is given.
        Assert.False(Parse("--windowed").Options!.Fullscreen);
        Assert.Null(Parse().Options!.Fullscreen);
        GameOptions replay = Parse("--replay", "run.replay", "--replay-speed", "0.5").Options!;
        Assert.Equal(("run.replay", 0.5f), (replay.Replay, replay.ReplaySpeed));
        Assert.Equal(1f, Parse("--replay", "run.replay").Options!.ReplaySpeed);
    }
}
