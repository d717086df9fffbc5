using RColor = Raylib_cs.Color;

namespace Engine.Tests.Support;

/// <summary>
/// Colour likeness that survives lighting and fog: both colours' channels divided by their brightest, then compared.
/// Lit shapes keep their hue while their brightness changes with the angle to the sun.
/// </summary>
internal static class Hue
{
    public static bool Like(RColor actual, Engine.Rendering.Color expected, float tolerance = 0.3f)
    {
        float am = Math.Max(actual.R, Math.Max(actual.G, actual.B)) / 255f;
        float em = Math.Max(expected.R, Math.Max(expected.G, expected.B));
        // Near black has no hue: it only matches near black.
        if (am < 0.08f || em < 0.08f) return am < 0.08f && em < 0.08f;
        return Math.Abs(actual.R / 255f / am - expected.R / em) <= tolerance
            && Math.Abs(actual.G / 255f / am - expected.G / em) <= tolerance
            && Math.Abs(actual.B / 255f / am - expected.B / em) <= tolerance;
    }
}
