/*
 * Records runs of a small probe scene on a headless host, then plays the files back and compares
 * digests, frames and end state. Attach hooks a ReplayRecorder to the host, Feed sets the input
 * for frame i, and RunFrames(1) runs that frame through the hooks. Probe folds what it sees into a
 * sum that ProbeContent turns into digests, so a difference in playback becomes a mismatch. Much
 * of this state is static, so the playback tests reset the engine between recording and replaying.
 * Two further tests cover how many files are kept and what happens when writing fails.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Replays;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Replays;

public class ReplayRecorderTests : EngineFixture
{
    /// <summary>Folds everything a frame can feed the game into its state: input, window size, pause, clocks, random draws.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Set in Awake, so a reload swaps in the new run's probe and ProbeContent follows it.
        /// </summary>
        public static Probe? Current;
        public double Sum;
        public int Steps;
        public bool Done;

        protected internal override void Awake() => Current = this;

        /// <summary>
        /// Counted apart from Sum, so splitting the same time into another number of fixed steps
        /// also changes the digest.
        /// </summary>
        protected internal override void FixedUpdate() => Steps++;

        protected internal override void Update()
        {
            Vector2 p = InputState.PointerPosition;
            // The decay makes a value's age count, so the same inputs in another order give
            // another sum. Moving the pointer by 1 in X adds 3, of which about 2.97 is left 10
            // frames later, so one altered frame still shows at a later digest.
            Sum = Sum * 0.999 + p.X * 3 + p.Y * 5 + (InputState.PointerPressed ? 7 : 0) + InputState.GamepadStick.X * 11
                  + ReplayFrame.HeldKeys() * 13 + (InputState.WasPressed(Key.Space) ? 17 : 0) + Screen.Width * 19 + Screen.Height * 23
                  + Time.DeltaTime * 29 + Time.RealtimeSinceStartup * 31 + Time.FrameCount * 37 + Engine.Core.Random.Value * 41
                  + PlayerPrefs.GetInt("level") * 43;
            if (InputState.IsHeld(Key.Enter)) Done = true;
        }
    }

    /// <summary>
    /// Reads the live probe through the static, so a fresh instance reports whichever run is
    /// current. It captures no start data, so clocks, held input and prefs must be carried by the
    /// replay itself.
    /// </summary>
    private sealed class ProbeContent : IReplayContent
    {
        public string Version => "test-1";
        public IReadOnlyList<ReplayContentFile> ContentFiles { get; } = new[] { new ReplayContentFile("a.json", "00") };
        public byte[] CaptureStart() => Array.Empty<byte>();
        public void RestoreStart(byte[] start) { }
        public void RunStarting() { }
        public void AfterUpdates(float frameSeconds) { }
        public bool Played => true;
        public bool Decided => Probe.Current is { Done: true };
        /// <summary>
        /// Takes the raw bits of the double, so a rounding difference in the last place counts too;
        /// 0 means no probe has woken yet.
        /// </summary>
        public ulong Digest() => Probe.Current == null ? 0 : (ulong)BitConverter.DoubleToInt64Bits(Probe.Current.Sum) ^ (ulong)Probe.Current.Steps;
        public byte[] CaptureEnd() => BitConverter.GetBytes(Digest());
    }

    private static void BuildScene() => new GameObject("probe").AddComponent<Probe>();

    private ReplayRecorder Attach(HeadlessHost host, string folder)
    {
        var recorder = new ReplayRecorder(new ProbeContent(), folder);
        int seed = 100;
        // Seeds count up from 100, so random draws repeat from one test run to the next.
        recorder.NextSeed = () => seed++;
        recorder.Attach(host.Loop);
        // Assigned, not added: a test that wants its own hook as well must wrap this one, or the
        // recorder no longer sees frames begin.
        host.BeforeFrame = (h, _) => recorder.BeginFrame(h.FrameSeconds);
        host.AfterUpdate = (_, _) => recorder.AfterUpdates();
        return recorder;
    }

    /// <summary>Frames of every kind the codec stores differently: exact and inexact times, whole and fractional pointers.</summary>
    private static void Feed(HeadlessHost host, int i)
    {
        // The remainder is taken before the sum, so the argument stays within 9,000 to 38,999: i =
        // 31 gives 9,000 + 30,287 % 30,000 = 9,287.
        host.FrameSeconds = i % 7 == 0 ? 1f / 60f : FrameClock.Seconds((uint)(9_000 + i * 977 % 30_000));
        if (i == 40) host.FrameSeconds = 0.25f; // a stall beyond the clamp
        Vector2 pointer = i % 5 == 0 ? new Vector2(10.25f + i, 400.5f) : new Vector2(100 + i * 3 % 200, 700 - i % 50);
        host.SetPointer(pointer, down: i % 13 < 6);
        host.SetKey(Key.Space, i % 9 == 0);
        host.SetKey(Key.Left, i % 17 < 4);
        host.SetGamepadStick(i % 11 < 3 ? new Vector2(0.123f * (i % 3), -0.7f) : Vector2.Zero);
        // Paused for three frames in 23, where i % 23 is 20, 21 or 22.
        GamePause.Set(i % 23 > 19);
        if (i == 30) Screen.SetSize(800, 600);
        // Held through a reload: the new run's first frame must not see a fresh press.
        if (i is 49 or 50)
        {
            host.SetKey(Key.Space, true);
            host.SetPointer(pointer, down: true);
        }
    }

    [Fact]
    public void A_reloaded_run_plays_back_on_a_fresh_engine_to_the_same_digests_frames_and_end()
    {
        using var data = new TempDataFolder();
        string folder = System.IO.Path.Combine(data.Path, "replays");
        var recorder = Attach(Host, folder);
        var captured = new List<ReplayFrame>();
        Action<HeadlessHost, int> record = Host.BeforeFrame!;
        // Captures before the recorder runs, giving an independent list to hold against
        // file.Frames.
        Host.BeforeFrame = (h, f) => { captured.Add(ReplayFrame.Capture(Host.FrameSeconds, GamePause.IsPaused)); record(h, f); };
        StartScene(BuildScene);
        for (int i = 0; i < 49; i++) { Feed(Host, i); Host.RunFrames(1); }
        // A run ended by a reload, then one that carries the clocks, the held input and a saved value into its start.
        PlayerPrefs.SetInt("level", 4);
        // The load is carried out within the next frame, so frame 49 still belongs to the first
        // run and makes its count 50.
        SceneManager.LoadScene(0);
        Feed(Host, 49);
        Host.RunFrames(1);
        // Leaves the second run alone in the list: 350 fed frames plus the one with Enter, 351 in
        // all.
        captured.Clear();
        for (int i = 50; i < 400; i++) { Feed(Host, i); Host.RunFrames(1); }
        // Enter makes Probe set Done, which turns Decided true, and the recorder ends the run by
        // itself.
        Host.SetKey(Key.Enter, true);
        Host.RunFrames(1);
        Assert.False(recorder.Recording);
        string[] files = Directory.GetFiles(folder, "*.replay");
        // Names sort in the order of writing, so files[0] is the reloaded run and files[1] the
        // decided one.
        Array.Sort(files, StringComparer.Ordinal);
        Assert.Equal(2, files.Length);
        // Must be read before playback builds a new Probe and replaces Probe.Current.
        ulong recordedEnd = BitConverter.ToUInt64(new ProbeContent().CaptureEnd());

        Assert.True(ReplayFile.TryLoad(files[1], "test-1", out ReplayFile? file, out string error), error);
        Assert.Equal("outcome", file!.EndReason);
        Assert.Equal(captured, file.Frames);
        Assert.True(file.Digests.Length >= 5);
        Assert.Equal(recordedEnd, BitConverter.ToUInt64(file.End));

        // Scenes and prefs are wiped so that the saved level can only come from the replay. Were
        // it read as 0 instead of 4, Sum would lose 4 * 43 = 172 in each frame.
        EngineRuntime.Reset(keepScenes: false);
        PlayerPrefs.DeleteAll();
        var host = new HeadlessHost();
        SceneManager.RegisterScene(0, "test", BuildScene);
        var player = new ReplayPlayer(file, new ProbeContent());
        player.Start(host);
        var paused = new List<bool>();
        while (!player.Done) { player.PlayFrame(host); paused.Add(GamePause.IsPaused); }
        // -1 means no digest differed.
        Assert.Equal(-1, player.FirstMismatch);
        Assert.Equal(file.End, new ProbeContent().CaptureEnd());
        Assert.Equal(captured.Select(f => f.Paused), paused);

        Assert.True(ReplayFile.TryLoad(files[0], "test-1", out ReplayFile? first, out error), error);
        Assert.Equal("reload", first!.EndReason);
        Assert.Equal(50, first.Frames.Length);
    }

    [Fact]
    public void A_changed_input_is_named_at_the_first_digest_after_it()
    {
        using var data = new TempDataFolder();
        string folder = System.IO.Path.Combine(data.Path, "replays");
        var recorder = Attach(Host, folder);
        StartScene(BuildScene);
        for (int i = 0; i < 300; i++) { Feed(Host, i); Host.RunFrames(1); }
        recorder.Finish("quit");
        Assert.True(ReplayFile.TryLoad(recorder.LastWritten!, "test-1", out ReplayFile? file, out string error), error);
        // Only the input changes; the recorded digests are written back as they were, so they no
        // longer fit from frame 200 on.
        file!.Frames[200].Pointer += new Vector2(1f, 0f);
        Assert.True(ReplayFile.TryRead(file.ToBytes(), "test-1", out ReplayFile? altered, out error), error);

        EngineRuntime.Reset();
        var host = new HeadlessHost();
        SceneManager.RegisterScene(0, "test", BuildScene);
        var player = new ReplayPlayer(altered!, new ProbeContent());
        player.Start(host);
        while (player.PlayFrame(host)) { }
        // Digests exist for some frames only, so the change is caught at the first one at or after
        // 200.
        int expected = altered!.Digests.First(d => d.Frame >= 200).Frame;
        Assert.Equal(expected, player.FirstMismatch);
    }

    [Fact]
    public void The_newest_twenty_replays_are_kept()
    {
        using var data = new TempDataFolder();
        string folder = System.IO.Path.Combine(data.Path, "replays");
        var recorder = Attach(Host, folder);
        StartScene(BuildScene);
        var written = new List<string>();
        recorder.Written += written.Add;
        for (int run = 0; run < ReplayRecorder.Kept + 3; run++)
        {
            // Three frames, then one more that carries out the load, which ends the run and writes
            // its file.
            Host.RunFrames(3);
            SceneManager.LoadScene(0);
            Host.RunFrames(1);
        }
        Assert.Equal(ReplayRecorder.Kept + 3, written.Count);
        // No name filter, so a leftover temporary file would fail the comparison too.
        string[] left = Directory.GetFiles(folder).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;
        Assert.Equal(written.Skip(3).Select(System.IO.Path.GetFileName), left);
    }

    [Fact]
    public void A_replay_that_cannot_be_written_gives_one_warning_and_recording_goes_on()
    {
        using var data = new TempDataFolder();
        string blocked = System.IO.Path.Combine(data.Path, "replays");
        // A plain file at the folder's path makes writing a replay there fail.
        File.WriteAllText(blocked, "a file where the folder should be");
        var recorder = Attach(Host, blocked);
        StartScene(BuildScene);
        Host.RunFrames(5);
        SceneManager.LoadScene(0);
        Host.RunFrames(5);
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("Replay", StringComparison.Ordinal) && e.Message.Contains(blocked, StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
        Assert.True(recorder.Recording);
        // The first of the five frames ends with the load.
        Assert.Equal(4, recorder.FrameCount);
    }
}
