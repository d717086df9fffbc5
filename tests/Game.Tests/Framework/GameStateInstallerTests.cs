/*
 * Starts scenes holding a GameStateInstaller and checks which states and systems reach Bootstrap,
 * how the start order is walked, and what happens when a change is refused or the configuration is
 * wrong. Each scene is built inside StartScene, with the state descriptions made before
 * Scenes.Framework is called. The installation and the first activation are done after one frame,
 * so a test runs at least that before it reads Bootstrap, Trace and ErrorLines. Refused changes
 * and configuration errors are expected as logged errors.
 */
using Engine.Core;
using Game.Tests.Support;
using Tabrel;
using Tabrel.Content;
using static Game.Tests.Support.Probes;

namespace Game.Tests.Framework;

public class GameStateInstallerTests : FrameworkFixture
{
    /// <summary>
    /// As an allowed list it refuses every change out of the state; it also serves as an empty
    /// start order or sub-state list.
    /// </summary>
    private static readonly EGamestate[] None = Array.Empty<EGamestate>();

    /// <summary>
    /// Starts in Loading with Menu as the second step of the start order. The list passed in
    /// decides whether that step is allowed. Both states get a screen, so each opening leaves an
    /// "open" line in Trace.
    /// </summary>
    private void StartLoadingMenu(EGamestate[] loadingAllows)
    {
        StartScene(() =>
        {
            new GameObject("ui").AddComponent<UIManager>();
            Scenes.Screen<TestScreen>(EGamestate.Loading);
            Scenes.Screen<TestScreen>(EGamestate.Menu);
            Scenes.States(new[] { EGamestate.Loading, EGamestate.Menu },
                Scenes.State(EGamestate.Loading, loadingAllows, typeof(A)),
                Scenes.State(EGamestate.Menu, None, typeof(B)));
            Scenes.Framework();
        });
        Host.RunFrames(1);
    }

    [Fact]
    public void The_start_order_is_walked_within_the_start_without_touching_lastState()
    {
        StartLoadingMenu(new[] { EGamestate.Menu });
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        // Loading was left on the way to Menu, yet the last state still reads 0: the walk through
        // the start order does not record it, unlike a call to ChangeGameState.
        Assert.Equal((EGamestate)0, Bootstrap.GetLastGamestate());
        // For each state the screen opens before its system is initialised, and injection is
        // already done by then.
        Assert.Equal(new[] { "open Loading", "init A injected=True", "open Menu", "init B injected=True" },
            Trace.Lines.Where(l => l.StartsWith("open") || l.StartsWith("init")));
        Assert.Equal(1, Log.CountCaptured(LogLevel.Info, "State changed to Menu!"));
    }

    [Fact]
    public void A_refused_start_step_is_logged_and_the_first_state_is_activated_again()
    {
        StartLoadingMenu(None);
        Assert.Equal(EGamestate.Loading, Bootstrap.GetCurrentGamestate());
        Assert.Equal(new[] { "Not allowed transition from Loading to Menu!" }, ErrorLines);
        // The first opening is the start step itself, the second the activation repeated after
        // Menu was refused.
        Assert.Equal(2, Trace.Lines.Count(l => l == "open Loading"));
        Assert.Equal(1, Scenes.Probe<A>().Inits); // not restarting: initialised once
        Assert.Equal(0, Scenes.Probe<B>().Inits);
    }

