using Color = Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Rendering;

/// <summary>The one conversion of engine colours to Raylib's, for the 3D and the UI pass alike.</summary>
internal static class RaylibColor
{
    /// <summary>Each channel clamped to [0, 1] and rounded to a byte; NaN reads as 0.</summary>
    public static RColor ToRaylib(this Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f + 0.5f);
}
