using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Engine.Replays;
using Playtest.Autoplay;
using Playtest.Replays;
using Tabrel.Analytics;
using Tabrel.Replays;

namespace Playtest.Fuzz;

/// <summary>
/// Replays recorded by this build (a won or lost race and a race left after a few seconds), damaged at every level: the
/// file's bytes, the packed body and the unpacked one with a checksum that fits, each field of the start record, the
/// counts, the end record; fed to the tool's own opening of a replay, which either opens it or gives one line.
/// </summary>
internal sealed class ReplaysTarget : IFuzzTarget
{
    private static readonly int[] Ints = { -1, 0, 1, int.MaxValue, int.MinValue, 1 << 26, 1 << 28, 1 << 20, 1 << 24, 65535, 200_000_000 };
    private static readonly float[] Floats = { float.NaN, float.PositiveInfinity, float.NegativeInfinity, -1f, 0f, 1e30f, -0f, float.Epsilon, 1e-6f };

    private readonly string _folder;
    private readonly List<ReplayLayout> _seeds = new();
    private readonly Dictionary<(ReplayLayout, int), byte[]> _bombs = new();
    private RunRecording _content = null!;

    public ReplaysTarget(string folder) => _folder = folder;

    public string Kind => "replays";

    public void Prepare()
    {
        using (var drive = new RecordingDrive(_folder, 5, RecordingDrive.Steering.Drag))
        {
            drive.Start();
            Keep(drive.PlayRun());
            drive.Restart();
            Keep(drive.PlayRun(maxSeconds: 3f));
        }
        _content = new RunRecording(new RecordingAnalyticsClient(null));
        if (_seeds.Count == 0) throw new InvalidOperationException("The recording drive wrote no replay.");
    }

    private void Keep(string? path)
    {
        if (path == null) return;
        if (!ReplayFile.TryRead(File.ReadAllBytes(path), RunRecording.GameVersion, out ReplayFile? file, out string error))
            throw new InvalidOperationException($"The replay just recorded does not read: {error}");
        // The start time is the one thing of a recording that differs from launch to launch; without it case n is the same bytes every time.
        file!.Header.CreatedUtcTicks = 0;
        _seeds.Add(new ReplayLayout(file.ToBytes()));
    }

    /// <summary>The sizes of the replays the cases start from, and how much their bodies unpack.</summary>
    public string Describe() => string.Join(", ", _seeds.Select(s => $"{s.File.Length} bytes, body x{(double)s.Body.Length / (s.File.Length - s.BodyStart):0.0}"));

