using Engine.Input;

namespace Tabrel;

/// <summary>
/// Every control of the game in one table: the host maps its keys, the screens read their presses from its rows, and
/// the settings screen, --help and the README's table of keys are written from it, so none of them can disagree.
/// </summary>
public static class GameControls
{
    /// <summary>The steering keys by direction: the runner's axes read them, the steering row lists them.</summary>
    public static readonly StickKeys SteerKeys = new(forward: [Key.W, Key.Up], left: [Key.A, Key.Left], back: [Key.S, Key.Down], right: [Key.D, Key.Right]);

    public static readonly Control Steer = new("steer the runner", SteerKeys.All,
        Array.Empty<Key>(), "press anywhere (not on a button) and drag: a joystick appears under your finger", padAlso: "left stick");

    public static readonly Control Pause = new("pause a race or a battle", new[] { Key.Escape, Key.P }, new[] { Key.GamepadStart });

    public static readonly Control Resume = new("in the pause: resume", new[] { Key.Escape, Key.P }, new[] { Key.GamepadStart, Key.GamepadB }, "click RESUME");

    public static readonly Control Restart = new("in the pause: restart the level", new[] { Key.R }, Array.Empty<Key>(), "click RESTART");

    public static readonly Control QuitFromPause = new("in the pause: quit (asks first)", new[] { Key.Q }, Array.Empty<Key>(), "click QUIT");

    public static readonly Control QuitFromMenu = new("on the menu: quit (asks first)", new[] { Key.Escape }, Array.Empty<Key>());

    public static readonly Control Up = new("in a menu: choose the one above", new[] { Key.Up, Key.W }, new[] { Key.GamepadUp });

    public static readonly Control Down = new("in a menu: choose the one below", new[] { Key.Down, Key.S }, new[] { Key.GamepadDown });

    public static readonly Control Less = new("in the settings: less, or switch", new[] { Key.Left, Key.A }, new[] { Key.GamepadLeft }, "click \u2212 beside a slider");

    public static readonly Control More = new("in the settings: more, or switch", new[] { Key.Right, Key.D }, new[] { Key.GamepadRight }, "click + beside a slider");

    public static readonly Control Press = new("press the chosen button", new[] { Key.Enter, Key.Space }, new[] { Key.GamepadA }, "click or tap it");

    public static readonly Control Back = new("in the settings: back", new[] { Key.Escape }, new[] { Key.GamepadB }, "click BACK or NO");

    public static readonly Control QuitAgain = new("in the quit question: quit", new[] { Key.Escape }, Array.Empty<Key>(), "click YES");

    public static readonly Control QuitChoose = new("in the quit question: choose YES or NO", new[] { Key.Left, Key.Right, Key.A, Key.D },
        new[] { Key.GamepadLeft, Key.GamepadRight });

    /// <summary>Every key but the question's own (Esc, Enter, Space, Left, Right, A, D) goes back, as does Enter on NO.</summary>
    public static readonly Control QuitBack = new("in the quit question: back", new[] { Key.Other }, new[] { Key.GamepadB }, "click NO");

    public static readonly Control Mute = new("sound on / off (kept)", new[] { Key.M }, Array.Empty<Key>());

    public static readonly Control Quieter = new("sound quieter (kept)", new[] { Key.Minus }, Array.Empty<Key>());

    public static readonly Control Louder = new("sound louder (kept)", new[] { Key.Equal }, Array.Empty<Key>());

    public static readonly Control Fullscreen = new("fullscreen or windowed (kept)", new[] { Key.F11 }, Array.Empty<Key>());

    public static readonly Control Overlay = new("frame overlay (kept)", new[] { Key.F3 }, Array.Empty<Key>());

    public static readonly Control Preview = new("debug: show the menu screen alone (press again to go back)", new[] { Key.F2 }, Array.Empty<Key>());

    public static readonly Control ReplayPause = new("in a replay: pause or play on", new[] { Key.Space, Key.P }, new[] { Key.GamepadA, Key.GamepadStart }, "click PAUSE or PLAY");

    public static readonly Control ReplaySlower = new("in a replay: slower", new[] { Key.Left, Key.A }, new[] { Key.GamepadLeft }, "click a speed");

    public static readonly Control ReplayFaster = new("in a replay: faster", new[] { Key.Right, Key.D }, new[] { Key.GamepadRight }, "click a speed");

    public static readonly Control ReplayRestart = new("in a replay: back to the start", new[] { Key.R }, new[] { Key.GamepadUp }, "click START");

    public static readonly Control ReplayExit = new("in a replay: leave it", new[] { Key.Escape }, new[] { Key.GamepadB }, "click MENU (CLOSE)");

    /// <summary>The rows in the order the player reads them.</summary>
    public static readonly Control[] Rows =
    {
        Steer, Pause, Resume, Restart, QuitFromPause, QuitFromMenu, Up, Down, Less, More, Press, Back, QuitAgain, QuitChoose, QuitBack,
        ReplayPause, ReplaySlower, ReplayFaster, ReplayRestart, ReplayExit,
        Mute, Quieter, Louder, Fullscreen, Overlay, Preview,
    };

    /// <summary>Makes this table the one the host maps (again: costs nothing).</summary>
    public static void Install() => ControlTable.Use(Rows);

    /// <summary>The header of the README's table of keys.</summary>
    public const string MarkdownHeader = "| action | keyboard | gamepad | mouse / touch |\n|---|---|---|---|";

    /// <summary>One row of the README's table.</summary>
    public static string MarkdownRow(Control c) => $"|{Cell(c.Action)}|{Cell(c.KeysText)}|{Cell(c.PadText)}|{Cell(c.Pointer)}|";

    private static string Cell(string text) => text.Length > 0 ? " " + text + " " : " ";

    /// <summary>The README's table of keys, header and rows.</summary>
    public static string Markdown() => MarkdownHeader + "\n" + string.Join("\n", Rows.Select(MarkdownRow));

    /// <summary>The lines --help prints under "Keys:".</summary>
    public static IEnumerable<string> HelpLines()
    {
        // The longest action sets the column, so every row's keys line up.
        int width = Rows.Max(static r => r.Action.Length);
        foreach (Control c in Rows)
        {
            string how = Join(c.KeysText, c.PadText.Length > 0 ? "pad: " + c.PadText : "", c.Pointer.Length > 0 ? "mouse: " + c.Pointer : "");
            yield return c.Action.PadRight(width) + " " + how;
        }
    }

    /// <summary>The settings screen's list: a row's action and its keys and pad buttons, as a sentence reads them.</summary>
    public static (string Action, string Keys)[] SettingsRows()
    {
        var rows = new List<(string, string)>(Rows.Length);
        foreach (Control c in Rows)
        {
            if (c == Preview) continue;
            rows.Add((char.ToUpperInvariant(c.Action[0]) + c.Action[1..], Join(c.KeysText, c.PadText.Length > 0 ? "pad: " + c.PadText : "")));
        }
        return rows.ToArray();
    }

    private static string Join(params string[] parts) => string.Join("; ", parts.Where(p => p.Length > 0));
}
