/*
 * Exercises ReplayFile.TryRead with replay bytes built in memory. Valid encodes a small good file;
 * the body tests cut it open with BodyStart, change bytes, and use Refit to make length and
 * checksum fit again, so the reader has to get past both to reach the fault. AssertRefused holds
 * what a refusal must look like, and two tests wrap it in a count of allocated bytes. Other tests
 * put the odd value into the header before encoding, and one hands a file that does read to
 * ReplayPlayer to see how its message is worded.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Engine.Replays;

namespace Engine.Tests.Replays;

/// <summary>Damaged replays are refused with one line; nothing escapes the reader and nothing big is allocated for a small file.</summary>
public class ReplayFileReadingTests
{
    /// <summary>
    /// Used both in the header and in the TryRead calls, so a refusal is not a version mismatch.
    /// </summary>
    private const string Version = "test-1";

    private static ReplayHeader Header() => new()
    {
        GameVersion = Version,
        Width = 540,
        Height = 960,
        Preferences = "{}",
        Content = { new ReplayContentFile("level1.json", "00") },
        GameStart = new byte[] { 1, 2, 3 },
    };

    /// <summary>A small valid replay: a few frames written by the codec, two digests, an end record.</summary>
    private static byte[] Valid(ReplayHeader? header = null, int frameCountOverride = -1)
    {
        var frames = new MemoryStream();
        using (var w = new BinaryWriter(frames, Encoding.UTF8, leaveOpen: true))
        {
            var codec = new ReplayFrameCodec();
            for (int i = 0; i < 30; i++)
                codec.Write(w, new ReplayFrame { Seconds = 1f / 60f, Width = 540, Height = 960, Focused = true, Stick = new(i % 3 * 0.25f, 0) });
        }
        ReplayDigest[] digests = { new(0, 11), new(29, 22) };
        // A negative override means the true count of 30; otherwise the given count is written
        // while the frame bytes still hold 30 frames.
        return ReplayFile.Encode(header ?? Header(), frames.ToArray(), frameCountOverride >= 0 ? frameCountOverride : 30, digests, "outcome", new byte[] { 9, 9 });
    }

    /// <summary>
    /// Walks the prefix: 6 bytes, a length-prefixed string, then the 8 bytes of body length and
    /// checksum that Refit rewrites. A string of 6 ASCII characters takes 7 bytes and puts the body
    /// at 6 + 7 + 8 = 21.
    /// </summary>
    private static int BodyStart(byte[] file)
    {
        using var r = new BinaryReader(new MemoryStream(file), Encoding.UTF8);
        r.BaseStream.Position = 6;
        r.ReadString();
        return (int)r.BaseStream.Position + 8;
    }

    /// <summary>The file with its compressed body changed and its length and checksum made to fit again.</summary>
    private static byte[] Refit(byte[] file, Func<byte[], byte[]> change)
    {
        int start = BodyStart(file);
        // The range makes a copy, so change may edit its argument in place without touching file.
        byte[] body = change(file[start..]);
        byte[] result = new byte[start + body.Length];
        file.AsSpan(0, start).CopyTo(result);
        body.CopyTo(result, start);
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(start - 8), body.Length);
        // The checksum covers the compressed bytes, so it is taken after the change.
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(start - 4), Crc32.HashToUInt32(body));
        return result;
    }

    private static byte[] Decompress(byte[] body)
    {
        using var brotli = new BrotliStream(new MemoryStream(body), CompressionMode.Decompress);
        var o = new MemoryStream();
        brotli.CopyTo(o);
        return o.ToArray();
    }

    private static byte[] Compress(byte[] raw)
    {
        var o = new MemoryStream();
        // Brotli writes its last block on dispose, so the stream must be closed before ToArray.
        using (var brotli = new BrotliStream(o, CompressionLevel.Optimal, leaveOpen: true)) brotli.Write(raw);
        return o.ToArray();
    }

    /// <summary>
    /// An exception out of TryRead fails the calling test too, so passing means false, no file, and
    /// one non-empty line of at most 200 characters.
    /// </summary>
    private static void AssertRefused(byte[] data, string because)
    {
        bool ok = ReplayFile.TryRead(data, Version, out ReplayFile? file, out string error);
        Assert.False(ok, because);
        Assert.Null(file);
        Assert.NotEmpty(error);
        Assert.DoesNotContain('\n', error);
        Assert.InRange(error.Length, 1, 200);
    }

    [Fact]
    public void A_valid_file_reads()
    {
        Assert.True(ReplayFile.TryRead(Valid(), Version, out ReplayFile? file, out string error), error);
        Assert.Equal(30, file!.Frames.Length);
    }

    [Fact]
    public void Damage_anywhere_in_the_compressed_body_with_a_checksum_that_fits_is_refused_or_reads_never_throws()
    {
        byte[] valid = Valid();
        int bodyLength = valid.Length - BodyStart(valid);
        int refused = 0;
        for (int at = 0; at < bodyLength; at++)
        {
            // Flips the lowest bit, the highest bit, then all eight; a body of n bytes gives 3n
            // damaged files.
            foreach (byte mask in new byte[] { 0x01, 0x80, 0xFF })
            {
                byte[] damaged = Refit(valid, b => { b[at] ^= mask; return b; });
                // A flipped byte may still decompress to something readable, so success is
                // accepted here; an exception or a multi-line error is not.
                if (!ReplayFile.TryRead(damaged, Version, out _, out string error))
                {
                    refused++;
                    Assert.DoesNotContain('\n', error);
                }
            }
        }
        // Without a single refusal the loop would have shown nothing about damage.
        Assert.True(refused > 0);
    }

    [Fact]
    public void A_frame_count_far_beyond_the_file_is_refused_before_anything_big_is_allocated()
    {
        byte[] data = Valid(frameCountOverride: 1 << 26);
        long before = GC.GetAllocatedBytesForCurrentThread();
        AssertRefused(data, "67,108,864 frames in a small file");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The bound is 64 bytes per file byte plus 1 MiB: a 200-byte file may cost 12,800 +
        // 1,048,576 = 1,061,376 bytes. An array sized from the claimed count would need at least
        // 67 million.
        Assert.True(allocated < 64L * data.Length + (1 << 20), $"{allocated} bytes allocated reading a file of {data.Length}");
    }

    [Theory]
    [InlineData(0)] // frame bytes
    [InlineData(1)] // digests
    [InlineData(2)] // end record
    [InlineData(3)] // string length of the game version
    public void A_count_in_the_body_beyond_what_is_left_is_refused_with_little_allocated(int which)
    {
        byte[] valid = Valid();
        byte[] raw = Decompress(valid[BodyStart(valid)..]);
        using var r = new BinaryReader(new MemoryStream(raw), Encoding.UTF8);
        int at = which switch
        {
            3 => 0,
            _ => FieldOffset(raw, which),
        };
        byte[] changed = (byte[])raw.Clone();
        if (which == 3)
        {
            // A 7-bit length of 2^28: more than the body holds.
            byte[] big = { 0x80, 0x80, 0x80, 0x80, 0x01 };
            // raw[0] is the one-byte length of the first string, so 1 + raw[0] skips its prefix
            // and text, 7 bytes for test-1. The rest of the body then follows the oversized
            // length.
            changed = big.Concat(raw[(1 + raw[0])..]).ToArray();
        }
        else
        {
            // Overwrites four bytes in place, so the other fields keep their offsets and this
            // count alone is wrong.
            BinaryPrimitives.WriteInt32LittleEndian(changed.AsSpan(at), 200_000_000);
        }
        byte[] data = Refit(valid, _ => Compress(changed));
        long before = GC.GetAllocatedBytesForCurrentThread();
        AssertRefused(data, "a count beyond the body");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 64L * raw.Length + (1 << 20), $"{allocated} bytes allocated for a body of {raw.Length}");
    }

    /// <summary>Where, in the raw body, the frame byte count (0), the digest count (1) or the end record length (2) sits.</summary>
    private static int FieldOffset(byte[] raw, int which)
    {
        // Reads forward in the order of the body, because the header, the frame bytes and the
        // string before the end record vary in size. A change to the layout has to be followed
        // here.
        using var r = new BinaryReader(new MemoryStream(raw), Encoding.UTF8);
        ReplayHeader.Read(r);
        r.ReadInt32(); // frame count
        if (which == 0) return (int)r.BaseStream.Position;
        int frameBytes = r.ReadInt32();
        r.BaseStream.Position += frameBytes;
        if (which == 1) return (int)r.BaseStream.Position;
        int digests = r.ReadInt32();
        // A digest takes 12 bytes, so the two written by Valid take 24.
        r.BaseStream.Position += digests * 12;
        r.ReadString();
        return (int)r.BaseStream.Position;
    }

    [Theory]
    [InlineData("time scale NaN")]
    [InlineData("time scale infinite")]
    [InlineData("time scale negative")]
    [InlineData("clock NaN")]
    [InlineData("real time infinite")]
    [InlineData("remainder NaN")]
    [InlineData("pointer NaN")]
    [InlineData("stick infinite")]
    public void A_start_record_with_a_number_no_run_can_have_is_refused(string what)
    {
        // The bad value goes in before encoding, so length and checksum are right and only the
        // number itself can cause the refusal.
        ReplayHeader h = Header();
        switch (what)
        {
            case "time scale NaN": h.TimeScale = float.NaN; break;
            case "time scale infinite": h.TimeScale = float.PositiveInfinity; break;
            case "time scale negative": h.TimeScale = -1f; break;
            case "clock NaN": h.TimeSinceStart = float.NaN; break;
            case "real time infinite": h.RealtimeSinceStartup = double.PositiveInfinity; break;
            case "remainder NaN": h.Accumulator = float.NaN; break;
            case "pointer NaN": h.Pointer = new(float.NaN, 0); break;
            case "stick infinite": h.Stick = new(0, float.NegativeInfinity); break;
        }
        AssertRefused(Valid(h), what);
    }

    [Fact]
    public void A_content_name_with_line_breaks_or_megabytes_is_not_echoed_whole()
    {
        ReplayHeader h = Header();
        // Hex of random numbers: megabytes of a name that does not pack into nothing.
        var random = new System.Random(1);
        // 4,000 numbers of eight hex digits plus the 8 leading characters make a name of 32,008
        // characters; the fixed seed repeats it on each run.
        h.Content.Add(new ReplayContentFile("bad\nname" + string.Concat(Enumerable.Range(0, 4000).Select(_ => random.Next().ToString("x8"))), "00"));
        Assert.True(ReplayFile.TryRead(Valid(h), Version, out ReplayFile? file, out string error), error);
        // Reading accepts the name as data; the limit applies where the player quotes it.
        // NoContent lists no files, so the replay's entries must show up as a difference.
        string? difference = new ReplayPlayer(file!, new NoContent()).ContentDifference();
        Assert.NotNull(difference);
        Assert.DoesNotContain('\n', difference);
        Assert.InRange(difference!.Length, 1, 200);
    }

    private sealed class NoContent : IReplayContent
    {
        /// <summary>
        /// The class name is needed: a bare Version would mean this property and recurse without
        /// end.
        /// </summary>
        public string Version => ReplayFileReadingTests.Version;
        public IReadOnlyList<ReplayContentFile> ContentFiles { get; } = Array.Empty<ReplayContentFile>();
        public byte[] CaptureStart() => Array.Empty<byte>();
        public void RestoreStart(byte[] start) { }
        public void RunStarting() { }
        public void AfterUpdates(float frameSeconds) { }
        public bool Played => true;
        public bool Decided => false;
        public ulong Digest() => 0;
        public byte[] CaptureEnd() => Array.Empty<byte>();
    }
}
