using System.Numerics;
using Tabrel.Content.Levels;

namespace Playtest.Autoplay;

/// <summary>The level builder's ground geometry (headings in degrees, 0 = +z, 90 = +x) for points given as (x, z), and the quarters of a platform.</summary>
internal static class Flat
{
    public static Vector2 Of(Vector3 v) => new(v.X, v.Z);

    /// <summary>The heading of ground offset d, as <see cref="LevelGeometry.Heading"/> gives it.</summary>
    public static float Heading(Vector2 d) => LevelGeometry.Heading(new Vector3(d.X, 0f, d.Y));

    /// <summary>The ground unit vector of a heading, as <see cref="LevelGeometry.Direction"/> gives it.</summary>
    public static Vector2 Direction(float heading) => Of(LevelGeometry.Direction(heading));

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
