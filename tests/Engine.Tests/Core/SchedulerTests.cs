/*
 * Checks delayed calls, coroutines and the Scheduler's deferred callbacks against the frames of a
 * test host. StartTimer builds a scene with one Timer and runs a frame; a test then asks for work,
 * runs a counted number of frames and looks at what was noted. Frames last 1/60 second, so frame
 * counts stand for times. Several tests also measure allocated bytes, and need an earlier,
 * finished run to have filled the pool first.
 */
using System.Collections;
using Engine.Core;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class SchedulerTests : EngineFixture
{
    private sealed class Timer : Component
    {
        public readonly List<(string What, float At)> Hits = new();

        /// <summary>
        /// Reached only by its name through Invoke, so renaming it means changing the string in the
        /// test.
        /// </summary>
        private void Ring() => Hits.Add(("ring", Time.TimeSinceStart));

        public bool AskInUpdate;
        public int AskedFrame = -1;
        public int RanFrame = -1;

        protected internal override void Update()
        {
            if (!AskInUpdate) return;
            // Cleared before asking, so each time the flag is set only one request is made.
            AskInUpdate = false;
            AskedFrame = Time.FrameCount;
            // The timer is passed as the state, so the static lambda captures nothing.
            Scheduler.NextFrame(this, this, static t => t.RanFrame = Time.FrameCount);
        }

        public void Ding() => Hits.Add(("ding", Time.TimeSinceStart));

        public IEnumerator Routine()
        {
            Hits.Add(("begin", Time.TimeSinceStart));
            yield return null;
            Hits.Add(("next", Time.TimeSinceStart));
            yield return new WaitForSeconds(0.5f);
            Hits.Add(("game", Time.TimeSinceStart));
            yield return new WaitForRealSeconds(0.25f);
            Hits.Add(("real", Time.TimeSinceStart));
        }
    }

    private Timer StartTimer()
    {
        Timer? t = null;
        StartScene(() => t = new GameObject("t").AddComponent<Timer>());
        // One frame runs before the tests use the timer, so they begin with a scene that is
        // already going.
        Host.RunFrames(1);
        return t!;
    }

    [Fact]
    public void Invoke_runs_private_method_by_name_when_due_and_cancel_stops_it()
    {
        var t = StartTimer();
        float start = Time.TimeSinceStart;
        t.Invoke("Ring", 0.5f);
        t.Invoke("Ding", 0.5f);
        t.CancelInvoke("Ding");
        // 29 frames are about 0.483 seconds, just short of 0.5; the two further frames reach about
        // 0.517.
        Host.RunFrames(29);
        Assert.Empty(t.Hits);
        Host.RunFrames(2);
        Assert.Equal("ring", Assert.Single(t.Hits).What);
        // A call can come up to one frame after it is due; the extra 0.0001 allows for float
        // rounding.
        Assert.InRange(t.Hits[0].At - start, 0.5f, 0.5f + 1f / 60f + 1e-4f);
    }

    [Fact]
    public void Invoke_of_unknown_name_runs_nothing_and_warns_once()
    {
        var t = StartTimer();
        t.Invoke("NoSuchMethod", 0.1f);
        Host.RunFrames(20);
        Assert.Empty(t.Hits);
        Assert.Equal(1, Log.CountCaptured(LogLevel.Warning, "NoSuchMethod"));
    }

    [Fact]
    public void Coroutine_waits_a_frame_then_game_time_then_real_time()
    {
        var t = StartTimer();
        int frame = Time.FrameCount;
        float start = Time.TimeSinceStart;
        t.StartCoroutine(t.Routine());
        // StartCoroutine runs the routine to its first yield at once, before any further frame.
        Assert.Equal("begin", Assert.Single(t.Hits).What);
        Host.RunFrames(1);
        Assert.Equal("next", t.Hits[1].What);
        float next = t.Hits[1].At;
        Host.RunUntil(() => t.Hits.Count == 4, 120);
        Assert.InRange(t.Hits[2].At - next, 0.5f - 1e-4f, 0.5f + 1f / 60f + 1e-4f);
        // The real wait is checked with game time stamps, which works because the host's real
        // clock moves along with its frames.
        Assert.InRange(t.Hits[3].At - t.Hits[2].At, 0.25f - 1e-4f, 0.25f + 1f / 60f + 1e-4f);
        Assert.True(Time.FrameCount > frame);
        Assert.True(start < next);
    }

    [Fact]
    public void Coroutine_stops_when_its_object_is_deactivated()
    {
        var t = StartTimer();
        t.StartCoroutine(t.Routine());
        t.GameObject.SetActive(false);
        // 60 frames are a full second, longer than the routine's waits of 0.75 together, so it had
        // time to go on if it were still running.
        Host.RunFrames(60);
        Assert.Single(t.Hits);
    }

    /// <summary>A reusable two-step routine, so a start allocates nothing but what the scheduler does.</summary>
    private sealed class TwoSteps : IEnumerator
    {
        public int Steps;
        public object? Current => null;
        /// <summary>
        /// The first call returns true with Steps at 1, the second returns false with Steps at 2,
        /// so a finished run reads 2.
        /// </summary>
        public bool MoveNext() => Steps++ < 1;
        public void Reset() => Steps = 0;
    }

    [Fact]
    public void Coroutine_bookkeeping_is_reused_once_ended_and_an_old_handle_stays_done()
    {
        var t = StartTimer();
        var routine = new TwoSteps();
        Coroutine first = t.StartCoroutine(routine);
        Host.RunFrames(2);
        Assert.Equal(2, routine.Steps);
        Assert.True(first.IsDone);

        routine.Reset();
        // The counter covers this thread only, and nothing but the start stands between the two
        // readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Coroutine second = t.StartCoroutine(routine);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, used);
        // The old handle names a run that now carries the second routine: stopping it must not stop that one.
        Assert.True(first.IsDone);
        // A handle must be tied to its own run and not just to the reused bookkeeping, or this
        // would stop the second routine.
        t.StopCoroutine(first);
        Assert.False(second.IsDone);
        Host.RunFrames(2);
        Assert.Equal(2, routine.Steps);
        Assert.True(second.IsDone);
    }

    [Fact]
    public void A_routine_waits_for_another_and_a_stopped_one_releases_it()
    {
        var t = StartTimer();
        Coroutine inner = t.StartCoroutine(t.Routine());
        bool after = false;
        t.StartCoroutine(Wait(inner, () => after = true));
        Host.RunFrames(3);
        Assert.False(after);
        // The inner routine is still in its half-second wait, so only the stop can release the
        // waiting one.
        t.StopCoroutine(inner);
        Host.RunFrames(2);
        Assert.True(after);
    }

    private static IEnumerator Wait(Coroutine other, Action then)
    {
        yield return other;
        then();
    }

    /// <summary>
    /// A class, so the callback's writes land in the same object the test reads.
    /// </summary>
    private sealed class Box
    {
        public int Runs;
        public float At;
    }

    /// <summary>
    /// Kept in a static field so that the delegate exists before the allocation counts begin.
    /// </summary>
    private static readonly Action<Box> Ring = static b =>
    {
        b.Runs++;
        b.At = Time.TimeSinceStart;
    };

    [Fact]
    public void Schedule_calls_with_its_state_when_due_allocates_nothing_and_dies_with_its_owner()
    {
        var t = StartTimer();
        var box = new Box();
        float start = Time.TimeSinceStart;
        t.Schedule(0.5f, box, Ring);
        Host.RunFrames(29);
        Assert.Equal(0, box.Runs);
        Host.RunFrames(2);
        Assert.Equal(1, box.Runs);
        Assert.InRange(box.At - start, 0.5f, 0.5f + 1f / 60f + 1e-4f);

        // Once the pool holds an entry, scheduling again takes it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Schedule(0.1f, box, Ring);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Destroyed before the 0.1 seconds are up; 30 frames later the count must still be 1.
        Object.Destroy(t);
        Host.RunFrames(30);
        Assert.Equal(1, box.Runs);
    }

    [Fact]
    public void Next_frame_callback_never_runs_in_the_frame_it_was_asked()
    {
        var t = StartTimer();
        int ranAt = -1;
        int askedAt = Time.FrameCount;
        Scheduler.NextFrame(t, 0, _ => ranAt = Time.FrameCount);
        Host.RunFrames(1);
        Assert.Equal(askedAt, ranAt); // asked between frames: the coming frame is the next one

        t.AskInUpdate = true;
        Host.RunFrames(1);
        int asked = t.AskedFrame;
        // RanFrame is still -1 here, as a call asked for during Update waits for the following
        // frame.
        Assert.NotEqual(asked, t.RanFrame);
        Host.RunFrames(1);
        Assert.Equal(asked + 1, t.RanFrame);
        int realAt = -1;
        Scheduler.AfterRealtime(t, 100, 0, _ => realAt = Time.FrameCount);
        // Five frames are about 83 milliseconds, short of the 100 asked for; two more make about
        // 117.
        Host.RunFrames(5);
        Assert.Equal(-1, realAt);
        Host.RunFrames(2);
        Assert.NotEqual(-1, realAt);
    }

    private static void Ask(string kind, Object owner, Box box)
    {
        switch (kind)
        {
            case "next frame": Scheduler.NextFrame(owner, box, Ring); break;
            // 50 milliseconds, like the 0.05 seconds of game time below, is about three frames,
            // well within the ten the test runs.
            case "real time": Scheduler.AfterRealtime(owner, 50, box, Ring); break;
            default: Scheduler.AfterGameTime(owner, 0.05f, box, Ring); break;
        }
    }

    [Theory]
    [InlineData("next frame", false)]
    [InlineData("next frame", true)]
    [InlineData("real time", false)]
    [InlineData("real time", true)]
    [InlineData("game time", false)]
    [InlineData("game time", true)]
    public void A_deferred_call_runs_for_a_live_owner_never_for_a_destroyed_one_and_allocates_nothing(string kind, bool ownerIsObject)
    {
        var t = StartTimer();
        Object owner = ownerIsObject ? t.GameObject : t;
        var box = new Box();
        // This first round shows that the call runs for a live owner, and leaves a pooled entry
        // for the measured one.
        Ask(kind, owner, box);
        Host.RunFrames(10);
        Assert.Equal(1, box.Runs);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Ask(kind, owner, box);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Object.Destroy(owner);
        Host.RunFrames(10);
        Assert.Equal(1, box.Runs);
    }
}