    public byte[] Mutate(System.Random random)
    {
        ReplayLayout seed = _seeds[random.Next(_seeds.Count)];
        switch (random.Next(10))
        {
            case 0: return ByteMutator.Damage(random, seed.File);
            case 1: return seed.File[..random.Next(seed.File.Length)];
            case 2: return seed.WithPacked(ByteMutator.Damage(random, seed.File[seed.BodyStart..]));
            case 3: return seed.WithBody(ByteMutator.Damage(random, seed.Body));
            case 4:
                {
                    byte[] body = (byte[])seed.Body.Clone();
                    int at = random.Next(body.Length - 4);
                    BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(at), Ints[random.Next(Ints.Length)]);
                    return seed.WithBody(body);
                }
            case 5:
            case 6: return seed.WithBody(ChangeField(random, seed));
            case 7: return EndRecord(random, seed);
            case 8:
                {
                    // A body that unpacks to far more than a replay of its size could hold (packed once, it packs to little).
                    int size = random.Next(2) == 0 ? 1 << 20 : 16 << 20;
                    if (!_bombs.TryGetValue((seed, size), out byte[]? bomb))
                        _bombs[(seed, size)] = bomb = seed.WithBody(seed.Body.Concat(new byte[size]).ToArray());
                    return bomb;
                }
            default:
                {
                    byte[] file = (byte[])seed.File.Clone();
                    int at = random.Next(3) switch { 0 => 4, 1 => seed.BodyStart - 8, _ => seed.BodyStart - 4 };
                    BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(at), BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at)) + random.Next(-3, 4));
                    return file;
                }
        }
    }

    private static byte[] ChangeField(System.Random random, ReplayLayout seed)
    {
        ReplayLayout.Field f = seed.Fields[random.Next(seed.Fields.Count)];
        byte[] body = (byte[])seed.Body.Clone();
        Span<byte> at = body.AsSpan(f.Offset);
        switch (f.Kind)
        {
            case ReplayLayout.FieldKind.Int:
            case ReplayLayout.FieldKind.Count:
                BinaryPrimitives.WriteInt32LittleEndian(at, random.Next(3) == 0 ? BinaryPrimitives.ReadInt32LittleEndian(at) + random.Next(-2, 3) : Ints[random.Next(Ints.Length)]);
                break;
            case ReplayLayout.FieldKind.Long: BinaryPrimitives.WriteInt64LittleEndian(at, random.Next(2) == 0 ? -1 : long.MaxValue); break;
            case ReplayLayout.FieldKind.Float: BinaryPrimitives.WriteSingleLittleEndian(at, Floats[random.Next(Floats.Length)]); break;
            case ReplayLayout.FieldKind.Double: BinaryPrimitives.WriteDoubleLittleEndian(at, Floats[random.Next(Floats.Length)]); break;
            case ReplayLayout.FieldKind.Bool: at[0] = (byte)random.Next(2, 256); break;
            default: return Text(random, body, f.Offset);
        }
        return body;
    }

    /// <summary>The body with the string at offset replaced: an over-long length, line breaks, megabytes, bad UTF-8.</summary>
    private static byte[] Text(System.Random random, byte[] body, int offset)
    {
        using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
        r.BaseStream.Position = offset;
        r.ReadString();
        int end = (int)r.BaseStream.Position;
        byte[] replacement = random.Next(4) switch
        {
            0 => new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x7F },
            1 => Encoded("level1.json\nsecond line\r\n" + new string('x', random.Next(10) == 0 ? 3 << 20 : 500)),
            2 => new byte[] { 3, 0xC3, 0x28, 0xFF },
            _ => new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 },
        };
        return body[..offset].Concat(replacement).Concat(body[end..]).ToArray();
    }

    private static byte[] Encoded(string s)
    {
        var o = new MemoryStream();
        using (var w = new BinaryWriter(o, Encoding.UTF8, leaveOpen: true)) w.Write(s);
        return o.ToArray();
    }

    /// <summary>The end record damaged in place, the file put together again (so its checksum fits).</summary>
    private byte[] EndRecord(System.Random random, ReplayLayout seed)
    {
        if (!ReplayFile.TryRead(seed.File, RunRecording.GameVersion, out ReplayFile? file, out _)) return seed.File;
        byte[] end = file!.End;
        file.End = random.Next(3) switch
        {
            0 => ByteMutator.Damage(random, end),
            1 => end[..8].Concat(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }).Concat(end[8..]).ToArray(),
            _ => SetDouble(end, random),
        };
        return file.ToBytes();
    }

    private static byte[] SetDouble(byte[] end, System.Random random)
    {
        byte[] copy = (byte[])end.Clone();
        if (copy.Length > 8) BinaryPrimitives.WriteDoubleLittleEndian(copy.AsSpan(random.Next(copy.Length - 8)), random.Next(2) == 0 ? double.NaN : double.PositiveInfinity);
        return copy;
    }

    public FuzzVerdict Feed(byte[] input)
    {
        if (!RunReplay.TryOpen(input, _content, out ReplayFile? file, out RunRecord? recorded, out string error))
        {
            FuzzChecks.OneLine("the refusal", error);
            return FuzzVerdict.Rejected;
        }
        // What opens gives a run line of valid JSON.
        var line = new RunResult { Driver = "replay" };
        line.CopyFrom(recorded!);
        using (JsonDocument.Parse(line.ToJson())) { }
        if (file!.Frames.Length == 0 && file.Digests.Length > 0) throw new FuzzFault("digests without frames");
        return FuzzVerdict.Accepted;
    }
}
