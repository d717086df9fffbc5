/*
 * Checks what a GameState does once it is activated: the order of screens, initialisation and
 * updates across its sub-states, when restarting states are disposed, and what a change in the
 * middle of a pass does. Most tests build a scene, run one frame so that the first state is
 * active, and then read Trace or the counters of the probes. Update lists stay empty during the
 * activation frame, so tests that look at updates run more frames first. The last test builds
 * GameState objects directly, without a scene start.
 */
using Game.Tests.Support;
using Tabrel;
using static Game.Tests.Support.Probes;

namespace Game.Tests.Framework;

public class GameStateTests : FrameworkFixture
{
    private static readonly EGamestate[] None = Array.Empty<EGamestate>();

    /// <summary>Game with beginning sub-states Loading and Menu and end sub-state Battle, each listing one extra screen.</summary>
    private void StartGameWithSubStates()
    {
        StartScene(() =>
        {
            new Engine.Core.GameObject("ui").AddComponent<UIManager>();
            foreach (var t in new[] { EGamestate.Loading, EGamestate.Menu, EGamestate.Game, EGamestate.Battle, EGamestate.Win, EGamestate.Lose, EGamestate.Tie })
                Scenes.Screen<TestScreen>(t);
            // Only Game is in the start order; the other three are reached as its sub-states.
            // Running as a sub-state is not a transition, so the empty allowed lists refuse
            // nothing here.
            Scenes.States(new[] { EGamestate.Game },
                Scenes.State(EGamestate.Loading, None, typeof(A)) with { Screens = new[] { EGamestate.Win } },
                Scenes.State(EGamestate.Menu, None, typeof(B)) with { Screens = new[] { EGamestate.Lose } },
                Scenes.State(EGamestate.Battle, None, typeof(C)) with { Screens = new[] { EGamestate.Battle } },
                Scenes.State(EGamestate.Game, None, typeof(D)) with
                {
                    Screens = new[] { EGamestate.Tie },
                    Before = new[] { EGamestate.Loading, EGamestate.Menu },
                    After = new[] { EGamestate.Battle },
                });
            Scenes.Framework();
        });
    }

    [Fact]
    public void Activation_runs_beginning_sub_states_then_the_state_then_the_end_ones_and_updates_start_a_frame_later()
    {
        StartGameWithSubStates();
        Host.RunFrames(1);

        var steps = Trace.Lines.Where(l => l.StartsWith("open") || l.StartsWith("init")).ToList();
        // A sub-state opens its extra screens but not its own: Loading gives "open Win" and no
        // "open Loading". "open Battle" appears only because Battle names itself among its extra
        // screens.
        Assert.Equal(new[]
        {
            "open Win", "init A injected=True",
            "open Lose", "init B injected=True",
            "open Game", "open Tie", "init D injected=True",
            "open Battle", "init C injected=True",
        }, steps);
        Assert.Equal(new[] { EGamestate.Loading, EGamestate.Menu, EGamestate.Game, EGamestate.Battle },
            Bootstrap.currentState!.StatesIncludingSubstates.Select(s => s.Type));

        // The beginning sub-states' extra screens were closed again by the state's own OpenScreen; the end one's stays.
        var open = UIManager.stateScreens.Values.Cast<TestScreen>().Where(s => s.IsOpen).Select(s => s.Type).ToHashSet();
        Assert.Equal(new HashSet<EGamestate> { EGamestate.Game, EGamestate.Battle, EGamestate.Tie }, open);

        // Nothing updates in the activation frame; once the lists are filled the pass runs A, B, D, C every frame.
        Assert.Empty(Trace.Starting("update"));
        Assert.Empty(Trace.Starting("fixed"));
        Host.RunUntil(() => Trace.Starting("update").Count > 0, 5);
        // The wait above may take several frames, so the trace is cleared to let exactly one frame
        // be compared.
        Trace.Clear();
        Host.RunFrames(1);
        Assert.Equal(new[] { "update A", "update B", "update D", "update C" }, Trace.Starting("update"));
        // A fixed step need not fall into every frame, so five are run and only its presence is
        // checked, not a count.
        Host.RunFrames(5);
        Assert.Contains("fixed D", Trace.Lines);
    }

