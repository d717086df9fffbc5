using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// The player's stick as one pair of axes: the on-screen stick while it is held, else a gamepad's left stick outside
/// its dead zone, else the keyboard (WASD and arrows). Read afresh at every use from the input state of the frame.
/// Main thread only.
/// </summary>
public sealed class JoystickAxes : Component, IJoystickAxes
{
    /// <summary>Gamepad deflections shorter than this count as rest.</summary>
    public float GamepadDeadZone = 0.2f;

    public bool SnapHorizontal { get; set; }

    public bool SnapVertical { get; set; }

    public float Horizontal => Snap(Read(), SnapHorizontal, horizontal: true);

    public float Vertical => Snap(Read(), SnapVertical, horizontal: false);

    /// <summary>Both axes unsnapped, as the sources give them.</summary>
    public Vector2 Value => Read();

    private Vector2 Read()
    {
        if (VirtualStick.Held) return VirtualStick.Value;
        Vector2 pad = InputState.GamepadStick;
        if (pad.Length() > GamepadDeadZone) return pad;
        float x = Axis(Key.D, Key.Right) - Axis(Key.A, Key.Left);
        float y = Axis(Key.W, Key.Up) - Axis(Key.S, Key.Down);
        // Diagonals stay on the unit circle, like a stick's.
        if (x != 0f && y != 0f) return new Vector2(x, y) * 0.70710677f;
        return new Vector2(x, y);
    }

    private static float Axis(Key a, Key b) => InputState.IsHeld(a) || InputState.IsHeld(b) ? 1f : 0f;

    /// <summary>Eight-way snapping: an axis counts only when the stick points within 67.5° of it.</summary>
    private static float Snap(Vector2 v, bool snap, bool horizontal)
    {
        float value = horizontal ? v.X : v.Y;
        if (!snap || value == 0f) return value;
        float other = horizontal ? v.Y : v.X;
        // tan(22.5°): closer to the other axis than that leaves this one at rest.
        if (MathF.Abs(value) < MathF.Abs(other) * 0.41421357f) return 0f;
        return MathF.Sign(value);
    }
}
