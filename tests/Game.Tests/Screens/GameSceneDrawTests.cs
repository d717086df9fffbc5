using System.Numerics;
using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;
using Game.Tests.Support;
using Tabrel;
using Tabrel.Content;
using RL = Raylib_cs.Raylib;

namespace Game.Tests.Screens;

public class GameSceneDrawTests : FrameworkFixture
{
    /// <summary>Where a widget's own colour shows: left of centre, clear of its label and its rounded corners.</summary>
    private static Vector2 Swatch(Rect r) => new(r.X + r.Width * 0.06f, r.Y + r.Height * 0.5f);

    /// <summary>The open screen's banners and buttons with the colour each must show, as the scene set them up.</summary>
    private static List<(string What, Rect Rect, Color Color)> Expected(EGamestate state)
    {
        UIScreen screen = UIManager.stateScreens[state];
        var list = new List<(string, Rect, Color)>();
        foreach (Image image in screen.screen!.GetComponentsInChildren<Image>())
            if (image.Name == "Banner") list.Add(("banner", image.RectTransform!.ScreenRect, image.Color));
        // The colour is read from the button's target graphic, so a button whose graphic is
        // missing or is not an Image fails the test here.
        foreach (Button button in screen.screen.GetComponentsInChildren<Button>())
            list.Add((button.Name, button.RectTransform!.ScreenRect, ((Image)button.TargetGraphic!).Color));
        return list;
    }

    private static Color PaletteOf(string what, EGamestate state) => (what, state) switch
    {
        ("banner", EGamestate.Battle) => Palette.Battle,
        ("banner", EGamestate.Win) => Palette.Win,
        ("banner", EGamestate.Lose) => Palette.Lose,
        ("banner", EGamestate.Tie) => Palette.Tie,
        ("StartButton", _) or ("NextButton", _) => Palette.Go,
        ("RetryButton", _) => Palette.Retry,
        ("SettingsButton", EGamestate.Menu) or ("RunsButton", EGamestate.Menu) or ("WatchButton", _) => Palette.Tie,
        _ => throw new ArgumentOutOfRangeException(nameof(what), $"{what} on {state}"),
    };

    /// <summary>
    /// Screenshot channels run from 0 to 255 and palette channels from 0 to 1. A palette channel of
    /// 0.5 becomes 127.5, so 118 to 137 pass; alpha is not compared.
    /// </summary>
    private static bool Near(Raylib_cs.Color c, Color e, int tolerance = 10) =>
        Math.Abs(c.R - e.R * 255f) <= tolerance && Math.Abs(c.G - e.G * 255f) <= tolerance && Math.Abs(c.B - e.B * 255f) <= tolerance;

    [DisplayTheory]
    [InlineData(EGamestate.Win)]
    [InlineData(EGamestate.Lose)]
    [InlineData(EGamestate.Tie)]
    public void Every_screen_on_the_way_to_an_outcome_shows_its_banner_and_buttons_in_their_colours(EGamestate outcome)
    {
        GameScenes.RegisterAll();
        EGamestate[] path = { EGamestate.Game, EGamestate.Battle, outcome };
        var seen = new List<EGamestate>();
        var wrong = new List<string>();
        int checkedWidgets = 0;
        var host = new DesktopHost(GameScenes.Title) { MaxFrames = 2 + 2 * path.Length };
        host.AfterFrame = (_, frame) =>
        {
            EGamestate state = Bootstrap.GetCurrentGamestate();
            seen.Add(state);
            // Even frames show a state that was already current when the frame was drawn.
            if (frame % 2 != 0) return;
            var image = RL.LoadImageFromScreen();
            try
            {
                foreach (var (what, rect, color) in Expected(state))
                {
                    Assert.Equal(PaletteOf(what, state), color);
                    Vector2 at = Swatch(rect);
                    Assert.InRange(at.X, 0f, Screen.Width - 1f);
                    Assert.InRange(at.Y, 0f, Screen.Height - 1f);
                    Raylib_cs.Color got = RL.GetImageColor(image, (int)at.X, (int)at.Y);
                    if (!Near(got, color)) wrong.Add($"{state} {what} at {at}: {got.R},{got.G},{got.B}");
                    checkedWidgets++;
                }
            }
            finally
            {
                RL.UnloadImage(image);
            }
            if (frame / 2 <= path.Length) Bootstrap.ChangeGameState(path[frame / 2 - 1]);
        };
        host.Run(0);

        Assert.Equal(new[] { EGamestate.Menu, EGamestate.Game, EGamestate.Battle, outcome }, seen.Distinct());
        Assert.Empty(wrong);
        // The menu's START, RUNS and SETTINGS, the game's RETRY, the battle banner, the outcome's banner and button
        // (WATCH shows only once a replay is written, and these runs record none).
        Assert.Equal(7, checkedWidgets);
        Assert.Empty(Log.Captured.Where(e => e.Level is LogLevel.Error or LogLevel.Warning).Select(e => e.Message));
    }
}
