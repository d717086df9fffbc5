/*
 * Pins down FSMProcessor with a small machine of strings: Menu leads to Game, Game to Battle or
 * itself, and Battle nowhere. A test registers its states first, usually picks the starting one
 * with SetState, then calls ChangeState and reads State, currentStateKey and the captured log.
 * Immediate changes finish inside the call. Delayed ones are checked again when they fire, so
 * those tests start a scene and run frames through Host.
 */
using Engine.Core;
using Game.Tests.Support;
using Tabrel;

namespace Game.Tests.Framework;

public class FSMProcessorTests : FrameworkFixture
{
    private static FSMProcessor<EGamestate, string> Machine()
    {
        var fsm = new FSMProcessor<EGamestate, string>();
        fsm.AddState(EGamestate.Menu, "menu", new[] { EGamestate.Game });
        fsm.AddState(EGamestate.Game, "game", new[] { EGamestate.Battle, EGamestate.Game });
        fsm.AddState(EGamestate.Battle, "battle", Array.Empty<EGamestate>());
        return fsm;
    }

    [Fact]
    public void Starts_empty_with_key_0_and_SetState_only_sets_the_first_state()
    {
        var fsm = Machine();
        Assert.Null(fsm.State);
        // The key is an enum value and cannot be empty, so it reads 0 before a state is set. A
        // null State is what marks the machine as not started.
        Assert.Equal((EGamestate)0, fsm.currentStateKey);
        fsm.SetState(EGamestate.Menu);
        // Ignored without a log line, because Menu is already current; moving on from there takes
        // ChangeState.
        fsm.SetState(EGamestate.Game);
        Assert.Equal("menu", fsm.State);
        Assert.Equal(EGamestate.Menu, fsm.currentStateKey);
        Assert.Empty(Log.Captured);
    }

    [Theory]
    [InlineData(EGamestate.Menu, EGamestate.Game, true)]
    [InlineData(EGamestate.Menu, EGamestate.Battle, false)]
    [InlineData(EGamestate.Menu, EGamestate.Menu, false)]   // not in its own list
    [InlineData(EGamestate.Game, EGamestate.Game, true)]    // lists itself
    [InlineData(EGamestate.Battle, EGamestate.Menu, false)] // an empty list refuses everything
    public void ChangeState_follows_the_current_state_list(EGamestate from, EGamestate to, bool accepted)
    {
        var fsm = Machine();
        fsm.SetState(from);
        fsm.ChangeState(to);
        Assert.Equal(accepted ? to : from, fsm.currentStateKey);
        Assert.Equal(accepted ? fsm.GetState(to) : fsm.GetState(from), fsm.State);
        // SetState logs nothing, so the single captured line must come from ChangeState, whether
        // it accepted or refused.
        var line = Assert.Single(Log.Captured);
        if (accepted) Assert.Equal(new LogEntry(LogLevel.Info, $"State changed to {to}!"), line);
        else Assert.Equal(new LogEntry(LogLevel.Error, $"Not allowed transition from {from} to {to}!"), line);
    }

    [Fact]
    public void The_new_state_becomes_current_only_after_the_log_line()
    {
        var fsm = Machine();
        fsm.SetState(EGamestate.Menu);
        string? currentAtLog = null;
        // The handler reads State while the line is being written. Seeing "menu" there proves that
        // the log comes before the assignment. The finally block unsubscribes even if the change
        // throws, so the handler does not outlive the test.
        Log.Written += OnWritten;
        try { fsm.ChangeState(EGamestate.Game); }
        finally { Log.Written -= OnWritten; }
        Assert.Equal("menu", currentAtLog);
        Assert.Equal("game", fsm.State);

        void OnWritten(LogEntry _) => currentAtLog = fsm.State;
    }

    [Fact]
    public void Without_a_current_state_any_registered_key_is_accepted_and_an_unknown_one_throws_after_the_log_line()
    {
        var fsm = Machine();
        // With no current state there is no allowed list to consult, so even Battle, which Game
        // alone lists, is accepted.
        fsm.ChangeState(EGamestate.Battle);
        Assert.Equal("battle", fsm.State);

        var open = new FSMProcessor<EGamestate, string>();
        open.AddState(EGamestate.Menu, "menu", Array.Empty<EGamestate>());
        // Win was never registered. The log line is written before the lookup fails, so "State
        // changed to Win!" is captured although the change throws and State stays null.
        var e = Assert.Throws<KeyNotFoundException>(() => open.ChangeState(EGamestate.Win));
        Assert.Contains("Win", e.Message);
        Assert.Equal(1, Log.CountCaptured(LogLevel.Info, "State changed to Win!"));
        Assert.Null(open.State);
    }

