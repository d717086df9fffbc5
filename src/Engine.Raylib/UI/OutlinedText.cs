using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.UI;

/// <summary>One line of UTF-8 text with an optional outline drawn as eight offset copies under it. Main thread only.</summary>
internal static unsafe class OutlinedText
{
    private static readonly Vector2[] _offsets =
    {
        new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(-1f, 0f), new(1f, 0f), new(-1f, 1f), new(0f, 1f), new(1f, 1f),
    };

    /// <param name="line">Zero-terminated UTF-8, as <see cref="TextLayout.Line"/> holds it.</param>
    /// <param name="outline">Outline width in pixels; 0 or a clear outline colour draws none.</param>
    public static void Draw(Font font, byte[] line, Vector2 pos, float px, RColor color, float outline, RColor outlineColor)
    {
        Rendering.DrawLog.Active?.Text(font, line, pos, px, color, outline, outlineColor);
        fixed (byte* p = line)
        {
            if (outline > 0f && outlineColor.A > 0)
            {
                for (int k = 0; k < _offsets.Length; k++)
                    Raylib_cs.Raylib.DrawTextEx(font, (sbyte*)p, pos + _offsets[k] * outline, px, 0f, outlineColor);
            }
            Raylib_cs.Raylib.DrawTextEx(font, (sbyte*)p, pos, px, 0f, color);
        }
    }
}
