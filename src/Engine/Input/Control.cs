namespace Engine.Input;

/// <summary>
/// One row of the game's controls: what it does, the keys and gamepad buttons that do it, and any other way (the
/// stick, the mouse) in words. The host maps exactly the keys of the rows; the game's screens read their presses here.
/// </summary>
public sealed class Control
{
    public Control(string action, Key[] keys, Key[] pad, string pointer = "", string padAlso = "")
    {
        Action = action;
        Keys = keys;
        Pad = pad;
        Pointer = pointer;
        PadAlso = padAlso;
    }

    /// <summary>What the control does, as the player reads it.</summary>
    public string Action { get; }

    public Key[] Keys { get; }

    /// <summary>The gamepad's buttons (Key.Gamepad...).</summary>
    public Key[] Pad { get; }

    /// <summary>The gamepad's other way, in words (the left stick).</summary>
    public string PadAlso { get; }

    /// <summary>The mouse's or a touch's way, in words; empty when there is none.</summary>
    public string Pointer { get; }

    /// <summary>True when one of its keys or buttons went down this frame.</summary>
    public bool Pressed()
    {
        for (int i = 0; i < Keys.Length; i++)
            if (InputState.WasPressed(Keys[i])) return true;
        for (int i = 0; i < Pad.Length; i++)
            if (InputState.WasPressed(Pad[i])) return true;
        return false;
    }

    /// <summary>The keys as the player reads them ("Esc or P"); empty when there is none.</summary>
    public string KeysText => Join(Keys, "");

    /// <summary>The pad's buttons and other way as the player reads them ("Start or B").</summary>
    public string PadText => Join(Pad, PadAlso);

    /// <summary>Keys then buttons in capitals, for a button's caption ("ESC • P • START"); empty when there is none.</summary>
    public string Caption => string.Join(" \u2022 ", Keys.Concat(Pad).Select(k => ControlTable.Name(k).ToUpperInvariant()));

    private static string Join(Key[] keys, string also)
    {
        var parts = new List<string>(keys.Length + 1);
        foreach (Key k in keys) parts.Add(ControlTable.Name(k));
        if (also.Length > 0) parts.Insert(0, also);
        return parts.Count switch
        {
            0 => "",
            1 => parts[0],
            _ => string.Join(", ", parts.Take(parts.Count - 1)) + " or " + parts[^1],
        };
    }
}