    [Fact]
    public void Registration_errors_and_order()
    {
        var fsm = Machine();
        Assert.Equal(new[] { "menu", "game", "battle" }, fsm.GetAllStates());
        Assert.Throws<ArgumentException>(() => fsm.AddState(EGamestate.Menu, "again", Array.Empty<EGamestate>()));
        // AddState has already stored a list for Game, so adding another for the same key throws
        // instead of replacing or merging it.
        Assert.Throws<ArgumentException>(() => fsm.AddTransition(EGamestate.Game, Array.Empty<EGamestate>()));
        Assert.Throws<KeyNotFoundException>(() => fsm.GetState(EGamestate.Win));
        Assert.Throws<ArgumentOutOfRangeException>(() => fsm.ChangeState(EGamestate.Game, -1f));
    }

    [Fact]
    public void The_given_allowed_array_is_kept_not_copied()
    {
        var fsm = new FSMProcessor<EGamestate, string>();
        var allowed = new[] { EGamestate.Menu };
        fsm.AddState(EGamestate.Loading, "loading", allowed);
        fsm.AddState(EGamestate.Game, "game", Array.Empty<EGamestate>());
        fsm.SetState(EGamestate.Loading);
        // The edit comes after registration and still counts: Loading now allows Game. Code that
        // shares one array between states, or changes it later, changes the rules of the machine.
        allowed[0] = EGamestate.Game;
        fsm.ChangeState(EGamestate.Game);
        Assert.Equal("game", fsm.State);
    }

    [Fact]
    public void A_delayed_change_waits_real_time_and_checks_when_it_fires()
    {
        var fsm = Machine();
        fsm.SetState(EGamestate.Menu);
        StartScene(() => { });
        // A delay of zero changes the state inside the call, with no frame run in between.
        fsm.ChangeState(EGamestate.Game, 0f);
        Assert.Equal("game", fsm.State);

        // Both changes are pending together. The Menu one is due first, at 0.25 s, and its refusal
        // does not cancel the Battle one due at 0.5 s.
        fsm.ChangeState(EGamestate.Battle, 0.5f);
        fsm.ChangeState(EGamestate.Menu, 0.25f); // refused when it fires: Game does not allow Menu
        double start = Time.RealtimeSinceStartup;
        Host.RunUntil(() => fsm.State == "battle", 120);
        double waited = Time.RealtimeSinceStartup - start;
        // A delayed change fires on a frame, so it may come late but not early. Two frames of 1/60
        // s are allowed, which gives a range of 0.5 to about 0.533 s.
        Assert.InRange(waited, 0.5, 0.5 + 2.0 / 60);
        Assert.Equal(1, Log.CountCaptured(LogLevel.Error, "Not allowed transition from Game to Menu!"));

        // Real time, not game time: a paused game still changes.
        Time.TimeScale = 0f;
        fsm.ChangeState(EGamestate.Menu, 0.1f); // Battle refuses everything; it still fires and is refused
        Host.RunFrames(10);
        Assert.Equal(1, Log.CountCaptured(LogLevel.Error, "Not allowed transition from Battle to Menu!"));
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives a machine an owner that can be destroyed.
    /// </summary>
    private sealed class Holder : Component { }

    [Fact]
    public void A_delayed_change_of_a_machine_whose_owner_is_gone_never_fires()
    {
        Holder? owner = null;
        StartScene(() => owner = new GameObject("installer").AddComponent<Holder>());
        var fsm = new FSMProcessor<EGamestate, string> { Owner = owner };
        fsm.AddState(EGamestate.Menu, "menu", new[] { EGamestate.Game });
        fsm.AddState(EGamestate.Game, "game", Array.Empty<EGamestate>());
        fsm.SetState(EGamestate.Menu);

        fsm.ChangeState(EGamestate.Game, 0.1f);
        // The owner goes while the change is still pending. At 60 frames a second the 20 frames
        // below last about 0.33 s, well past the 0.1 s delay, so a change that survived would have
        // fired.
        Object.Destroy(owner);
        Host.RunFrames(20);

        Assert.Equal("menu", fsm.State);
        // An accepted change logs before it assigns, so the missing line shows that the change was
        // dropped before it began.
        Assert.DoesNotContain(Log.Captured, e => e.Message.StartsWith("State changed"));
    }
}
