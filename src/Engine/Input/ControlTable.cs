namespace Engine.Input;

/// <summary>
/// The game's one table of controls. The game installs it at start; the desktop host maps the keys and buttons its rows
/// name (and only those); the settings screen, the help text and the README's table are written from the same rows.
/// Main thread only.
/// </summary>
public static class ControlTable
{
    private static Control[] _rows = Array.Empty<Control>();
    private static Key[] _keys = Array.Empty<Key>();

    /// <summary>The rows in the order the player reads them.</summary>
    public static IReadOnlyList<Control> Rows => _rows;

    /// <summary>Every key and button some row names, each once.</summary>
    public static IReadOnlyList<Key> MappedKeys => _keys;

    /// <summary>Installs the rows (again: the same rows cost nothing).</summary>
    public static void Use(Control[] rows)
    {
        if (ReferenceEquals(rows, _rows)) return;
        _rows = rows;
        var keys = new List<Key>();
        foreach (Control c in rows)
        {
            foreach (Key k in c.Keys) if (!keys.Contains(k)) keys.Add(k);
            foreach (Key k in c.Pad) if (!keys.Contains(k)) keys.Add(k);
        }
        _keys = keys.ToArray();
    }

    /// <summary>A key's or a button's name as printed on it, or as a pad's manual names it.</summary>
    public static string Name(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Minus => "\u2212",
        Key.Equal => "+",
        Key.GamepadStart => "Start",
        Key.GamepadA => "A",
        Key.GamepadB => "B",
        Key.GamepadUp => "D-pad up",
        Key.GamepadDown => "D-pad down",
        Key.GamepadLeft => "D-pad left",
        Key.GamepadRight => "D-pad right",
        Key.Other => "any other key",
        _ => key.ToString(),
    };
}