    [Fact]
    public void A_refused_change_re_activates_the_state_restarting_its_initialised_restarting_sub_states()
    {
        StartScene(() =>
        {
            // Of the three states only Battle restarts, so the counts at the end can tell a
            // repeated activation of a restarting sub-state from that of the others.
            Scenes.States(new[] { EGamestate.Game },
                Scenes.State(EGamestate.Loading, None, typeof(A)),
                Scenes.State(EGamestate.Battle, None, typeof(B)) with { Restarting = true },
                Scenes.State(EGamestate.Game, new[] { EGamestate.Win }, typeof(C)) with
                {
                    Before = new[] { EGamestate.Loading },
                    After = new[] { EGamestate.Battle },
                });
            Scenes.Framework();
        });
        Host.RunFrames(3);
        var game = Bootstrap.currentState!;
        // The update list is filled only after the activation frame. Checking here that it has
        // entries is what gives meaning to the check below that it is empty.
        Assert.NotEmpty(game.UpdateSystems);

        // Menu is neither in Game's allowed list nor described in this scene. The list is checked
        // first, so the error is the refused transition and not the missing description.
        Bootstrap.ChangeGameState(EGamestate.Menu);

        Assert.Equal(new[] { "Not allowed transition from Game to Menu!" }, ErrorLines);
        // The last state is recorded even though the change was refused, so last and current are
        // both Game.
        Assert.Equal(EGamestate.Game, Bootstrap.GetLastGamestate());
        Assert.Same(game, Bootstrap.currentState);
        Assert.Empty(game.UpdateSystems); // emptied again until the next frame
        Assert.Equal((1, 0), (Scenes.Probe<A>().Inits, Scenes.Probe<A>().Disposes));
        // One init at the start, then one dispose and a second init when the refused change
        // activates Game again.
        Assert.Equal((2, 1), (Scenes.Probe<B>().Inits, Scenes.Probe<B>().Disposes));
        Assert.Equal(1, Scenes.Probe<C>().Inits);
    }

    [Fact]
    public void With_getFromScene_the_descriptions_found_in_the_scene_are_used_and_the_list_is_ignored()
    {
        StartScene(() =>
        {
            GameStateInstaller installer = Scenes.States(new[] { EGamestate.Loading, EGamestate.Menu },
                Scenes.State(EGamestate.Loading, new[] { EGamestate.Menu }, typeof(A)),
                Scenes.State(EGamestate.Menu, None, typeof(B)));
            installer.getFromScene = true;
            // Emptied so that the test fails if the installer still reads the list; the
            // descriptions can then come only from the scene.
            installer.gameStateSetupers = Array.Empty<GameStateSetuper>();
            Scenes.Framework();
        });
        Host.RunFrames(1);

        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        // Sorted, so the test does not depend on the order in which the scene search finds the
        // descriptions.
        Assert.Equal(new[] { EGamestate.Loading, EGamestate.Menu }, Bootstrap.gameStates.Select(s => s.Type).Order());
        Assert.Equal(1, Scenes.Probe<A>().Inits);
        Assert.Equal(1, Scenes.Probe<B>().Inits);
    }

    [Fact]
    public void Only_the_first_system_of_a_direct_active_child_is_registered_and_injected()
    {
        D? hidden = null;
        E? grandchild = null;
        StartScene(() =>
        {
            var menu = Scenes.States(new[] { EGamestate.Menu }, Scenes.State(EGamestate.Menu, None, typeof(A))).gameStateSetupers[0];
            // B is added before C on the same object, so B is the system that gets registered and
            // C is passed over.
            var both = new GameObject("two systems", menu.Transform);
            both.AddComponent<B>();
            both.AddComponent<C>();
            var off = new GameObject("inactive", menu.Transform);
            hidden = off.AddComponent<D>();
            off.SetActive(false);
            new GameObject("no system", menu.Transform);
            // Its parent is active and a direct child of the state, so depth alone keeps this one
            // out.
            grandchild = new GameObject("grandchild", both.Transform).AddComponent<E>();
            Scenes.Framework();
        });
        Host.RunFrames(1);

        Assert.Equal(new[] { typeof(A), typeof(B) }, Bootstrap.systems.Keys);
        Assert.Equal(2, Bootstrap.currentState!.Systems.Length);
        Assert.Equal(0, Scenes.Probe<C>().Inits);
        // Player is filled by injection, so null shows that a system left out of the registration
        // gets no injected objects either.
        Assert.Null(Scenes.Probe<C>().Player);
        Assert.Null(hidden!.Player);
        Assert.Null(grandchild!.Player);
        Assert.Same(Scenes.Probe<B>(), Bootstrap.GetSystem<B>());
        // Asking for a system that was not registered throws; it does not return null.
        Assert.Throws<KeyNotFoundException>(() => Bootstrap.GetSystem<D>());
    }

