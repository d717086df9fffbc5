/*
 * Drives the pause menu through simulated keys, gamepad, pointer and window focus, and checks what
 * it stops, what it lets through and how it is left. Each test starts a race or the menu on the
 * fixture's host, sends input, then reads GamePause for the state and the menu's panel for what is
 * on screen. The two are asserted separately because one could change without the other. Quitting
 * is read from Application.QuitRequested, a flag that leaves the host running, so a test can go on
 * after it is set.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Game.Tests.Support;
using Tabrel;

namespace Game.Tests.Screens;

public class PauseMenuTests : RaceFixture
{
    /// <summary>
    /// Looked up on every use, so after a restart reloads the scene it finds the menu there now and
    /// not one from before the reload.
    /// </summary>
    private PauseMenu Menu => Engine.Core.Object.FindObjectOfType<PauseMenu>()!;

    /// <summary>
    /// A null key stands for pausing by losing the window's focus.
    /// </summary>
    private void Pause(Key? key)
    {
        if (key is { } k)
        {
            Press(k);
            return;
        }
        // Frames must run while the focus is away for the loss to be noticed. The focus then comes
        // back before the caller asserts, so the pause also has to outlast its return.
        Host.SetFocus(false);
        Host.RunFrames(2);
        Host.SetFocus(true);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    [InlineData(Key.GamepadStart)]
    [InlineData(null)] // the window loses the focus
    public void A_race_pauses_shows_the_screen_holds_still_and_resumes(Key? key)
    {
        GameData game = StartRace();
        // The stick stays pushed all through the pause, so a runner that still listened to input
        // would move and break the comparison below.
        Host.SetGamepadStick(new Vector2(0.4f, 1f));
        Host.RunFrames(60);
        Pause(key);
        Assert.True(GamePause.IsPaused);
        Assert.True(Menu.panel!.ActiveInHierarchy);
        // The tuple is compared exactly, with no tolerance: over 120 paused frames neither the
        // race clock, the engine clock nor either runner may move at all.
        var before = (game.time, game.playerObj.Transform.Position, game.bot.Transform.Position, Time.TimeSinceStart);
        Host.RunFrames(120);
        Assert.Equal(before, (game.time, game.playerObj.Transform.Position, game.bot.Transform.Position, Time.TimeSinceStart));

        // The key that paused also resumes; after a focus loss there is no such key, so P does it.
        Press(key ?? Key.P);
        Assert.False(GamePause.IsPaused);
        Assert.False(Menu.panel!.ActiveInHierarchy);
        Host.RunFrames(10);
        Assert.NotEqual(before.Item1, game.time);
        Assert.Equal(0, Errors);
    }

    [Theory]
    [InlineData(EGamestate.Battle, Key.Escape, true, false)]
    [InlineData(EGamestate.Battle, Key.GamepadStart, true, false)]
    [InlineData(EGamestate.Menu, Key.P, false, false)]
    [InlineData(EGamestate.Menu, Key.Escape, false, false)] // asks first: QuitPromptTests
    [InlineData(EGamestate.Win, Key.Escape, false, false)]
    [InlineData(EGamestate.Lose, Key.P, false, false)]
    public void Only_races_and_battles_pause_and_nothing_quits_by_one_key(EGamestate state, Key key, bool pauses, bool quits)
    {
        if (state == EGamestate.Menu) StartMenu();
        else
        {
            StartRace();
            // The state is set directly rather than played to, and two frames let the screens
            // follow before the key is pressed.
            Bootstrap.ChangeGameState(state);
            Host.RunFrames(2);
        }
        Press(key);
        Assert.Equal(pauses, GamePause.IsPaused);
        Assert.Equal(pauses, Menu.panel!.ActiveInHierarchy);
        Assert.Equal(quits, Application.QuitRequested);
    }

    /// <summary>
    /// The three rows are the shortcut, a choice by keyboard and a choice by gamepad. Down, Down,
    /// Up ends one step below the start, the same entry a single Down reaches.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.R })]
    [InlineData(new[] { Key.Down, Key.Enter })]
    [InlineData(new[] { Key.GamepadDown, Key.GamepadDown, Key.GamepadUp, Key.GamepadA })]
    public void Restart_by_key_or_by_choosing_reloads_the_level_unpaused(Key[] keys)
    {
        StartRace();
        int loads = 0;
        // Subscribed after StartRace, so only loads caused by the restart are counted; exactly one
        // is expected, which also catches a key that restarts twice.
        SceneManager.SceneLoaded += _ => loads++;
        Press(Key.P);
        foreach (Key k in keys) Press(k);
        Host.RunFrames(3);
        Assert.Equal(1, loads);
        Assert.False(GamePause.IsPaused);
        Assert.Equal(EGamestate.Menu, Bootstrap.currentState?.Type);
        Assert.False(Menu.panel!.ActiveInHierarchy);
    }

    [Fact]
    public void Quit_by_key_asks_first_then_closes_and_a_click_on_resume_resumes()
    {
        StartRace();
        Press(Key.Escape);
        Press(Key.Q);
        Assert.False(Application.QuitRequested);
        // The second Esc answers the question opened by Q, where Esc means yes; it does not resume
        // the race, hence the pause still holding below.
        Press(Key.Escape);
        Assert.True(Application.QuitRequested);
        Assert.True(GamePause.IsPaused);

        Vector2 at = Menu.resumeBtn!.RectTransform!.ScreenRect.Center;
        // Press and release need a frame each, or the button would not see the pointer go down and
        // then up.
        Host.SetPointer(at, down: true);
        Host.RunFrames(1);
        Host.SetPointer(at, down: false);
        Host.RunFrames(1);
        Assert.False(GamePause.IsPaused);
        Assert.Equal(EGamestate.Game, Bootstrap.currentState?.Type);
    }

    [Fact]
    public void A_press_on_the_veil_steers_nothing()
    {
        GameData game = StartRace();
        Press(Key.P);
        // A press followed by a long drag, 500 px across and 700 px up, is what would steer in a
        // running race. Under the pause the stick must not take hold, and letting go must not
        // resume.
        Host.SetPointer(new Vector2(100f, 1700f), down: true);
        Host.RunFrames(2);
        Host.SetPointer(new Vector2(600f, 1000f), down: true);
        Host.RunFrames(2);
        Assert.False(VirtualStick.Held);
        Host.SetPointer(new Vector2(600f, 1000f), down: false);
        Host.RunFrames(1);
        Assert.True(GamePause.IsPaused);
    }
}
