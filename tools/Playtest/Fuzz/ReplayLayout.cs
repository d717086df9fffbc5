/*
 * Turns one valid replay file into a map that mutations can aim at. The constructor finds the
 * packed body behind the header, unpacks it, then walks it once to record where each field starts.
 * WithBody packs a changed body and hands it to WithPacked, which joins it to the header and
 * refits the length and checksum. Offsets in Fields index the unpacked Body, so they hold only
 * until an edit changes the length of something before them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Playtest.Fuzz;

/// <summary>
/// Where each field of a replay sits: the outer header, and every field of the unpacked body by offset and kind, so a
/// case can change one of them and pack the body again with a length and checksum that fit.
/// </summary>
internal sealed class ReplayLayout
{
    /// <summary>
    /// Count is stored as an int32 like Int, but gives a number of entries or bytes.
    /// </summary>
    public enum FieldKind { Int, Long, Float, Double, Bool, Text, Count }

    public readonly record struct Field(string Name, int Offset, FieldKind Kind);

    /// <summary>
    /// Holds the caller's array, not a copy: writing into it would alter the header of every file
    /// built later.
    /// </summary>
    public byte[] File { get; }
    public int BodyStart { get; }
    public byte[] Body { get; }
    public List<Field> Fields { get; } = new();

    public ReplayLayout(byte[] file)
    {
        File = file;
        using (var r = new BinaryReader(new MemoryStream(file), Encoding.UTF8))
        {
            // Skips six fixed bytes and a length-prefixed string; the 8 added below cover the
            // packed length and checksum. A 5-letter ASCII string ends at 12, so the body starts
            // at 20.
            r.BaseStream.Position = 6;
            r.ReadString();
            BodyStart = (int)r.BaseStream.Position + 8;
        }
        using (var brotli = new BrotliStream(new MemoryStream(file, BodyStart, file.Length - BodyStart), CompressionMode.Decompress))
        {
            var o = new MemoryStream();
            brotli.CopyTo(o);
            Body = o.ToArray();
        }
        Map();
    }

    private void Map()
    {
        using var r = new BinaryReader(new MemoryStream(Body), Encoding.UTF8);
        // Notes the position before moving past the field, so calls must follow the body's order
        // exactly. Text ignores size, since its own prefix gives the length.
        void Add(string name, FieldKind kind, int size)
        {
            Fields.Add(new Field(name, (int)r.BaseStream.Position, kind));
            if (kind == FieldKind.Text) r.ReadString();
            else r.BaseStream.Position += size;
        }
        Add("game version", FieldKind.Text, 0);
        Add("start time", FieldKind.Long, 8);
        Add("scene index", FieldKind.Int, 4);
        Add("seed", FieldKind.Int, 4);
        Add("time", FieldKind.Float, 4);
        Add("unscaled time", FieldKind.Float, 4);
        Add("real time", FieldKind.Double, 8);
        Add("frame count", FieldKind.Int, 4);
        Add("built in a frame", FieldKind.Bool, 1);
        Add("remainder", FieldKind.Float, 4);
        Add("time scale", FieldKind.Float, 4);
        Add("fixed step", FieldKind.Float, 4);
        Add("width", FieldKind.Int, 4);
        Add("height", FieldKind.Int, 4);
        Add("held keys", FieldKind.Long, 8);
        Add("pointer x", FieldKind.Float, 4);
        Add("pointer y", FieldKind.Float, 4);
        Add("pointer down", FieldKind.Bool, 1);
        Add("stick x", FieldKind.Float, 4);
        Add("stick y", FieldKind.Float, 4);
        Add("preferences", FieldKind.Text, 0);
        // Peeks at the count without moving the reader; Add then records and skips it.
        int content = BinaryPrimitives.ReadInt32LittleEndian(Body.AsSpan((int)r.BaseStream.Position));
        Add("content files", FieldKind.Count, 4);
        for (int i = 0; i < content; i++)
        {
            Add("content name", FieldKind.Text, 0);
            Add("content hash", FieldKind.Text, 0);
        }
        int start = BinaryPrimitives.ReadInt32LittleEndian(Body.AsSpan((int)r.BaseStream.Position));
        Add("start state bytes", FieldKind.Count, 4 + start);
        Add("frames", FieldKind.Count, 4);
        int frameBytes = BinaryPrimitives.ReadInt32LittleEndian(Body.AsSpan((int)r.BaseStream.Position));
        Add("frame bytes", FieldKind.Count, 4 + frameBytes);
        int digests = BinaryPrimitives.ReadInt32LittleEndian(Body.AsSpan((int)r.BaseStream.Position));
        // Each digest takes 12 bytes: 3 of them skip 4 + 36 = 40.
        Add("digests", FieldKind.Count, 4 + digests * 12);
        Add("end reason", FieldKind.Text, 0);
        Add("end record bytes", FieldKind.Count, 4);
    }

    /// <summary>The file with body as its unpacked body, packed, with its length and checksum made to fit.</summary>
    public byte[] WithBody(byte[] body)
    {
        var o = new MemoryStream();
        // Disposing the stream writes Brotli's final block, so ToArray must come afterwards.
        using (var brotli = new BrotliStream(o, CompressionLevel.Fastest, leaveOpen: true)) brotli.Write(body);
        return WithPacked(o.ToArray());
    }

    /// <summary>The file with packed as its compressed body, its length and checksum made to fit.</summary>
    public byte[] WithPacked(byte[] packed)
    {
        byte[] result = new byte[BodyStart + packed.Length];
        File.AsSpan(0, BodyStart).CopyTo(result);
        packed.CopyTo(result, BodyStart);
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(BodyStart - 8), packed.Length);
        // The checksum covers the packed bytes, not the unpacked body.
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(BodyStart - 4), Crc32.HashToUInt32(packed));
        return result;
    }
}
