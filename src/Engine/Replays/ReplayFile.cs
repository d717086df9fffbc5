using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Engine.Storage;

namespace Engine.Replays;

/// <summary>
/// One recorded run, as read back: the start record, every frame, the state digests and the game's end record.
/// The file is "TBRP", the format version, the game version, then a Brotli-compressed body with its length and CRC-32
/// (see README.md beside this file). Reading never throws: a file that is not a replay, from another format or game
/// version, truncated or corrupt gives one message naming what is wrong.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>Bumped whenever the layout changes; a file of another format is refused.</summary>
    public const ushort FormatVersion = 2;

    /// <summary>File name ending of replays.</summary>
    public const string Extension = ".replay";

    private static ReadOnlySpan<byte> Magic => "TBRP"u8;

    public ReplayHeader Header { get; private init; } = new();
    public ReplayFrame[] Frames { get; private init; } = Array.Empty<ReplayFrame>();
    public ReplayDigest[] Digests { get; private init; } = Array.Empty<ReplayDigest>();
    /// <summary>Why the recording stopped: "outcome", "reload" or "quit".</summary>
    public string EndReason { get; private init; } = "";
    /// <summary>The game's end record, in its own form.</summary>
    public byte[] End { get; set; } = Array.Empty<byte>();

    /// <summary>The whole file of a run whose frames were written by a <see cref="ReplayFrameCodec"/>.</summary>
    internal static byte[] Encode(ReplayHeader header, ReadOnlySpan<byte> frames, int frameCount, ReadOnlySpan<ReplayDigest> digests, string endReason, ReadOnlySpan<byte> end)
    {
        var body = new MemoryStream(frames.Length + 4096);
        // Brotli at its middle quality: a fifth larger than its smallest, but a fiftieth of the time on the outcome frame.
        using (var brotli = new BrotliStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(brotli, Encoding.UTF8, leaveOpen: true))
        {
            header.Write(w);
            w.Write(frameCount);
            w.Write(frames.Length);
            w.Write(frames);
            w.Write(digests.Length);
            foreach (ReplayDigest d in digests)
            {
                w.Write(d.Frame);
                w.Write(d.Value);
            }
            w.Write(endReason);
            w.Write(end.Length);
            w.Write(end);
        }
        ReadOnlySpan<byte> payload = body.GetBuffer().AsSpan(0, (int)body.Length);
        var file = new MemoryStream(payload.Length + 64);
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(header.GameVersion);
            w.Write(payload.Length);
            w.Write(Crc32.HashToUInt32(payload));
            w.Write(payload);
        }
        return file.ToArray();
    }

    /// <summary>This replay as a file again (tools and tests that alter a replay).</summary>
    public byte[] ToBytes()
    {
        var frames = new MemoryStream();
        using (var w = new BinaryWriter(frames, Encoding.UTF8, leaveOpen: true))
        {
            var codec = new ReplayFrameCodec();
            foreach (ReplayFrame f in Frames) codec.Write(w, f);
        }
        return Encode(Header, frames.GetBuffer().AsSpan(0, (int)frames.Length), Frames.Length, Digests, EndReason, End);
    }

    /// <summary>
    /// Reads a replay made by gameVersion; on failure error says why in one line and file is null. Whatever the bytes,
    /// nothing else comes out: every count is checked against what is left of the body before anything is made for it.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, string gameVersion, out ReplayFile? file, out string error)
    {
        file = null;
        if (data.Length < Magic.Length + 2 || !data[..Magic.Length].SequenceEqual(Magic))
        {
            error = "not a replay file";
            return false;
        }
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(data[Magic.Length..]);
        if (format != FormatVersion)
        {
            error = $"replay format {format}; this game reads format {FormatVersion}";
            return false;
        }
        bool inBody = false;
        try
        {
            using var outer = new BinaryReader(new MemoryStream(data.ToArray(), writable: false), Encoding.UTF8);
            outer.BaseStream.Position = Magic.Length + 2;
            string version = outer.ReadString();
            if (version != gameVersion)
            {
                error = $"recorded by game version '{ReadableText.Line(version, 60)}'; this is version '{gameVersion}'";
                return false;
            }
            int length = outer.ReadInt32();
            uint crc = outer.ReadUInt32();
            long left = outer.BaseStream.Length - outer.BaseStream.Position;
            if (length < 0 || length > left)
            {
                error = $"truncated: the body holds {left} of {length} bytes";
                return false;
            }
            if (length < left)
            {
                error = $"corrupt: {left - length} bytes follow the body";
                return false;
            }
            byte[] payload = outer.ReadBytes(length);
            if (Crc32.HashToUInt32(payload) != crc)
            {
                error = "corrupt: the body's checksum does not match";
                return false;
            }
            inBody = true;
            file = ReadBody(Unpack(payload));
            error = "";
            return true;
        }
        catch (EndOfStreamException) when (!inBody)
        {
            error = "truncated: the file ends inside its header";
            return false;
        }
        // Everything the readers underneath throw for bad bytes (Brotli throws InvalidOperationException on bad data).
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException or ArgumentException
            or OverflowException or DecoderFallbackException or InvalidOperationException)
        {
            file = null;
            error = "corrupt: " + ReadableText.Line(e.Message);
            return false;
        }
    }

    /// <summary>The body unpacks to at most this many times its packed size (plus <see cref="UnpackSlack"/>); real runs come to 2 to 5.</summary>
    public const int MaxUnpackRatio = 64;

    /// <summary>Bytes a body may unpack to beyond <see cref="MaxUnpackRatio"/> times its size, for very short runs.</summary>
    public const int UnpackSlack = 64 * 1024;

    /// <summary>The Brotli body unpacked, refused once it grows past what a replay of its size can hold.</summary>
    private static byte[] Unpack(byte[] payload)
    {
        long limit = (long)payload.Length * MaxUnpackRatio + UnpackSlack;
        using var brotli = new BrotliStream(new MemoryStream(payload, writable: false), CompressionMode.Decompress);
        byte[] buffer = new byte[(int)Math.Min(limit, Math.Max(1024L, payload.Length * 4L))];
        int n = 0;
        while (true)
        {
            if (n == buffer.Length)
            {
                if (n >= limit)
                {
                    Span<byte> one = stackalloc byte[1];
                    if (brotli.Read(one) > 0) throw new InvalidDataException($"the body unpacks to more than {MaxUnpackRatio} times its size");
                    break;
                }
                Array.Resize(ref buffer, (int)Math.Min(limit, buffer.Length * 2L));
            }
            int got = brotli.Read(buffer, n, buffer.Length - n);
            if (got == 0) break;
            n += got;
        }
        Array.Resize(ref buffer, n);
        return buffer;
    }

    /// <summary>Reads the file at path; a file that cannot be read is an error like any other.</summary>
    public static bool TryLoad(string path, string gameVersion, out ReplayFile? file, out string error)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            file = null;
            error = "cannot be read: " + ReadableText.Line(e.Message);
            return false;
        }
        return TryRead(data, gameVersion, out file, out error);
    }

    private static ReplayFile ReadBody(byte[] body)
    {
        using var r = new BinaryReader(new MemoryStream(body, writable: false), Encoding.UTF8);
        ReplayHeader header = ReplayHeader.Read(r);
        int frameCount = Count(r, 1 << 26, "frames", 0);
        int frameByteCount = Count(r, 1 << 28, "frame bytes", 1);
        // Every frame takes at least a byte.
        if (frameCount > frameByteCount) throw new InvalidDataException($"{frameCount} frames cannot fit in {frameByteCount} bytes");
        byte[] frameBytes = Bytes(r, frameByteCount);
        var frames = new ReplayFrame[frameCount];
        using (var fr = new BinaryReader(new MemoryStream(frameBytes, writable: false)))
        {
            var codec = new ReplayFrameCodec();
            for (int i = 0; i < frameCount; i++) frames[i] = codec.Read(fr);
            if (fr.BaseStream.Position != frameBytes.Length) throw new InvalidDataException("the frames do not fill their block");
        }
        var digests = new ReplayDigest[Count(r, 1 << 24, "digests", 12)];
        for (int i = 0; i < digests.Length; i++)
        {
            digests[i] = new ReplayDigest(r.ReadInt32(), r.ReadUInt64());
            if (digests[i].Frame < 0 || digests[i].Frame >= frameCount || (i > 0 && digests[i].Frame <= digests[i - 1].Frame))
                throw new InvalidDataException($"digest {i} names frame {digests[i].Frame}");
        }
        string reason = r.ReadString();
        if (reason is not ("outcome" or "reload" or "quit")) throw new InvalidDataException($"the end reason '{ReadableText.Line(reason, 20)}' is unknown");
        byte[] end = Bytes(r, Count(r, 1 << 20, "end record bytes", 1));
        if (r.Read() != -1) throw new InvalidDataException("data follows the end record");
        return new ReplayFile { Header = header, Frames = frames, Digests = digests, EndReason = reason, End = end };
    }

    /// <summary>Exactly n bytes, or the body ends too soon.</summary>
    internal static byte[] Bytes(BinaryReader r, int n)
    {
        byte[] b = r.ReadBytes(n);
        if (b.Length != n) throw new EndOfStreamException($"the body ends {n - b.Length} bytes early");
        return b;
    }

    /// <summary>
    /// A count read from the file, refused when negative, beyond what a replay can hold, or when its items (each at
    /// least bytesEach long) would not fit in what is left of the body: checked before anything is made for them.
    /// </summary>
    internal static int Count(BinaryReader r, int max, string what, int bytesEach)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new InvalidDataException($"{n} {what} is out of range");
        long left = r.BaseStream.Length - r.BaseStream.Position;
        if ((long)n * bytesEach > left) throw new InvalidDataException($"{n} {what} cannot fit in the {left} bytes left");
        return n;
    }
}
