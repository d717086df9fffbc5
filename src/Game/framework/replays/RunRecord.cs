using System.Text;
using System.Text.Json;
using Engine.Storage;
using Tabrel.Analytics;

namespace Tabrel.Replays;

/// <summary>
/// What one run came to, as a replay stores it at its end and as playback finds it again: the level, the outcome and
/// how it came, the crowd sizes when the race ended, the fighters when the fight began and at the outcome, the seconds,
/// the analytics events, the error lines.
/// </summary>
public class RunRecord
{
    public int EarnedLevel;
    public int Template;
    public string LevelLabel = "";
    public string Opponent = "";
    public string Outcome = "None";
    /// <summary>"battle", "playerKilled", "opponentKilled", "standoff", or "open" when the run ended first.</summary>
    public string End = "open";
    public double RaceSeconds;
    public double RunSeconds;
    public int PlayerCrowd;
    public int BotCrowd;
    /// <summary>Joins of either crowd when the race ended (GameData.activeDolls); the two lists' lengths then, runners apart.</summary>
    public int Joins;
    /// <summary>Sectors struck on platforms other than the player's, by the race's end.</summary>
    public int StrikesAway;
    /// <summary>The two lists right after the runners joined them, or null without a fight.</summary>
    public (int Player, int Bot)? FightersAtStart;
    public (int Player, int Bot) FightersAtEnd;
    public List<AnalyticsEvent> Analytics = new();
    public int ErrorLines;
    public string? Exception;

    // What a person saw of the battle.
    /// <summary>Real seconds from the first removal to the outcome (0 without a removal).</summary>
    public double FightSeconds;
    /// <summary>The share of battle frames with every fighter on screen and clear of the HUD, or null without a battle.</summary>
    public double? FightersInView;
    /// <summary>Battle frames in which a listed fighter stood under the finish's floor.</summary>
    public int UnderFloorFrames;

    /// <summary>
    /// The record's facts, in the order the bytes and the JSON hold them: the one list that writes, reads, copies and
    /// compares them.
    /// </summary>
    public static IReadOnlyList<RunRecordField> Fields { get; } = new[]
    {
        RunRecordField.Int("earnedLevel", r => r.EarnedLevel, (r, v) => r.EarnedLevel = v),
        RunRecordField.Int("template", r => r.Template, (r, v) => r.Template = v),
        RunRecordField.Text("levelLabel", r => r.LevelLabel, (r, v) => r.LevelLabel = v),
        RunRecordField.Text("opponent", r => r.Opponent, (r, v) => r.Opponent = v),
        RunRecordField.Text("outcome", r => r.Outcome, (r, v) => r.Outcome = v, label: "outcome"),
        RunRecordField.Text("end", r => r.End, (r, v) => r.End = v, label: "end"),
        RunRecordField.Seconds("raceSeconds", r => r.RaceSeconds, (r, v) => r.RaceSeconds = v),
        RunRecordField.Seconds("runSeconds", r => r.RunSeconds, (r, v) => r.RunSeconds = v),
        RunRecordField.Counts("playerCrowd", "botCrowd", "crowds", r => (r.PlayerCrowd, r.BotCrowd), (r, v) => (r.PlayerCrowd, r.BotCrowd) = v),
        RunRecordField.Int("joins", r => r.Joins, (r, v) => r.Joins = v, min: 0),
        RunRecordField.Int("strikesAway", r => r.StrikesAway, (r, v) => r.StrikesAway = v, min: 0),
        RunRecordField.Sides("fightersAtStart", "fighters at the start", r => r.FightersAtStart, (r, v) => r.FightersAtStart = v, optional: true),
        RunRecordField.Sides("fightersAtEnd", "fighters at the end", r => r.FightersAtEnd, (r, v) => r.FightersAtEnd = v ?? default, optional: false),
        RunRecordField.List("analytics", r => r.Analytics, max: 10_000, minBytes: 12, WriteEvent, ReadEvent, WriteEventJson,
            (rec, played) => rec.SequenceEqual(played) ? null : $"{played.Count} analytics events, recorded {rec.Count} (or in another order)"),
        RunRecordField.Int("errorLines", r => r.ErrorLines, (r, v) => r.ErrorLines = v, min: 0),
        RunRecordField.OptionalText("exception", r => r.Exception, (r, v) => r.Exception = v),
        // What a person saw of the battle.
        RunRecordField.Seconds("fightSeconds", r => r.FightSeconds, (r, v) => r.FightSeconds = v),
        RunRecordField.Share("fightersInView", r => r.FightersInView, (r, v) => r.FightersInView = v),
        RunRecordField.Int("underFloorFrames", r => r.UnderFloorFrames, (r, v) => r.UnderFloorFrames = v, min: 0),
    };

