using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Replays;

/// <summary>What one frame of a run fed the loop: its time, the input state the game read (focus too), the window size, the pause flag.</summary>
public struct ReplayFrame
{
    public float Seconds;
    /// <summary>Held keys, bit n for <see cref="Key"/> value n.</summary>
    public ulong Keys;
    public Vector2 Pointer;
    public bool PointerDown;
    public Vector2 Stick;
    public int Width;
    public int Height;
    public bool Paused;
    public bool Focused;

    /// <summary>This frame's input as the host wrote it into the input state and the screen size.</summary>
    public static ReplayFrame Capture(float seconds, bool paused) => new()
    {
        Seconds = seconds,
        Keys = HeldKeys(),
        Pointer = InputState.PointerPosition,
        PointerDown = InputState.PointerDown,
        Stick = InputState.GamepadStick,
        Width = Screen.Width,
        Height = Screen.Height,
        Paused = paused,
        Focused = InputState.HasFocus,
    };

    public static ulong HeldKeys()
    {
        ulong mask = 0;
        for (int k = 1; k < KeyCount; k++)
            if (InputState.IsHeld((Key)k)) mask |= 1ul << k;
        return mask;
    }

    /// <summary>Writes the frame's input and window size where the game reads them (a window playing a replay back).</summary>
    public readonly void Apply()
    {
        for (int k = 1; k < KeyCount; k++) InputState.SetKey((Key)k, (Keys & (1ul << k)) != 0);
        InputState.SetPointer(Pointer, PointerDown);
        InputState.SetGamepadStick(Stick);
        InputState.SetFocus(Focused);
        Screen.SetSize(Width, Height);
    }

    /// <summary>Number of key values, None included; a mask holds at most 64.</summary>
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length <= 64
        ? Enum.GetValues<Key>().Length
        : throw new InvalidOperationException("A replay frame holds at most 64 keys.");
}
