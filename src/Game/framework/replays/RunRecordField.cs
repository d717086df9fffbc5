using System.Globalization;
using System.Text.Json;

namespace Tabrel.Replays;

/// <summary>
/// One fact of a <see cref="RunRecord"/>: how it is written to and read from the replay's bytes, written as JSON,
/// copied, and, for the facts a replay is judged by, compared. The record's table of these is the one list of its facts.
/// </summary>
public sealed class RunRecordField
{
    private RunRecordField(string name)
    {
        Name = name;
    }

    /// <summary>The JSON member name (the first one where a fact takes two members).</summary>
    public string Name { get; }

    internal Action<BinaryWriter, RunRecord> Write { get; private init; } = null!;
    internal Action<BinaryReader, RunRecord> Read { get; private init; } = null!;
    internal Action<Utf8JsonWriter, RunRecord> Json { get; private init; } = null!;
    internal Action<RunRecord, RunRecord> Copy { get; private init; } = null!;

    /// <summary>For a fact a replay must repeat: how played differs from recorded, or null when they agree.</summary>
    internal Func<RunRecord, RunRecord, string?>? Differ { get; private init; }

    internal static RunRecordField Int(string name, Func<RunRecord, int> get, Action<RunRecord, int> set, int min = int.MinValue) => new(name)
    {
        Write = (w, r) => w.Write(get(r)),
        Read = (rd, r) => set(r, Checked(name, rd.ReadInt32(), min)),
        Json = (w, r) => w.WriteNumber(name, get(r)),
        Copy = (from, to) => set(to, get(from)),
    };

    /// <summary>A text; when label is given the fact is compared as "{label} {played}, recorded {recorded}".</summary>
    internal static RunRecordField Text(string name, Func<RunRecord, string> get, Action<RunRecord, string> set, string? label = null) => new(name)
    {
        Write = (w, r) => w.Write(get(r)),
        Read = (rd, r) => set(r, rd.ReadString()),
        Json = (w, r) => w.WriteString(name, get(r)),
        Copy = (from, to) => set(to, get(from)),
        Differ = label == null ? null : (rec, played) => get(rec) == get(played) ? null : $"{label} {get(played)}, recorded {get(rec)}",
    };

    /// <summary>A text that may be absent: "" in the bytes, null in JSON.</summary>
    internal static RunRecordField OptionalText(string name, Func<RunRecord, string?> get, Action<RunRecord, string?> set) => new(name)
    {
        Write = (w, r) => w.Write(get(r) ?? ""),
        Read = (rd, r) =>
        {
            string s = rd.ReadString();
            set(r, s.Length == 0 ? null : s);
        },
        Json = (w, r) =>
        {
            if (get(r) is { } s) w.WriteString(name, s);
            else w.WriteNull(name);
        },
        Copy = (from, to) => set(to, get(from)),
    };

    /// <summary>Seconds to a tenth, written as "12.3".</summary>
    internal static RunRecordField Seconds(string name, Func<RunRecord, double> get, Action<RunRecord, double> set) => new(name)
    {
        Write = (w, r) => w.Write(get(r)),
        Read = (rd, r) =>
        {
            double s = rd.ReadDouble();
            if (!double.IsFinite(s) || s < 0 || s > 1e9) throw new InvalidDataException($"{name} {s} is out of range");
            set(r, s);
        },
        Json = (w, r) =>
        {
            w.WritePropertyName(name);
            double s = get(r);
            if (double.IsFinite(s)) w.WriteRawValue(SecondsText(s));
            else w.WriteNullValue();
        },
        Copy = (from, to) => set(to, get(from)),
    };

    /// <summary>A share from 0 to 1 written as "0.975", or null where there was nothing to share.</summary>
    internal static RunRecordField Share(string name, Func<RunRecord, double?> get, Action<RunRecord, double?> set) => new(name)
    {
        Write = (w, r) =>
        {
            double? v = get(r);
            w.Write(v.HasValue);
            if (v is { } s) w.Write(s);
        },
        Read = (rd, r) =>
        {
            if (!rd.ReadBoolean())
            {
                set(r, null);
                return;
            }
            double s = rd.ReadDouble();
            if (!(s >= 0 && s <= 1)) throw new InvalidDataException($"{name} {s} is out of range");
            set(r, s);
        },
        Json = (w, r) =>
        {
            w.WritePropertyName(name);
            if (get(r) is { } s) w.WriteRawValue(s.ToString("0.000", CultureInfo.InvariantCulture));
            else w.WriteNullValue();
        },
        Copy = (from, to) => set(to, get(from)),
    };