    [Fact]
    public void Leaving_and_returning_initialises_non_restarting_states_once_and_restarting_ones_every_time()
    {
        StartScene(() =>
        {
            // Game is the restarting state that is entered and left. Battle also restarts but is
            // never entered, which shows that changes elsewhere do not touch it.
            Scenes.States(new[] { EGamestate.Menu },
                Scenes.State(EGamestate.Menu, new[] { EGamestate.Game }, typeof(A)),
                Scenes.State(EGamestate.Game, new[] { EGamestate.Menu }, typeof(B)) with { Restarting = true },
                Scenes.State(EGamestate.Battle, None, typeof(C)) with { Restarting = true });
            Scenes.Framework();
        });
        Host.RunFrames(1);
        var a = Scenes.Probe<A>();
        var b = Scenes.Probe<B>();
        var c = Scenes.Probe<C>();
        for (int i = 0; i < 2; i++)
        {
            Bootstrap.ChangeGameState(EGamestate.Game);
            Bootstrap.ChangeGameState(EGamestate.Menu);
        }
        Assert.Equal((1, 0), (a.Inits, a.Disposes));
        // Each of the two round trips initialises the system on entering Game and disposes it on
        // leaving.
        Assert.Equal((2, 2), (b.Inits, b.Disposes));
        Assert.Equal((0, 0), (c.Inits, c.Disposes)); // never initialised, never disposed
        // Leaving a restarting state clears the flag, and that is what lets the next entry
        // initialise it again.
        Assert.False(Bootstrap.gameStates.Single(s => s.Type == EGamestate.Game).isInited);
    }

    [Fact]
    public void A_change_from_OnUpdate_completes_at_once_and_the_rest_of_the_old_list_still_runs_that_frame()
    {
        StartScene(() =>
        {
            Scenes.States(new[] { EGamestate.Menu },
                Scenes.State(EGamestate.Menu, new[] { EGamestate.Game }, typeof(A), typeof(B)),
                Scenes.State(EGamestate.Game, None, typeof(C)));
            Scenes.Framework();
        });
        Host.RunFrames(1);
        var a = Scenes.Probe<A>();
        a.DuringUpdate = p =>
        {
            // The count already includes the update in progress, so 1 means the first update and
            // the change is made only once.
            if (p.Updates != 1) return;
            Bootstrap.ChangeGameState(EGamestate.Game);
            Trace.Add($"changed, current {Bootstrap.GetCurrentGamestate()}");
        };
        Host.RunUntil(() => a.Updates > 0, 5);
        // The init line comes before "changed", so the new state was fully activated inside the
        // call. B still updates because the pass goes on over the old list, and the new state's
        // system gets no update in that frame.
        Assert.Equal(new[] { "update A", "init C injected=True", "changed, current Game", "update B" },
            Trace.Lines.SkipWhile(l => l != "update A").ToArray());
        Host.RunFrames(4);
        Assert.Equal(1, a.Updates);
        Assert.True(Scenes.Probe<C>().Updates > 0);
    }

    /// <summary>
    /// Only adds to a number, since building trace lines in these methods would allocate and spoil
    /// the measurement. Both passes share the one counter.
    /// </summary>
    private class Counter : GameSystem, IUpdating, IFixedUpdating
    {
        public int Calls;

        public void OnUpdate() => Calls++;

        public void OnFixedUpdate() => Calls++;
    }

    /// <summary>
    /// A second type is needed because two systems of the same type in one installation are a
    /// configuration error.
    /// </summary>
    private sealed class OtherCounter : Counter { }

    [Fact]
    public void The_passes_allocate_nothing()
    {
        StartScene(() =>
        {
            // Loading runs as a sub-state so that the measured passes cover its system as well as
            // the state's own.
            Scenes.States(new[] { EGamestate.Game },
                Scenes.State(EGamestate.Loading, None, typeof(Counter)),
                Scenes.State(EGamestate.Game, None, typeof(OtherCounter)) with { Before = new[] { EGamestate.Loading } });
            Scenes.Framework();
        });
        // Lets the update lists fill; over empty lists the passes would do nothing and a result of
        // zero would prove nothing.
        Host.RunFrames(3);
        GameState state = Bootstrap.currentState!;
        // One round before the first reading keeps the costs of a first call out of the
        // measurement. The reading covers this thread only, so work on other threads does not
        // disturb it.
        state.RunUpdate();
        state.RunFixedUpdate();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            state.RunUpdate();
            state.RunFixedUpdate();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 1000 rounds of two calls make 2000, which confirms that the measured passes really
        // reached the system.
        Assert.True(Scenes.Probe<OtherCounter>().Calls >= 2000);
    }

    [Fact]
    public void Restart_deactivation_disposes_only_the_state_own_systems_and_changes_no_flag()
    {
        var sub = new GameState(EGamestate.Battle, true, None, Array.Empty<GameSystem>());
        var go = new Engine.Core.GameObject("systems");
        var own = go.AddComponent<A>();
        var state = new GameState(EGamestate.Game, false, None, new GameSystem[] { own, go.AddComponent<Bare>() });
        state.ContactStates(Array.Empty<GameState>(), new[] { sub });
        Assert.Equal(2, state.Systems.Length);
        // Bare counts as a system but is not in the list to dispose, so only own is affected by
        // the deactivation.
        Assert.Single(state.DisposingSystem);

        // The state was never activated here and own is disposed all the same, so this call does
        // not depend on isInited. The flag was false before and must still be false afterwards.
        state.Deactivate(true);
        Assert.Equal(1, own.Disposes);
        Assert.False(state.isInited);
    }
}
