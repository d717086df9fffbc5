/*
 * Builds the whole game scene, drives it by clicks, keys and direct state changes, and checks
 * which state is current, which screens are open and what reaches the log. StartGame must run
 * first in a test, since Find and ButtonOf look the live scene up. Input and state changes are
 * followed by frames where the scene has to react before the next check. The tests share the
 * static UIManager.stateScreens and Bootstrap state, which the scene fills, so lookups made after
 * a rebuild give the new scene's objects.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Game.Tests.Support;
using Source.Scripts.Systems.Game;
using Tabrel;
using Tabrel.Content;

namespace Game.Tests.Screens;

/// <summary>The game scene as the player meets it: its screens, driven by clicks at the buttons' window rectangles.</summary>
public class GameScreensTests : FrameworkFixture
{
    /// <summary>
    /// The afterBuild hook runs inside the scene's builder, after GameScene.Build and before the
    /// first frame, so a test can take a reference away before the screens subscribe to their
    /// buttons.
    /// </summary>
    private void StartGame(Action? afterBuild = null)
    {
        StartScene(() =>
        {
            GameScene.Build();
            afterBuild?.Invoke();
        });
        Host.RunFrames(1);
    }

    /// <summary>
    /// Searches anew on each call, so after a restart it returns the rebuilt scene's component; a
    /// missing one throws with its type name instead of a null reference later.
    /// </summary>
    private static T Find<T>() where T : class
        => Object.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    /// <summary>
    /// A screen's component is found even while its panel is off, so finding it proves nothing; the
    /// panel's own active flag tells.
    /// </summary>
    private static bool IsOpen(UIScreen s) => s.screen!.ActiveSelf;

    /// <summary>The button of the screen of state, as the scene set it.</summary>
    private static Button? ButtonOf(EGamestate state) => state switch
    {
        EGamestate.Menu => Find<MenuUiScreen>().tapTSBtn,
        EGamestate.Game => Find<GameUiScreen>().retryBtn,
        EGamestate.Win => Find<WinUIScreen>().nextBtn,
        EGamestate.Lose => Find<LoseUIScreen>().retryBtn,
        EGamestate.Tie => Find<TieUIScreen>().retryBtn,
        _ => throw new ArgumentOutOfRangeException(nameof(state)),
    };

    /// <summary>
    /// Battle is left out because ButtonOf has no case for it and throws.
    /// </summary>
    private static readonly EGamestate[] WithButtons = { EGamestate.Menu, EGamestate.Game, EGamestate.Win, EGamestate.Lose, EGamestate.Tie };

    [Fact]
    public void The_scene_starts_on_the_menu_with_a_screen_for_every_state_and_one_handler_per_button()
    {
        StartGame();
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        // Every state the run can be current in shows a screen of its own; the shared sub-state shows none.
        Assert.Equal(Enum.GetValues<EGamestate>().Where(t => t != EGamestate.CurrencyShared).ToHashSet(), UIManager.stateScreens.Keys.ToHashSet());
        // Matches each key with its screen's class name once either spelling of the suffix is cut:
        // MenuUiScreen gives Menu, WinUIScreen gives Win. A new screen class has to follow the
        // same naming.
        Assert.All(UIManager.stateScreens, e => Assert.Equal(e.Key.ToString(), e.Value.GetType().Name.Replace("UiScreen", "").Replace("UIScreen", "")));
        Assert.Equal(new[] { EGamestate.Menu }, UIManager.stateScreens.Values.Where(IsOpen).Select(s => s.Type));
        // One count for each entry of WithButtons, so a button subscribed twice (2) fails as
        // surely as one never subscribed (0).
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, WithButtons.Select(s => ButtonOf(s)!.OnClick.HandlerCount));
        Assert.True(UIManager.background!.GameObject.ActiveSelf);
        Assert.Empty(ErrorLines);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(960, 540)]
    public void The_start_button_switches_to_Game_and_a_press_beside_it_does_not(int width, int height)
    {
        Screen.SetSize(width, height);
        StartGame();
        Button start = ButtonOf(EGamestate.Menu)!;
        Rect r = start.RectTransform!.ScreenRect;

        // Window Y grows downwards, so this lands 4 px above the button's top edge, level with its
        // middle: a near miss that must leave the menu open.
        Click(new Vector2(r.Center.X, r.Y - 4f));
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());

        Click(start);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.True(IsOpen(Find<GameUiScreen>()));
        Assert.False(IsOpen(Find<MenuUiScreen>()));
        Assert.False(UIManager.background!.GameObject.ActiveSelf); // the world shows behind the in-game screen
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void In_the_run_the_widgets_gameplay_fills_show_on_the_in_game_screen_and_a_drag_steers()
    {
        StartGame();
        Bootstrap.ChangeGameState(EGamestate.Game);
        var loader = Bootstrap.GetSystem<LevelLoadingSystem>();
        var bars = Bootstrap.GetSystem<StickmansBarSystem>();
        // Taken from the systems that write to them, not looked up by name, so the check proves
        // that gameplay holds the very widgets the player sees.
        Component[] filled =
        {
            loader.levelTxt, loader.enemyName, Bootstrap.GetSystem<PlayerDollCollisionSystem>().dollsCount,
            Bootstrap.GetSystem<BotDollCollisionSystem>().dollsCount, bars.playerBar, bars.botBar,
        };
        Transform screen = Find<GameUiScreen>().screen!.Transform;
        Assert.All(filled, w => Assert.True(w.Transform.IsChildOf(screen) && w.GameObject.ActiveInHierarchy, $"{w.Name} is not shown on the in-game screen"));
        // Two systems given the same widget would overwrite each other's text or fill.
        Assert.Equal(filled.Length, filled.Distinct().Count());
        Assert.Equal("LEVEL 1", loader.levelTxt.Value);

        var from = new Vector2(540f, 1400f);
        // The press gets a frame of its own so that the stick has a starting point; the next
        // frame's 160 px to the right is then read as a drag and must push X past 0.9.
        Host.SetPointer(from, down: true);
        Host.RunFrames(1);
        Host.SetPointer(from + new Vector2(160f, 0f), down: true);
        Host.RunFrames(1);
        Assert.True(VirtualStick.Value.X > 0.9f, $"stick {VirtualStick.Value}");
        Host.SetPointer(from, down: false);
        Host.RunFrames(1);
        Assert.Equal(Vector2.Zero, VirtualStick.Value);
    }

    [Theory]
    [InlineData(new[] { EGamestate.Game })]
    [InlineData(new[] { EGamestate.Game, EGamestate.Win })]
    [InlineData(new[] { EGamestate.Game, EGamestate.Lose })]
    [InlineData(new[] { EGamestate.Game, EGamestate.Battle, EGamestate.Tie })]
    public void Retry_and_next_save_the_progress_and_build_the_scene_anew(EGamestate[] path)
    {
        StartGame();
        // A value set by hand before the click, so that finding 3 in the file and in the new scene
        // shows that the button saved it and the rebuild loaded it.
        Find<PlayerDataInstaller>().data.earnedLevel = 3;
        foreach (EGamestate s in path) Bootstrap.ChangeGameState(s);
        EGamestate shown = path[^1];
        Assert.Equal(shown, Bootstrap.GetCurrentGamestate());
        Host.RunFrames(1);
        // Kept from before the click: only a reference to the old manager can show that the scene
        // was destroyed and replaced, not merely switched back to the menu.
        UIManager oldManager = Find<UIManager>();

        Click(ButtonOf(shown)!);
        Host.RunFrames(1);

        PlayerPrefs.Unload(); // read back from the file
        // Compares the exact JSON, so a field added to the saved data changes the expected string
        // here.
        Assert.Equal("{\"earnedLevel\":3}", PlayerPrefs.GetString(PlayerDataInstaller.saveKey));
        Assert.True(oldManager.IsDestroyed);
        Assert.NotSame(oldManager, Find<UIManager>());
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        Assert.Equal(3, Find<PlayerDataInstaller>().data.earnedLevel);
        Assert.Equal(1, ButtonOf(shown)!.OnClick.HandlerCount);
        Assert.Empty(ErrorLines);
    }

    [Theory]
    [InlineData(EGamestate.Win, Key.Enter)]
    [InlineData(EGamestate.Lose, Key.Space)]
    [InlineData(EGamestate.Tie, Key.GamepadA)]
    [InlineData(EGamestate.Game, Key.Enter)]
    public void On_an_outcome_screen_the_press_key_goes_on_as_a_click_does_and_in_the_race_it_does_nothing(EGamestate shown, Key key)
    {
        StartGame();
        // Tie is reached through Battle, Win and Lose straight from Game, and the Game case stops
        // in the race: for Lose the path is Game, Lose.
        EGamestate[] path = shown == EGamestate.Tie ? new[] { EGamestate.Game, EGamestate.Battle, EGamestate.Tie } : shown == EGamestate.Game ? new[] { EGamestate.Game } : new[] { EGamestate.Game, shown };
        foreach (EGamestate s in path) Bootstrap.ChangeGameState(s);
        Host.RunFrames(1);
        UIManager oldManager = Find<UIManager>();

        Press(key);
        Host.RunFrames(1);

        // The race's own RETRY stays a click: a stray key must not throw the race away.
        Assert.Equal(shown != EGamestate.Game, oldManager.IsDestroyed);
        Assert.Equal(shown == EGamestate.Game ? EGamestate.Game : EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        Assert.Empty(ErrorLines);
    }

    [Theory]
    [InlineData(EGamestate.Menu, "MenuUiScreen", "tapTSBtn")]
    [InlineData(EGamestate.Win, "WinUIScreen", "nextBtn")]
    [InlineData(EGamestate.Tie, "TieUIScreen", "retryBtn")]
    public void A_missing_button_is_named_in_one_error_line_and_the_other_screens_still_subscribe(EGamestate broken, string screen, string field)
    {
        StartGame(() =>
        {
            // Each case clears the one field whose name the error line must contain; the theory's
            // screen and field strings have to match it.
            switch (broken)
            {
                case EGamestate.Menu: Find<MenuUiScreen>().tapTSBtn = null; break;
                case EGamestate.Win: Find<WinUIScreen>().nextBtn = null; break;
                case EGamestate.Tie: Find<TieUIScreen>().retryBtn = null; break;
            }
        });

        // Assert.Single fails on no line and on a second one alike, so the missing button may
        // neither pass silently nor set off further errors.
        string line = Assert.Single(ErrorLines);
        Assert.Contains(screen, line);
        Assert.Contains(field, line);
        // The broken state is skipped because ButtonOf returns null for it.
        Assert.All(WithButtons.Where(s => s != broken), s => Assert.Equal(1, ButtonOf(s)!.OnClick.HandlerCount));
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate()); // the game goes on
    }

    [Fact]
    public void The_preview_key_shows_only_the_preview_screen_and_a_second_press_brings_the_state_screen_back()
    {
        StartGame();
        Bootstrap.ChangeGameState(EGamestate.Game);
        // Differs from the current state, Game, so the open screen tells preview and state apart.
        Find<UIManager>().previewScreen = EGamestate.Win;

        Host.SetKey(Key.F2, true);
        Host.RunFrames(1);
        Assert.Equal(new[] { EGamestate.Win }, UIManager.stateScreens.Values.Where(IsOpen).Select(s => s.Type));

        // The key is let go for a frame so that the next press counts as a new one, not as the
        // first still held.
        Host.SetKey(Key.F2, false);
        Host.RunFrames(1);
        Host.SetKey(Key.F2, true);
        Host.RunFrames(1);
        Assert.Equal(new[] { EGamestate.Game }, UIManager.stateScreens.Values.Where(IsOpen).Select(s => s.Type));
    }

    [Fact]
    public void A_resized_window_refits_the_camera_once_the_size_holds_still()
    {
        StartGame();
        float portrait = Camera.Main!.FieldOfView;
        Screen.SetSize(1920, 1080);
        // Five frames fall within the wait for a steady size and the thirty after them go past it;
        // a longer wait in the camera's refit needs more frames here.
        Host.RunFrames(5);
        Assert.Equal(portrait, Camera.Main.FieldOfView); // still being dragged
        Host.RunFrames(30);
        Assert.True(Camera.Main.FieldOfView < portrait, "a wide window shows the authored width with a narrower vertical view");
        Screen.SetSize(1080, 1920);
        Host.RunFrames(30);
        Assert.Equal(portrait, Camera.Main.FieldOfView, 3);
    }
}