    /// <summary>Two counts kept as two members (the crowds), compared together.</summary>
    internal static RunRecordField Counts(string first, string second, string label, Func<RunRecord, (int A, int B)> get, Action<RunRecord, (int A, int B)> set) => new(first)
    {
        Write = (w, r) =>
        {
            (int a, int b) = get(r);
            w.Write(a);
            w.Write(b);
        },
        Read = (rd, r) => set(r, (Checked(first, rd.ReadInt32(), 0), Checked(second, rd.ReadInt32(), 0))),
        Json = (w, r) =>
        {
            (int a, int b) = get(r);
            w.WriteNumber(first, a);
            w.WriteNumber(second, b);
        },
        Copy = (from, to) => set(to, get(from)),
        Differ = (rec, played) => get(rec) == get(played) ? null : $"{label} {get(played).A} v {get(played).B}, recorded {get(rec).A} v {get(rec).B}",
    };

    /// <summary>The two sides' counts as {"player":…,"bot":…}, or null where there was none.</summary>
    internal static RunRecordField Sides(string name, string label, Func<RunRecord, (int Player, int Bot)?> get, Action<RunRecord, (int Player, int Bot)?> set, bool optional) => new(name)
    {
        Write = (w, r) =>
        {
            (int Player, int Bot)? v = get(r);
            if (optional) w.Write(v.HasValue);
            if (v is { } s)
            {
                w.Write(s.Player);
                w.Write(s.Bot);
            }
            else if (!optional)
            {
                w.Write(0);
                w.Write(0);
            }
        },
        Read = (rd, r) => set(r, !optional || rd.ReadBoolean() ? (Checked(name, rd.ReadInt32(), 0), Checked(name, rd.ReadInt32(), 0)) : null),
        Json = (w, r) =>
        {
            w.WritePropertyName(name);
            if (get(r) is { } s)
            {
                w.WriteStartObject();
                w.WriteNumber("player", s.Player);
                w.WriteNumber("bot", s.Bot);
                w.WriteEndObject();
            }
            else
            {
                w.WriteNullValue();
            }
        },
        Copy = (from, to) => set(to, get(from)),
        Differ = (rec, played) => get(rec) == get(played) ? null : $"{label} {get(played)}, recorded {get(rec)}",
    };

    /// <summary>A list; the bytes hold its count (checked against what is left, each item at least minBytes) then the items.</summary>
    internal static RunRecordField List<T>(string name, Func<RunRecord, List<T>> get, int max, int minBytes,
        Action<BinaryWriter, T> write, Func<BinaryReader, T> read, Action<Utf8JsonWriter, T> json, Func<List<T>, List<T>, string?> differ) => new(name)
        {
            Write = (w, r) =>
            {
                List<T> list = get(r);
                w.Write(list.Count);
                foreach (T item in list) write(w, item);
            },
            Read = (rd, r) =>
            {
                int n = rd.ReadInt32();
                long left = rd.BaseStream.Length - rd.BaseStream.Position;
                if (n < 0 || n > max || (long)n * minBytes > left) throw new InvalidDataException($"{n} {name} cannot be there");
                List<T> list = get(r);
                list.Clear();
                for (int i = 0; i < n; i++) list.Add(read(rd));
            },
            Json = (w, r) =>
            {
                w.WriteStartArray(name);
                foreach (T item in get(r)) json(w, item);
                w.WriteEndArray();
            },
            Copy = (from, to) =>
            {
                List<T> target = get(to);
                target.Clear();
                target.AddRange(get(from));
            },
            Differ = (rec, played) => differ(get(rec), get(played)),
        };

    /// <summary>Seconds as the run line writes them: a tenth, invariant.</summary>
    public static string SecondsText(double s) => s.ToString("0.0", CultureInfo.InvariantCulture);

    private static int Checked(string name, int value, int min) =>
        value >= min ? value : throw new InvalidDataException($"{name} {value} is out of range");
}
