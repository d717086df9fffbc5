/*
 * Holds the table of controls in GameControls against each place that repeats or uses it: the
 * README, the help text, the settings list and the window's mapping of keys. The last tests check
 * how a control spells its keys and when it counts as pressed, the latter through the static
 * InputState, which has to be reset around the test.
 */
using Engine.Input;
using Engine.Raylib.Hosting;
using Raylib_cs;
using Tabrel;

namespace Game.Tests.Screens;

public class ControlsTableTests
{
    /// <summary>
    /// Climbs from the test's output folder to the root. The solution file must lie beside the file
    /// sought, so a copy in a folder on the way is not taken for the real one.
    /// </summary>
    private static string RepoFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, name);
            if (File.Exists(path) && File.Exists(Path.Combine(dir.FullName, "Tabrel.sln"))) return path;
        }
        throw new FileNotFoundException(name);
    }

    [Fact]
    public void The_READMEs_table_of_keys_is_the_controls_table()
    {
        // Line endings are made alike first, since the end of the table is found by a blank line
        // and the text is compared exactly.
        string readme = File.ReadAllText(RepoFile("README.md")).Replace("\r\n", "\n");
        int at = readme.IndexOf(GameControls.MarkdownHeader, StringComparison.Ordinal);
        Assert.True(at >= 0, "README.md has no table of keys with the header " + GameControls.MarkdownHeader);
        int end = readme.IndexOf("\n\n", at, StringComparison.Ordinal);
        string table = readme[at..(end < 0 ? readme.Length : end)];
        Assert.Equal(GameControls.Markdown(), table);
    }

    [Fact]
    public void The_help_starts_every_rows_keys_in_one_column()
    {
        string[] lines = GameControls.HelpLines().ToArray();
        // The keys start one space after the longest action: if that has 12 letters, every action
        // is padded to 13 and the keys begin at index 13.
        int column = GameControls.Rows.Max(r => r.Action.Length) + 1;
        Assert.Equal(GameControls.Rows.Length, lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            Assert.Equal(GameControls.Rows[i].Action.PadRight(column), lines[i][..column]);
            // A space here would mean that this row's keys start further right than the others.
            Assert.NotEqual(' ', lines[i][column]);
        }
    }

    /// <summary>
    /// The window's input reads each key a row names from the raylib key or button of the same name, one of its own:
    /// a key left out of the host's map could never be pressed, one mapped to another key's code fires with it.
    /// </summary>
    [Fact]
    public void Every_key_and_button_a_row_names_reaches_the_window_from_its_own_raylib_key()
    {
        // The code alone is not enough as a key, because a keyboard key and a gamepad button may
        // share a number.
        var seen = new Dictionary<(int Code, bool Pad), Key>();
        // Key.Other has no raylib key of its own: the host writes it for a press of any key no row names.
        foreach (Key k in GameControls.Rows.SelectMany(c => c.Keys.Concat(c.Pad)).Distinct().Where(k => k != Key.Other))
        {
            (int Code, bool Pad) code;
            if (RaylibInput.Pad(k) is { } button) code = ((int)button, true);
            else
            {
                Assert.True(RaylibInput.Keyboard(k) is not null, $"{k} has no raylib key: the window never reads it");
                KeyboardKey key = RaylibInput.Keyboard(k)!.Value;
                // The two enums are matched by name, which catches a key mapped to its neighbour's
                // code.
                Assert.Equal(k.ToString(), key.ToString());
                code = ((int)key, false);
            }
            Assert.False(seen.TryGetValue(code, out Key other), $"{k} and {other} share one raylib code");
            seen[code] = k;
        }
        Assert.Contains(((int)GamepadButton.MiddleRight, true), seen.Keys);
    }

    [Fact]
    public void The_settings_list_every_row_but_the_debug_one()
    {
        GameControls.Install();
        (string Action, string Keys)[] list = GameControls.SettingsRows();
        // The settings may write an action in other letter case and add text after the keys, so
        // only the start of the keys is compared.
        foreach (Control c in GameControls.Rows)
            if (c != GameControls.Preview) Assert.Contains(list, r => string.Equals(r.Action, c.Action, StringComparison.OrdinalIgnoreCase) && r.Keys.StartsWith(c.KeysText, StringComparison.Ordinal));
        // Together with the loop, the count shows that the preview row is left out and nothing
        // else is added.
        Assert.Equal(GameControls.Rows.Length - 1, list.Length);
        // A key no row names is not mapped, so nothing reads it by mistake.
        Assert.DoesNotContain(Key.Tab, ControlTable.MappedKeys);
    }

    /// <summary>
    /// Covers no key, one key, two joined by "or", and three with a comma before the last pair; the
    /// minus key is shown as the true minus sign.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Escape, Key.P }, "Esc or P")]
    [InlineData(new[] { Key.M }, "M")]
    [InlineData(new[] { Key.Up, Key.W, Key.Minus }, "Up, W or \u2212")]
    [InlineData(new Key[0], "")]
    public void Keys_read_as_printed_on_them(Key[] keys, string text) =>
        Assert.Equal(text, new Control("x", keys, Array.Empty<Key>()).KeysText);

    [Fact]
    public void A_control_is_pressed_by_any_of_its_keys_or_buttons_only_in_the_frame_it_goes_down()
    {
        InputState.Reset();
        try
        {
            Control c = GameControls.Resume;
            InputState.SetKey(Key.GamepadB, true);
            Assert.True(c.Pressed());
            // A new frame begins while the button is still held, so it is down but no longer newly
            // pressed.
            InputState.BeginFrame();
            Assert.False(c.Pressed());
            InputState.SetKey(Key.GamepadB, false);
            // R does not belong to this control, so pressing it must not count.
            InputState.SetKey(Key.R, true);
            Assert.False(c.Pressed());
        }
        finally
        {
            // The input state is static, so keys left down here would reach later tests.
            InputState.Reset();
        }
    }
}
