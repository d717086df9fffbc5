using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Tabrel;
using Tabrel.Content;
using Tabrel.Replays;

namespace Game.Tests.Screens;

/// <summary>The outcome chart's mark labels as laid out on screen: close marks never run into each other or off the card.</summary>
public class OutcomeChartMarksTests : FrameworkFixture
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(2560, 1080)]
    public void Close_marks_labels_neither_overlap_nor_leave_the_card(int width, int height)
    {
        // A window first shown at another shape: the labels follow the width the chart has now.
        Screen.SetSize(540, 960);
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        RectTransform panel = UIFactory.Panel(root.Transform, "Panel");
        panel.Stretch();
        OutcomeChart chart = OutcomeChartBuilder.Build(panel.Transform, 300f, 620f);
        var run = new RunChart();
        for (int s = 0; s <= 36; s++) run.Add(new RunChartPoint(s, 2 + s / 2, s / 4));
        // Two falls in the water, the finish and the battle, as close as a run has them, and a last fall near the end.
        run.AddMark(new RunChartMark(16.5f, RunChartMarkKind.CrowdFell, 12));
        run.AddMark(new RunChartMark(18f, RunChartMarkKind.CrowdFell, 2));
        run.AddMark(new RunChartMark(19.5f, RunChartMarkKind.CrowdFell, 3));
        run.AddMark(new RunChartMark(26.3f, RunChartMarkKind.FinishedFirst, 0));
        run.AddMark(new RunChartMark(28f, RunChartMarkKind.Battle, 0));
        run.AddMark(new RunChartMark(35.5f, RunChartMarkKind.CrowdFell, 1));
        chart.Show(run);
        Screen.SetSize(width, height);
        chart.Show(run);

        Rect card = chart.frame.ScreenRect;
        var labels = chart.markLabels.Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0).ToList();
        Assert.True(labels.Any(t => t.Value == "FINISH: YOU FIRST") && labels.Any(t => t.Value == "BATTLE"),
            $"{width}x{height}: the finish and the battle keep their labels");
        Assert.True(labels.Count >= 4, $"{width}x{height}: only {labels.Count} labels shown");
        for (int i = 0; i < labels.Count; i++)
        {
            Rect a = labels[i].RectTransform!.ScreenRect;
            Assert.True(a.X >= card.X && a.Right <= card.Right && a.Y >= card.Y && a.Bottom <= card.Bottom,
                $"{width}x{height}: \"{labels[i].Value}\" at {a} leaves the card {card}");
            for (int j = i + 1; j < labels.Count; j++)
            {
                Rect b = labels[j].RectTransform!.ScreenRect;
                bool apart = a.Right <= b.X || b.Right <= a.X || a.Bottom <= b.Y || b.Bottom <= a.Y;
                Assert.True(apart, $"{width}x{height}: \"{labels[i].Value}\" at {a} runs into \"{labels[j].Value}\" at {b}");
            }
        }
    }
}
