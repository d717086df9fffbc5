using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;

namespace Tabrel;

/// <summary>
/// The band a watched replay shows over the game: REPLAY, the speed and the run, or how the playback ended, and its
/// buttons (START again, PAUSE, 0.5× 1× 2× 4×, MENU). None of it takes the pointer in the game: the played run's own
/// clicks go where they went, and the watcher's clicks are read from the devices and matched against
/// <see cref="ButtonAt"/>. Lives across scene loads, as the playback reloads the scene under it.
/// </summary>
public sealed class ReplayHud : Component
{
    /// <summary>The band's buttons, left to right.</summary>
    public enum Control { Start, Pause, Half, One, Two, Four, Menu }

    public Text status = null!;
    public Image band = null!;
    /// <summary>One per <see cref="Control"/>, in its order.</summary>
    public Image[] buttons = Array.Empty<Image>();
    public Text pauseLabel = null!;
    public Text menuLabel = null!;

    private static readonly Color Idle = new(1f, 1f, 1f, 0.16f);
    private static readonly Color Chosen = Tabrel.Content.Palette.Title;

    /// <summary>The button under a window pixel, or null.</summary>
    public Control? ButtonAt(Vector2 pixel)
    {
        if (!GameObject.ActiveInHierarchy) return null;
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i].RectTransform!.ScreenRect.Contains(pixel)) return (Control)i;
        return null;
    }

    /// <summary>Shows the speed chosen and whether the playback stands.</summary>
    public void Show(int speed, bool paused)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var c = (Control)i;
            bool on = c is >= Control.Half and <= Control.Four ? (int)c - (int)Control.Half == speed : c == Control.Pause && paused;
            buttons[i].Color = on ? Chosen : Idle;
            if (buttons[i].Transform.GetChild(0).GameObject.GetComponent<Text>() is { } label) label.Color = on ? Tabrel.Content.Palette.Night : Tabrel.Content.Palette.Text;
        }
        pauseLabel.Value = paused ? "PLAY" : "PAUSE";
    }

    /// <summary>The line over the buttons; good colours a playback that ended as recorded.</summary>
    public void Say(string line, Color color)
    {
        if (status.Value != line) status.Value = line;
        status.Color = color;
    }

    /// <summary>Closing the window while a replay plays: the player's own preferences come back before the window saves its place.</summary>
    protected override void OnApplicationQuit() => PlayerPrefs.EndSandbox();
}
