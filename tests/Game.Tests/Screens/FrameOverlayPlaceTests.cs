using Engine.Core;
using Engine.Input;
using Engine.Raylib.UI;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Tabrel;

namespace Game.Tests.Screens;

/// <summary>
/// The F3 overlay's corner, at window shapes from 9:20 to 21:9, lies under no label or button of any screen: the menu,
/// the settings, the quit question, the race, the pause and each outcome; nor does a key's notice, which also leaves the
/// menu's lines readable.
/// </summary>
public class FrameOverlayPlaceTests : RaceFixture
{
    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 1080, 2400 }, { 960, 540 }, { 1920, 1080 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_overlay_covers_no_label_or_button_on_any_screen(int width, int height)
    {
        Screen.SetSize(width, height);
        var (x, y, w, h) = FrameOverlay.Reserved(height);
        var kept = new Rect(x, y, w, h);

        StartMenu();
        // With a key's notice up, which must keep clear of the overlay and of the menu's own lines too.
        Press(Key.M);
        var hotkeys = Engine.Core.Object.FindObjectOfType<GameHotkeys>()!;
        AssertClear(kept, "menu");
        Rect notice = hotkeys.noticeBox!.GetComponent<RectTransform>()!.ScreenRect;
        foreach (Text t in Engine.Core.Object.FindObjectsOfType<Text>())
            if (t.GameObject.ActiveInHierarchy && t.Value.Length > 0 && t != hotkeys.noticeText)
                AssertApart(notice, t.RectTransform!.ScreenRect, $"menu: label '{t.Value}' under the notice");
        var pause = Engine.Core.Object.FindObjectOfType<PauseMenu>()!;
        pause.OpenSettings();
        Host.RunFrames(1);
        AssertClear(kept, "settings");
        Press(Key.Escape);
        Press(Key.Escape);
        AssertClear(kept, "quit question");
        Press(Key.N);

        StartRace();
        AssertClear(kept, "race");
        Press(Key.P);
        AssertClear(kept, "pause");
        Press(Key.P);
        foreach (EGamestate outcome in new[] { EGamestate.Battle, EGamestate.Win, EGamestate.Lose, EGamestate.Tie })
        {
            UIManager.OpenScreen(outcome);
            Host.RunFrames(1);
            AssertClear(kept, outcome.ToString());
        }
    }

    private static void AssertClear(Rect kept, string screen)
    {
        int seen = 0;
        foreach (Text t in Engine.Core.Object.FindObjectsOfType<Text>())
        {
            if (!t.GameObject.ActiveInHierarchy || t.Value.Length == 0) continue;
            seen++;
            AssertApart(kept, t.RectTransform!.ScreenRect, $"{screen}: label '{t.Value}'");
        }
        foreach (Button b in Engine.Core.Object.FindObjectsOfType<Button>())
        {
            Rect r = b.RectTransform!.ScreenRect;
            // A veil that takes every click behind a modal screen is no button to press.
            bool veil = r.Width >= Screen.Width && r.Height >= Screen.Height;
            if (b.GameObject.ActiveInHierarchy && !veil) AssertApart(kept, r, $"{screen}: button {b.GameObject.Name}");
        }
        Assert.True(seen > 0, $"{screen}: no label drawn");
    }

    private static void AssertApart(Rect kept, Rect r, string what) =>
        Assert.False(r.X < kept.Right && kept.X < r.Right && r.Y < kept.Bottom && kept.Y < r.Bottom,
            $"{what} at {r} overlaps {kept} in a {Screen.Width}x{Screen.Height} window.");
}
