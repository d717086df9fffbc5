using System.Numerics;
using Engine.Core;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Rendering;

/// <summary>
/// A slice of a cylinder in triangles, in the current model matrix: top, bottom, the curved side and, short of a full
/// turn, the two cut faces. Angles follow the engine's headings: 0° is +Z, 90° is +X, so the slice runs clockwise seen
/// from above. Immediate mode, so nothing is kept or allocated.
/// </summary>
internal static class DiscSector
{
    /// <summary>Largest angle one segment of the curve spans, in degrees.</summary>
    private const float SegmentDegrees = 7.5f;

    public static void Draw(Vector3 center, float radius, float height, float arcDegrees, RColor color, RColor edge)
    {
        float arc = MathF.Min(arcDegrees, 360f);
        if (!(arc > 0f) || radius <= 0f) return;
        int segments = Math.Max(1, (int)MathF.Ceiling(arc / SegmentDegrees));
        float step = arc / segments * Mathf.Deg2Rad;
        float y0 = center.Y - height * 0.5f, y1 = center.Y + height * 0.5f;
        bool full = arc >= 360f;

        // Four triangles a segment and two cut faces of two triangles each.
        Rlgl.CheckRenderBatchLimit(segments * 12 + 12);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < segments; i++)
        {
            Vector3 a = Rim(center, radius, i * step), b = Rim(center, radius, (i + 1) * step);
            Triangle(center with { Y = y1 }, a with { Y = y1 }, b with { Y = y1 });
            Triangle(center with { Y = y0 }, b with { Y = y0 }, a with { Y = y0 });
            Quad(a with { Y = y0 }, b with { Y = y0 }, b with { Y = y1 }, a with { Y = y1 });
        }
        if (!full)
        {
            Vector3 first = Rim(center, radius, 0f), last = Rim(center, radius, segments * step);
            Quad(center with { Y = y0 }, first with { Y = y0 }, first with { Y = y1 }, center with { Y = y1 });
            Quad(center with { Y = y0 }, last with { Y = y0 }, last with { Y = y1 }, center with { Y = y1 });
        }
        Rlgl.End();

        // The top's outline, so neighbouring slices of one colour stay apart.
        Rlgl.CheckRenderBatchLimit(segments * 2 + 4);
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.Color4ub(edge.R, edge.G, edge.B, edge.A);
        for (int i = 0; i < segments; i++)
        {
            Line(Rim(center, radius, i * step) with { Y = y1 }, Rim(center, radius, (i + 1) * step) with { Y = y1 });
        }
        if (!full)
        {
            Line(center with { Y = y1 }, Rim(center, radius, 0f) with { Y = y1 });
            Line(center with { Y = y1 }, Rim(center, radius, segments * step) with { Y = y1 });
        }
        Rlgl.End();
    }

    private static Vector3 Rim(Vector3 center, float radius, float radians) =>
        new(center.X + MathF.Sin(radians) * radius, center.Y, center.Z + MathF.Cos(radians) * radius);

    private static void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private static void Line(Vector3 a, Vector3 b)
    {
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
    }
}
