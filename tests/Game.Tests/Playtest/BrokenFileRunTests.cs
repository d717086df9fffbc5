/*
 * Damages a preferences file or a recorded replay, hands it to the playtest tool in this process,
 * and checks the exit code, the printed lines and what is left on disk. The preferences test
 * writes a row's bytes into a scratch data folder, plays one run and looks for the player's record
 * where the row says it must be. The replay test records a short run, spoils it in one way and
 * replays it. Where a ReplayFile property reaches the value, that is changed; otherwise Unpacked
 * opens the body, FramesOffset finds the place, and Refit packs it again with matching length and
 * checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Replays;
using Engine.Storage;
using Game.Tests.Support;
using Playtest;
using Playtest.Replays;
using Tabrel.Replays;

namespace Game.Tests.Playtest;

/// <summary>
/// Whole runs of the tool over broken files, in process: a broken preferences file gives its one line and a game that
/// plays, with the player's record intact or kept aside; a broken replay gives its one line and exit code 2.
/// </summary>
public sealed class BrokenFileRunTests : FrameworkFixture
{
    /// <summary>
    /// The record is text inside the outer JSON, under the type tag "s", so it can be malformed
    /// while the preferences file around it still parses; that separates the "key" rows from the
    /// "file" rows.
    /// </summary>
    private static string Record(string json) => "{\"saveKey\":{\"s\":" + System.Text.Json.JsonSerializer.Serialize(json) + "},\"muted\":{\"i\":1}}";

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>What is in the file, the level the run shows, its lines, and where what the player had is now: "file" aside, "key" aside, or "kept" in place.</summary>
    public static TheoryData<string, byte[], string, int, string> PreferencesFiles => new()
    {
        { "not JSON", Utf8("garbage here"), "LEVEL 1", 1, "file" },
        { "cut short", Utf8("{\"saveKey\":{\"s\":\"{\\\"earnedLevel\\\":3"), "LEVEL 1", 1, "file" },
        { "empty", Array.Empty<byte>(), "LEVEL 1", 1, "file" },
        { "a byte-order mark alone", new byte[] { 0xEF, 0xBB, 0xBF }, "LEVEL 1", 1, "file" },
        { "an array", Utf8("[1,2]"), "LEVEL 1", 1, "file" },
        { "a type tag no store writes", Utf8("{\"saveKey\":{\"q\":1}}"), "LEVEL 1", 1, "file" },
        { "a key twice", Utf8("{\"saveKey\":{\"s\":\"{}\"},\"saveKey\":{\"s\":\"{}\"}}"), "LEVEL 1", 1, "file" },
        { "bytes that are not UTF-8", Utf8("{\"saveKey\":{\"s\":\"{\\\"earnedLevel\\\":4}\"},\"x\":{\"s\":\"").Concat(new byte[] { 0xC3, 0x28 }).Concat(Utf8("\"}}")).ToArray(), "LEVEL 1", 1, "file" },
        { "a sound entry broken beside a good record", Utf8("{\"saveKey\":{\"s\":\"{\\\"earnedLevel\\\":4}\"},\"volume\":{\"f\":\"loud\"}}"), "LEVEL 1", 1, "file" },
        { "nine megabytes", Utf8("{\"saveKey\":{\"s\":\"" + new string('a', 9 << 20) + "\"}}"), "LEVEL 1", 1, "file" },
        { "the record a number", Utf8("{\"saveKey\":{\"i\":5}}"), "LEVEL 1", 1, "key" },
        { "the record a float", Utf8("{\"saveKey\":{\"f\":5.5}}"), "LEVEL 1", 1, "key" },
        { "a member twice", Utf8(Record("{\"earnedLevel\":1,\"earnedLevel\":1}")), "LEVEL 1", 1, "key" },
        { "a lone surrogate", Utf8(Record("{\"earnedLevel\":\"\\ud800\"}")), "LEVEL 1", 1, "key" },
        { "the record an array", Utf8(Record("[4]")), "LEVEL 1", 1, "key" },
        { "the level as text", Utf8(Record("{\"earnedLevel\":\"7\"}")), "LEVEL 1", 1, "key" },
        { "the level too big", Utf8(Record("{\"earnedLevel\":99999999999}")), "LEVEL 1", 1, "key" },
        { "the level NaN", Utf8(Record("{\"earnedLevel\":NaN}")), "LEVEL 1", 1, "key" },
        { "nesting ten thousand deep", Utf8(Record(new string('[', 10_000) + new string(']', 10_000))), "LEVEL 1", 1, "key" },
        { "UTF-16 with its mark", new byte[] { 0xFF, 0xFE }.Concat(Encoding.Unicode.GetBytes(Record("{\"earnedLevel\":3}"))).ToArray(), "LEVEL 4", 0, "kept" },
    };

    /// <summary>
    /// Rows are enumerated when the test runs, not at discovery, so the nine-megabyte row is not
    /// serialized into a test case.
    /// </summary>
    [Theory]
    [MemberData(nameof(PreferencesFiles), DisableDiscoveryEnumeration = true)]
    public void A_run_over_a_broken_preferences_file_plays_with_one_line_and_keeps_the_record(string what, byte[] file, string label, int lines, string kept)
    {
        Assert.NotEmpty(what);
        string data = Path.Combine(ScratchDir, "data");
        Directory.CreateDirectory(data);
        string prefs = Path.Combine(data, PlayerPrefs.FileName);
        // Written as bytes because invalid UTF-8, a lone mark and UTF-16 could not be put there by
        // a plain text write.
        File.WriteAllBytes(prefs, file);
        // The capture is emptied just before the run, so the count below holds this run's warnings
        // and errors alone.
        Log.ClearCapture();

        var (code, output, _) = InProcessPlaytest.RunText("run", "--runs", "1", "--seed", "3", "--driver", "idle", "--data-dir", data);

        Assert.Equal(0, code);
        JsonNode run = JsonNode.Parse(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0])!;
        Assert.Equal(label, (string?)run["levelLabel"]);
        Assert.NotEqual("None", (string?)run["outcome"]);
        var said = Log.Captured.Where(e => e.Level is LogLevel.Warning or LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(lines, said.Count);
        foreach (string line in said)
        {
            Assert.DoesNotContain('\n', line);
            Assert.InRange(line.Length, 1, 500);
            Assert.Contains(prefs, line, StringComparison.Ordinal);
        }
        switch (kept)
        {
            case "file":
                // A file set aside must be the very bytes the run found, and there must be exactly
                // one such copy.
                Assert.Equal(file, File.ReadAllBytes(Assert.Single(Directory.GetFiles(data, "prefs.corrupt-*.json"))));
                break;
            case "key":
                // The run's save landed, and the record it could not read sits beside it as it was.
                JsonObject before = JsonNode.Parse(Encoding.UTF8.GetString(file))!.AsObject();
                JsonObject after = JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
                // The whole entry moves with its type tag: for a record stored as a number,
                // {"i":5} must turn up under saveKey.unreadable.
                Assert.Equal(before["saveKey"]!.ToJsonString(), after["saveKey.unreadable"]!.ToJsonString());
                Assert.StartsWith("{\"s\":\"{\\u0022earnedLevel\\u0022:", after["saveKey"]!.ToJsonString(), StringComparison.Ordinal);
                break;
            default:
                Assert.Empty(Directory.GetFiles(data, "prefs.corrupt-*.json"));
                PlayerPrefs.Unload();
                // The stored level 3 is what the label showed as LEVEL 4; a lower bound lets a run
                // that raised it pass too.
                Assert.True(Tabrel.SaveExtension.Override(Tabrel.PlayerDataInstaller.saveKey, new Tabrel.PlayerData()).earnedLevel >= 3);
                break;
        }
    }

    /// <summary>
    /// Pairs a damage, which picks the case in the test's switch, with a fragment its error line
    /// must hold. A name without a case would leave the recording undamaged.
    /// </summary>
    public static TheoryData<string, string> BrokenReplays => new()
    {
        { "packed body damaged, checksum fitted", "corrupt" },
        { "end record string length over-long", "corrupt end record" },
        { "frame count 67,108,864", "frames cannot fit" },
        { "time scale NaN", "impossible time scale" },
        { "a content name of many lines", "recorded with other content" },
        { "a body that unpacks a thousandfold", "unpacks to more than" },
        { "digests beyond the body", "digests cannot fit" },
        { "an end reason nobody writes", "end reason" },
        { "negative frame bytes", "out of range" },
        { "race seconds infinite", "raceSeconds" },
    };

    [Theory]
    [MemberData(nameof(BrokenReplays))]
    public void A_broken_replay_gives_one_line_and_exit_code_2(string damage, string message)
    {
        byte[] bytes = File.ReadAllBytes(RecordShortRun());
        // Shows that the recording reads well before it is damaged, so a later refusal comes from
        // the damage.
        Assert.True(ReplayFile.TryRead(bytes, RunRecording.GameVersion, out ReplayFile? file, out string error), error);
        byte[] body = Unpacked(bytes);
        int frames = FramesOffset(body);
        switch (damage)
        {
            case "packed body damaged, checksum fitted":
                // A null body keeps the packed bytes as recorded; the checksum is computed after
                // the flip, so the decoder has to notice, not the checksum.
                bytes = Refit(bytes, null, DamageTheDecoderRefuses);
                break;
            case "end record string length over-long":
                // Puts six bytes in at offset 8, the first five with the continue bit set; a
                // 32-bit length in seven-bit groups takes five bytes at most.
                file!.End = file.End[..8].Concat(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }).Concat(file.End[8..]).ToArray();
                bytes = file.ToBytes();
                break;
            // Only the count changes; the frame bytes after it stay as short as they were.
            case "frame count 67,108,864": bytes = Refit(bytes, Int(body, frames, 1 << 26)); break;
            case "time scale NaN": file!.Header.TimeScale = float.NaN; bytes = file.ToBytes(); break;
            case "a content name of many lines":
                file!.Header.Content.Add(new ReplayContentFile("level9.json\n\nmore\n" + new string('x', 5000), "00"));
                bytes = file.ToBytes();
                break;
            // Four mebibytes of zeros pack down to very little, so a small file unpacks to a huge
            // body.
            case "a body that unpacks a thousandfold": bytes = Refit(bytes, body.Concat(new byte[4 << 20]).ToArray()); break;
            case "digests beyond the body":
                // The count and the byte length of the frames take 8 bytes, then come the frames,
                // then the digest count: with the offset at 100 and 40 frame bytes, it lies at
                // 148.
                bytes = Refit(bytes, Int(body, frames + 8 + BinaryPrimitives.ReadInt32LittleEndian(body.AsSpan(frames + 4)), 1_000_000));
                break;
            case "an end reason nobody writes": bytes = WithReason(bytes, "later"); break;
            case "negative frame bytes": bytes = Refit(bytes, Int(body, frames + 4, -5)); break;
            case "race seconds infinite":
                // The end record is decoded, changed and encoded again, so the infinite number is
                // its one oddity.
                RunRecord rec = RunRecord.FromBytes(file!.End, out _)!;
                rec.RaceSeconds = double.PositiveInfinity;
                file.End = rec.ToBytes();
                bytes = file.ToBytes();
                break;
        }
        string target = Path.Combine(ScratchDir, "damaged.replay");
        File.WriteAllBytes(target, bytes);

        var (code, output, errors) = InProcessPlaytest.RunText("replay", target);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(target, line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.InRange(line.Length, 1, 400);
    }

    private string RecordShortRun()
    {
        // The drive is disposed on return, before the caller opens the file at the returned path.
        using var drive = new RecordingDrive(Path.Combine(ScratchDir, "record"), 3, RecordingDrive.Steering.Drag);
        drive.Start();
        return drive.PlayRun(maxSeconds: 2f)!;
    }

    /// <summary>The file with its end reason (which no setter reaches) swapped for reason in the unpacked body.</summary>
    private static byte[] WithReason(byte[] bytes, string reason)
    {
        // Walks the body to the reason: past the frames, then past a digest count and 12 bytes for
        // each digest. From 148 with two digests that is 148 + 4 + 24 = 176.
        byte[] body = Unpacked(bytes);
        int at = FramesOffset(body);
        at += 8 + BinaryPrimitives.ReadInt32LittleEndian(body.AsSpan(at + 4));
        at += 4 + 12 * BinaryPrimitives.ReadInt32LittleEndian(body.AsSpan(at));
        // The reason is one length byte and its text, so the rest of the body resumes at 177 plus
        // the old length. The new reason must be ASCII and under 128 characters for a single byte
        // to hold its length.
        int old = body[at];
        return Refit(bytes, body[..at].Concat(new[] { (byte)reason.Length }).Concat(Encoding.UTF8.GetBytes(reason)).Concat(body[(at + 1 + old)..]).ToArray());
    }

    /// <summary>
    /// Flips a byte of the packed body where the decoder itself stops on invalid data (rather than unpacking other
    /// bytes), searching from the middle: which byte does that depends on the recording.
    /// </summary>
    private static void DamageTheDecoderRefuses(byte[] packed)
    {
        // Output beyond this one-mebibyte buffer ends a try with another status than InvalidData,
        // and the search goes on.
        var unpacked = new byte[1 << 20];
        for (int i = 0; i < packed.Length; i++)
        {
            // Wraps round so that the whole array is tried: of ten bytes, 5 to 9 and then 0 to 4.
            int at = (packed.Length / 2 + i) % packed.Length;
            packed[at] ^= 0x55;
            // A decoder keeps state between calls, so each try gets a new one.
            using var decoder = new BrotliDecoder();
            if (decoder.Decompress(packed, unpacked, out _, out _) == System.Buffers.OperationStatus.InvalidData) return;
            // The same XOR again restores the byte, so one byte at most differs when the method
            // returns.
            packed[at] ^= 0x55;
        }
        Assert.Fail("no byte of the packed body makes the decoder refuse it");
    }

    /// <summary>
    /// Changes a copy, leaving the caller's body as it was.
    /// </summary>
    private static byte[] Int(byte[] body, int at, int value)
    {
        byte[] copy = (byte[])body.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), value);
        return copy;
    }

    /// <summary>
    /// Past six bytes and a length-prefixed string come the packed length and the checksum, four
    /// bytes each. With a string of five ASCII letters the body starts at 6 + 1 + 5 + 8 = 20.
    /// </summary>
    private static int BodyStart(byte[] file)
    {
        using var r = new BinaryReader(new MemoryStream(file), Encoding.UTF8);
        r.BaseStream.Position = 6;
        r.ReadString();
        return (int)r.BaseStream.Position + 8;
    }

    private static byte[] Unpacked(byte[] file)
    {
        // The packed body runs to the end of the file.
        int start = BodyStart(file);
        using var brotli = new BrotliStream(new MemoryStream(file, start, file.Length - start), CompressionMode.Decompress);
        var o = new MemoryStream();
        brotli.CopyTo(o);
        return o.ToArray();
    }

    /// <summary>Where the frame count sits in the unpacked body: after the start record.</summary>
    private static int FramesOffset(byte[] body)
    {
        using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
        r.ReadString();
        // Fixed-width fields, 82 bytes in all; a change to the start record's layout must be
        // followed here, or the later offsets point at the wrong bytes.
        r.BaseStream.Position += 8 + 4 + 4 + 4 + 4 + 8 + 4 + 1 + 4 + 4 + 4 + 4 + 4 + 8 + 4 + 4 + 1 + 4 + 4;
        r.ReadString();
        int content = r.ReadInt32();
        // Two strings per content file, its name and its hash.
        for (int i = 0; i < content * 2; i++) r.ReadString();
        // The position on the left is taken before ReadInt32 moves it, so the 4 covers the length
        // itself: at 200 with a length of 30, the result is 234.
        r.BaseStream.Position += 4 + r.ReadInt32();
        return (int)r.BaseStream.Position;
    }

    /// <summary>The file with a new unpacked body (or its packed body changed), length and checksum made to fit.</summary>
    private static byte[] Refit(byte[] file, byte[]? body, Action<byte[]>? damagePacked = null)
    {
        int start = BodyStart(file);
        byte[] packed;
        if (body != null)
        {
            var o = new MemoryStream();
            // Closing the Brotli stream writes its last block, so this must end before ToArray;
            // leaveOpen keeps the memory stream usable.
            using (var brotli = new BrotliStream(o, CompressionLevel.Fastest, leaveOpen: true)) brotli.Write(body);
            packed = o.ToArray();
        }
        else
        {
            // A range of an array is a copy, so damaging it does not touch the caller's file.
            packed = file[start..];
        }
        // Must come before the length and checksum below, which describe the bytes as damaged.
        damagePacked?.Invoke(packed);
        byte[] result = file[..start].Concat(packed).ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(start - 8), packed.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(start - 4), Crc32.HashToUInt32(packed));
        return result;
    }
}
