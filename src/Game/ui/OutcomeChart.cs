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
    /// <summary>Reference units of the card right of the plot (part of <see cref="plotInset"/>).</summary>
    public float plotRight = 40f;

    private readonly Vector2[] _scratch = new Vector2[RunChart.Capacity * 2 + 2];
    // Spans (plot units) of the labels placed so far and their rows, so a label takes a spot clear of every other.
    private float[] _placedFrom = Array.Empty<float>();
    private float[] _placedTo = Array.Empty<float>();
    private int[] _placedRow = Array.Empty<int>();
    private RunChart? _shown;
    private int _version = -1;
    private float _drawnWidth = float.NaN;
    private Canvas? _canvas;

    /// <summary>The chart it drew last, or null.</summary>
    public RunChart? Shown => _shown;

    protected override void Update() => Show(RunRecording.Active?.Chart);

    /// <summary>
    /// Fits the window and draws chart, again only when it or the chart's width changed: the marks' labels are placed
    /// in the width they are drawn in, so a window turned wide or narrow places them anew.
    /// </summary>
    public void Show(RunChart? chart)
    {
        Fit();
        float width = frame == null ? 0f : frame.SizeDelta.X;
        if (chart == _shown && (chart == null || chart.Version == _version) && width == _drawnWidth) return;
        _shown = chart;
        _version = chart?.Version ?? -1;
        _drawnWidth = width;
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
        if (_placedFrom.Length != markLines.Length)
        {
            _placedFrom = new float[markLines.Length];
            _placedTo = new float[markLines.Length];
            _placedRow = new int[markLines.Length];
        }
        int shown = Math.Min(marks.Length, markLines.Length);
        for (int i = 0; i < shown; i++) _placedRow[i] = -1;
        int placed = 0;
        // The finish and the battle first: they tell the run's story, a loss's label gives way to them.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < shown; i++)
                if (IsKey(marks[i].Kind) == (pass == 0)) Mark(i, marks[i], seconds, ref placed);
        for (int i = shown; i < markLines.Length; i++) markLines[i].GameObject.SetActive(false);
    }

    private static bool IsKey(RunChartMarkKind kind) =>
        kind is RunChartMarkKind.FinishedFirst or RunChartMarkKind.RivalFinishedFirst or RunChartMarkKind.Battle;

    /// <summary>
    /// Mark slot i's line, and its label right of the line (else left of it) in the first row where it runs into no
    /// other label and stays on the card; a label with no such spot is left out, its line still shows the moment.
    /// </summary>
    private void Mark(int i, RunChartMark m, float seconds, ref int placed)
    {
        const float Gap = 6f;
        const float Clear = 12f;
        const float Edge = 10f;
        Image line = markLines[i];
        Text label = markLabels[i];
        line.GameObject.SetActive(true);
        line.Color = MarkColor(m.Kind);
        RectTransform lr = line.RectTransform!;
        float share = Math.Clamp(m.Seconds / seconds, 0f, 1f);
        lr.AnchorMin = new Vector2(share, 0f);
        lr.AnchorMax = new Vector2(share, 1f);
        label.Value = Label(m);
        label.Color = MarkColor(m.Kind);
        // Plot units are reference units: the label hangs off its line, whose centre is share of the plot's width.
        float plot = frame.SizeDelta.X - plotInset;
        float inset = plotInset - plotRight;
        float labelWidth = label.Value.Length * label.FontSize * 0.62f + 16f;
        float x = share * plot;
        for (int row = 0; row < labelRows; row++)
            for (int side = 0; side < 2; side++)
            {
                bool flip = side == 1;
                float from = flip ? x - Gap - labelWidth : x + Gap;
                float to = from + labelWidth;
                if (from < -inset + Edge || to > plot + plotRight - Edge) continue;
                bool free = true;
                for (int k = 0; k < placed && free; k++)
                    free = _placedRow[k] != row || from >= _placedTo[k] + Clear || to + Clear <= _placedFrom[k];
                if (!free) continue;
                _placedFrom[placed] = from;
                _placedTo[placed] = to;
                _placedRow[placed] = row;
                placed++;
                label.GameObject.SetActive(true);
                RectTransform tr = label.RectTransform!;
                tr.AnchorMin = tr.AnchorMax = new Vector2(0.5f, 0f);
                tr.Pivot = new Vector2(flip ? 1f : 0f, 1f);
                tr.AnchoredPosition = new Vector2(flip ? -Gap : Gap, -labelRow * row - 4f);
                tr.SizeDelta = new Vector2(labelWidth, labelRow);
                label.Alignment = flip ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft;
                return;
            }
        label.GameObject.SetActive(false);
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
