/*
 * Builds the quit question's widgets and returns the QuitPrompt that holds them. Everything
 * visible hangs under one panel, while the component sits on the canvas object above it, so hiding
 * the panel leaves the component active. No press is handled here; Build only wires references.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Tabrel.Content;

/// <summary>The quit question on a canvas above the pause and the settings: "Quit?", YES and NO side by side.</summary>
public static class QuitPromptBuilder
{
    /// <summary>
    /// Over the pause (100), the settings (110) and the runs list (115), under the replay band
    /// (300).
    /// </summary>
    public const int SortOrder = 120;

    /// <summary>The question's keys, as <see cref="QuitPrompt"/> reads them.</summary>
    public const string Hint = "ESC AGAIN: QUIT \u2022 LEFT / RIGHT: CHOOSE\nENTER: PRESS THE CHOSEN ONE\nANY OTHER KEY: BACK";

    public static QuitPrompt Build()
    {
        Canvas canvas = UIFactory.Canvas("QuitUI", SortOrder);
        RectTransform panel = UIFactory.Panel(canvas.Transform, "QuitPanel");
        OverlayWidgets.Veil(panel.Transform, 0.9f);
        OverlayWidgets.Title(panel.Transform, "Quit?", -260f, 170f);
        var size = new Vector2(380f, 200f);
        Button yes = OverlayWidgets.Choice(panel.Transform, "YesButton", "YES", Palette.Lose, new Vector2(-230f, 60f), size, 90f, out GameObject yesFrame);
        Button no = OverlayWidgets.Choice(panel.Transform, "NoButton", "NO", Palette.Go, new Vector2(230f, 60f), size, 90f, out GameObject noFrame);
        Text hint = UIFactory.Text(panel.Transform, "Hint", Hint, 40f, Palette.SoftText)
            .Place(Anchors.Center, new Vector2(0f, 320f), new Vector2(1040f, 170f));
        hint.OutlineWidth = 4f;

        var prompt = canvas.GameObject.AddComponent<QuitPrompt>();
        prompt.panel = panel.GameObject;
        prompt.yesBtn = yes;
        prompt.noBtn = no;
        // Same order as the buttons, YES then NO; Choice returned both frames hidden.
        prompt.selectionFrames = new GameObject?[] { yesFrame, noFrame };
        return prompt;
    }
}
