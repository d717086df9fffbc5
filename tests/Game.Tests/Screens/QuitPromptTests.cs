using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Game.Tests.Support;
using Tabrel;

namespace Game.Tests.Screens;

public class QuitPromptTests : RaceFixture
{
    private static QuitPrompt Prompt => Engine.Core.Object.FindObjectOfType<QuitPrompt>()!;

    /// <summary>The question's ways out from the menu: Esc again or Enter on YES quit, anything else goes back.</summary>
    [Theory]
    [InlineData(new[] { Key.Escape }, true)]
    [InlineData(new[] { Key.Right, Key.Enter }, true)]
    [InlineData(new[] { Key.GamepadRight, Key.GamepadA }, true)]
    [InlineData(new[] { Key.Enter }, false)] // NO is chosen first
    [InlineData(new[] { Key.GamepadB }, false)]
    [InlineData(new[] { Key.R }, false)]
    [InlineData(new[] { Key.Right, Key.Left, Key.Space }, false)]
    [InlineData(new[] { Key.Down }, false)] // goes back: it does not choose YES
    [InlineData(new[] { Key.Other }, false)] // X, N, any key no control names
    public void Esc_on_the_menu_asks_and_only_a_yes_quits(Key[] answer, bool quits)
    {
        StartMenu();
        Press(Key.Escape);
        Assert.True(Prompt.IsOpen);
        Assert.False(Application.QuitRequested);
        foreach (Key k in answer) Press(k);
        Assert.Equal(quits, Application.QuitRequested);
        if (!quits)
        {
            Assert.False(Prompt.IsOpen);
            Assert.Equal(EGamestate.Menu, Bootstrap.currentState?.Type);
            // Back on the menu, Esc asks again rather than quitting.
            Press(Key.Escape);
            Assert.True(Prompt.IsOpen);
            Assert.False(Application.QuitRequested);
        }
    }

    /// <summary>The hint names Esc, Left / Right and Enter; every other key and button goes back, as it says.</summary>
    [Fact]
    public void The_hint_names_the_questions_own_keys_and_every_other_key_goes_back()
    {
        Assert.Contains("ESC AGAIN: QUIT", Tabrel.Content.QuitPromptBuilder.Hint);
        Assert.Contains("LEFT / RIGHT: CHOOSE", Tabrel.Content.QuitPromptBuilder.Hint);
        Assert.Contains("ANY OTHER KEY: BACK", Tabrel.Content.QuitPromptBuilder.Hint);
        Key[] own = { Key.None, Key.Escape, Key.Enter, Key.Space, Key.GamepadA };
        StartMenu();
        foreach (Key k in Enum.GetValues<Key>().Except(own).Except(GameControls.QuitChoose.Keys).Except(GameControls.QuitChoose.Pad))
        {
            Press(Key.Escape);
            Assert.True(Prompt.IsOpen);
            Press(k);
            Assert.False(Prompt.IsOpen, $"{k} left the question up");
            Assert.False(Application.QuitRequested, $"{k} quit");
        }
        // The choosing keys move the choice and leave the question up.
        Press(Key.Escape);
        foreach (Key k in GameControls.QuitChoose.Keys.Concat(GameControls.QuitChoose.Pad))
        {
            bool was = Prompt.YesChosen;
            Press(k);
            Assert.True(Prompt.IsOpen, $"{k} closed the question");
            Assert.NotEqual(was, Prompt.YesChosen);
        }
    }

    [Fact]
    public void Quit_in_the_pause_asks_and_NO_by_click_goes_back_to_the_pause_YES_quits_still_paused()
    {
        StartRace();
        var pause = Engine.Core.Object.FindObjectOfType<PauseMenu>()!;
        Press(Key.P);
        Click(pause.quitBtn!);
        Assert.True(Prompt.IsOpen);
        Click(Prompt.noBtn!);
        Assert.False(Prompt.IsOpen);
        Assert.True(GamePause.IsPaused);
        Assert.True(pause.panel!.ActiveInHierarchy);
        Assert.False(Application.QuitRequested);

        // Esc in the question is the question's: it does not also resume the pause.
        Press(Key.Q);
        Click(Prompt.yesBtn!);
        Assert.True(Application.QuitRequested);
        Assert.True(GamePause.IsPaused);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void While_asked_on_the_menu_Enter_does_not_start_the_race()
    {
        StartMenu();
        Press(Key.Escape);
        Press(Key.Enter);
        Assert.Equal(EGamestate.Menu, Bootstrap.currentState?.Type);
        Assert.False(Application.QuitRequested);
        // Once back, Enter presses the chosen START.
        Press(Key.Enter);
        Assert.Equal(EGamestate.Game, Bootstrap.currentState?.Type);
    }
}
