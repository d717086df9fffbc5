/*
 * Walks the laid-out widgets once a frame and turns each into raylib calls, so a later widget
 * covers an earlier one. Layout has to run first, because the draw methods size everything from
 * the rectangles and scales it leaves on the widgets. Images and joystick discs share one rule:
 * draw the sprite's texture if it loads, else a plain shape in the tint times the sprite's colour.
 * Fonts and textures are held by UiFont and UiTextures; the only thing kept between frames here is
 * the text layout stored on each Text.
 */
using System.Numerics;
using Engine.Raylib.Rendering;
using Engine.UI;
using Raylib_cs;
using EColor = Engine.Rendering.Color;
using Image = Engine.UI.Image;
using RColor = Raylib_cs.Color;
using URect = Engine.UI.Rect;

namespace Engine.Raylib.UI;

/// <summary>
/// Draws the canvas widgets over the 3D picture. Called once per frame by the desktop host, inside the drawing pass,
/// after the 3D pass. Lays the canvases out at the current window size, then draws images, texts and the joystick in
/// canvas order. Loads the font and sprites on first use; <see cref="Unload"/> frees them before the window closes.
/// Main thread only.
/// </summary>
internal static class UiRenderer
{
    /// <summary>The TTF file text is drawn with (default: content/fonts/DejaVuSans-Bold.ttf next to the game).</summary>
    public static string FontPath
    {
        get => UiFont.Path;
        set
        {
            // Frees what was loaded from the old file before the path changes; assigning the same
            // path again also drops it.
            UiFont.Unload();
            UiFont.Path = value;
        }
    }

    public static void Draw()
    {
        UISystem.Layout();
        List<UIBehaviour> widgets = UISystem.Widgets;
        for (int i = 0; i < widgets.Count; i++)
        {
            // A widget of a type not listed here is passed over without an error, so a new kind of
            // widget needs its own case.
            switch (widgets[i])
            {
                case Image image:
                    DrawImage(image);
                    break;
                case Text text:
                    DrawText(text);
                    break;
                case Joystick joystick:
                    DrawJoystick(joystick);
                    break;
                case Polyline line:
                    DrawPolyline(line);
                    break;
                case Leader leader:
                    DrawLeader(leader);
                    break;
            }
        }
    }

    /// <summary>Frees the font atlases and sprite textures; call before the window closes.</summary>
    public static void Unload()
    {
        UiFont.Unload();
        // Also empties the path table, so a sprite drawn later is loaded again, and a path that
        // failed is tried again. The textures belong to the window's graphics context, which must
        // still be open.
        UiTextures.Unload();
    }

    private static void DrawImage(Image image)
    {
        URect r = image.LaidOutRect;
        float fill = image.FillAmount;
        if (fill <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        EColor tint = image.DisplayColor;
        Sprite? sprite = image.Sprite;
        bool right = image.FillFromRight;
        // Filling from the right moves the left edge and keeps the right one: at X 100, width 200
        // and fill 0.25 the box starts at 250 and is 50 wide, still ending at 300.
        var dest = new Rectangle(right ? r.X + r.Width * (1f - fill) : r.X, r.Y, r.Width * fill, r.Height);
        if (sprite?.Path != null)
        {
            Texture2D tex = UiTextures.Get(sprite.Path);
            if (tex.Id != 0)
            {
                // The texture is cut by the same share as the box, so a partial fill reveals the
                // picture instead of squeezing it: fill 0.25 from the right of a 64 pixel texture
                // takes the 16 columns from 48 on.
                var src = new Rectangle(right ? tex.Width * (1f - fill) : 0f, 0f, tex.Width * fill, tex.Height);
                Raylib_cs.Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, tint.ToRaylib());
                return;
            }
        }
        if (sprite != null) tint = Multiply(tint, sprite.Color);
        DrawBox(dest, image.CornerRadius * image.LaidOutScale, tint);
    }

