using System.Collections;
using Engine.Core;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class SchedulerTests : EngineFixture
{
    private sealed class Timer : Component
    {
        public readonly List<(string What, float At)> Hits = new();

        private void Ring() => Hits.Add(("ring", Time.TimeSinceStart));

        public bool AskInUpdate;
        public int AskedFrame = -1;
        public int RanFrame = -1;

        protected internal override void Update()
        {
            if (!AskInUpdate) return;
            AskInUpdate = false;
            AskedFrame = Time.FrameCount;
            Scheduler.NextFrame(() => RanFrame = Time.FrameCount);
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
        Host.RunFrames(29);
        Assert.Empty(t.Hits);
        Host.RunFrames(2);
        Assert.Equal("ring", Assert.Single(t.Hits).What);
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
        Assert.Equal("begin", Assert.Single(t.Hits).What);
        Host.RunFrames(1);
        Assert.Equal("next", t.Hits[1].What);
        float next = t.Hits[1].At;
        Host.RunUntil(() => t.Hits.Count == 4, 120);
        Assert.InRange(t.Hits[2].At - next, 0.5f - 1e-4f, 0.5f + 1f / 60f + 1e-4f);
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
        Host.RunFrames(60);
        Assert.Single(t.Hits);
    }

    /// <summary>A reusable two-step routine, so a start allocates nothing but what the scheduler does.</summary>
    private sealed class TwoSteps : IEnumerator
    {
        public int Steps;
        public object? Current => null;
        public bool MoveNext() => Steps++ < 1;
        public void Reset() => Steps = 0;
    }

    [Fact]
    public void Pooled_coroutine_runs_and_stops_as_a_held_one_does()
    {
        var t = StartTimer();
        t.StartPooledCoroutine(t.Routine());
        Assert.Equal("begin", Assert.Single(t.Hits).What);
        Host.RunUntil(() => t.Hits.Count == 4, 120);
        Assert.Equal(new[] { "begin", "next", "game", "real" }, t.Hits.Select(h => h.What));

        t.Hits.Clear();
        t.StartPooledCoroutine(t.Routine());
        t.GameObject.SetActive(false);
        Host.RunFrames(60);
        Assert.Single(t.Hits);
    }

    [Fact]
    public void Pooled_coroutine_reuses_its_bookkeeping_once_ended()
    {
        var t = StartTimer();
        var routine = new TwoSteps();
        t.StartPooledCoroutine(routine);
        Host.RunFrames(2);
        Assert.Equal(2, routine.Steps);
        routine.Reset();
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.StartPooledCoroutine(routine);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Host.RunFrames(2);
        Assert.Equal(0, used);
        Assert.Equal(2, routine.Steps);
    }

    [Fact]
    public void Next_frame_callback_never_runs_in_the_frame_it_was_asked()
    {
        var t = StartTimer();
        int ranAt = -1;
        int askedAt = Time.FrameCount;
        Scheduler.NextFrame(() => ranAt = Time.FrameCount);
        Host.RunFrames(1);
        Assert.Equal(askedAt, ranAt); // asked between frames: the coming frame is the next one

        t.AskInUpdate = true;
        Host.RunFrames(1);
        int asked = t.AskedFrame;
        Assert.NotEqual(asked, t.RanFrame);
        Host.RunFrames(1);
        Assert.Equal(asked + 1, t.RanFrame);
        int realAt = -1;
        Scheduler.AfterRealtime(100, () => realAt = Time.FrameCount);
        Host.RunFrames(5);
        Assert.Equal(-1, realAt);
        Host.RunFrames(2);
        Assert.NotEqual(-1, realAt);
    }
}
