/*
 * Records runs with RecordingDrive, plays the files back headless and compares the result with the
 * end record stored in each file. PlayRun returns the path of the replay it wrote, Open turns that
 * into the file and its recorded facts, and PlayHeadless reports whether they match and where they
 * first differ. Other tests alter the seed or the facts, leave a run early, or damage the bytes
 * and expect the replay verb to refuse them. Everything is written below one folder per test
 * instance.
 */
using Engine.Replays;
using Game.Tests.Support;
using Playtest.Replays;
using Playtest.Verbs;
using Tabrel.Replays;

namespace Game.Tests.Replays;

public sealed class ReplayPlaybackTests : FrameworkFixture
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tabrel-replay-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The statics are reset and the base fixture is taken down before the folder goes, so deletion
    /// comes last. A folder that was never made raises an IOException and is ignored.
    /// </summary>
    public override void Dispose()
    {
        GAInitializer.ResetStatics();
        base.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string Sub(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Opens a replay that must be readable; the reader's own error text becomes the failure
    /// message, and the null-forgiving returns rely on that assertion.
    /// </summary>
    private static (ReplayFile File, RunRecord Recorded) Open(string path)
    {
        Assert.True(ReplayPlayback.TryOpen(path, out ReplayFile? file, out RunRecord? recorded, out string error), error);
        return (file!, recorded!);
    }

    [Theory]
    [InlineData("drag", 5)]
    [InlineData("keys", 9)]
    public void Runs_steered_through_the_window_input_at_uneven_frame_times_play_back_to_the_same_end(string steering, int seed)
    {
        using var drive = new RecordingDrive(Sub("record"), seed, steering == "keys" ? RecordingDrive.Steering.Keys : RecordingDrive.Steering.Drag);
        drive.Start();
        string first = drive.PlayRun()!;
        // Restart keeps the same drive and process, which is what lets the second run inherit
        // state from the first.
        drive.Restart();
        // The second run starts from what the first left behind: clocks, fixed-step remainder, saved progress.
        string second = drive.PlayRun()!;
        Assert.NotNull(first);
        Assert.NotNull(second);

        foreach (string path in new[] { first, second })
        {
            var (file, recorded) = Open(path);
            Assert.Equal("outcome", file.EndReason);
            Assert.NotEqual("None", recorded.Outcome);
            // Each playback gets a folder of its own, named after its file, so saved progress from
            // one cannot reach the other.
            ReplayPlayback.Result r = ReplayPlayback.PlayHeadless(file, recorded, Sub("play-" + Path.GetFileName(path)));
            Assert.True(r.Matches, $"{Path.GetFileName(path)}: {r.Difference} at frame {r.FirstMismatch}");
            Assert.Equal(file.Frames.Length, r.Frames);
            Assert.Equal(recorded.RaceSeconds, r.Played.RaceSeconds);
            // The battle's slowed clock comes from the game's own state, so the fight takes the same real time again.
            Assert.Equal(recorded.FightSeconds, r.Played.FightSeconds);
            Assert.Contains("\"matches\":true", ReplayPlayback.Line(r), StringComparison.Ordinal);
        }
        // The second recording's clock starts above ten seconds, which shows that it did not begin
        // from a fresh start and that the header carries the offset.
        Assert.True(Open(second).File.Header.TimeSinceStart > 10f);
    }

    [Theory]
    [InlineData("seed", "state digest")]
    [InlineData("crowd", "crowds")]
    public void A_run_that_goes_otherwise_does_not_match_and_says_where(string change, string difference)
    {
        using var drive = new RecordingDrive(Sub("record"), 5, RecordingDrive.Steering.Drag);
        drive.Start();
        var (file, recorded) = Open(drive.PlayRun()!);
        // The two changes hit different checks. A new seed changes the simulation itself, so a
        // frame's digest goes wrong; a changed crowd leaves the frames alone and alters only the
        // facts they are compared with at the end.
        if (change == "seed") file.Header.Seed++;
        else recorded.PlayerCrowd++;

        ReplayPlayback.Result r = ReplayPlayback.PlayHeadless(file, recorded, Sub("play"));
        Assert.False(r.Matches);
        Assert.Contains(difference, r.Difference, StringComparison.Ordinal);
        string line = ReplayPlayback.Line(r);
        Assert.Contains("\"matches\":false", line, StringComparison.Ordinal);
        if (change == "seed")
        {
            Assert.InRange(r.FirstMismatch, 0, file.Frames.Length - 1);
            Assert.Contains($"\"firstDifferentFrame\":{r.FirstMismatch}", line, StringComparison.Ordinal);
        }
        else
        {
            // Every frame agreed, so there is no frame to name and -1 stands for none.
            Assert.Equal(-1, r.FirstMismatch);
        }
    }

    [Fact]
    public void A_start_closed_on_the_menu_writes_no_replay_and_a_race_left_early_does()
    {
        using var drive = new RecordingDrive(Sub("record"), 3, RecordingDrive.Steering.Drag);
        drive.Start();
        drive.Host.RunFrames(120);
        // Finish is called with no race begun, so there must be neither a last written path nor a
        // file in the folder.
        drive.Recorder.Finish("quit");
        Assert.Null(drive.Recorder.LastWritten);
        Assert.False(Directory.Exists(drive.Recorder.Folder) && Directory.GetFiles(drive.Recorder.Folder).Length > 0);

        // A new start of the scene, then the race begun and left after two seconds.
        Tabrel.Bootstrap.GameRestart(0);
        drive.Host.RunFrames(5);
        // The limit ends the run before it has an outcome, so the file's end reason is quit.
        string? raced = drive.PlayRun(maxSeconds: 2f);
        Assert.NotNull(raced);
        Assert.Equal("quit", Open(raced!).File.EndReason);
    }

    /// <summary>
    /// Pairs each kind of damage with a part of the message it must give. The names are matched by
    /// the switch in the test below, so a new row needs a case there, unless the bytes are to stay
    /// whole.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "cut by one byte", "truncated" },
        { "cut to ten bytes", "truncated: the file ends inside its header" },
        { "flipped body byte", "checksum" },
        { "next format", "replay format " + (ReplayFile.FormatVersion + 1) },
        { "other game version", "recorded by game version '0.0.1'" },
        { "other level file", "recorded with other content: level1.json" },
        { "broken end record", "corrupt end record" },
        { "not a replay", "not a replay file" },
        { "empty", "not a replay file" },
        { "missing", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_or_foreign_file_gives_one_line_and_exit_code_2(string damage, string message)
    {
        using var drive = new RecordingDrive(Sub("record"), 3, RecordingDrive.Steering.Drag);
        drive.Start();
        string path = drive.PlayRun(maxSeconds: 2f)!;
        byte[] bytes = File.ReadAllBytes(path);
        // The intact file is parsed first, so that some cases can edit its fields and write it out
        // again.
        Assert.True(ReplayFile.TryRead(bytes, RunRecording.GameVersion, out ReplayFile? file, out string error), error);
        switch (damage)
        {
            case "cut by one byte": bytes = bytes[..^1]; break;
            case "cut to ten bytes": bytes = bytes[..10]; break;
            // XOR with a nonzero mask always changes the byte, so the stored checksum can no
            // longer agree.
            case "flipped body byte": bytes[^5] ^= 0x5A; break;
            // Raising this byte by one makes the file claim the format after the current one, as
            // the expected message says.
            case "next format": bytes[4]++; break;
            // ToBytes writes a whole file around the edited field, so the refusal names the
            // version and not the checksum.
            case "other game version": file!.Header.GameVersion = "0.0.1"; bytes = file.ToBytes(); break;
            case "other level file":
                file!.Header.Content[0] = file.Header.Content[0] with { Hash = "00" };
                bytes = file.ToBytes();
                break;
            case "broken end record": file!.End = new byte[] { 1, 2, 3 }; bytes = file.ToBytes(); break;
            case "not a replay": bytes = "{\"run\":1}"u8.ToArray(); break;
            case "empty": bytes = Array.Empty<byte>(); break;
        }
        string target = Sub("damaged.replay");
        // For the missing case nothing is written, and the verb gets a path with no file behind
        // it.
        if (damage != "missing") File.WriteAllBytes(target, bytes);

        var err = new StringWriter();
        var output = new StringWriter();
        TextWriter oldErr = Console.Error, oldOut = Console.Out;
        Console.SetError(err);
        Console.SetOut(output);
        int code;
        try { code = ReplayVerb.Play(target, window: false); }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
        }
        Assert.Equal(2, code);
        // Refusals go to the error stream only, which leaves standard output empty for whoever
        // parses its JSON.
        Assert.Equal("", output.ToString());
        string[] lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(message, lines[0], StringComparison.Ordinal);
        // The single line must name the file as well as the reason.
        Assert.Contains(target, lines[0], StringComparison.Ordinal);
    }
}
