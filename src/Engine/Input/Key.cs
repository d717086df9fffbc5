namespace Engine.Input;

/// <summary>Keys the game and its debug tools read; the desktop host maps its keyboard onto these.</summary>
public enum Key
{
    None,
    W, A, S, D,
    Up, Down, Left, Right,
    Space, Enter, Escape, Backspace, Tab,
    R, P, N, M,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}
