using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Tabrel;

/// <summary>
/// The settings' list of controls as a table: each row's action on the left, its keys on the right, every other row
/// on a light stripe. Laid out again when the canvas changes shape (not per frame): as many columns and as large a
/// type as fit between the title and the BACK button, so a wide window gets two or three columns of larger text
/// instead of one tiny one.
/// </summary>
public sealed class ControlsList : Component
{
    /// <summary>Type sizes tried, in reference units, largest first.</summary>
    private const float MaxFont = 60f, MinFont = 24f;
    /// <summary>A character's width against the type size, a little over the bold face's mean so wrapping comes late.</summary>
    private const float CharWidthShare = 0.54f;
    private const float LineStep = 1.18f;
    /// <summary>Room above and below a row's text, as a share of the type size.</summary>
    private const float RowPadShare = 0.5f;
    private const float ActionShare = 0.54f;
    private const float ColumnGap = 60f;
    private const float SideMargin = 30f;

    public Canvas? canvas;
    public Image?[] stripes = Array.Empty<Image?>();
    public Text?[] actions = Array.Empty<Text?>();
    public Text?[] keys = Array.Empty<Text?>();
    /// <summary>The list's top and bottom, in reference units below the canvas centre.</summary>
    public float top = -660f, bottom = 520f;
    /// <summary>The widest the table grows, in reference units.</summary>
    public float maxWidth = 3600f;

    private Vector2 _laidOutFor;

    public int Columns { get; private set; } = 1;
    public float FontSize { get; private set; }

    protected override void Update() => Refit();

    /// <summary>Lays the table out again if the canvas changed shape since the last time.</summary>
    public void Refit()
    {
        if (canvas == null) return;
        Vector2 size = canvas.Size;
        if (size != _laidOutFor) Layout(size);
    }

    private void Layout(Vector2 canvasSize)
    {
        _laidOutFor = canvasSize;
        float width = MathF.Min(canvasSize.X - 2f * SideMargin, maxWidth);
        float height = bottom - top;
        (int Columns, float Font) best = (1, MinFont);
        for (int cols = 1; cols <= 3; cols++)
        {
            float column = (width - (cols - 1) * ColumnGap) / cols;
            for (float font = MaxFont; font > best.Font; font -= 2f)
            {
                if (!Fits(cols, column, font, height)) continue;
                best = (cols, font);
                break;
            }
        }
        Columns = best.Columns;
        FontSize = best.Font;
        float colWidth = (width - (Columns - 1) * ColumnGap) / Columns;
        int perColumn = PerColumn(Columns);
        float y = top;
        for (int i = 0; i < actions.Length; i++)
        {
            int col = i / perColumn;
            if (i % perColumn == 0) y = top;
            float rowHeight = RowHeight(i, colWidth, FontSize);
            float left = -width * 0.5f + col * (colWidth + ColumnGap);
            float actionWidth = colWidth * ActionShare;
            float pad = FontSize * RowPadShare * 0.5f;
            Place(stripes[i], new Vector2(left + colWidth * 0.5f, y + rowHeight * 0.5f), new Vector2(colWidth, rowHeight));
            float keysWidth = colWidth - actionWidth;
            PlaceText(actions[i], new Vector2(left + actionWidth * 0.5f, y + rowHeight * 0.5f), new Vector2(actionWidth - 2f * pad, rowHeight - 2f * pad));
            PlaceText(keys[i], new Vector2(left + actionWidth + keysWidth * 0.5f, y + rowHeight * 0.5f), new Vector2(keysWidth - 2f * pad, rowHeight - 2f * pad));
            y += rowHeight;
        }
    }

    private int PerColumn(int cols) => Math.Max(1, (actions.Length + cols - 1) / cols);

    private bool Fits(int cols, float column, float font, float height)
    {
        int per = PerColumn(cols);
        float y = 0f;
        for (int i = 0; i < actions.Length; i++)
        {
            if (i % per == 0) y = 0f;
            y += RowHeight(i, column, font);
            if (y > height) return false;
        }
        return true;
    }

    private float RowHeight(int i, float column, float font)
    {
        float pad = font * RowPadShare * 0.5f;
        int lines = Math.Max(Lines(actions[i], column * ActionShare - 2f * pad, font), Lines(keys[i], column * (1f - ActionShare) - 2f * pad, font));
        return font + (lines - 1) * font * LineStep + font * RowPadShare;
    }

    /// <summary>Lines a text takes at that width, wrapping at words, from the characters' mean width.</summary>
    private static int Lines(Text? text, float width, float font)
    {
        if (text == null || text.Value.Length == 0) return 1;
        float perLine = MathF.Max(1f, MathF.Floor(width / (font * CharWidthShare)));
        int lines = 1, used = 0;
        foreach (string word in text.Value.Split(' '))
        {
            int need = used == 0 ? word.Length : used + 1 + word.Length;
            if (need <= perLine || used == 0) used = need;
            else
            {
                lines++;
                used = word.Length;
            }
        }
        return lines;
    }

    private static void Place(Image? image, Vector2 at, Vector2 size) => image?.RectTransform?.Place(Anchors.Center, at, size);

    private void PlaceText(Text? text, Vector2 at, Vector2 size)
    {
        if (text == null) return;
        text.RectTransform?.Place(Anchors.Center, at, size);
        text.FontSize = FontSize;
        text.LineSpacing = LineStep;
    }
}
