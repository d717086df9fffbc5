using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Replays;

/// <summary>What one frame of a run fed the loop: its time, the input state the game read, the window size, the pause flag.</summary>
public struct ReplayFrame
{
    public float Seconds;
    /// <summary>Held keys, bit n for <see cref="Key"/> value n.</summary>
    public uint Keys;
    public Vector2 Pointer;
    public bool PointerDown;
    public Vector2 Stick;
    public int Width;
    public int Height;
    public bool Paused;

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
    };

    public static uint HeldKeys()
    {
        uint mask = 0;
        for (int k = 1; k < KeyCount; k++)
            if (InputState.IsHeld((Key)k)) mask |= 1u << k;
        return mask;
    }

    /// <summary>Writes the frame's input and window size where the game reads them (a window playing a replay back).</summary>
    public readonly void Apply()
    {
        for (int k = 1; k < KeyCount; k++) InputState.SetKey((Key)k, (Keys & (1u << k)) != 0);
        InputState.SetPointer(Pointer, PointerDown);
        InputState.SetGamepadStick(Stick);
        Screen.SetSize(Width, Height);
    }

    /// <summary>Number of key values, None included; a mask holds at most 32.</summary>
    internal static readonly int KeyCount = Math.Min(32, Enum.GetValues<Key>().Length);
}