    /// <summary>Same outcome, same way, same crowds and fighters, same events.</summary>
    public bool SameOutcome(RunRecord other) => FirstDifference(other) == null;

    /// <summary>The first of outcome, end, crowds and events where other differs, or null.</summary>
    public string? FirstDifference(RunRecord other)
    {
        foreach (RunRecordField f in Fields)
            if (f.Differ?.Invoke(this, other) is { } difference) return difference;
        return null;
    }

    /// <summary>Takes every fact of other.</summary>
    public void CopyFrom(RunRecord other)
    {
        foreach (RunRecordField f in Fields) f.Copy(other, this);
    }

    /// <summary>Writes the facts as members of the JSON object open in w.</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        foreach (RunRecordField f in Fields) f.Json(w, this);
    }

    public byte[] ToBytes()
    {
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            foreach (RunRecordField f in Fields) f.Write(w, this);
        }
        return stream.ToArray();
    }

    /// <summary>Reads a record written by <see cref="ToBytes"/>; null with a one-line reason when it does not read, whatever the bytes.</summary>
    public static RunRecord? FromBytes(byte[] bytes, out string error)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
            var rec = new RunRecord();
            foreach (RunRecordField f in Fields) f.Read(r, rec);
            if (r.BaseStream.Position != bytes.Length) throw new InvalidDataException("bytes follow the end record");
            error = "";
            return rec;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or DecoderFallbackException
            or FormatException or ArgumentException or OverflowException or InvalidOperationException)
        {
            error = "corrupt end record: " + ReadableText.Line(e.Message);
            return null;
        }
    }

    private static void WriteEvent(BinaryWriter w, AnalyticsEvent e)
    {
        w.Write(e.Kind);
        w.Write(e.Id ?? "");
        w.Write(e.Value ?? 0f);
        w.Write(e.Status is { } s ? (int)s : -1);
        w.Write(e.P1 ?? "");
        w.Write(e.P2 ?? "");
    }

    private static AnalyticsEvent ReadEvent(BinaryReader r)
    {
        string kind = r.ReadString();
        string id = r.ReadString();
        float value = r.ReadSingle();
        int status = r.ReadInt32();
        string p1 = r.ReadString(), p2 = r.ReadString();
        if (kind == AnalyticsEvent.Design)
        {
            if (!float.IsFinite(value)) throw new InvalidDataException("a design event's value is not a number");
            return AnalyticsEvent.DesignEvent(id, value);
        }
        if (kind != AnalyticsEvent.Progression || !Enum.IsDefined((ProgressionStatus)status)) throw new InvalidDataException("an analytics event of no known kind");
        return AnalyticsEvent.ProgressionEvent((ProgressionStatus)status, p1, p2);
    }

    private static void WriteEventJson(Utf8JsonWriter w, AnalyticsEvent e)
    {
        w.WriteStartObject();
        w.WriteString("kind", e.Kind);
        if (e.Kind == AnalyticsEvent.Design)
        {
            w.WriteString("id", e.Id);
            w.WriteNumber("value", e.Value ?? 0f);
        }
        else
        {
            w.WriteString("status", e.Status?.ToString());
            w.WriteString("p1", e.P1);
            w.WriteString("p2", e.P2);
        }
        w.WriteEndObject();
    }
}
