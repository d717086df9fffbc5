namespace Engine.Input;

/// <summary>
/// Keys and gamepad buttons the game and its debug tools read; the desktop host maps its keyboard (the keypad's − and +
/// onto <see cref="Minus"/> and <see cref="Equal"/>) and the first gamepad's buttons onto these. New members go at
/// the end: a replay stores each key as the bit of its value.
/// </summary>
public enum Key
{
    None,
    W, A, S, D,
    Up, Down, Left, Right,
    Space, Enter, Escape, Backspace, Tab,
    R, P, N, M,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Q, Minus, Equal,
    /// <summary>The gamepad's Start (menu) button.</summary>
    GamepadStart,
    /// <summary>The lower face button (A on an Xbox pad, cross on a PlayStation one).</summary>
    GamepadA,
    /// <summary>The right face button (B, circle).</summary>
    GamepadB,
    GamepadUp, GamepadDown,
    GamepadLeft, GamepadRight,
    /// <summary>Any key or button that no other member names (the host reports its press for one frame).</summary>
    Other,
}
