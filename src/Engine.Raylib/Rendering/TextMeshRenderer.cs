using System.Numerics;
using Engine.Core;
using Engine.Raylib.UI;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Draws every live <see cref="TextMesh"/> over the 3D picture, after the 3D pass: centred on the window point of
/// its world position plus offset, one line <see cref="TextMesh.CharacterSize"/> world units tall at that depth, in the
/// UI's font. Labels behind the camera (or beyond its far plane) are not drawn. Each label keeps its line break-up,
/// measured at the font atlas's own size, and is scaled at drawing time, so a label seen from a moving camera
/// is not measured again every frame. Main thread only.
/// </summary>
internal static class TextMeshRenderer
{
    /// <summary>Outline width as a share of the line height.</summary>
    private const float OutlineShare = 0.06f;

    private static readonly List<TextMesh> _labels = new();

    public static void Draw(Camera cam)
    {
        _labels.Clear();
        SceneManager.FindAllLive(_labels);
        for (int i = 0; i < _labels.Count; i++) DrawOne(cam, _labels[i]);
        _labels.Clear();
    }

    private static void DrawOne(Camera cam, TextMesh label)
    {
        string value = label.Text;
        if (value.Length == 0 || label.Color.A <= 0f) return;
        Vector3 at = cam.WorldToScreenPoint(label.Transform.Position + label.Offset);
        if (at.Z <= cam.NearClipPlane || at.Z >= cam.FarClipPlane) return;
        float px = label.CharacterSize * cam.PixelsPerUnit(at.Z);
        // Too small to read, or so close that it would cover the window many times over.
        if (px < 1f || px > 4f * Engine.Rendering.Screen.Height) return;

        Font font = UiFont.For(px, value, out int bucket);
        float basePx = font.BaseSize > 0 ? font.BaseSize : px;
        if (label.RenderCache is not TextLayout layout)
        {
            layout = new TextLayout();
            label.RenderCache = layout;
        }
        if (!layout.Matches(value, basePx, 0f, false, bucket)) layout.Build(font, value, basePx, 0f, false, bucket);

        float k = px / basePx;
        int n = layout.LineCount;
        float top = at.Y - n * px * 0.5f;
        var color = label.Color.ToRaylib();
        var outlineColor = label.OutlineColor.WithAlpha(label.OutlineColor.A * label.Color.A).ToRaylib();
        float outline = MathF.Max(1f, px * OutlineShare);
        for (int i = 0; i < n; i++)
        {
            var pos = new Vector2(MathF.Round(at.X - layout.Width(i) * k * 0.5f), MathF.Round(top + i * px));
            OutlinedText.Draw(font, layout.Line(i), pos, px, color, outline, outlineColor);
        }
    }
}
