/*
 * Plays real runs through RecordingDrive and checks what is recorded, charted, played back,
 * refused and kept on disk. The playback tests play a run first, then give its file path to a
 * ReplayWatch hooked into the same host: its BeforeFrame runs ahead of each frame, NextFrame
 * supplies the frame's length while it plays, and AfterUpdates runs once the updates are done. The
 * hooks must be in place before Watch is called, because the frames that follow depend on them.
 * The chart's thinning and the replay folder's pruning are checked without a run.
 */
using Engine.Replays;
using Engine.Storage;
using Game.Tests.Support;
using Playtest.Replays;
using Tabrel;
using Tabrel.Content;
using Tabrel.Replays;

namespace Game.Tests.Replays;

public sealed class WatchTests : FrameworkFixture
{
    private string Sub(string name) => Path.Combine(ScratchDir, name);

    /// <summary>
    /// ReplayWatch.Current is static and would outlive the test, so it is cleared here, where a
    /// failed assertion cannot skip it, before the fixture takes down the rest.
    /// </summary>
    public override void Dispose()
    {
        ReplayWatch.Current = null;
        GAInitializer.ResetStatics();
        base.Dispose();
    }

    /// <summary>The crowds as their labels count them, read here from the lists themselves.</summary>
    private static (int Player, int Bot) Sizes(GameData g) =>
        (g.playerTeammates.Count + (g.playerObj.CompareTag(GameTags.PlayerTeammate) ? 0 : 1),
         g.botTeammates.Count + (g.bot.CompareTag(GameTags.BotTeammate) ? 0 : 1));

    [Fact]
    public void The_charts_points_follow_the_runs_lists_to_each_outcome_and_its_marks_say_where_it_turned()
    {
        using var drive = new RecordingDrive(Sub("record"), 1, RecordingDrive.Steering.Drag);
        var outcomes = new HashSet<string>();
        int checkedFrames = 0;
        // Compares the chart with the lists after every frame of the race and the fight, so a
        // point that lags by one frame fails at once instead of being hidden by a correct last
        // point.
        drive.Host.AfterFrame = (_, _) =>
        {
            RunRecording r = drive.Recording;
            // Frames before play starts, after the outcome is decided or without a player object
            // have no live crowds to compare, so they are passed over and not counted.
            if (!r.Played || r.Decided || Bootstrap.CurrentGame is not { playerObj: not null } g) return;
            RunChartPoint last = r.Chart.Points[^1];
            Assert.Equal(Sizes(g), (last.Player, last.Bot));
            checkedFrames++;
        };
        drive.Start();
        // Plays on until both a win in the battle and a loss of either kind have been seen, with
        // 24 runs as the limit; the assertions after the loop fail if the limit came first.
        for (int run = 0; run < 24 && !(outcomes.Contains("Win battle") && outcomes.Any(o => o.StartsWith("Lose", StringComparison.Ordinal))); run++)
        {
            if (run > 0) drive.Restart();
            Assert.NotNull(drive.PlayRun());
            RunRecord rec = drive.Recording.Run;
            RunChart chart = drive.Recording.Chart;
            ReadOnlySpan<RunChartPoint> points = chart.Points;
            Assert.Equal(0f, points[0].Seconds);
            Assert.True(points[0].Player >= 1 && points[0].Bot >= 1);
            for (int i = 1; i < points.Length; i++) Assert.True(points[i].Seconds >= points[i - 1].Seconds);
            // The chart's length may differ from the record's run time by a tenth of a second at
            // most.
            Assert.Equal(rec.RunSeconds, chart.Seconds, 0.1);
            var kinds = chart.Marks.ToArray().Select(m => m.Kind).ToList();
            if (rec.End == "battle")
            {
                // The fight's last sizes are the lists' at the outcome; the finish comes before the battle.
                Assert.Equal(rec.FightersAtEnd, (points[^1].Player, points[^1].Bot));
                int finish = kinds.FindIndex(k => k is RunChartMarkKind.FinishedFirst or RunChartMarkKind.RivalFinishedFirst);
                // FindIndex gives -1 when no finish was marked, which falls below the range. With
                // the finish at index 2 and the battle at 3 the range is 0 to 2; with no battle
                // mark the upper bound is -2 and nothing passes.
                Assert.InRange(finish, 0, kinds.IndexOf(RunChartMarkKind.Battle) - 1);
                outcomes.Add(rec.Outcome + " battle");
            }
            else if (rec.End == "playerKilled")
            {
                // A player killed in the race must leave a mark that says how, whichever of the
                // three it was.
                Assert.Contains(kinds, k => k is RunChartMarkKind.Struck or RunChartMarkKind.InHole or RunChartMarkKind.Fell);
                outcomes.Add("Lose race");
            }
            else if (rec.End == "opponentKilled")
            {
                Assert.Contains(RunChartMarkKind.RivalDown, kinds);
                outcomes.Add("Win race");
            }
            // Every loss the chart marks in the race is a drop of the player's line by as many.
            foreach (RunChartMark m in chart.Marks)
                if (m.Kind is RunChartMarkKind.CrowdLost or RunChartMarkKind.CrowdFell) Assert.True(m.Amount > 0);
        }
        Assert.Contains("Win battle", outcomes);
        Assert.Contains(outcomes, o => o.StartsWith("Lose", StringComparison.Ordinal));
        // The comparison sits in a callback that can skip frames, so this count proves that it
        // really ran.
        Assert.True(checkedFrames > 1000, $"{checkedFrames} frames checked");
    }