    [Fact]
    public void Switched_off_lists_are_ignored_even_when_filled()
    {
        StartScene(() =>
        {
            new GameObject("ui").AddComponent<UIManager>();
            Scenes.Screen<TestScreen>(EGamestate.Menu);
            Scenes.Screen<TestScreen>(EGamestate.Win);
            var menu = Scenes.States(new[] { EGamestate.Menu },
                Scenes.State(EGamestate.Loading, None, typeof(A)),
                Scenes.State(EGamestate.Menu, None, typeof(B))).gameStateSetupers[1];
            // The rows above name no extra screens or sub-states, so the switches for these lists
            // stay off. Filling the arrays directly must then change nothing.
            menu.additionalScreens = new[] { EGamestate.Win };
            menu.additionalStatesInTheBegining = new[] { EGamestate.Loading };
            Scenes.Framework();
        });
        Host.RunFrames(1);
        Assert.Empty(Bootstrap.currentState!.AdditionalScreens);
        // The single entry is Menu itself; Loading would be a second one if the sub-state list
        // were read.
        Assert.Single(Bootstrap.currentState.StatesIncludingSubstates);
        Assert.DoesNotContain("open Win", Trace.Lines);
        Assert.Equal(0, Scenes.Probe<A>().Inits);
    }

    /// <summary>
    /// The first string selects the fault that the test builds into its scene, the second is the
    /// part of the error line that must point to it. Both paths of the duplicate state are equal
    /// because the two objects have the same name.
    /// </summary>
    public static TheoryData<string, string> ConfigurationErrors => new()
    {
        { "duplicate system type", "two systems of type A: on 'GameStates/LoadingState/A' and on 'GameStates/MenuState/A'" },
        { "duplicate state", "two descriptions of state Menu: 'GameStates/MenuState' and 'GameStates/MenuState'" },
        { "sub-state without description", "lists sub-state Battle in additionalStatesInTheEnd, but no description defines Battle" },
        { "empty start order", "gameStatesOrder is empty" },
        { "start order without description", "gameStatesOrder[1] is Win, which has no description" },
    };

    [Theory]
    [MemberData(nameof(ConfigurationErrors))]
    public void A_configuration_error_stops_the_installation_with_one_error_line(string error, string expected)
    {
        StartScene(() =>
        {
            // Without a fault these rows are a valid setup. Loading allows Win so that the start
            // order Loading, Win fails because Win has no description, and not because the
            // transition is refused.
            var rows = new List<StateRow>
            {
                Scenes.State(EGamestate.Loading, new[] { EGamestate.Menu, EGamestate.Win }, error == "duplicate system type" ? typeof(A) : typeof(C)),
                Scenes.State(EGamestate.Menu, None, typeof(A)) with
                {
                    After = error == "sub-state without description" ? new[] { EGamestate.Battle } : None,
                },
            };
            if (error == "duplicate state") rows.Add(Scenes.State(EGamestate.Menu, None, typeof(B)));
            var installer = Scenes.States(error == "empty start order" ? None : new[] { EGamestate.Loading }, rows.ToArray());
            // The rows cannot name a start step without a state; the scene's field can.
            if (error == "start order without description") installer.gameStatesOrder = new[] { EGamestate.Loading, EGamestate.Win };
            Scenes.Framework();
        });
        // Several frames are run so that an error repeated on later frames would break the
        // single-line check below.
        Host.RunFrames(3);

        var line = Assert.Single(ErrorLines);
        Assert.Contains(expected, line);
        Assert.StartsWith("GameStateInstaller 'GameStates': ", line);
        // Installation stops before any system is initialised, including those whose own
        // description is in order.
        Assert.Empty(Trace.Starting("init"));
        Assert.Null(Bootstrap.currentState);
        // With nothing installed there is no state to keep or activate again, so the call throws,
        // where a refused change in a running game only logs.
        Assert.Throws<InvalidOperationException>(() => Bootstrap.ChangeGameState(EGamestate.Menu));
    }

    [Fact]
    public void A_change_to_an_allowed_state_without_description_keeps_the_current_state_running()
    {
        StartScene(() =>
        {
            // Tie passes Game's allowed list, so only the missing description can stop the change.
            Scenes.States(new[] { EGamestate.Game }, Scenes.State(EGamestate.Game, new[] { EGamestate.Tie }, typeof(A)));
            Scenes.Framework();
        });
        Host.RunFrames(1);
        Bootstrap.ChangeGameState(EGamestate.Tie);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.Contains("no description of state Tie; Game stays current", Assert.Single(ErrorLines));
        // No update had run by the end of the activation frame, so updates counted now prove that
        // Game kept running after the failed change.
        Host.RunFrames(3);
        Assert.True(Scenes.Probe<A>().Updates > 0);
    }
}
