/*
 * Builds the settings panel and returns the SettingsMenu wired to it. Three sibling views share
 * the panel, its veil and its title: the rows, the table of controls and the reset question. Build
 * leaves all three active and gives the menu each view's object, so which one shows is decided
 * outside this builder. Rows are made first by one loop, then the first two are turned into
 * sliders, which needs their buttons already placed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tabrel.Content;

/// <summary>
/// The settings screen on a canvas above the pause: a row per setting (the two volumes as sliders with − and +), the
/// list of controls and the reset question as views of the same panel, and a line on the keys. The bottom of the
/// window stays clear for the frame overlay.
/// </summary>
public static class SettingsScreenBuilder
{
    /// <summary>
    /// Over the pause (100), under the runs list (115) and the quit question (120).
    /// </summary>
    public const int SortOrder = 110;

    private const float RowTop = -600f;
    /// <summary>
    /// A row is 112 high, which leaves 24 between rows. The selection frame reaches 22 past its
    /// button, so it stops just short of the neighbour; a smaller step would make them overlap.
    /// </summary>
    private const float RowStep = 136f;
    private static readonly Vector2 RowSize = new(820f, 112f);

    /// <summary>
    /// The order is a contract: the menu's buttons, labels and frames use these indexes, and Build
    /// takes 0 and 1 as the sound and music sliders. Moving a row means changing those uses too.
    /// </summary>
    private static readonly (string Name, Color Color)[] Rows =
    {
        ("Sound", Palette.Player), ("Music", Palette.Player), ("Mute", Palette.Tie), ("Fullscreen", Palette.Tie),
        ("Overlay", Palette.Tie), ("Controls", Palette.Tie), ("Reset", Palette.Lose), ("Back", Palette.Go),
    };

    public static SettingsMenu Build(GameHotkeys hotkeys)
    {
        Canvas canvas = UIFactory.Canvas("SettingsUI", SortOrder);
        RectTransform panel = UIFactory.Panel(canvas.Transform, "SettingsPanel");
        // Solid: the menu's title and the race never show through the rows, the list or the question.
        OverlayWidgets.Veil(panel.Transform, 1f);
        var menu = canvas.GameObject.AddComponent<SettingsMenu>();
        menu.title = OverlayWidgets.Title(panel.Transform, SettingsMenu.RowsTitle, -780f, SettingsMenu.TitleSize);
        menu.panel = panel.GameObject;
        menu.hotkeys = hotkeys;

        RectTransform rows = UIFactory.Panel(panel.Transform, "RowsView");
        var buttons = new Button?[Rows.Length];
        var labels = new Text?[Rows.Length];
        var frames = new GameObject?[Rows.Length];
        for (int i = 0; i < Rows.Length; i++)
        {
            var (name, color) = Rows[i];
            var at = new Vector2(0f, RowTop + i * RowStep);
            // Only rows with a fixed caption get one here. The others start empty because their
            // text depends on the setting's value, and the menu reaches it through rowLabels.
            string label = name switch { "Controls" => "CONTROLS", "Reset" => "RESET PROGRESS", "Back" => "BACK", _ => "" };
            Button b = OverlayWidgets.Choice(rows.Transform, name + "Row", label, color, at, RowSize, 52f, out GameObject frame);
            buttons[i] = b;
            labels[i] = OverlayWidgets.Label(b);
            frames[i] = frame;
        }
        menu.rowButtons = buttons;
        menu.rowLabels = labels;
        menu.selectionFrames = frames;
        (menu.soundBar, menu.soundLess, menu.soundMore) = Slider(rows.Transform, buttons[0]!, labels[0]!, "Sound");
        (menu.musicBar, menu.musicLess, menu.musicMore) = Slider(rows.Transform, buttons[1]!, labels[1]!, "Music");
        // Placed from the row count, so it moves down when a row is added: with eight rows, -600 +
        // 8 * 136 + 30 = 518.
        Text keys = UIFactory.Text(rows.Transform, "KeysHint", "UP / DOWN: CHOOSE \u2022 LEFT / RIGHT: CHANGE\nENTER (A): PRESS \u2022 ESC (B): BACK", 40f, Palette.SoftText)
            .Place(Anchors.Center, new Vector2(0f, RowTop + Rows.Length * RowStep + 30f), new Vector2(1040f, 110f));
        keys.OutlineWidth = 4f;
        menu.rowsView = rows.GameObject;

        RectTransform controls = UIFactory.Panel(panel.Transform, "ControlsView");
        menu.controlsList = ControlsTable(controls.Transform, canvas);
        menu.controlsBack = OverlayWidgets.Choice(controls.Transform, "ControlsBack", "BACK", Palette.Go, new Vector2(0f, 620f), RowSize, 56f, out GameObject backFrame);
        // Choice returns its frame hidden. BACK is the only button in this view, so its frame is
        // simply left on and not handed to the menu.
        backFrame.SetActive(true);
        menu.controlsView = controls.GameObject;

        RectTransform confirm = UIFactory.Panel(panel.Transform, "ConfirmView");
        Text question = UIFactory.Text(confirm.Transform, "Question", "YOU START AGAIN AT LEVEL 1.\nYOUR SETTINGS STAY.", 64f, Palette.Text)
            .Place(Anchors.Center, new Vector2(0f, -220f), new Vector2(1040f, 260f));
        question.OutlineWidth = 5f;
        var size = new Vector2(380f, 180f);
        menu.confirmYes = OverlayWidgets.Choice(confirm.Transform, "ResetYes", "YES", Palette.Lose, new Vector2(-230f, 60f), size, 80f, out GameObject yesFrame);
        menu.confirmNo = OverlayWidgets.Choice(confirm.Transform, "ResetNo", "NO", Palette.Go, new Vector2(230f, 60f), size, 80f, out GameObject noFrame);
        // YES then NO, matching the order of the buttons from left to right.
        menu.confirmFrames = new GameObject?[] { yesFrame, noFrame };
        menu.confirmView = confirm.GameObject;
        return menu;
    }

    /// <summary>The controls as a table of rows (action, keys), laid out by <see cref="ControlsList"/> for the window's shape.</summary>
    private static ControlsList ControlsTable(Transform view, Canvas canvas)
    {
        (string Action, string Keys)[] rows = GameControls.SettingsRows();
        // The arrays take their length from the controls table, so a row added there appears here
        // without a change.
        var list = view.GameObject.AddComponent<ControlsList>();
        list.canvas = canvas;
        list.stripes = new Image?[rows.Length];
        list.actions = new Text?[rows.Length];
        list.keys = new Text?[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Odd rows get a fully transparent stripe instead of none, so each index has an image
            // to lay out.
            Image stripe = UIFactory.Image(view, "ControlStripe" + i, i % 2 == 0 ? new Color(1f, 1f, 1f, 0.07f) : new Color(0f, 0f, 0f, 0f));
            stripe.CornerRadius = 14f;
            stripe.RaycastTarget = false;
            list.stripes[i] = stripe;
            list.actions[i] = UIFactory.Text(view, "ControlAction" + i, rows[i].Action, 34f, Palette.SoftText, TextAlignment.MiddleLeft);
            list.keys[i] = UIFactory.Text(view, "ControlKeys" + i, rows[i].Keys, 34f, Palette.Text, TextAlignment.MiddleLeft);
        }
        // The stripes and texts were created without a position. Refit lays them out, so it must
        // come after the canvas and all three arrays are filled.
        list.Refit();
        return list;
    }

    /// <summary>Turns a row into a slider: its label moves up, a bar below it, − and + at the ends.</summary>
    private static (Image Bar, Button Less, Button More) Slider(Transform rows, Button row, Text label, string name)
    {
        // The insets are left, top, right, bottom. In a row 112 high the label keeps 4 to 68 and
        // the track 74 to 98; 150 at each side leaves room for the step buttons.
        label.RectTransform!.Stretch(150f, 4f, 150f, 44f);
        label.FontSize = 46f;
        Image track = UIFactory.Image(row.Transform, name + "Track", new Color(0f, 0f, 0f, 0.35f));
        track.RectTransform!.Stretch(150f, 74f, 150f, 14f);
        // Half of the track's height of 24, which makes the ends round.
        track.CornerRadius = 12f;
        track.RaycastTarget = false;
        // A child of the track, so its extent is relative to the track; it starts filling the
        // whole of it.
        Image bar = UIFactory.Image(track.Transform, name + "Bar", Palette.Title);
        bar.RectTransform!.Stretch();
        bar.CornerRadius = 12f;
        bar.RaycastTarget = false;
        // Read from the placed row, so the step buttons follow it if the layout changes. They are
        // children of the rows view, not of the row, and share its centre anchor. At 340 either
        // side and 120 wide they cover 280 to 400, between the track's end at 260 and the row's
        // edge at 410.
        Vector2 at = row.RectTransform!.AnchoredPosition;
        Button less = StepButton(rows, name + "Less", "\u2212", at + new Vector2(-340f, 0f));
        Button more = StepButton(rows, name + "More", "+", at + new Vector2(340f, 0f));
        return (bar, less, more);
    }

    private static Button StepButton(Transform rows, string name, string label, Vector2 at)
    {
        // Made without Choice, so a step button has no selection frame; the row's own frame marks
        // the slider as chosen.
        Button b = UIFactory.Button(rows, name, label, Palette.Night, 80f).Place(Anchors.Center, at, new Vector2(120f, 96f));
        ((Image)b.TargetGraphic!).CornerRadius = 24f;
        return b;
    }
}