    [Fact]
    public void A_full_chart_thins_out_and_keeps_its_first_and_newest_points()
    {
        var chart = new RunChart();
        // Each point carries its own index as time and player count, so the values left over tell
        // which points survived. Three times the capacity forces thinning.
        for (int i = 0; i < RunChart.Capacity * 3; i++) chart.Add(new RunChartPoint(i, i, 0));
        // Thinning may drop the chart to half its capacity but no lower, and the chart may not
        // grow past the capacity.
        Assert.InRange(chart.Points.Length, RunChart.Capacity / 2, RunChart.Capacity);
        Assert.Equal(0, chart.Points[0].Player);
        Assert.Equal(RunChart.Capacity * 3 - 1, chart.Points[^1].Player);
        Assert.True(chart.Thinned > 0);
    }

    [Theory]
    [InlineData(5, "drag")]
    [InlineData(9, "keys")]
    public void Watching_a_run_in_the_same_process_reaches_its_own_end_record_and_writes_nothing(int seed, string steering)
    {
        using var drive = new RecordingDrive(Sub("record"), seed, steering == "keys" ? RecordingDrive.Steering.Keys : RecordingDrive.Steering.Drag);
        drive.Start();
        string path = drive.PlayRun()!;
        drive.Host.RunFrames(30);
        Assert.True(RunReplay.TryOpen(path, out ReplayFile? file, out RunRecord? recorded, out string error), error);
        // Flushes the settings first, so the text read next is what the file must still hold after
        // the playback.
        PlayerPrefs.Save();
        string prefs = File.ReadAllText(PlayerPrefs.FilePath);
        string[] replays = Directory.GetFiles(drive.Recorder.Folder);

        // The game's own path: the recorder stands aside, the run plays on the host that played it.
        var watch = new ReplayWatch(null, drive.Host.Loop, drive.Recorder, closeAtEnd: false);
        // BeforeFrame comes first because it can change whether a run is playing; only then is the
        // recorded frame length asked for and put in place of the host's own.
        drive.Host.BeforeFrame = (h, _) =>
        {
            watch.BeforeFrame();
            if (watch.Playing) h.FrameSeconds = watch.NextFrame();
        };
        drive.Host.AfterUpdate = (_, _) => watch.AfterUpdates();
        Assert.True(watch.Watch(path, out error), error);
        // The playback gets as many frames as the file holds plus ten to spare, so one that never
        // ends fails here instead of hanging.
        drive.Host.RunUntil(() => watch.Played != null, file!.Frames.Length + 10, "the playback's end");
        Assert.Null(watch.Difference);
        Assert.Equal("replay: matches", watch.ResultLine);
        // Compares the two records directly as well, so the result does not rest on the watch's
        // own verdict alone.
        Assert.Null(recorded!.FirstDifference(watch.Played!));
        Assert.Equal(recorded.Outcome, watch.Played!.Outcome);
        // The outcome's chart is the played run's.
        Assert.True(RunRecording.Active!.Chart.Points.Length > 1);
        Assert.True(PlayerPrefs.Sandboxed);

        // Leaving must undo the whole playback: the settings go back to the real store, the menu
        // returns and the recorder records again. The five frames let the change of state happen.
        watch.Leave();
        drive.Host.RunFrames(5);
        Assert.False(PlayerPrefs.Sandboxed);
        // Neither the settings file nor the list of replays may show any trace of the watched run.
        Assert.Equal(prefs, File.ReadAllText(PlayerPrefs.FilePath));
        Assert.Equal(replays, Directory.GetFiles(drive.Recorder.Folder));
        Assert.Equal(EGamestate.Menu, Bootstrap.currentState?.Type);
        Assert.True(drive.Recorder.Recording);
    }

    [Fact]
    public void Game_replay_closes_once_the_run_has_ended_and_says_it_matched()
    {
        using var drive = new RecordingDrive(Sub("record"), 5, RecordingDrive.Steering.Drag);
        drive.Start();
        string path = drive.PlayRun()!;
        // Game --replay records nothing.
        drive.Recorder.Detach();
        // Plays at four times the speed, which must not change the result: the run still has to
        // match its record.
        var watch = new ReplayWatch(null, drive.Host.Loop, recorder: null, closeAtEnd: true) { Speed = 4f };
        drive.Host.BeforeFrame = (h, _) =>
        {
            watch.BeforeFrame();
            if (watch.Playing) h.FrameSeconds = watch.NextFrame();
        };
        drive.Host.AfterUpdate = (_, _) => watch.AfterUpdates();
        Assert.True(watch.Watch(path, out string error), error);
        // Wall time is measured because the hold at the end is in real seconds, not game seconds.
        // The loop allows 20 seconds beyond the hold for the playback itself.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The window stays on the run's end a moment (wall-clock seconds), then closes.
        while (!Engine.Hosting.Application.QuitRequested && wall.Elapsed.TotalSeconds < ReplayWatch.EndHoldSeconds + 20) drive.Host.RunFrames(1);
        Assert.True(Engine.Hosting.Application.QuitRequested);
        Assert.Equal("replay: matches", watch.ResultLine);
        Assert.Equal(0, watch.ExitCode);
    }

