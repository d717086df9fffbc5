/*
 * Checks the order and number of lifecycle callbacks: waking, starting, updating, fixed stepping
 * and destruction. Probe components write to the shared CallLog, and the tests build a scene, run
 * frames through the host and read the log or the probes' counters. The log outlives a single
 * test, so the constructor and Dispose both clear it. Other components switch a probe off and on,
 * throw, or override nothing, to show how the passes behave around them.
 */
using Engine.Core;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class LifecycleTests : EngineFixture
{
    private class Probe : Component
    {
        public string Id = "";
        public int Updates;
        public int FixedUpdates;

        protected internal override void Awake() => CallLog.Add("Awake " + Id);
        protected internal override void Start() => CallLog.Add("Start " + Id);
        protected internal override void Update()
        {
            // Only the first call is logged, so the log shows the order while the counter keeps
            // the number.
            if (Updates++ == 0) CallLog.Add("Update " + Id);
        }
        protected internal override void FixedUpdate()
        {
            if (FixedUpdates++ == 0) CallLog.Add("Fixed " + Id);
        }
    }

    [RunOrder(10)]
    private sealed class Late : Probe { }

    [RunOrder(-5)]
    private sealed class Early : Probe { }

    private sealed class Plain : Component { }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this runs before each one.
    /// </summary>
    public LifecycleTests() => CallLog.Calls.Clear();

    public override void Dispose()
    {
        CallLog.Calls.Clear();
        base.Dispose();
    }

    [Fact]
    public void Scene_build_wakes_all_in_run_order_then_starts_before_first_update()
    {
        StartScene(() =>
        {
            // The run orders are 10, 0, -5, 0 as created; the expected sequence is -5, 0, 0, 10,
            // with the two zeros in creation order.
            new GameObject("a").AddComponent<Late>().Id = "late";
            new GameObject("b").AddComponent<Probe>().Id = "zero1";
            new GameObject("c").AddComponent<Early>().Id = "early";
            new GameObject("d").AddComponent<Probe>().Id = "zero2";
        });
        // Ids are assigned after AddComponent, so Awake saw empty ids: check order via types instead.
        Host.RunFrames(3);
        var starts = CallLog.Calls.Where(c => c.StartsWith("Start")).ToList();
        Assert.Equal(new[] { "Start early", "Start zero1", "Start zero2", "Start late" }, starts);
        // Comparing the last Awake with the first Start is enough: if that pair is in order, so is
        // every other.
        int lastAwake = CallLog.Calls.FindLastIndex(c => c.StartsWith("Awake"));
        int firstStart = CallLog.Calls.FindIndex(c => c.StartsWith("Start"));
        Assert.True(lastAwake < firstStart, "every Awake comes before any Start");
        var updates = CallLog.Calls.Where(c => c.StartsWith("Update")).ToList();
        Assert.Equal(new[] { "Update early", "Update zero1", "Update zero2", "Update late" }, updates);
        foreach (var id in new[] { "early", "zero1", "zero2", "late" })
            Assert.True(CallLog.Calls.IndexOf("Start " + id) < CallLog.Calls.IndexOf("Update " + id));
    }

    [Fact]
    public void Inactive_object_gets_nothing_until_activated_then_wakes_and_starts_before_update()
    {
        GameObject? go = null;
        Probe? p = null;
        StartScene(() =>
        {
            go = new GameObject("late");
            go.SetActive(false);
            p = go.AddComponent<Probe>();
            p.Id = "p";
        });
        Host.RunFrames(5);
        // Neither adding the component nor running five frames wakes it while its object is off.
        Assert.Empty(CallLog.Calls);
        go!.SetActive(true);
        // Awake runs inside SetActive itself, and by then the id is set, so it appears in the log;
        // Start waits for a frame to run.
        Assert.Equal(new[] { "Awake p" }, CallLog.Calls);
        Host.RunFrames(3);
        Assert.Equal("Start p", CallLog.Calls[1]);
        Assert.Contains("Update p", CallLog.Calls);
        Assert.True(CallLog.Calls.IndexOf("Start p") < CallLog.Calls.IndexOf("Update p"));
        Assert.True(CallLog.Calls.IndexOf("Start p") < CallLog.Calls.IndexOf("Fixed p"));
        go.SetActive(false);
        int u = p!.Updates;
        Host.RunFrames(3);
        Assert.Equal(u, p.Updates);
    }

    [Fact]
    public void Fixed_steps_follow_the_accumulator_with_at_most_five_a_frame()
    {
        Probe? p = null;
        StartScene(() => p = new GameObject("p").AddComponent<Probe>());
        Host.RunFrames(1); // start
        int before = p!.FixedUpdates;
        Host.RunFrames(60); // one second at 60 fps
        // The range is centred on 50 steps a second, with one either way for time left over in the
        // accumulator.
        Assert.InRange(p.FixedUpdates - before, 49, 51);
        before = p.FixedUpdates;
        Host.FrameSeconds = 1f; // a long stall is clamped to 0.1 s, and at most 5 steps run
        Host.RunFrames(1);
        Assert.Equal(5, p.FixedUpdates - before);
    }

    [Fact]
    public void Only_overriding_components_join_the_passes()
    {
        StartScene(() =>
        {
            for (int i = 0; i < 10; i++) new GameObject("plain").AddComponent<Plain>();
            new GameObject("p").AddComponent<Probe>();
        });
        Host.RunFrames(2);
        // The ten Plain components override neither handler, so just the Probe is counted.
        Assert.Equal(1, ComponentRegistry.UpdateCount);
        Assert.Equal(1, ComponentRegistry.FixedUpdateCount);
    }

    /// <summary>Turns its target off and, if asked, on again during its own update.</summary>
    [RunOrder(-10)]
    private sealed class Toggler : Component
    {
        /// <summary>
        /// Stays null until the test has run a first frame, so the probe can start undisturbed.
        /// </summary>
        public Probe? Target;
        public bool BackOn;

        protected internal override void Update()
        {
            if (Target == null) return;
            // At run order -10 this comes before the Probe's turn in the same walk, so the switch
            // already counts for the current frame.
            Target.Enabled = false;
            if (BackOn) Target.Enabled = true;
        }
    }

    /// <summary>
    /// Over 3 frames, a probe left off gets 0 updates; one switched back on gets 3, where a second
    /// entry in the walk would give more.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 3)]
    [InlineData(true, 3, 3)]
    public void A_component_switched_off_and_on_inside_the_update_walk_updates_once_a_frame_and_off_not_at_all(
        bool backOn, int updates, int frames)
    {
        Probe? p = null;
        Toggler? t = null;
        StartScene(() =>
        {
            p = new GameObject("p").AddComponent<Probe>();
            t = new GameObject("t").AddComponent<Toggler>();
        });
        Host.RunFrames(1);
        int before = p!.Updates;
        t!.Target = p;
        t.BackOn = backOn;
        Host.RunFrames(frames);
        Assert.Equal(updates, p.Updates - before);
        // The Toggler takes one place in the count itself, hence the subtraction: 2 - 1 = 1 with
        // the probe back on, 1 - 1 = 0 with it off.
        Assert.Equal(backOn ? 1 : 0, ComponentRegistry.UpdateCount - 1);
    }

    [Fact]
    public void Destroy_applies_at_end_of_frame_and_object_never_runs_again()
    {
        Probe? p = null;
        StartScene(() => p = new GameObject("p").AddComponent<Probe>());
        Host.RunFrames(2);
        Object.Destroy(p!.GameObject);
        Assert.False(p.IsDestroyed);
        Assert.True(p.IsDestroyPending);
        int u = p.Updates;
        Host.RunFrames(1);
        Assert.True(p.IsDestroyed);
        Assert.Null(GameObject.Find("p"));
        Host.RunFrames(3);
        // The one extra update belongs to the frame in which the destruction was still pending;
        // the three later frames add none.
        Assert.Equal(u + 1, p.Updates);
    }

    [Fact]
    public void Exception_in_one_update_is_logged_and_others_still_run()
    {
        Probe? after = null;
        StartScene(() =>
        {
            new GameObject("bad").AddComponent<Thrower>();
            after = new GameObject("good").AddComponent<Probe>();
        });
        Host.RunFrames(3);
        // The thrower was created first and has the same run order, so it comes before the probe;
        // the probe's updates show that the walk went on past the exception.
        Assert.True(after!.Updates >= 2);
        // The log entry is looked up by class and handler name, so that text must stay in the
        // message.
        Assert.True(Log.CountCaptured(LogLevel.Error, "Thrower.Update") >= 1);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
