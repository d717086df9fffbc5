using System.Text;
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
    /// <summary>The two lists right after the runners joined them, or null without a fight.</summary>
    public (int Player, int Bot)? FightersAtStart;
    public (int Player, int Bot) FightersAtEnd;
    public List<AnalyticsEvent> Analytics = new();
    public int ErrorLines;
    public string? Exception;

    /// <summary>Same outcome, same way, same crowds and fighters, same events.</summary>
    public bool SameOutcome(RunRecord other) =>
        Outcome == other.Outcome && End == other.End && PlayerCrowd == other.PlayerCrowd && BotCrowd == other.BotCrowd
        && FightersAtStart == other.FightersAtStart && FightersAtEnd == other.FightersAtEnd && Analytics.SequenceEqual(other.Analytics);

    /// <summary>The first of outcome, end, crowds and events where other differs, or null.</summary>
    public string? FirstDifference(RunRecord other)
    {
        if (Outcome != other.Outcome) return $"outcome {other.Outcome}, recorded {Outcome}";
        if (End != other.End) return $"end {other.End}, recorded {End}";
        if (PlayerCrowd != other.PlayerCrowd || BotCrowd != other.BotCrowd)
            return $"crowds {other.PlayerCrowd} v {other.BotCrowd}, recorded {PlayerCrowd} v {BotCrowd}";
        if (FightersAtStart != other.FightersAtStart) return $"fighters at the start {other.FightersAtStart}, recorded {FightersAtStart}";
        if (FightersAtEnd != other.FightersAtEnd) return $"fighters at the end {other.FightersAtEnd}, recorded {FightersAtEnd}";
        if (!Analytics.SequenceEqual(other.Analytics)) return $"{other.Analytics.Count} analytics events, recorded {Analytics.Count} (or in another order)";
        return null;
    }

    public byte[] ToBytes()
    {
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(EarnedLevel);
            w.Write(Template);
            w.Write(LevelLabel);
            w.Write(Opponent);
            w.Write(Outcome);
            w.Write(End);
            w.Write(RaceSeconds);
            w.Write(RunSeconds);
            w.Write(PlayerCrowd);
            w.Write(BotCrowd);
            w.Write(FightersAtStart.HasValue);
            if (FightersAtStart is { } start)
            {
                w.Write(start.Player);
                w.Write(start.Bot);
            }
            w.Write(FightersAtEnd.Player);
            w.Write(FightersAtEnd.Bot);
            w.Write(Analytics.Count);
            foreach (AnalyticsEvent e in Analytics)
            {
                w.Write(e.Kind);
                w.Write(e.Id ?? "");
                w.Write(e.Value ?? 0f);
                w.Write(e.Status is { } s ? (int)s : -1);
                w.Write(e.P1 ?? "");
                w.Write(e.P2 ?? "");
            }
            w.Write(ErrorLines);
            w.Write(Exception ?? "");
        }
        return stream.ToArray();
    }

    /// <summary>Reads a record written by <see cref="ToBytes"/>; null with a reason when it does not read.</summary>
    public static RunRecord? FromBytes(byte[] bytes, out string error)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
            var rec = new RunRecord
            {
                EarnedLevel = r.ReadInt32(),
                Template = r.ReadInt32(),
                LevelLabel = r.ReadString(),
                Opponent = r.ReadString(),
                Outcome = r.ReadString(),
                End = r.ReadString(),
                RaceSeconds = r.ReadDouble(),
                RunSeconds = r.ReadDouble(),
                PlayerCrowd = r.ReadInt32(),
                BotCrowd = r.ReadInt32(),
            };
            if (r.ReadBoolean()) rec.FightersAtStart = (r.ReadInt32(), r.ReadInt32());
            rec.FightersAtEnd = (r.ReadInt32(), r.ReadInt32());
            int n = r.ReadInt32();
            if (n < 0 || n > 10_000) throw new InvalidDataException($"{n} analytics events");
            for (int i = 0; i < n; i++)
            {
                string kind = r.ReadString();
                string id = r.ReadString();
                float value = r.ReadSingle();
                int status = r.ReadInt32();
                string p1 = r.ReadString(), p2 = r.ReadString();
                rec.Analytics.Add(kind == AnalyticsEvent.Design
                    ? AnalyticsEvent.DesignEvent(id, value)
                    : AnalyticsEvent.ProgressionEvent((ProgressionStatus)status, p1, p2));
            }
            rec.ErrorLines = r.ReadInt32();
            string ex = r.ReadString();
            rec.Exception = ex.Length == 0 ? null : ex;
            if (r.BaseStream.Position != bytes.Length) throw new InvalidDataException("bytes follow the end record");
            error = "";
            return rec;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or DecoderFallbackException)
        {
            error = $"corrupt end record: {e.Message}";
            return null;
        }
    }
}
