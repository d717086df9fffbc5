/*
 * Holds the figures of one played run and writes them as a single line of JSON. RunSession creates
 * one per run, fills it while playing and adds events and errors when it closes the run; ToJson is
 * meant for after that, since it writes whatever the fields hold at the call.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tabrel.Analytics;
using Tabrel.Replays;

namespace Playtest.Autoplay;

/// <summary>
/// The figures of one played run, written as one JSON line: what the run came to (the same record a replay keeps),
/// plus the run's number and who played it.
/// </summary>
internal sealed class RunResult : RunRecord
{
    public int Run;
    public string Driver = "skilled";

    /// <summary>A run the tool plays that reaches no outcome in time is a timeout.</summary>
    public RunResult() => End = "timeout";

    /// <summary>
    /// Indentation stays off and line breaks inside strings are still escaped, so the result is one
    /// line. The relaxed encoder leaves characters such as &amp; and &lt; as they are, so the text
    /// is not fit for pasting into HTML.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer buffers, and its disposal flushes into the stream; ToArray must therefore
        // stay after this block.
        using (var w = new Utf8JsonWriter(stream, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("run", Run);
            w.WriteString("driver", Driver);
            w.WriteNumber("earnedLevel", EarnedLevel);
            w.WriteNumber("template", Template);
            w.WriteString("levelLabel", LevelLabel);
            w.WriteString("opponent", Opponent);
            w.WriteString("outcome", Outcome);
            w.WriteString("end", End);
            w.WritePropertyName("raceSeconds");
            // Written raw to keep the decimal: 12 seconds becomes 12.0, where WriteNumber would
            // give 12.
            w.WriteRawValue(Seconds(RaceSeconds));
            w.WritePropertyName("runSeconds");
            w.WriteRawValue(Seconds(RunSeconds));
            w.WriteNumber("playerCrowd", PlayerCrowd);
            w.WriteNumber("botCrowd", BotCrowd);
            w.WritePropertyName("fightersAtStart");
            // Null means the battle was never seen to start, which differs from zero fighters.
            if (FightersAtStart is { } start) WriteSides(w, start);
            else w.WriteNullValue();
            w.WritePropertyName("fightersAtEnd");
            WriteSides(w, FightersAtEnd);
            w.WriteStartArray("analytics");
            foreach (AnalyticsEvent e in Analytics)
            {
                w.WriteStartObject();
                w.WriteString("kind", e.Kind);
                if (e.Kind == AnalyticsEvent.Design)
                {
                    w.WriteString("id", e.Id);
                    // A design event without a value is written as 0.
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
            w.WriteEndArray();
            w.WriteNumber("errorLines", ErrorLines);
            if (Exception == null) w.WriteNull("exception");
            else w.WriteString("exception", Exception);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteSides(Utf8JsonWriter w, (int Player, int Bot) sides)
    {
        w.WriteStartObject();
        w.WriteNumber("player", sides.Player);
        w.WriteNumber("bot", sides.Bot);
        w.WriteEndObject();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, as JSON requires.
    /// </summary>
    public static string Seconds(double s) => s.ToString("0.0", CultureInfo.InvariantCulture);
}
