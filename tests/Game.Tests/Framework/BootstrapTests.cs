/*
 * Checks the framework's life cycle: start order, injection, state changes, restart and saving.
 * StartRun registers a scene with three states, probe systems and two watchers, and running frames
 * then drives it. The probes and watchers write to a shared Trace, whose lines give the order of
 * events. Bootstrap's state is static, and its item list carries over from one restart to the
 * next, which several tests count on.
 */
using Engine.Core;
using Engine.Storage;
using Game.Tests.Support;
using Tabrel;
using static Game.Tests.Support.Probes;

namespace Game.Tests.Framework;

public class BootstrapTests : FrameworkFixture
{
    private static readonly EGamestate[] None = Array.Empty<EGamestate>();

    /// <summary>Looks at the framework from between the installers' start steps.</summary>
    private abstract class Watcher : Component
    {
        protected override void Awake()
        {
            // Lost: the entry component empties its events after every other creation routine.
            Bootstrap.OnGameStartEvent += () => Trace.Add("handler from creation");
        }

        /// <summary>
        /// Records what the framework has done by this point: the current state, the number of
        /// items ready to inject, and whether A has its player yet.
        /// </summary>
        protected override void Start()
        {
            string current = Bootstrap.currentState?.Type.ToString() ?? "none";
            bool injected = Object.FindObjectOfType<A>()!.Player != null;
            Trace.Add($"watch {GetType().Name} current={current} items={Bootstrap.itemsToInject.Count} injected={injected}");
        }
    }

    /// <summary>
    /// The two watchers differ only in run order, 50 and 200. The expected trace shows the same
    /// picture at both: Loading is current, one item is listed and nothing is injected, so
    /// injection comes after both.
    /// </summary>
    [RunOrder(50)]
    private sealed class AfterInstallers : Watcher { }

    [RunOrder(200)]
    private sealed class AfterInjection : Watcher { }

    /// <summary>
    /// Stands in for progress made in play by writing Level into the injected player data when its
    /// state, Menu, is initialised. Level is static so that a test can set it before the scene
    /// exists and change it between a restart and the reload.
    /// </summary>
    private sealed class SavesProgress : GameSystem, IIniting
    {
        public static int Level;

        public void OnInit() => player.earnedLevel = Level;
    }

    private Bootstrap? _bootstrap;
    private GameConfig _config = new();

    private void StartRun(bool withConfig = true)
    {
        // The same delegate builds the scene again on a restart, so each run gets new objects but
        // the one _config instance. The watchers are created in reverse of their run order, so the
        // trace cannot come out right by creation order alone.
        StartScene(() =>
        {
            new GameObject("late watcher").AddComponent<AfterInjection>();
            new GameObject("watcher").AddComponent<AfterInstallers>();
            // Only Loading and Menu are in the start order. Game has a system, C, but is not
            // entered until a test changes to it.
            Scenes.States(new[] { EGamestate.Loading, EGamestate.Menu },
                Scenes.State(EGamestate.Loading, new[] { EGamestate.Menu }, typeof(A)),
                Scenes.State(EGamestate.Menu, new[] { EGamestate.Game }, typeof(B), typeof(SavesProgress)),
                Scenes.State(EGamestate.Game, None, typeof(C)));
            _bootstrap = Scenes.Framework(_config, withConfig);
        });
    }

