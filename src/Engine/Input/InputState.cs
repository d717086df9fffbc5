using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What the player is doing this frame: pointer (mouse or touch), keys, a gamepad's left stick and buttons, and whether
/// the window has the focus.
/// The host writes it once at the start of every frame; everything else reads it. Main thread only.
/// </summary>
public static class InputState
{
    private static readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private static readonly bool[] _wasHeld = new bool[Enum.GetValues<Key>().Length];
    private static bool _pointerWasDown;
    private static bool _hadFocus = true;

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public static Vector2 PointerPosition { get; private set; }

    public static bool PointerDown { get; private set; }

    /// <summary>Went down this frame.</summary>
    public static bool PointerPressed => PointerDown && !_pointerWasDown;

    /// <summary>Went up this frame.</summary>
    public static bool PointerReleased => !PointerDown && _pointerWasDown;

    /// <summary>Gamepad left stick, each axis in [-1, 1], +Y up (forward).</summary>
    public static Vector2 GamepadStick { get; private set; }

    /// <summary>Stick travel up to this counts as rest: the host writes such a stick as centred, the axes fall back to the keys.</summary>
    public const float GamepadDeadZone = 0.2f;

    /// <summary>True while the window has the keyboard focus (always, headless, unless a test says otherwise).</summary>
    public static bool HasFocus { get; private set; } = true;

    /// <summary>The window lost the focus this frame.</summary>
    public static bool FocusLost => !HasFocus && _hadFocus;

    public static bool IsHeld(Key key) => _held[(int)key];

    public static bool WasPressed(Key key) => _held[(int)key] && !_wasHeld[(int)key];

    /// <summary>Host side: call once per frame before writing this frame's state.</summary>
    public static void BeginFrame()
    {
        Array.Copy(_held, _wasHeld, _held.Length);
        _pointerWasDown = PointerDown;
        _hadFocus = HasFocus;
    }

    /// <summary>
    /// Counts every key and the pointer as already held since last frame, so nothing else sees a press in this frame
    /// (a screen that opens or closes on a key keeps the screen under it from taking the same key).
    /// </summary>
    public static void ConsumePresses()
    {
        Array.Copy(_held, _wasHeld, _held.Length);
        _pointerWasDown = PointerDown;
    }

    public static void SetFocus(bool focused) => HasFocus = focused;

    public static void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        PointerDown = down;
    }

    public static void SetKey(Key key, bool held) => _held[(int)key] = held;

    public static void SetGamepadStick(Vector2 stick) =>
        GamepadStick = new Vector2(Math.Clamp(stick.X, -1f, 1f), Math.Clamp(stick.Y, -1f, 1f));

    public static void Reset()
    {
        Array.Clear(_held);
        Array.Clear(_wasHeld);
        PointerPosition = default;
        PointerDown = false;
        _pointerWasDown = false;
        GamepadStick = default;
        HasFocus = true;
        _hadFocus = true;
    }
}
