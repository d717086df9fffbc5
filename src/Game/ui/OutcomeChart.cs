using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Tabrel.Replays;

namespace Tabrel;

/// <summary>
/// The outcome screen's chart of both crowds over the run: the player's side a solid line, the rival's a dashed one
/// (so they differ without their colours), steps wherever a size changed, race and battle on one time axis, and a
/// marked line where the run turned. Drawn from the run's own observer (<see cref="RunRecording.Chart"/>), again only
/// when that changes; its lines and labels are made once, with the screen. Wider in a wide window, so it reads there too.
/// </summary>
public sealed class OutcomeChart : Component
{
    /// <summary>Widest the chart grows, in reference units (a 21:9 window).</summary>
    public const float MaxWidth = 1900f;

    public RectTransform frame = null!;
    public Polyline player = null!;
    public Polyline bot = null!;
    public Text endSeconds = null!;
    public Text peak = null!;
    /// <summary>Shown instead of the lines when there is no run to chart.</summary>
    public Text empty = null!;
    public Image[] markLines = Array.Empty<Image>();
    public Text[] markLabels = Array.Empty<Text>();
    /// <summary>Height of one row of mark labels, and how many rows there are (close marks take the next row).</summary>
    public float labelRow = 50f;
    public int labelRows = 2;
    /// <summary>Reference units of the frame's width that are not the plot (axis labels, margins).</summary>
    public float plotInset = 150f;

    private readonly Vector2[] _scratch = new Vector2[RunChart.Capacity * 2 + 2];
    private readonly float[] _rowEnds = new float[4];
    private RunChart? _shown;
    private int _version = -1;
    private Canvas? _canvas;

    /// <summary>The chart it drew last, or null.</summary>
    public RunChart? Shown => _shown;

    protected override void Update()
    {
        Fit();
        RunChart? chart = RunRecording.Active?.Chart;
        if (chart == _shown && (chart == null || chart.Version == _version)) return;
        _shown = chart;
        _version = chart?.Version ?? -1;
        Draw(chart);
    }

    /// <summary>As wide as the window allows, up to <see cref="MaxWidth"/>.</summary>
    private void Fit()
    {
        if (frame == null) return;
        _canvas ??= FindCanvas();
        if (_canvas == null) return;
        float width = MathF.Min(MaxWidth, _canvas.Size.X - 80f);
        if (frame.SizeDelta.X != width) frame.SizeDelta = new Vector2(width, frame.SizeDelta.Y);
    }

    private Canvas? FindCanvas()
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    private void Draw(RunChart? chart)
    {
        bool any = chart != null && chart.Points.Length > 0;
        empty.GameObject.SetActive(!any);
        player.GameObject.SetActive(any);
        bot.GameObject.SetActive(any);
        if (!any)
        {
            for (int i = 0; i < markLines.Length; i++) markLines[i].GameObject.SetActive(false);
            endSeconds.Value = "";
            peak.Value = "";
            return;
        }
        float seconds = MathF.Max(1f, chart!.Seconds);
        int top = Math.Max(1, chart.Peak);
        Steps(chart.Points, seconds, top, static p => p.Player, player);
        Steps(chart.Points, seconds, top, static p => p.Bot, bot);
        endSeconds.Value = ((int)MathF.Round(chart.Seconds)).ToString(CultureInfo.InvariantCulture) + " S";
        peak.Value = CountText.Of(top);
        Marks(chart.Marks, seconds);
    }

    /// <summary>One side's sizes as steps: level until the next change, then straight up or down.</summary>
    private void Steps(ReadOnlySpan<RunChartPoint> points, float seconds, int top, Func<RunChartPoint, int> size, Polyline line)
    {
        int n = 0;
        for (int i = 0; i < points.Length; i++)
        {
            float x = points[i].Seconds / seconds;
            if (i > 0) _scratch[n++] = new Vector2(x, size(points[i - 1]) / (float)top);
            _scratch[n++] = new Vector2(x, size(points[i]) / (float)top);
        }
        line.SetPoints(_scratch.AsSpan(0, n));
    }

    private void Marks(ReadOnlySpan<RunChartMark> marks, float seconds)
    {
        float width = frame.SizeDelta.X;
        for (int r = 0; r < _rowEnds.Length; r++) _rowEnds[r] = float.NegativeInfinity;
        int shown = 0;
        for (int i = 0; i < marks.Length && shown < markLines.Length; i++)
        {
            RunChartMark m = marks[i];
            Image line = markLines[shown];
            Text label = markLabels[shown];
            shown++;
            line.GameObject.SetActive(true);
            line.Color = MarkColor(m.Kind);
            RectTransform lr = line.RectTransform!;
            float share = Math.Clamp(m.Seconds / seconds, 0f, 1f);
            lr.AnchorMin = new Vector2(share, 0f);
            lr.AnchorMax = new Vector2(share, 1f);
            label.Value = Label(m);
            label.Color = MarkColor(m.Kind);
            // A label runs right of its line (left of it near the right end); one that would run into the last label
            // of its row takes the row above.
            float plot = width - plotInset;
            float labelWidth = label.Value.Length * label.FontSize * 0.62f + 16f;
            float x = share * plot;
            bool flip = x + labelWidth > plot + 20f;
            float from = flip ? x - labelWidth : x;
            int row = 0;
            while (row < labelRows - 1 && from < _rowEnds[row]) row++;
            _rowEnds[row] = from + labelWidth + 12f;
            RectTransform tr = label.RectTransform!;
            tr.AnchorMin = tr.AnchorMax = new Vector2(0.5f, 0f);
            tr.Pivot = new Vector2(flip ? 1f : 0f, 1f);
            tr.AnchoredPosition = new Vector2(flip ? -6f : 6f, -labelRow * row - 4f);
            tr.SizeDelta = new Vector2(labelWidth, labelRow);
            label.Alignment = flip ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft;
        }
        for (int i = shown; i < markLines.Length; i++) markLines[i].GameObject.SetActive(false);
    }

    /// <summary>What a mark says, in the chart's few words.</summary>
    public static string Label(RunChartMark m) => m.Kind switch
    {
        RunChartMarkKind.FinishedFirst => "FINISH: YOU FIRST",
        RunChartMarkKind.RivalFinishedFirst => "FINISH: RIVAL FIRST",
        RunChartMarkKind.Battle => "BATTLE",
        RunChartMarkKind.CrowdLost => "\u2212" + CountText.Of(m.Amount),
        RunChartMarkKind.CrowdFell => CountText.Of(m.Amount) + " FELL",
        RunChartMarkKind.Struck => "STRUCK",
        RunChartMarkKind.InHole => "HOLE",
        RunChartMarkKind.Fell => "FELL",
        _ => "RIVAL DOWN",
    };

    private static Engine.Rendering.Color MarkColor(RunChartMarkKind kind) => kind switch
    {
        RunChartMarkKind.FinishedFirst or RunChartMarkKind.RivalFinishedFirst => Content.Palette.Text,
        RunChartMarkKind.Battle => Content.Palette.Title,
        RunChartMarkKind.RivalDown => Content.Palette.SoftText,
        _ => Engine.Rendering.Color.FromHex("#FF7A6E"),
    };
}
