/*
 * Lays out the replay band from one table of controls and returns the ReplayHud that holds its
 * widgets. Build first adds up the table's widths to centre the row, then walks the table again to
 * place each button and record it at the same index. The band and its buttons are plain images
 * left out of raycasts, with no Button component or click handler attached here. The canvas
 * outlives scene loads, so each call to Build leaves one more band alive.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tabrel.Content;

/// <summary>
/// Builds the replay's band on a canvas of its own, above the game's screens, on an object that survives scene loads:
/// a status line and a row of buttons along the bottom of the window. Built hidden.
/// </summary>
public static class ReplayHudBuilder
{
    /// <summary>Above every screen of the game.</summary>
    public const int SortOrder = 300;

    /// <summary>
    /// Left-to-right order on the band, and also the index order of hud.buttons.
    /// </summary>
    private static readonly (ReplayHud.Control Control, string Label, float Width)[] Buttons =
    {
        (ReplayHud.Control.Start, "START", 170f),
        (ReplayHud.Control.Pause, "PAUSE", 190f),
        (ReplayHud.Control.Half, "0.5\u00D7", 118f),
        (ReplayHud.Control.One, "1\u00D7", 100f),
        (ReplayHud.Control.Two, "2\u00D7", 100f),
        (ReplayHud.Control.Four, "4\u00D7", 100f),
        (ReplayHud.Control.Menu, "MENU", 170f),
    };

    public static ReplayHud Build(string menuLabel)
    {
        Canvas canvas = UIFactory.Canvas("ReplayHud", SortOrder);
        Object.DontDestroyOnLoad(canvas.GameObject);
        Image band = UIFactory.Image(canvas.Transform, "Band", Palette.Night.WithAlpha(0.88f));
        RectTransform rt = band.RectTransform!;
        // Y grows downward, so both anchors at 1 pin the band to the bottom edge. The anchors span
        // the full width, hence a width delta of 0 and only the height, 236, given.
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(0f, 236f);
        band.RaycastTarget = false;

        var hud = canvas.GameObject.AddComponent<ReplayHud>();
        hud.band = band;
        hud.status = UIFactory.Text(band.Transform, "Status", "REPLAY", 50f, Palette.Text)
            .Place(Anchors.TopCenter, new Vector2(0f, 14f), new Vector2(1060f, 70f));
        hud.status.OutlineWidth = 4f;
        hud.status.Wrap = false;
        hud.buttons = new Image[Buttons.Length];
        const float gap = 14f;
        // Starts one gap short because the loop adds a gap after the last button too: widths of
        // 948 and six gaps of 14 give 1032, so the row runs from -516 to 516.
        float total = -gap;
        foreach (var b in Buttons) total += b.Width + gap;
        float x = -total * 0.5f;
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (control, label, width) = Buttons[i];
            Image button = UIFactory.Image(band.Transform, control + "Button", new Color(1f, 1f, 1f, 0.16f))
                .Place(Anchors.TopCenter, new Vector2(x + width * 0.5f, 100f), new Vector2(width, 110f));
            // The pivot is on the top edge, so a button covers 100 to 210 of the band's 236.
            button.RectTransform!.Pivot = new Vector2(0.5f, 0f);
            button.CornerRadius = 24f;
            button.RaycastTarget = false;
            Text text = UIFactory.Text(button.Transform, "Label", control == ReplayHud.Control.Menu ? menuLabel : label, 46f, Palette.Text);
            text.RectTransform!.Stretch(6f, 4f, 6f, 4f);
            text.Wrap = false;
            text.OutlineWidth = 3f;
            if (control == ReplayHud.Control.Pause) hud.pauseLabel = text;
            if (control == ReplayHud.Control.Menu) hud.menuLabel = text;
            hud.buttons[i] = button;
            x += width + gap;
        }
        canvas.GameObject.SetActive(false);
        return hud;
    }
}
