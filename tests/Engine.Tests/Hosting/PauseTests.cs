/*
 * Checks what a pause does to the running loop and to input. The first test plays one scene twice,
 * with and without a pause in the middle, and compares the counts, positions and clocks that
 * Snapshot collects from Clockwork and a falling ball. Recorder stands in as the audio backend to
 * show when sound is held. The second test presses and releases a button while paused, to show
 * that input still gets through when play does not.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Tests.Support;
using Engine.Tweening;

namespace Engine.Tests.Hosting;

public class PauseTests : EngineFixture
{
    /// <summary>Counts every kind of per-frame work the loop does for it.</summary>
    private sealed class Clockwork : Component
    {
        public int Updates, Steps, Invoked, CoroutineSteps, FrameCallbacks, RealCallbacks;

        protected internal override void Start()
        {
            Invoke(nameof(Ring), 0.5f);
            StartCoroutine(Count());
            Scheduler.AfterRealtime(this, 500, this, static c => c.RealCallbacks++);
            Transform.DoMove(new Vector3(10f, 0f, 0f), 2f);
        }

        /// <summary>
        /// Each Update leaves one callback waiting for the next frame, so a pause set between
        /// frames always catches one still pending.
        /// </summary>
        protected internal override void Update()
        {
            Updates++;
            Scheduler.NextFrame(this, this, static c => c.FrameCallbacks++);
        }

        protected internal override void FixedUpdate() => Steps++;

        public void Ring() => Invoked++;

        private IEnumerator Count()
        {
            while (true)
            {
                CoroutineSteps++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Logs the hold calls in order and drops played sounds, so a test can see both how often the
    /// backend was told and what.
    /// </summary>
    private sealed class Recorder : IAudioBackend
    {
        public readonly List<bool> Holds = new();

        public void Play(SoundId id) { }

        public void SetPaused(bool paused) => Holds.Add(paused);
    }

    /// <summary>
    /// A tuple compares by value, so one Assert.Equal covers all eleven readings, and exactly: a
    /// float that moved by one bit fails it.
    /// </summary>
    private static (int, int, int, int, int, int, Vector3, Vector3, float, double, int) Snapshot(Clockwork c, Rigidbody body) =>
        (c.Updates, c.Steps, c.Invoked, c.CoroutineSteps, c.FrameCallbacks, c.RealCallbacks, c.Transform.Position,
            body.Transform.Position, Time.TimeSinceStart, Time.RealtimeSinceStartup, Time.FrameCount);

    [Fact]
    public void A_paused_loop_advances_nothing_and_goes_on_as_if_the_pause_had_not_been()
    {
        // The same scene twice: once paused for 300 frames after frame 20, once not; both then run 40 more frames.
        var runs = new List<object>();
        // The unpaused run comes first, so runs[0] is the reference and runs[1] the paused one.
        foreach (bool pause in new[] { false, true })
        {
            // Both passes must begin from the same state, or the clocks and counts could not be
            // compared exactly.
            EngineRuntime.Reset();
            var rec = new Recorder();
            Engine.Audio.Audio.Backend = rec;
            Clockwork? clock = null;
            Rigidbody? body = null;
            StartScene(() =>
            {
                clock = new GameObject("clock").AddComponent<Clockwork>();
                var ball = new GameObject("ball");
                ball.Transform.Position = new Vector3(0f, 5f, 0f);
                ball.AddComponent<SphereCollider>();
                body = ball.AddComponent<Rigidbody>();
            });
            Host.RunFrames(20);
            if (pause)
            {
                GamePause.Set(true);
                int whilePaused = 0;
                GamePause.WhilePaused += () => whilePaused++;
                // Set between frames: the next frame is the first paused one.
                var before = Snapshot(clock!, body!);
                // Added during the pause, so its Updates staying at 0 shows that new components
                // wait as well.
                var late = new GameObject("late").AddComponent<Clockwork>();
                Host.RunFrames(300);
                Assert.Equal(before, Snapshot(clock!, body!));
                Assert.Equal(0, late.Updates);
                Assert.Equal(300, whilePaused);
                Assert.Equal(0, Host.Loop.LastFrameSteps);
                GameObject.Destroy(late.GameObject);
                // Still paused: the destroyed object gets a frame to go in before play resumes.
                Host.RunFrames(1);
                GamePause.Set(false);
                // Just two entries after 301 paused frames: the backend hears of each change once,
                // not on every frame.
                Assert.Equal(new[] { true, false }, rec.Holds);
            }
            Host.RunFrames(40);
            var s = Snapshot(clock!, body!);
            // Real time stands in a pause too, so real-time waits come due after the same play.
            runs.Add((s.Item1, s.Item2, s.Item3, s.Item4, s.Item5, s.Item6, s.Item7, s.Item8, s.Item9, s.Item10));
        }
        // The frame count, Item11, is left out of this comparison; it is only checked to stand
        // still inside the pause.
        Assert.Equal(runs[0], runs[1]);
    }

    [Fact]
    public void Buttons_take_clicks_while_paused_and_losing_the_focus_is_seen_once()
    {
        int clicks = 0, focusLost = 0;
        StartScene(() =>
        {
            var canvas = Engine.UI.UIFactory.Canvas();
            Engine.UI.Button b = Engine.UI.UIFactory.Button(canvas.Transform, "b", "B", Engine.Rendering.Color.White);
            // Filling the canvas puts the button under the pointer at (100, 100) without any
            // layout numbers.
            b.RectTransform!.Stretch();
            b.OnClick.AddListener(() => clicks++);
        });
        Host.RunFrames(1);
        GamePause.Set(true);
        // Four paused frames follow, and a count of 1 means FocusLost is true in only one of them,
        // while HasFocus stays false to the end.
        GamePause.WhilePaused += () => { if (InputState.FocusLost) focusLost++; };
        Host.SetPointer(new Vector2(100f, 100f), down: true);
        Host.SetFocus(false);
        Host.RunFrames(2);
        // The release completes the click, and it comes after the focus has gone, so the click
        // must survive that too.
        Host.SetPointer(new Vector2(100f, 100f), down: false);
        Host.RunFrames(2);
        Assert.Equal(1, clicks);
        Assert.Equal(1, focusLost);
        Assert.False(InputState.HasFocus);
    }
}