    private static void DrawBox(Rectangle rect, float radius, EColor color)
    {
        if (color.A <= 0f) return;
        RColor c = color.ToRaylib();
        float shortSide = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0.5f || shortSide <= 1f)
        {
            DrawLog.Active?.Box(rect, 0f, c);
            Raylib_cs.Raylib.DrawRectangleRec(rect, c);
            return;
        }
        // Raylib takes roundness as a share of half the shorter side, so a 10 pixel radius on a 40
        // pixel side gives 0.5. The cap at 1 turns a box narrower than twice its radius, such as a
        // nearly empty bar, into a pill.
        float roundness = MathF.Min(1f, 2f * radius / shortSide);
        DrawLog.Active?.Box(rect, roundness, c);
        Raylib_cs.Raylib.DrawRectangleRounded(rect, roundness, 12, c);
    }

    private static void DrawText(Text text)
    {
        string value = text.Value;
        if (value.Length == 0) return;
        float scale = text.LaidOutScale;
        float px = MathF.Round(text.FontSize * scale);
        if (px < 1f) return;
        URect r = text.LaidOutRect;
        Font font = UiFont.For(px, value, out int bucket);

        // The layout lives on the widget, so line breaking is repeated only when the text, pixel
        // size, width, wrap or font bucket differs from the last build.
        if (text.RenderCache is not TextLayout layout)
        {
            layout = new TextLayout();
            text.RenderCache = layout;
        }
        if (!layout.Matches(value, px, r.Width, text.Wrap, bucket)) layout.Build(font, value, px, r.Width, text.Wrap, bucket);

        int n = layout.LineCount;
        float lineStep = px * (text.LineSpacing > 0f ? text.LineSpacing : 1f);
        // The last line adds only its own height, not a full step: three lines of 20 pixels with
        // spacing 1.2 take 20 + 2 * 24 = 68.
        float blockHeight = px + (n - 1) * lineStep;
        int align = (int)text.Alignment;
        // Relies on the alignments being numbered row by row from the top left, three to a row: 5
        // gives column 2 and row 1, right and middle.
        int column = align % 3;
        int row = align / 3;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - blockHeight) * 0.5f,
            _ => r.Bottom - blockHeight,
        };
        EColor color = text.DisplayColor;
        float outline = text.OutlineWidth > 0f ? MathF.Max(1f, text.OutlineWidth * scale) : 0f;
        // Scaled by the text's alpha so the outline fades together with the letters.
        EColor outlineColor = text.OutlineColor.WithAlpha(text.OutlineColor.A * color.A);

        for (int i = 0; i < n; i++)
        {
            float w = layout.Width(i);
            float x = column switch
            {
                0 => r.X,
                1 => r.X + (r.Width - w) * 0.5f,
                _ => r.Right - w,
            };
            // Each line is placed from the unrounded block top, so rounding to whole pixels does
            // not add up down the block.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + i * lineStep));
            OutlinedText.Draw(font, layout.Line(i), pos, px, color.ToRaylib(), outline, outlineColor.ToRaylib());
        }
    }

    private static void DrawLeader(Leader leader)
    {
        EColor c = leader.DisplayColor;
        if (c.A <= 0f) return;
        // Only the width is scaled; the two end points go to raylib as they are, so they must
        // already be in window pixels.
        float width = MathF.Max(1f, leader.Width * leader.LaidOutScale);
        // A dark edge under the line keeps it readable over light floors and dark water alike.
        Raylib_cs.Raylib.DrawLineEx(leader.From, leader.To, width + 2f, new RColor(0, 0, 0, (int)(110 * c.A)));
        Raylib_cs.Raylib.DrawLineEx(leader.From, leader.To, width, c.ToRaylib());
    }

    private static void DrawJoystick(Joystick joystick)
    {
        if (!joystick.IsHeld) return;
        float scale = joystick.LaidOutScale;
        Vector2 basePos = joystick.BaseScreenPosition;
        Vector2 knobPos = joystick.KnobScreenPosition;
        DrawDisc(basePos, joystick.BaseRadius * scale, joystick.BaseColor, joystick.BaseSprite);
        // The rim lies inside the base's edge and is drawn before the knob, which covers it:
        // radius 100 at scale 0.5 gives a ring from 47 to 50 pixels.
        Raylib_cs.Raylib.DrawRing(basePos, joystick.BaseRadius * scale - MathF.Max(2f, 6f * scale), joystick.BaseRadius * scale,
            0f, 360f, 48, joystick.KnobColor.WithAlpha(joystick.KnobColor.A * 0.6f).ToRaylib());
        DrawDisc(knobPos, joystick.KnobRadius * scale, joystick.KnobColor, joystick.KnobSprite);
    }

    private static void DrawDisc(Vector2 center, float radius, EColor color, Sprite? sprite)
    {
        if (radius <= 0f) return;
        if (sprite?.Path != null)
        {
            Texture2D tex = UiTextures.Get(sprite.Path);
            if (tex.Id != 0)
            {
                var src = new Rectangle(0f, 0f, tex.Width, tex.Height);
                var dest = new Rectangle(center.X - radius, center.Y - radius, radius * 2f, radius * 2f);
                Raylib_cs.Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, color.ToRaylib());
                return;
            }
        }
        if (sprite != null) color = Multiply(color, sprite.Color);
        Raylib_cs.Raylib.DrawCircleV(center, radius, color.ToRaylib());
    }

    /// <summary>
    /// The line through the points, y up inside the rectangle; dashes run on across the corners, so a step line keeps
    /// its rhythm. Round joins fill the corners of a thick line.
    /// </summary>
    private static void DrawPolyline(Polyline line)
    {
        URect r = line.LaidOutRect;
        ReadOnlySpan<Vector2> points = line.Points;
        EColor tint = line.DisplayColor;
        if (points.Length < 2 || r.Width <= 0f || r.Height <= 0f || tint.A <= 0f) return;
        float scale = line.LaidOutScale;
        float thick = MathF.Max(1f, line.Thickness * scale);
        float dash = line.Dash * scale, gap = MathF.Max(0f, line.Gap * scale);
        RColor c = tint.ToRaylib();
        // Besides choosing an unbroken line, this keeps the dash loop's period above half a pixel,
        // so every pass moves forward.
        bool solid = dash <= 0.5f;
        float phase = 0f;
        Vector2 a = ToPixels(r, points[0]);
        for (int i = 1; i < points.Length; i++)
        {
            Vector2 b = ToPixels(r, points[i]);
            float length = Vector2.Distance(a, b);
            // Repeated points are skipped, as the direction below divides by the length.
            if (length > 0f)
            {
                if (solid)
                {
                    Raylib_cs.Raylib.DrawLineEx(a, b, thick, c);
                    if (thick > 2.5f) Raylib_cs.Raylib.DrawCircleV(b, thick * 0.5f, c);
                }
                else
                {
                    Vector2 dir = (b - a) / length;
                    float at = 0f;
                    while (at < length)
                    {
                        // phase runs over one dash and its gap: below dash draws, above it skips.
                        float left = phase < dash ? dash - phase : dash + gap - phase;
                        // Stops at the next dash or gap boundary or at the corner, whichever is
                        // nearer. With dash 6 and gap 4, a segment of 8 draws 6 and skips 2; the
                        // next one skips 2 more before drawing.
                        float step = MathF.Min(left, length - at);
                        if (phase < dash) Raylib_cs.Raylib.DrawLineEx(a + dir * at, a + dir * (at + step), thick, c);
                        at += step;
                        phase += step;
                        if (phase >= dash + gap - 1e-3f) phase = 0f;
                    }
                }
            }
            a = b;
        }
    }

    /// <summary>
    /// Flips y, since window pixels grow downwards: share (0, 0) is the bottom left corner and (1,
    /// 1) the top right.
    /// </summary>
    private static Vector2 ToPixels(URect r, Vector2 share) => new(r.X + share.X * r.Width, r.Bottom - share.Y * r.Height);

    private static EColor Multiply(EColor a, EColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
