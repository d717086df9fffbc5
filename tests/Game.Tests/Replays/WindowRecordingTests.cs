/*
 * Plays a short race in a real window with scripted input, records it to a replay file, then plays
 * that file back without a window and requires the same result. BeforeFrame writes the input and
 * AfterFrame adds up game time and ends the run; the start point and the race counters live in the
 * test method and are shared with both callbacks. The host has to finish its run before the
 * recorder's last file is opened and checked.
 */
using System.Numerics;
using Engine.Input;
using Engine.Raylib.Hosting;
using Engine.Replays;
using Engine.Tests.Support;
using Engine.UI;
using Game.Tests.Support;
using Playtest.Replays;
using Tabrel;
using Tabrel.Content;
using Tabrel.Replays;

namespace Game.Tests.Replays;

public sealed class WindowRecordingTests : FrameworkFixture
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tabrel-window-replay-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        GAInitializer.ResetStatics();
        base.Dispose();
        // If the folder was never created, the delete raises DirectoryNotFoundException, which is
        // an IOException and is swallowed as well.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [DisplayFact]
    public void A_run_in_the_window_is_recorded_at_its_real_frame_times_and_plays_back_headless_to_matches()
    {
        using var recording = new RunRecording(ReplayPlayback.FreshEngine(Path.Combine(_dir, "window")));
        var recorder = new ReplayRecorder(recording, Path.Combine(_dir, "window", "replays"));
        // The 20000 frames are an upper bound: AfterFrame lowers MaxFrames once enough race has
        // been played, and the first assertion after the run catches a race that hit the bound too
        // early.
        var host = new DesktopHost(GameScenes.Title, 270, 480) { Silent = true, KeepSize = true, Unthrottled = true, MaxFrames = 20000, Recorder = recorder };
        int raceFrames = 0;
        float raceSeconds = 0f;
        Vector2 start = default;
        host.BeforeFrame = (_, frame) =>
        {
            // The input a hand gives, written over the devices': a click on START, then the arrow keys.
            EGamestate? state = Bootstrap.currentState?.Type;
            // A start still at its default means the button has not been pressed yet; on later
            // frames the other branch releases the pointer at the same point, which completes the
            // click.
            if (state == EGamestate.Menu && start == default)
            {
                Rect r = Engine.Core.Object.FindObjectOfType<MenuUiScreen>()!.tapTSBtn!.RectTransform!.ScreenRect;
                start = new Vector2(MathF.Round(r.Center.X), MathF.Round(r.Center.Y));
                InputState.SetPointer(start, down: true);
            }
            else if (start != default)
            {
                InputState.SetPointer(start, down: false);
            }
            if (state != EGamestate.Game) return;
            raceFrames++;
            // Up is held for 60 of every 90 race frames and Right for frames 51 to 69 of every 70,
            // so the replay has to reproduce repeated presses and releases.
            InputState.SetKey(Key.Up, raceFrames % 90 < 60);
            InputState.SetKey(Key.Right, raceFrames % 70 > 50);
        };
        host.AfterFrame = (h, frame) =>
        {
            // Game time, not frames: unthrottled frames can be short, and a digest is kept about once a second of play.
            if (Bootstrap.currentState?.Type == EGamestate.Game) raceSeconds += Engine.Core.Time.FrameDeltaTime;
            if (raceSeconds >= 2.5f) h.MaxFrames = frame;
        };
        host.Run(0);

        Assert.True(raceSeconds >= 2.5f, $"{raceSeconds} s of race in {raceFrames} frames");
        string path = recorder.LastWritten!;
        Assert.NotNull(path);
        Assert.True(ReplayPlayback.TryOpen(path, out ReplayFile? file, out RunRecord? recorded, out string error), error);
        Assert.Equal("quit", file!.EndReason);
        // Real frame times: not the headless host's fixed sixtieth.
        Assert.True(file.Frames.Select(f => f.Seconds).Distinct().Count() > 10);
        ReplayPlayback.Result r = ReplayPlayback.PlayHeadless(file, recorded!, Path.Combine(_dir, "play"));
        Assert.True(r.Matches, $"{r.Difference} at frame {r.FirstMismatch}");
        Assert.True(file.Digests.Length >= 2);
    }
}
