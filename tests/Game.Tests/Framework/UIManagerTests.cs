/*
 * Tests how UIManager opens and closes screens by game state, keeps the background image in step
 * and finds screens for other code. Build sets up one scene with a manager, a background and
 * screens for Game, Menu and Tie, whose differing colours, sprites and element lists make each
 * effect visible. The tests then call the static methods of UIManager and check active flags, the
 * background image and the lines that TestScreen writes to Trace. Build must run first, since it
 * fills the fields the tests read.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Tabrel;

namespace Game.Tests.Framework;

public class UIManagerTests : FrameworkFixture
{
    /// <summary>
    /// A separate class, so that a lookup by exact class can tell the menu from the plain
    /// TestScreen used for Game.
    /// </summary>
    private sealed class MenuScreen : TestScreen { }

    private sealed class BrokenScreen : TestScreen
    {
        /// <summary>
        /// The text of the exception is looked for in the log line, which shows that the cause is
        /// passed on.
        /// </summary>
        public override void Subscribe() => throw new NullReferenceException("tapTSBtn is not set");
    }

    private sealed class ScreenUser : GameSystemWithScreen<MenuScreen>
    {
        public MenuScreen? Screen => screen;
    }

    private readonly Sprite _gameSprite = Sprite.Solid(Color.Gray, "game");
    private readonly Sprite _menuSprite = Sprite.FromFile("menu.png");
    private Image? _background;
    private TestScreen? _game;
    private MenuScreen? _menu;
    private UIScreen? _tie;
    private GameObject? _shared;
    private GameObject? _onlyShownOnHide;

    /// <summary>
    /// The extra action runs inside the scene builder, so its objects are there when the scene
    /// starts, like the standard ones.
    /// </summary>
    private void Build(Action? more = null)
    {
        StartScene(() =>
        {
            _background = new GameObject("background").AddComponent<Image>();
            new GameObject("ui").AddComponent<UIManager>().backgroundScreen = _background;
            _shared = new GameObject("shared element");
            _onlyShownOnHide = new GameObject("shown on hide");
            // Starts inactive, so finding it active later proves that a closing screen showed it.
            _onlyShownOnHide.SetActive(false);

            _game = Scenes.Screen<TestScreen>(EGamestate.Game);
            // Game asks for the background and Menu does not, which is what the visibility checks
            // rely on.
            _game.useBackground = true;
            _game.backgroundColor = Color.Red;
            _game.backgroundSprite = _gameSprite;
            // The shared element is in this list and in the menu's hide list, so its final state
            // depends on which screen acts last.
            _game.elementsToShowOnHide = new[] { _shared, _onlyShownOnHide };

            _menu = Scenes.Screen<MenuScreen>(EGamestate.Menu);
            _menu.backgroundColor = Color.Blue;
            _menu.backgroundSprite = _menuSprite;
            _menu.elementsToHideOnOpen = new[] { _shared };

            // The plain base class: it is found by state but not by class, and leaves no subscribe
            // line in Trace.
            _tie = Scenes.Screen<UIScreen>(EGamestate.Tie);
            more?.Invoke();
        });
    }

    /// <summary>
    /// Reads the object the screen controls, so the screen field must be set.
    /// </summary>
    private static bool IsOpen(UIScreen s) => s.screen!.ActiveSelf;

    [Fact]
    public void The_background_follows_the_state_own_screen()
    {
        Build();
        UIManager.OpenScreen(EGamestate.Game);
        Assert.True(UIManager.background!.GameObject.ActiveSelf);
        Assert.Equal((_gameSprite, Color.Red), (_background!.Sprite, _background.Color));

        UIManager.OpenScreen(EGamestate.Menu);
        Assert.False(UIManager.background.GameObject.ActiveSelf); // hidden, yet given the menu's look
        Assert.Equal((_menuSprite, Color.Blue), (_background.Sprite, _background.Color));

        // Opening in addition leaves Menu open and does not touch the background, though Game has
        // a look of its own.
        UIManager.OpenScreenAdditionaly(EGamestate.Game);
        Assert.True(IsOpen(_menu!) && IsOpen(_game!));
        Assert.Equal(_menuSprite, _background.Sprite);

        // The colour was the menu's blue; changing the sprite must also reset it to white, or the
        // new picture would be tinted.
        UIManager.ChangeBackground(_gameSprite);
        Assert.Equal(Color.White, _background.Color);
    }

    [Fact]
    public void Closings_run_before_the_opening_so_element_lists_settle_as_the_opened_screen_says()
    {
        Build();
        // Opening Menu also closes the other screens. Were Menu opened before Game is closed,
        // Game's list would show the shared element again.
        UIManager.OpenScreen(EGamestate.Menu);
        Assert.False(_shared!.ActiveSelf);         // shown by Game's closing, hidden by Menu's opening
        Assert.True(_onlyShownOnHide!.ActiveSelf); // only ever shown
        Assert.True(IsOpen(_menu!));
        Assert.False(IsOpen(_game!) || IsOpen(_tie!));

        // Drops the lines of the first opening, so those checked below come from the second one.
        Trace.Clear();
        UIManager.OpenScreen(EGamestate.Menu); // already open: closed and opened again
        Assert.Equal("open Menu", Trace.Lines[^1]);
        Assert.Contains("close Menu", Trace.Lines);
        Assert.False(_shared.ActiveSelf);
    }

    [Fact]
    public void Opening_a_state_without_a_screen_closes_everything_and_leaves_the_background()
    {
        Build();
        UIManager.OpenScreen(EGamestate.Game);
        // Battle has no screen. This counts as a normal case: the others close, the background
        // keeps Game's look and nothing is logged.
        UIManager.OpenScreen(EGamestate.Battle);
        Assert.False(IsOpen(_game!) || IsOpen(_menu!) || IsOpen(_tie!));
        Assert.True(UIManager.background!.GameObject.ActiveSelf);
        Assert.Equal(_gameSprite, _background!.Sprite);
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void Screens_are_registered_by_state_and_by_exact_class_and_subscribe_once()
    {
        Build(() =>
        {
            // Inactive from the start, so it must be missing both from the registered states and
            // from the subscribe lines.
            var hidden = Scenes.Screen<TestScreen>(EGamestate.Win);
            hidden.GameObject.SetActive(false);
        });
        // Extra frames would reveal a screen that subscribes again on a later frame.
        Host.RunFrames(3);
        Assert.Equal(new[] { EGamestate.Game, EGamestate.Menu, EGamestate.Tie }, UIManager.stateScreens.Keys);
        Assert.Same(_tie, UIManager.GetUIScreen(EGamestate.Tie));
        Assert.Null(UIManager.GetUIScreen<UIScreen>()); // the base class is found by state only
        Assert.Same(_menu, UIManager.GetUIScreen<MenuScreen>());
        Assert.Same(_game, UIManager.GetUIScreen<TestScreen>());
        Assert.Equal(new[] { "subscribe Game", "subscribe Menu" }, Trace.Starting("subscribe"));
    }

    [Fact]
    public void A_screen_that_cannot_subscribe_is_named_in_one_error_line_and_the_others_still_subscribe()
    {
        BrokenScreen? broken = null;
        Build(() => broken = Scenes.Screen<BrokenScreen>(EGamestate.Win));
        Assert.Equal(1, _menu!.Subscribes);
        var line = Assert.Single(ErrorLines);
        Assert.Contains("BrokenScreen 'Win screen'", line);
        Assert.Contains("tapTSBtn", line);
        // A failed Subscribe does not undo the registration; the screen can still be found by its
        // state.
        Assert.Same(broken, UIManager.GetUIScreen(EGamestate.Win));
    }

    [Fact]
    public void Missing_screens_are_logged_and_skipped()
    {
        Build();
        // Unlike OpenScreen, these two calls name one particular screen, so a missing one is
        // logged, once per call.
        UIManager.OpenScreenAdditionaly(EGamestate.Lose);
        UIManager.CloseScreen(EGamestate.Lose);
        Assert.Equal(2, ErrorLines.Count(l => l.Contains("no screen of Lose")));
    }

    [Fact]
    public void A_system_with_a_screen_finds_it_when_it_starts()
    {
        ScreenUser? user = null;
        Build(() => user = new GameObject("user").AddComponent<ScreenUser>());
        // The lookup waits for the first frame, when the screens are already registered; straight
        // after the build the field is still null.
        Assert.Null(user!.Screen);
        Host.RunFrames(1);
        Assert.Same(_menu, user.Screen);
    }

    [Fact]
    public void The_preview_shows_only_the_chosen_screen()
    {
        Build();
        var manager = Object.FindObjectOfType<UIManager>()!;
        manager.previewScreen = EGamestate.Tie;
        // Must open the chosen screen and leave the others closed, without going through
        // OpenScreen; hiding closes the chosen one again.
        manager.ShowPreview();
        Assert.True(IsOpen(_tie!));
        Assert.False(IsOpen(_game!) || IsOpen(_menu!));
        manager.HidePreview();
        Assert.False(IsOpen(_tie!));
    }
}
