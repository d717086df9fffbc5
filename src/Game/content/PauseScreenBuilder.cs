using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tabrel.Content;

/// <summary>
/// The pause screen on a canvas of its own above the game's screens: a dark veil that takes every press (so nothing
/// under it steers or clicks), "PAUSED", the four buttons with their keys, and a line on choosing with keys or a pad.
/// Also the screens the pause leads to and the keys that work anywhere: the settings, the quit question, the
/// first-run cards and the notices, each on its own canvas; and it installs the table of controls the host maps.
/// </summary>
public static class PauseScreenBuilder
{
    /// <summary>Above the game's canvas (0), so the pause draws over every screen and takes the pointer first.</summary>
    public const int SortOrder = 100;

    private static readonly (string Name, string Label, string Keys, Color Color)[] Rows =
    {
        ("ResumeButton", "RESUME", GameControls.Resume.Caption, Palette.Go),
        ("RestartButton", "RESTART", GameControls.Restart.Caption, Palette.Retry),
        ("SettingsButton", "SETTINGS", "", Palette.Tie),
        ("QuitButton", "QUIT", GameControls.QuitFromPause.Caption, Palette.Lose),
    };

    public static PauseMenu Build()
    {
        GameControls.Install();
        GameHotkeys hotkeys = HotkeysBuilder.Build();
        FirstRunCardsBuilder.Build();
        Canvas canvas = UIFactory.Canvas("PauseUI", SortOrder);
        RectTransform panel = UIFactory.Panel(canvas.Transform, "PausePanel");

        Image veil = UIFactory.Image(panel.Transform, "Veil", Palette.Night.WithAlpha(0.84f));
        veil.RectTransform!.Stretch();
        // A button that never clicks: it swallows presses the joystick and the buttons under the veil would take.
        Button swallow = veil.GameObject.AddComponent<Button>();
        swallow.Interactable = false;
        swallow.DisabledColor = Color.White;

        Text title = UIFactory.Text(panel.Transform, "Title", "PAUSED", 170f, Palette.Title)
            .Place(Anchors.Center, new Vector2(0f, -560f), new Vector2(1040f, 200f));
        title.Wrap = false;
        title.OutlineWidth = 8f;

        var menu = canvas.GameObject.AddComponent<PauseMenu>();
        var buttons = new Button[Rows.Length];
        var frames = new GameObject?[Rows.Length];
        for (int i = 0; i < Rows.Length; i++)
        {
            var (name, label, keys, color) = Rows[i];
            var at = new Vector2(0f, -270f + i * 250f);
            Image frame = UIFactory.Image(panel.Transform, name + "Chosen", Color.White)
                .Place(Anchors.Center, at, new Vector2(820f, 246f));
            frame.CornerRadius = 58f;
            frame.RaycastTarget = false;
            frames[i] = frame.GameObject;

            Button button = UIFactory.Button(panel.Transform, name, label, color, 90f)
                .Place(Anchors.Center, at, new Vector2(760f, 190f));
            ((Image)button.TargetGraphic!).CornerRadius = 44f;
            Text text = button.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
            text.RectTransform!.Stretch(16f, 8f, 16f, keys.Length > 0 ? 66f : 8f);
            text.OutlineWidth = 4f;
            text.OutlineColor = new Color(0f, 0f, 0f, 0.35f);
            Text hint = UIFactory.Text(button.Transform, "Keys", keys, 50f, Palette.Text);
            hint.RectTransform!.Stretch(16f, 124f, 16f, 10f);
            hint.Wrap = false;
            hint.RaycastTarget = false;
            buttons[i] = button;
        }

        Text help = UIFactory.Text(panel.Transform, "Hint", "UP / DOWN: CHOOSE \u2022 ENTER (A): PRESS", 44f, Palette.SoftText)
            .Place(Anchors.Center, new Vector2(0f, 680f), new Vector2(1040f, 70f));
        help.Wrap = false;
        help.OutlineWidth = 4f;

        menu.panel = panel.GameObject;
        menu.resumeBtn = buttons[0];
        menu.restartBtn = buttons[1];
        menu.settingsBtn = buttons[2];
        menu.quitBtn = buttons[3];
        menu.selectionFrames = frames;
        menu.settings = SettingsScreenBuilder.Build(hotkeys);
        menu.quitPrompt = QuitPromptBuilder.Build();
        return menu;
    }
}