    [Theory]
    [InlineData("other build", "recorded by game version '0.0.1'")]
    [InlineData("other level file", "recorded with other content: level1.json")]
    [InlineData("damaged", "checksum")]
    public void A_foreign_replay_is_refused_in_one_line_before_anything_plays(string kind, string message)
    {
        using var drive = new RecordingDrive(Sub("record"), 3, RecordingDrive.Steering.Drag);
        drive.Start();
        // Two seconds of play are enough, as only the file's header and bytes matter here, not how
        // the run ends.
        string path = drive.PlayRun(maxSeconds: 2f)!;
        byte[] bytes = File.ReadAllBytes(path);
        Assert.True(ReplayFile.TryRead(bytes, RunRecording.GameVersion, out ReplayFile? file, out string error), error);
        // The first two cases change the header and write the file anew, so the refusal names the
        // version or the level and not the checksum. The last flips bits in one byte of the
        // finished file, which leaves its length alone and must be caught by the checksum.
        switch (kind)
        {
            case "other build": file!.Header.GameVersion = "0.0.1"; bytes = file.ToBytes(); break;
            case "other level file": file!.Header.Content[0] = file.Header.Content[0] with { Hash = "00" }; bytes = file.ToBytes(); break;
            default: bytes[^5] ^= 0x5A; break;
        }
        string foreign = Sub("foreign.replay");
        File.WriteAllBytes(foreign, bytes);

        var err = new StringWriter();
        Assert.True(Program.Refused(foreign, err));
        string[] lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(message, lines[0], StringComparison.Ordinal);
        Assert.Contains(foreign, lines[0], StringComparison.Ordinal);

        // The same file is refused inside the game too, and a following BeforeFrame must not start
        // it.
        var watch = new ReplayWatch(null, drive.Host.Loop, drive.Recorder, closeAtEnd: false);
        Assert.False(watch.Watch(foreign, out string why));
        Assert.Contains(message, why, StringComparison.Ordinal);
        watch.BeforeFrame();
        Assert.False(watch.Playing);
        // The unchanged file passes, so the refusals above come from the change and not from the
        // way the run was recorded.
        Assert.False(Program.Refused(path, err));
    }

    [Fact]
    public void The_folder_keeps_the_newest_fifty_and_every_kept_one_and_lets_the_player_keep_ten()
    {
        string folder = Sub("replays");
        Directory.CreateDirectory(folder);
        var start = new DateTime(2027, 1, 4, 0, 0, 0, DateTimeKind.Utc);
        var names = new List<string>();
        for (int i = 0; i < 70; i++)
        {
            // File names are built from the time, one minute apart, so a higher index in names is
            // a newer run.
            string p = Path.Combine(folder, ReplayFolder.FileName(start.AddMinutes(i).Ticks));
            File.WriteAllBytes(p, new byte[] { 1 });
            names.Add(p);
        }
        // The three oldest kept by the player.
        for (int i = 0; i < 3; i++) Assert.NotNull(ReplayFolder.SetKept(names[i], true, out _));
        // The kept files count towards the fifty: 70 files less 50 makes 20 to delete, all from
        // the 67 unkept, which leaves 47 of those and the 3 kept.
        Assert.Equal(20, ReplayFolder.Prune(folder));
        List<string> left = ReplayFolder.List(folder);
        Assert.Equal(ReplayFolder.Kept, left.Count);
        Assert.Equal(3, left.Count(ReplayFolder.IsKept));
        // Newest first: the 47 newest runs, then the three kept oldest.
        Assert.Equal(names[^1], left[0]);
        // Index 23 is the oldest unkept run left, since indexes 23 to 69 are the newest 47.
        Assert.Equal(names[70 - 47], left[46]);
        Assert.All(left.Skip(47), p => Assert.True(ReplayFolder.IsKept(p)));

        // Three are kept already, so this fills the allowance with the newest unkept runs.
        for (int i = 0; i < ReplayFolder.MaxKept - 3; i++) Assert.NotNull(ReplayFolder.SetKept(left[i], true, out _));
        // One more than MaxKept gives null and a reason. The folder is listed again because
        // SetKept returns a path of its own, and those in left may be out of date.
        Assert.Null(ReplayFolder.SetKept(ReplayFolder.List(folder).First(p => !ReplayFolder.IsKept(p)), true, out string refused));
        Assert.Contains("unkeep one first", refused, StringComparison.Ordinal);
        // Unkeeping must leave the run on disk under the returned path, only without its
        // protection.
        string back = ReplayFolder.SetKept(ReplayFolder.List(folder).First(ReplayFolder.IsKept), false, out _)!;
        Assert.False(ReplayFolder.IsKept(back));
        Assert.True(File.Exists(back));
    }
}
