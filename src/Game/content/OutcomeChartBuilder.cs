/*
 * Lays out the chart's object tree with no run data in it: Build makes the card, then the plot
 * inside it, and hands the parts that change to an OutcomeChart component on the card, which it
 * returns. Later siblings draw over earlier ones, so the order of creation is also the layering:
 * axes, mark lines, crowd lines, then the texts. Y grows downward, so an anchor y of 0 is a
 * parent's top edge and 1 its bottom. Legend samples and plotted lines both come from Line, which
 * keeps their strokes alike. No state is held between calls.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tabrel.Content;

/// <summary>
/// Builds an outcome screen's chart of the two crowds: a dark card with a legend (YOU solid, RIVAL dashed), the plot
/// with its axes and the count and seconds at their ends, the two lines, and a fixed set of mark lines with their labels.
/// </summary>
public static class OutcomeChartBuilder
{
    /// <summary>Mark lines made per chart; a run has a handful of marks.</summary>
    public const int MarkSlots = 12;

    private const float Font = 46f;
    private const float LabelRow = 52f;
    private const int LabelRows = 2;
    private const float Left = 110f;
    private const float Right = 40f;
    private const float Legend = 70f;
    private const float Bottom = 62f;

    /// <summary>The chart on panel, its top at top reference units from the panel's top, height tall.</summary>
    public static OutcomeChart Build(Transform panel, float top, float height)
    {
        Image card = UIFactory.Image(panel, "Chart", new Color(0.04f, 0.07f, 0.14f, 0.9f))
            .Place(Anchors.TopCenter, new Vector2(0f, top), new Vector2(1000f, height));
        card.CornerRadius = 28f;
        card.RaycastTarget = false;
        RectTransform frame = card.RectTransform!;

        LegendEntry(card.Transform, "YOU", Palette.Player, dashed: false, 30f);
        LegendEntry(card.Transform, "RIVAL", Palette.Opponent, dashed: true, 330f);

        RectTransform plot = UIFactory.Panel(card.Transform, "Plot");
        // The top inset stacks the legend, the rows for mark labels and a gap of 10: 70 + 2 × 52 +
        // 10 = 184. With a height of 480 the plot is 480 - 184 - 62 = 234 tall, and 1000 - 150 =
        // 850 wide.
        plot.Stretch(Left, Legend + LabelRows * LabelRow + 10f, Right, Bottom);
        Axis(plot.Transform, "XAxis", horizontal: true);
        Axis(plot.Transform, "YAxis", horizontal: false);

        var chart = card.GameObject.AddComponent<OutcomeChart>();
        chart.frame = frame;
        // These four repeat the layout above in numbers, so they must change together with the
        // plot's insets.
        chart.plotInset = Left + Right;
        chart.plotRight = Right;
        chart.labelRow = LabelRow;
        chart.labelRows = LabelRows;
        // Both arrays share an index: label i is a child of line i, so switching the line off
        // hides its label too.
        chart.markLines = new Image[MarkSlots];
        chart.markLabels = new Text[MarkSlots];
        for (int i = 0; i < MarkSlots; i++)
        {
            Image line = UIFactory.Image(plot.Transform, "Mark" + i, Palette.Text);
            RectTransform lr = line.RectTransform!;
            // Anchored to the plot's left edge from top to bottom: the height follows the plot,
            // and only the width of 5 is fixed.
            lr.AnchorMin = new Vector2(0f, 0f);
            lr.AnchorMax = new Vector2(0f, 1f);
            lr.Pivot = new Vector2(0.5f, 0.5f);
            lr.SizeDelta = new Vector2(5f, 0f);
            line.RaycastTarget = false;
            Text label = Label(line.Transform, "Label", "", Font * 0.92f, Palette.Text, TextAlignment.MiddleLeft);
            label.Wrap = false;
            chart.markLines[i] = line;
            chart.markLabels[i] = label;
            line.GameObject.SetActive(false);
        }
        // The player's solid line first: where the two crowds are level, the rival's dashes over it leave both in sight.
        chart.player = Line(plot.Transform, "YouLine", Palette.Player, dashed: false);
        chart.bot = Line(plot.Transform, "RivalLine", Palette.Opponent, dashed: true);

        // Its right edge ends 14 left of the plot; being Left - 20 = 90 wide, it reaches 104 out
        // and stays within the margin of 110.
        chart.peak = Label(plot.Transform, "Peak", "", Font, Palette.SoftText, TextAlignment.TopRight)
            .Place(Anchors.TopLeft, new Vector2(-14f, -8f), new Vector2(Left - 20f, 56f));
        chart.peak.RectTransform!.Pivot = new Vector2(1f, 0f);
        Text zero = Label(plot.Transform, "Zero", "0", Font, Palette.SoftText, TextAlignment.BottomRight)
            .Place(Anchors.BottomLeft, new Vector2(-14f, 8f), new Vector2(Left - 20f, 56f));
        zero.RectTransform!.Pivot = new Vector2(1f, 1f);
        // Hangs under the X axis: 6 down plus 56 tall is 62, exactly Bottom, so a taller label
        // needs a larger margin.
        chart.endSeconds = Label(plot.Transform, "Seconds", "", Font, Palette.SoftText, TextAlignment.TopRight)
            .Place(Anchors.BottomRight, new Vector2(0f, 6f), new Vector2(300f, 56f));
        chart.endSeconds.RectTransform!.Pivot = new Vector2(1f, 0f);
        Text start = Label(plot.Transform, "Start", "0 S", Font, Palette.SoftText, TextAlignment.TopLeft)
            .Place(Anchors.BottomLeft, new Vector2(0f, 6f), new Vector2(300f, 56f));
        start.RectTransform!.Pivot = new Vector2(0f, 0f);
        chart.empty = Label(plot.Transform, "Empty", "NO RUN TO CHART", Font, Palette.SoftText);
        chart.empty.RectTransform!.Stretch();
        chart.empty.GameObject.SetActive(false);
        return chart;
    }

    private static void LegendEntry(Transform card, string name, Color color, bool dashed, float x)
    {
        Polyline sample = Line(card, name + "Key", color, dashed);
        // Replaces the stretch Line gave it. The sample's middle, 22 + 15 = 37, matches the
        // text's, 8 + 29.
        sample.RectTransform!.Place(Anchors.TopLeft, new Vector2(x, 22f), new Vector2(110f, 30f));
        // Points are fractions of the rectangle, so this is a level stroke across its middle.
        sample.SetPoints(new[] { new Vector2(0f, 0.5f), new Vector2(1f, 0.5f) });
        Label(card, name + "KeyText", name, Font, Palette.Text, TextAlignment.MiddleLeft)
            .Place(Anchors.TopLeft, new Vector2(x + 126f, 8f), new Vector2(180f, 58f)).Wrap = false;
    }

    private static Polyline Line(Transform parent, string name, Color color, bool dashed)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var line = go.AddComponent<Polyline>();
        line.Reserve(RunChartCapacity);
        line.Color = color;
        // The solid line is wider, so 2.5 of it shows on either side of a dash lying over it.
        line.Thickness = dashed ? 8f : 13f;
        if (dashed)
        {
            line.Dash = 26f;
            line.Gap = 16f;
        }
        return line;
    }

    private static int RunChartCapacity => Replays.RunChart.Capacity * 2 + 2;

    private static void Axis(Transform plot, string name, bool horizontal)
    {
        Image axis = UIFactory.Image(plot, name, Palette.SoftText.WithAlpha(0.55f));
        RectTransform rt = axis.RectTransform!;
        // Both anchors lie on one edge of the plot, bottom or left, and the centred pivot puts
        // half of the 4 units on each side of it.
        rt.AnchorMin = horizontal ? new Vector2(0f, 1f) : new Vector2(0f, 0f);
        rt.AnchorMax = horizontal ? new Vector2(1f, 1f) : new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = horizontal ? new Vector2(0f, 4f) : new Vector2(4f, 0f);
        axis.RaycastTarget = false;
    }

    private static Text Label(Transform parent, string name, string value, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        Text text = UIFactory.Text(parent, name, value, size, color, alignment);
        text.OutlineWidth = 3f;
        return text;
    }
}
