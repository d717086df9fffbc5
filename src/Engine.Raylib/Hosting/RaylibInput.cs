using System.Numerics;
using Engine.Input;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Raylib.Hosting;

/// <summary>
/// Writes the keyboard, the first gamepad, the mouse or a touch, and the focus into <see cref="InputState"/> once a
/// frame. The keys read are those <see cref="ControlTable"/> names (every key while no table is installed, as for a
/// bare test scene). Main thread only.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly Key[] _everyKey = Enum.GetValues<Key>();
    private IReadOnlyList<Key>? _source;
    private (Key Key, int Raylib, bool Pad)[] _map = Array.Empty<(Key, int, bool)>();

    public void Read(bool focused)
    {
        Remap();
        bool pad = RaylibApi.IsGamepadAvailable(0);
        for (int i = 0; i < _map.Length; i++)
        {
            var (key, code, isPad) = _map[i];
            bool down = isPad ? pad && RaylibApi.IsGamepadButtonDown(0, (GamepadButton)code) : RaylibApi.IsKeyDown((KeyboardKey)code);
            InputState.SetKey(key, down);
        }
        // A tap pressed and released between two frames (a slow frame, a quick finger) is only in raylib's queue of
        // presses: it counts as held for this one frame, so it is never lost.
        // A press of a key no row names counts as Key.Other for that frame ("any other key"), modifiers apart: they
        // come with other keys (Alt+Tab).
        InputState.SetKey(Key.Other, false);
        for (int pressed = RaylibApi.GetKeyPressed(); pressed != 0; pressed = RaylibApi.GetKeyPressed())
        {
            bool named = false;
            for (int i = 0; i < _map.Length; i++)
                if (!_map[i].Pad && _map[i].Raylib == pressed)
                {
                    InputState.SetKey(_map[i].Key, true);
                    named = true;
                }
            if (!named && !IsModifierOrKeypadSign((KeyboardKey)pressed)) InputState.SetKey(Key.Other, true);
        }
        if (pad && (GamepadButton)RaylibApi.GetGamepadButtonPressed() is var button && button != GamepadButton.Unknown && !IsMapped(button)
            && RaylibApi.IsGamepadButtonDown(0, button)) InputState.SetKey(Key.Other, true);
        // The keypad's − and + do what the main row's do.
        if (RaylibApi.IsKeyDown(KeyboardKey.KpSubtract)) InputState.SetKey(Key.Minus, true);
        if (RaylibApi.IsKeyDown(KeyboardKey.KpAdd)) InputState.SetKey(Key.Equal, true);
        InputState.SetFocus(focused);

        if (RaylibApi.GetTouchPointCount() > 0)
            InputState.SetPointer(WholePixels(RaylibApi.GetTouchPosition(0)), down: true);
        else
            InputState.SetPointer(WholePixels(RaylibApi.GetMousePosition()), RaylibApi.IsMouseButtonDown(MouseButton.Left));

        Vector2 stick = Vector2.Zero;
        if (pad)
        {
            // Gamepads report +Y down; the game's forward is +Y.
            stick = new Vector2(RaylibApi.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RaylibApi.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() <= InputState.GamepadDeadZone) stick = Vector2.Zero;
        }
        InputState.SetGamepadStick(stick);
    }

    private static bool IsModifierOrKeypadSign(KeyboardKey k) => k is KeyboardKey.LeftShift or KeyboardKey.RightShift
        or KeyboardKey.LeftControl or KeyboardKey.RightControl or KeyboardKey.LeftAlt or KeyboardKey.RightAlt
        or KeyboardKey.LeftSuper or KeyboardKey.RightSuper or KeyboardKey.KpSubtract or KeyboardKey.KpAdd;

    private bool IsMapped(GamepadButton button)
    {
        for (int i = 0; i < _map.Length; i++)
            if (_map[i].Pad && _map[i].Raylib == (int)button) return true;
        return false;
    }

    /// <summary>Rebuilds the map when the game installed another table (not per frame).</summary>
    private void Remap()
    {
        IReadOnlyList<Key> keys = ControlTable.MappedKeys.Count > 0 ? ControlTable.MappedKeys : _everyKey;
        if (ReferenceEquals(keys, _source)) return;
        _source = keys;
        var map = new List<(Key, int, bool)>(keys.Count);
        foreach (Key k in keys)
        {
            if (Pad(k) is { } b) map.Add((k, (int)b, true));
            else if (Keyboard(k) is { } kb) map.Add((k, (int)kb, false));
        }
        _map = map.ToArray();
    }

    /// <summary>Pointer positions in whole pixels: nothing finer matters to the game, and a replay stores them as small steps.</summary>
    private static Vector2 WholePixels(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    internal static GamepadButton? Pad(Key key) => key switch
    {
        Key.GamepadStart => GamepadButton.MiddleRight,
        Key.GamepadA => GamepadButton.RightFaceDown,
        Key.GamepadB => GamepadButton.RightFaceRight,
        Key.GamepadUp => GamepadButton.LeftFaceUp,
        Key.GamepadDown => GamepadButton.LeftFaceDown,
        Key.GamepadLeft => GamepadButton.LeftFaceLeft,
        Key.GamepadRight => GamepadButton.LeftFaceRight,
        _ => null,
    };

    internal static KeyboardKey? Keyboard(Key key) => key switch
    {
        Key.None => null,
        Key.W => KeyboardKey.W,
        Key.A => KeyboardKey.A,
        Key.S => KeyboardKey.S,
        Key.D => KeyboardKey.D,
        Key.R => KeyboardKey.R,
        Key.P => KeyboardKey.P,
        Key.N => KeyboardKey.N,
        Key.M => KeyboardKey.M,
        Key.Q => KeyboardKey.Q,
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.Minus => KeyboardKey.Minus,
        Key.Equal => KeyboardKey.Equal,
        _ => null,
    };
}