    [Fact]
    public void A_scene_run_starts_in_order_creation_starts_by_run_order_injection_activation_then_the_start_order()
    {
        StartRun();
        Host.RunFrames(1);

        // Update lines are filtered out, because they depend on frames and not on the start
        // sequence. C starts but has no init line, since its state is not activated.
        Assert.Equal(new[]
        {
            "start A injected=False", "start B injected=False", "start C injected=False",
            "watch AfterInstallers current=Loading items=1 injected=False",
            "watch AfterInjection current=Loading items=1 injected=False",
            "init A injected=True",
            "init B injected=True",
        }, Trace.Lines.Where(l => !l.StartsWith("update")));
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        // Going through the start order does not count as leaving a state, so the last state still
        // has the enum's zero value.
        Assert.Equal((EGamestate)0, Bootstrap.GetLastGamestate());
        Assert.Equal(3, Bootstrap.gameStates.Length);
        Assert.Equal(new object?[] { Object.FindObjectOfType<PlayerDataInstaller>()!.data, _config }, Bootstrap.itemsToInject.Take(2));
        Assert.IsType<GameData>(Bootstrap.itemsToInject[2]);

        // Systems of states that are not current yet are injected too.
        var c = Scenes.Probe<C>();
        Assert.Same(Bootstrap.itemsToInject[0], c.Player);
        Assert.Same(_config, c.Config);
        Assert.Same(Bootstrap.itemsToInject[2], c.Game);
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void A_state_change_records_the_state_being_left_even_when_refused()
    {
        StartRun();
        Host.RunFrames(1);
        // Menu allows only Game, so this change is refused: the current state stays Menu, yet Menu
        // is also recorded as the last state.
        Bootstrap.ChangeGameState(EGamestate.Loading);
        Assert.Equal(EGamestate.Menu, Bootstrap.GetLastGamestate());
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        Bootstrap.ChangeGameState(EGamestate.Game);
        Assert.Equal(EGamestate.Menu, Bootstrap.GetLastGamestate());
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
    }

    [Fact]
    public void GetSystem_finds_exactly_the_concrete_type()
    {
        StartRun();
        Host.RunFrames(1);
        Assert.Same(Scenes.Probe<B>(), Bootstrap.GetSystem<B>());
        // The lookup goes by exact type, so asking for Probe itself fails even though probe
        // systems are registered.
        var e = Assert.Throws<KeyNotFoundException>(() => Bootstrap.GetSystem<Probe>());
        Assert.Contains("Probe", e.Message);
    }

    [Fact]
    public void GameRestart_disposes_every_state_saves_and_reloads_with_the_saved_progress()
    {
        SavesProgress.Level = 4;
        StartRun();
        Host.RunFrames(2);
        var (a, b, c) = (Scenes.Probe<A>(), Scenes.Probe<B>(), Scenes.Probe<C>());
        var firstRecord = Bootstrap.itemsToInject[0];

        // Disposal and saving happen inside this call, before another frame runs, so both can be
        // checked at once.
        Bootstrap.GameRestart(0);
        Assert.Equal(new[] { 1, 1, 1 }, new[] { a.Disposes, b.Disposes, c.Disposes }); // Game was never activated
        Assert.Equal("{\"earnedLevel\":4}", PlayerPrefs.GetString(PlayerDataInstaller.saveKey));

        // Set after the save but before the reload: the new run's player data reaches 5 while the
        // store keeps 4, which tells the two apart.
        SavesProgress.Level = 5;
        Host.RunFrames(2);
        Assert.True(a.IsDestroyed);
        var newA = Scenes.Probe<A>();
        Assert.NotSame(firstRecord, newA.Player);
        Assert.Equal(5, newA.Player!.earnedLevel); // 4 loaded from the store, then this run's win
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());

        // The store outlives the process: read it back from its file.
        PlayerPrefs.Unload();
        Assert.Equal("{\"earnedLevel\":4}", PlayerPrefs.GetString(PlayerDataInstaller.saveKey));
    }

    [Fact]
    public void After_two_restarts_itemsToInject_holds_three_of_each_and_the_newest_are_injected()
    {
        StartRun();
        Host.RunFrames(1);
        for (int i = 0; i < 2; i++)
        {
            Bootstrap.GameRestart(0);
            Host.RunFrames(2); // the reload at the end of the first frame, its start in the next
        }
        var items = Bootstrap.itemsToInject;
        // Three runs each add player data, config and game data, in that order, making 9 entries.
        // The config is the same object each time, so 3 + 1 + 3 = 7 are distinct.
        Assert.Equal(9, items.Count);
        for (int run = 0; run < 3; run++)
        {
            Assert.IsType<PlayerData>(items[run * 3]);
            Assert.Same(_config, items[run * 3 + 1]);
            Assert.IsType<GameData>(items[run * 3 + 2]);
        }
        Assert.Equal(7, items.Distinct().Count());
        var c = Scenes.Probe<C>();
        // The list still holds the older records, so this checks that the last run's entries, 6
        // and 8, are the ones injected.
        Assert.Same(items[6], c.Player);
        Assert.Same(items[8], c.Game);
        Assert.Same(Object.FindObjectOfType<PlayerDataInstaller>()!.data, c.Player);
        Assert.DoesNotContain("handler from creation", Trace.Lines);
    }

    [Fact]
    public void Quitting_stores_nothing()
    {
        SavesProgress.Level = 3;
        StartRun();
        // By now Menu has set the level to 3, so there is progress that a save would have written.
        Host.RunFrames(2);
        Host.Quit();
        Assert.False(PlayerPrefs.HasKey(PlayerDataInstaller.saveKey));
        Assert.False(File.Exists(PlayerPrefs.FilePath));
    }

    [Fact]
    public void Restarting_into_an_unregistered_scene_is_refused_before_anything_happens()
    {
        StartRun();
        Host.RunFrames(1);
        // Scene 3 is not registered. The exception must come before disposal and saving, so the
        // running scene is left as it was.
        Assert.Throws<ArgumentOutOfRangeException>(() => Bootstrap.GameRestart(3));
        Assert.Equal(0, Scenes.Probe<A>().Disposes);
        Assert.False(PlayerPrefs.HasKey(PlayerDataInstaller.saveKey));
    }

    [Fact]
    public void An_unassigned_config_stops_injection_with_one_error_naming_system_and_field_and_the_game_does_not_start()
    {
        StartRun(withConfig: false);
        // Three frames give a repeated error the chance to show; exactly one line is expected.
        Host.RunFrames(3);
        var line = Assert.Single(ErrorLines);
        Assert.Contains("Bootstrap.itemsToInject[1]", line);
        Assert.Matches("stopped at field '\\w+' of system A on 'A'", line);
        Assert.Empty(Trace.Starting("init"));
        // The player data comes before the missing config in the list, yet A's player is still
        // null: injection stopped before reaching that field.
        Assert.Null(Scenes.Probe<A>().Player);
    }
}
