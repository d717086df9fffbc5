using System.Numerics;

namespace Playtest.Autoplay;

/// <summary>Ground-plane helpers: headings in degrees (0 = +z, 90 = +x), as the level builder uses them.</summary>
internal static class Flat
{
    public static Vector2 Of(Vector3 v) => new(v.X, v.Z);

    public static float Heading(Vector2 d) => MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;

    public static Vector2 Direction(float heading)
    {
        float r = heading * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>Signed difference b - a in (-180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Offset d seen in the frame of quarter q (quarter q then covers local headings 0..90: x, y ≥ 0).</summary>
    public static Vector2 ToQuarter(Vector2 d, int q)
    {
        float a = 90f * q * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }

    public static Vector2 FromQuarter(Vector2 l, int q)
    {
        float a = 90f * q * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(l.X * c + l.Y * s, -l.X * s + l.Y * c);
    }

    /// <summary>Quarter (0..3) holding heading h.</summary>
    public static int QuarterOf(float heading)
    {
        float h = heading % 360f;
        if (h < 0f) h += 360f;
        return Math.Min(3, (int)(h / 90f));
    }
}
