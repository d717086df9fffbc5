using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The on-screen joystick's current deflection, written by the widget (or a test) and read by the joystick axes.
/// Each axis in [-1, 1], +Y forward. Main thread only.
/// </summary>
public static class VirtualStick
{
    public static Vector2 Value { get; private set; }

    /// <summary>True while a finger or the mouse holds the stick.</summary>
    public static bool Held { get; private set; }

    public static void Set(Vector2 value)
    {
        Value = new Vector2(Math.Clamp(value.X, -1f, 1f), Math.Clamp(value.Y, -1f, 1f));
        Held = true;
    }

    public static void Release()
    {
        Value = Vector2.Zero;
        Held = false;
    }
}
