/*
 * Builds the list of runs as parallel arrays on a RunsList: label, WATCH, KEEP and their two
 * frames share the row's index. The row count comes from RunsList.Rows, but the positions are
 * fixed numbers here, so a change of count must be checked against the status line and BACK below.
 * Texts of the rows and the status start empty, and the component receives the references to fill
 * them.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Tabrel.Content;

/// <summary>The menu's list of the last runs, on a canvas over the menu: a title, ten rows (run, WATCH, KEEP), a status line and BACK.</summary>
public static class RunsListBuilder
{
    public const int SortOrder = 115;

    /// <summary>
    /// Centre of the top row, measured from the window's centre with y downward; the tenth row
    /// lands at -640 + 9 * 118 = 422.
    /// </summary>
    private const float FirstRow = -640f;
    private const float RowStep = 118f;

    public static RunsList Build()
    {
        Canvas canvas = UIFactory.Canvas("RunsUI", SortOrder);
        RectTransform panel = UIFactory.Panel(canvas.Transform, "RunsPanel");
        OverlayWidgets.Veil(panel.Transform, 0.92f);
        OverlayWidgets.Title(panel.Transform, "LAST RUNS", -770f, 110f);
        var list = canvas.GameObject.AddComponent<RunsList>();
        list.panel = panel.GameObject;
        int n = RunsList.Rows;
        list.labels = new Text[n];
        list.watchButtons = new Button[n];
        list.keepButtons = new Button[n];
        list.watchFrames = new GameObject?[n];
        list.keepFrames = new GameObject?[n];
        for (int i = 0; i < n; i++)
        {
            float y = FirstRow + i * RowStep;
            // The columns nearly touch: the label covers x -500 to 120, WATCH 119 to 309, KEEP 327
            // to 497. Widening one runs it into the next.
            Text label = UIFactory.Text(panel.Transform, "Run" + i, "", 38f, Palette.Text, TextAlignment.MiddleLeft)
                .Place(Anchors.Center, new Vector2(-190f, y), new Vector2(620f, 100f));
            label.OutlineWidth = 3f;
            label.Wrap = false;
            list.labels[i] = label;
            list.watchButtons[i] = OverlayWidgets.Choice(panel.Transform, "Watch" + i, "WATCH", Palette.Go, new Vector2(214f, y), new Vector2(190f, 92f), 40f, out GameObject wf);
            list.keepButtons[i] = OverlayWidgets.Choice(panel.Transform, "Keep" + i, "KEEP", Palette.Tie, new Vector2(412f, y), new Vector2(170f, 92f), 40f, out GameObject kf);
            list.watchFrames[i] = wf;
            list.keepFrames[i] = kf;
        }
        // Sits in the area of the rows, so it starts hidden and is meant for a list without any.
        list.empty = UIFactory.Text(panel.Transform, "NoRuns", "NO RUNS YET: PLAY ONE, THEN WATCH IT HERE", 48f, Palette.SoftText)
            .Place(Anchors.Center, new Vector2(0f, -300f), new Vector2(1000f, 200f));
        list.empty.GameObject.SetActive(false);
        list.status = UIFactory.Text(panel.Transform, "Status", "", 38f, Palette.SoftText)
            .Place(Anchors.Center, new Vector2(0f, 540f), new Vector2(1040f, 110f));
        list.status.OutlineWidth = 3f;
        list.backBtn = OverlayWidgets.Choice(panel.Transform, "RunsBack", "BACK", Palette.Go, new Vector2(0f, 690f), new Vector2(420f, 150f), 64f, out GameObject bf);
        list.backFrame = bf;
        return list;
    }
}
