using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// The player's stick as one pair of axes: the on-screen stick while it is held, else a gamepad's left stick outside
/// <see cref="InputState.GamepadDeadZone"/>, else the keys in <see cref="Keys"/> (the game's steering keys). Read
/// afresh at every use from the input state of the frame. Main thread only.
/// </summary>
public sealed class JoystickAxes : Component, IJoystickAxes
{
    /// <summary>The keys that steer when neither stick is moved; the game sets its own.</summary>
    [NonSerialized] public StickKeys Keys = StickKeys.None;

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
        if (pad.Length() > InputState.GamepadDeadZone) return pad;
        var (x, y) = Keys.Read();
        // Diagonals stay on the unit circle, like a stick's.
        if (x != 0f && y != 0f) return new Vector2(x, y) * 0.70710677f;
        return new Vector2(x, y);
    }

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
